using Skychase.Platform.Core;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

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
        try { (fullScreen, vsync) = Parse(File.ReadAllText(FilePath)); }
        catch (FormatException ex)
        {
            fileIsBroken = true;
            Engine.Log.Write($"Window settings: {FilePath}:{ex.Message}; a window with vsync is used.");
        }
        catch (IOException ex) { Engine.Log.Write($"Window settings: {FilePath} couldn't be read: {ex.Message}"); }
    }

    /// <summary>Reads "fullScreen: bool" and "vsync: bool"; a mistake throws a FormatException starting "line:column:".</summary>
    public static (bool FullScreen, bool Vsync) Parse(string text)
    {
        var stream = new YamlStream();
        try { stream.Load(new StringReader(text)); }
        catch (YamlException ex) { throw new FormatException($"{ex.Start.Line}:{ex.Start.Column}: {ex.Message}"); }
        bool full = false, sync = true;
        if (stream.Documents.Count == 0) return (full, sync);
        if (stream.Documents[0].RootNode is not YamlMappingNode root) throw new FormatException("1:1: expected 'fullScreen:' and 'vsync:'");
        foreach (var (key, value) in root.Children)
        {
            var name = (key as YamlScalarNode)?.Value;
            var flag = (value as YamlScalarNode)?.Value;
            if (name is not ("fullScreen" or "vsync")) throw new FormatException($"{key.Start.Line}:{key.Start.Column}: unknown key '{name}' (expected fullScreen or vsync)");
            if (!bool.TryParse(flag, out var b)) throw new FormatException($"{value.Start.Line}:{value.Start.Column}: {name} takes true or false, not '{flag}'");
            if (name == "fullScreen") full = b; else sync = b;
        }
        return (full, sync);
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
