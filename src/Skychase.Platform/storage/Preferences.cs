using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Skychase.Platform.Core;

namespace Skychase.Platform.Storage;

/// <summary>
/// The preferences store: integer, float and string values by key, kept in
/// "preferences.json" in the engine's data directory.
/// <para>A key holds one kind of value. A key found holding another kind than it is read or
/// written as (a file edited by hand, or written by another program) is a file this game can't use
/// as it is: the file is set aside unchanged, as an undecodable one is, so the value is kept there;
/// the store drops that key (it reads as the caller's default, as if never written) and keeps its
/// other values, saved in a new file at the end of the frame. A float that is exactly a whole
/// number reads as that int.</para>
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
    private readonly PreferencesFile format = new();
    private DataFile file = null!;
    private bool changedThisFrame;
    private bool unsaved;
    // The file was moved aside and nothing saved since: the values it held are in the file set aside.
    private bool setAsideSinceSave;

    /// <summary>Runs after the other systems, so that what they write at the frame end is saved in the same frame.</summary>
    public override int Order => 1000;

    /// <summary>The preferences file's full path.</summary>
    public string FilePath => file.Path;

    /// <summary>How many times the file has been written, for tests.</summary>
    internal int WriteCount => file.WriteCount;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PreferenceKind.Int) return v.Int;
        // A float that is exactly a whole number is that number, however it came to be written so.
        if (v.Kind == PreferenceKind.Float && PreferenceValue.IsWholeInt(v.Float)) return (int)v.Float;
        SetAsideConflict(key, v, PreferenceKind.Int);
        return defaultValue;
    }

    public void SetInt(string key, int value) => Store(key, PreferenceValue.Of(value));

    /// <summary>
    /// Adds <paramref name="amount"/> to the integer under <paramref name="key"/> (0 when never
    /// written) and returns the sum. The sum stops at the largest and the smallest int instead of
    /// wrapping round: a counter near the top stays at the top, never turns negative.
    /// </summary>
    public int AddInt(string key, int amount)
    {
        var sum = (int)Math.Clamp((long)GetInt(key) + amount, int.MinValue, int.MaxValue);
        SetInt(key, sum);
        return sum;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PreferenceKind.Float) return v.Float;
        SetAsideConflict(key, v, PreferenceKind.Float);
        return defaultValue;
    }

    public void SetFloat(string key, float value) => Store(key, PreferenceValue.Of(value));

    public string GetString(string key, string defaultValue = "")
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PreferenceKind.String) return v.String!;
        SetAsideConflict(key, v, PreferenceKind.String);
        return defaultValue;
    }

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

    /// <summary>
    /// Starts the store afresh with only the values of <paramref name="kept"/> (the player's settings):
    /// the file as it stood, with every value saved, is moved aside unchanged as
    /// "preferences.reset-TIME.json" (never deleted), and the kept values are saved at once. Returns the
    /// file set aside (empty when there was none yet), or null with nothing changed when progress
    /// can't be saved or the file can't be moved; the log says why.
    /// </summary>
    public string? ResetKeeping(IReadOnlyCollection<string> kept)
    {
        if (!file.CanWrite)
        {
            Engine.Log.Write($"Preferences weren't reset: '{file.Path}' can't be written now.");
            return null;
        }
        Save();
        string? aside;
        try { aside = file.KeepAside("reset"); }
        catch (Exception ex) when (SafeFile.IsFileSystemError(ex))
        {
            Engine.Log.Write($"Preferences weren't reset: '{file.Path}' couldn't be moved aside ({DataDirectoryAccess.Reason(ex)}).");
            return null;
        }
        var keep = values.Where(v => kept.Contains(v.Key)).ToList();
        values.Clear();
        foreach (var (key, value) in keep) values[key] = value;
        MarkChanged();
        Write();
        Engine.Log.Write(aside == null ? "Preferences reset." : $"Preferences reset: the progress before is kept in '{aside}'.");
        return aside ?? "";
    }

    /// <summary>Writes the file now if anything changed since it was last written.</summary>
    public void Save()
    {
        if (unsaved) Write();
    }

    protected internal override void OnAttach()
    {
        file = Engine.GetSystem<DataDirectoryAccess>().FileNamed(FileName, MaxFileBytes, "Preferences", "Progress");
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
        if (existed)
        {
            if (slot.Equals(value)) return;
            if (slot.Kind != value.Kind && !(value.Kind == PreferenceKind.Int && slot.Kind == PreferenceKind.Float && PreferenceValue.IsWholeInt(slot.Float)))
            {
                ReplaceAnotherKind(key, slot, value);
                return;
            }
        }
        slot = value;
        MarkChanged();
    }

    /// <summary>The value of the other kind is kept in the file set aside before this one replaces it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ReplaceAnotherKind(string key, PreferenceValue found, PreferenceValue value)
    {
        SetAsideConflict(key, found, value.Kind);
        values[key] = value;
    }

    /// <summary>
    /// A key found holding another kind than the game reads or writes it as: the file it came from is
    /// set aside unchanged, as an undecodable one is, so the value is kept there; the store drops it
    /// and goes on with its other values, which the end of the frame saves in a new file.
    /// </summary>
    private void SetAsideConflict(string key, PreferenceValue found, PreferenceKind expected)
    {
        values.Remove(key);
        MarkChanged();
        var problem = $"\"{key}\" holds {PreferenceValue.Describe(found.Kind)} where the game keeps {PreferenceValue.Describe(expected)}";
        if (setAsideSinceSave)
            Engine.Log.Write($"Preferences: {problem}; dropped that value, which the file set aside a moment ago keeps.");
        else if (File.Exists(file.Path))
            setAsideSinceSave = file.SetAside(problem, "dropped that value, keeping the others");
        else
            Engine.Log.Write($"Preferences: {problem}; dropped that value.");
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
        if (!file.Write(format.Write(values))) return;
        unsaved = false;
        setAsideSinceSave = false;
    }

    private void Load()
    {
        var content = file.Read();
        if (content.Outcome == FileReadOutcome.Missing) return;
        var problem = content.IsRead
            ? PreferencesFile.TryRead(content.Bytes, values, out var undecodable) ? "" : undecodable
            : content.Problem;
        if (problem.Length == 0) return;
        values.Clear();
        file.SetAside(problem);
    }
}
