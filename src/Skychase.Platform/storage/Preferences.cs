using System.Runtime.InteropServices;
using Skychase.Platform.Core;

namespace Skychase.Platform.Storage;

/// <summary>
/// The preferences store: integer, float and string values by key, kept in
/// "preferences.json" in the engine's data directory.
/// <para>A key holds one kind of value, the kind last written. Reading it as another kind
/// returns the caller's default, exactly as if it had never been written; writing it as
/// another kind replaces the value and its kind.</para>
/// <para>The file is read when the store joins its engine. Values written during a frame reach
/// the disk at the end of that frame (in one atomic replacement of the file) and at shutdown;
/// a frame that changes nothing writes nothing. A corrupt or unreadable file is moved aside
/// under a name with the time in it, the log says so, and the store starts empty.</para>
/// </summary>
public sealed class Preferences : EngineSystem
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly PreferencesFile file = new();
    private string path = "";
    private string temporaryPath = "";
    private bool changedThisFrame;
    private bool unsaved;

    /// <summary>Runs after the other systems, so that what they write at the frame end is saved in the same frame.</summary>
    public override int Order => 1000;

    /// <summary>The preferences file's full path.</summary>
    public string FilePath => path;

    /// <summary>How many times the file has been written, for tests.</summary>
    internal int WriteCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public void SetInt(string key, int value) => Store(key, PreferenceValue.Of(value));

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public void SetFloat(string key, float value) => Store(key, PreferenceValue.Of(value));

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Store(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) MarkChanged();
    }

    /// <summary>Writes the file now if anything changed since it was last written.</summary>
    public void Save()
    {
        if (unsaved) Write();
    }

    protected internal override void OnAttach()
    {
        path = Path.GetFullPath(Path.Combine(Engine.Options.DataDirectory, FileName));
        temporaryPath = path + ".tmp";
        Load();
    }

    // PERF: a frame without changes costs one flag test.
    protected internal override void OnFrameEnd()
    {
        if (changedThisFrame) Write();
    }

    protected internal override void OnShutdown() => Save();

    private void Store(string key, PreferenceValue value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out var existed);
        if (existed && slot.Equals(value)) return;
        slot = value;
        MarkChanged();
    }

    private void MarkChanged()
    {
        changedThisFrame = true;
        unsaved = true;
    }

    private void Write()
    {
        // A failed write is tried again at the next change or at shutdown, not every frame.
        changedThisFrame = false;
        try
        {
            AtomicFile.Replace(path, temporaryPath, file.Write(values));
            unsaved = false;
            WriteCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Write($"Preferences couldn't be saved to '{path}': {ex.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        string problem;
        try
        {
            if (PreferencesFile.TryRead(File.ReadAllBytes(path), values, out problem)) return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"it can't be read: {ex.Message}";
        }
        SetAside(problem);
    }

    /// <summary>Keeps a file this game can't read where the player can find it, and starts from defaults.</summary>
    private void SetAside(string problem)
    {
        var directory = Path.GetDirectoryName(path)!;
        var stem = $"preferences.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        var aside = Path.Combine(directory, stem + ".json");
        for (var n = 2; File.Exists(aside); n++) aside = Path.Combine(directory, $"{stem}-{n}.json");
        try
        {
            File.Move(path, aside);
            Engine.Log.Write($"Preferences file '{path}' couldn't be used ({problem}); moved it to '{aside}' and started from defaults.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Write($"Preferences file '{path}' couldn't be used ({problem}) nor moved to '{aside}' ({ex.Message}); started from defaults.");
        }
    }
}
