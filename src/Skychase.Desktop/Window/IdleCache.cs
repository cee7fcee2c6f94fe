using System.Runtime.InteropServices;

namespace Skychase.Desktop.Window;

/// <summary>
/// Values made from keys on first use and kept while they are used: one that hasn't been asked
/// for during <see cref="IdleFrames"/> frames and <see cref="IdleSeconds"/> seconds is freed (both,
/// so neither a burst of fast frames nor one long stall drops what is drawn every frame).
/// Keys are compared by reference, as the pictures of a scene are.
/// </summary>
internal sealed class IdleCache<TKey, TValue> where TKey : class
{
    public const int IdleFrames = 120;
    public const double IdleSeconds = 3.0;

    private struct Entry
    {
        public TValue Value;
        public long LastFrame;
        public double LastSeconds;
    }

    private readonly Dictionary<TKey, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Func<TKey, TValue> load;
    private readonly Action<TValue> free;
    private long frame;
    private double seconds;

    public IdleCache(Func<TKey, TValue> load, Action<TValue> free)
    {
        this.load = load;
        this.free = free;
    }

    public int Count => entries.Count;

    /// <summary>The value for <paramref name="key"/>, made now if it isn't kept; marks it used this frame.</summary>
    public TValue Get(TKey key)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, key, out var kept);
        if (!kept) entry.Value = load(key);
        entry.LastFrame = frame;
        entry.LastSeconds = seconds;
        return entry.Value;
    }

    /// <summary>Ends a frame that took <paramref name="elapsedSeconds"/> and frees what has gone unused long enough.</summary>
    public void EndFrame(double elapsedSeconds)
    {
        frame++;
        seconds += Math.Max(elapsedSeconds, 0.0);
        foreach (var (key, entry) in entries)
        {
            if (frame - entry.LastFrame <= IdleFrames || seconds - entry.LastSeconds <= IdleSeconds) continue;
            // Removing the current entry while walking a dictionary is allowed and allocates nothing.
            entries.Remove(key);
            free(entry.Value);
        }
    }

    /// <summary>Frees everything (the window is closing).</summary>
    public void Clear()
    {
        foreach (var entry in entries.Values) free(entry.Value);
        entries.Clear();
    }
}
