using System.Text;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Storage;

namespace Skychase.Game.Frontend;

/// <summary>
/// The window's own settings, full screen, vsync and the size of the window (the one the player
/// last left it at, or chose from <see cref="Offered"/>), kept in "window.yaml" in the data folder
/// (apart from the game's progress). Read when the engine starts; every change is written at once
/// (a size dragged is written when the window closes),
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
    private (int Width, int Height) size = (WindowSettingsFile.DefaultWidth, WindowSettingsFile.DefaultHeight);
    private bool sizeUnsaved;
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

    /// <summary>The window's size while it isn't full screen, in pixels.</summary>
    public (int Width, int Height) Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = Checked(value);
            Save();
        }
    }

    /// <summary>The sizes the settings offer, those that fit the monitor, smallest first; the window sets them as it opens (none without one).</summary>
    public IReadOnlyList<(int Width, int Height)> Offered { get; set; } = Array.Empty<(int, int)>();

    /// <summary>A size the player gave the window by dragging its edges: kept, and written when the window closes.</summary>
    public void Resized(int width, int height)
    {
        if (size == (width, height)) return;
        size = Checked((width, height));
        sizeUnsaved = true;
    }

    /// <summary>Writes a size dragged since the last write.</summary>
    public void SaveSize()
    {
        if (sizeUnsaved) Save();
    }

    protected override void OnAttach()
    {
        file = Engine.GetSystem<DataDirectoryAccess>().FileNamed(FileName, SafeFile.SettingsLimit, "Window settings", "Window settings");
        var settings = file.ReadSettings<WindowSettingsFile>(out var rewrite);
        (fullScreen, vsync, size) = (settings.fullScreen, settings.vsync, (settings.width, settings.height));
        if (rewrite) Save();
    }

    protected override void OnShutdown() => SaveSize();

    private static (int, int) Checked((int Width, int Height) value) =>
        (Math.Clamp(value.Width, WindowSettingsFile.MinWidth, WindowSettingsFile.MaxSide), Math.Clamp(value.Height, WindowSettingsFile.MinHeight, WindowSettingsFile.MaxSide));

    private void Save()
    {
        sizeUnsaved = false;
        file.Write(Encoding.UTF8.GetBytes(
            "# Skychase's window: full screen (borderless), vsync, and its size when it isn't full screen.\n"
            + $"fullScreen: {(fullScreen ? "true" : "false")}\nvsync: {(vsync ? "true" : "false")}\nwidth: {size.Width}\nheight: {size.Height}\n"));
    }
}

/// <summary>
/// The keys of "window.yaml". It lives in the data folder, not in the content: --check-content,
/// which checks the content's settings folder, never looks for it.
/// </summary>
public sealed partial class WindowSettingsFile : ISettingsFile<WindowSettingsFile>
{
    public static string ContentPath => WindowOptions.FileName;

    public const int DefaultWidth = 1280, DefaultHeight = 720;
    /// <summary>The smallest window the game lays out, and the largest side a window may have.</summary>
    public const int MinWidth = 320, MinHeight = 200, MaxSide = 16384;

    public bool fullScreen;
    public bool vsync = true;
    [ValueRange(MinWidth, MaxSide)] public int width = DefaultWidth;
    [ValueRange(MinHeight, MaxSide)] public int height = DefaultHeight;
}
