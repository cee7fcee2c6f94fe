using Skychase.Platform.Core;
using Skychase.Platform.Data;

namespace Skychase.Game.Frontend;

/// <summary>
/// The window's own settings, full screen and vsync, kept in "window.yaml" in the data folder
/// (apart from the game's progress). Read when the engine starts; every change is written at once.
/// A file that can't be read is logged with its line and column, set aside as "window.yaml.bad"
/// at the next save, and the defaults (a window, vsync on) apply meanwhile.
/// </summary>
public sealed class WindowOptions : EngineSystem
{
    public const string FileName = "window.yaml";

    private bool fullScreen;
    private bool vsync = true;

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

    private string FilePath => Path.Combine(Engine.Options.DataDirectory, FileName);
    private bool fileIsBroken;

    protected override void OnAttach()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Write($"Window settings: {FilePath} couldn't be read: {ex.Message}");
            return;
        }
        // The one settings reader: a bad entry is logged where it is and keeps its default.
        var file = SettingsFiles.Parse<WindowSettingsFile>(text, FilePath, out var errors);
        (fullScreen, vsync) = (file.fullScreen, file.vsync);
        foreach (var e in errors) Engine.Log.Write($"Window settings: {e} (left out; the default applies)");
        fileIsBroken = errors.Count > 0;
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Engine.Options.DataDirectory);
            if (fileIsBroken && File.Exists(FilePath)) File.Move(FilePath, FilePath + ".bad", overwrite: true);
            fileIsBroken = false;
            var temporary = FilePath + ".tmp";
            File.WriteAllText(temporary, $"# Skychase's window: full screen (borderless) and vsync.\nfullScreen: {(fullScreen ? "true" : "false")}\nvsync: {(vsync ? "true" : "false")}\n");
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Write($"Window settings couldn't be saved to {FilePath}: {ex.Message}");
        }
    }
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
