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
/// a frame that changes nothing writes nothing. A file that can't be used (not valid, not a
/// regular file, larger than <see cref="MaxFileBytes"/>) is moved aside unchanged under a name with
/// the time in it, the log says so, and the store starts empty; one that can't be moved aside is
/// never saved over. Nothing is saved while <see cref="DataDirectoryAccess"/> says progress can't
/// be: the values live on in memory for the run.</para>
/// </summary>
public sealed class Preferences : EngineSystem
{
    public const string FileName = "preferences.json";

    /// <summary>Larger files are set aside unread: no player's progress comes near it.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly PreferencesFile file = new();
    private string path = "";
    private string directory = "";
    private string temporaryPath = "";
    private DataDirectoryAccess access = null!;
    private bool changedThisFrame;
    private bool unsaved;
    // Set when a file that couldn't be read is still where it was: saving would destroy it.
    private bool keepUnreadFile;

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
        access = Engine.GetSystem<DataDirectoryAccess>();
        path = Path.GetFullPath(Path.Combine(access.DirectoryPath, FileName));
        temporaryPath = path + ".tmp";
        directory = Path.GetDirectoryName(path)!;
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
        if (!access.CanSave || keepUnreadFile) return;
        try
        {
            AtomicFile.Replace(directory, path, temporaryPath, file.Write(values));
            unsaved = false;
            WriteCount++;
            access.SaveSucceeded();
        }
        catch (Exception ex) when (DataDirectoryAccess.IsFileSystemError(ex))
        {
            access.SaveFailed(path, DataDirectoryAccess.Reason(ex));
        }
    }

    private void Load()
    {
        string problem;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path) && !IsLink(path)) return;
            problem = FileKind.NotRegular(path) is { } kind ? $"it is {kind}, not a regular file"
                : new FileInfo(path).Length > MaxFileBytes ? TooLarge
                : Decode(ReadAtMost(path, MaxFileBytes));
            if (problem.Length == 0) return;
        }
        catch (Exception ex) when (DataDirectoryAccess.IsFileSystemError(ex))
        {
            problem = $"it can't be read: {ex.Message}";
        }
        values.Clear();
        SetAside(problem);
    }

    private static readonly string TooLarge = $"it is larger than {MaxFileBytes / (1024 * 1024)} MB";

    private string Decode(byte[]? bytes)
    {
        if (bytes == null) return TooLarge;
        return PreferencesFile.TryRead(bytes, values, out var problem) ? "" : problem;
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>The file's bytes, or null when it holds more than <paramref name="limit"/> (its length may have lied).</summary>
    private static byte[]? ReadAtMost(string path, long limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        using var copy = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            copy.Write(chunk, 0, read);
            if (copy.Length > limit) return null;
        }
        return copy.ToArray();
    }

    /// <summary>Keeps a file this game can't read where the player can find it, and starts from defaults.</summary>
    private void SetAside(string problem)
    {
        if (!access.CanSave)
        {
            // Another run owns the directory, or it can't be written: leave the file as it is.
            keepUnreadFile = true;
            Engine.Log.Write($"Preferences file '{path}' couldn't be used ({problem}); left it as it is and started from defaults.");
            return;
        }
        var directory = Path.GetDirectoryName(path)!;
        var stem = $"preferences.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        var aside = Path.Combine(directory, stem + ".json");
        for (var n = 2; File.Exists(aside); n++) aside = Path.Combine(directory, $"{stem}-{n}.json");
        try
        {
            MoveAside(path, aside);
            Engine.Log.Write($"Preferences file '{path}' couldn't be used ({problem}); moved it to '{aside}' and started from defaults.");
        }
        catch (Exception ex) when (DataDirectoryAccess.IsFileSystemError(ex))
        {
            keepUnreadFile = true;
            RemoveCopyOfUnmoved(aside);
            access.Warn($"Preferences file '{path}' couldn't be used ({problem}) nor moved to '{aside}' ({ex.Message}); started from defaults and won't save over it.",
                "Progress won't be saved: the preferences file can't be read");
        }
    }

    /// <summary>
    /// A move that copies (across file systems, or when the original can't be unlinked) may fail
    /// after the copy: with the original still in place the copy holds nothing it doesn't, and
    /// would pile up at every start.
    /// </summary>
    private void RemoveCopyOfUnmoved(string aside)
    {
        if (!File.Exists(path) || !File.Exists(aside)) return;
        try { File.Delete(aside); }
        catch (Exception ex) when (DataDirectoryAccess.IsFileSystemError(ex)) { }
    }

    /// <summary>How a file is moved aside; tests put a failing move in its place.</summary>
    internal Action<string, string> MoveAside { get; init; } = (from, to) =>
    {
        if (Directory.Exists(from) && !IsLink(from)) Directory.Move(from, to);
        else File.Move(from, to);
    };
}
