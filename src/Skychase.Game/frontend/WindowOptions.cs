using System.Text;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Storage;

namespace Skychase.Game.Frontend;

/// <summary>
/// The window's own settings, full screen and vsync, kept in "window.yaml" in the data folder
/// (apart from the game's progress). Read when the engine starts; every change is written at once,
/// as every file of the data folder is (<see cref="DataFile"/>: only while this run holds the folder,
/// in one atomic replacement). A file that can't be read (not a regular file, over
/// <see cref="SafeFile.SettingsLimit"/>, not UTF-8) is set aside and the defaults (a window, vsync
/// on) apply; one with entries that can't be read is logged with each entry's line and column and
/// set aside, the entries that could be read apply and are written to a new file.
/// </summary>
public sealed class WindowOptions : EngineSystem
{
    public const string FileName = "window.yaml";

    private bool fullScreen;
    private bool vsync = true;
    private DataFile file = null!;

    public bool FullScreen
    {
        get => fullScreen;
        set { if (fullScreen != value) { fullScreen = value; Save(); } }
    }

    public bool Vsync
    {
        get => vsync;
        set { if (vsync != value) { vsync = value; Save(); } }
    }

    protected override void OnAttach()
    {
        file = Engine.GetSystem<DataDirectoryAccess>().FileNamed(FileName, SafeFile.SettingsLimit, "Window settings", "Window settings");
        var settings = file.ReadSettings<WindowSettingsFile>(out var rewrite);
        (fullScreen, vsync) = (settings.fullScreen, settings.vsync);
        if (rewrite) Save();
    }

    private void Save() => file.Write(Encoding.UTF8.GetBytes(
        $"# Skychase's window: full screen (borderless) and vsync.\nfullScreen: {(fullScreen ? "true" : "false")}\nvsync: {(vsync ? "true" : "false")}\n"));
}

/// <summary>
/// The keys of "window.yaml". It lives in the data folder, not in the content: --check-content,
/// which checks the content's settings folder, never looks for it.
/// </summary>
public sealed class WindowSettingsFile : ISettingsFile<WindowSettingsFile>
{
    public static string ContentPath => WindowOptions.FileName;

    public bool fullScreen;
    public bool vsync = true;
}
