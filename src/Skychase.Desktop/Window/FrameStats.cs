namespace Skychase.Desktop.Window;

/// <summary>Frame times of the last few seconds, for the on-screen overlay and the benchmarks.</summary>
public sealed class FrameStats
{
    private readonly float[] times;
    private readonly float[] sorted;
    private int next;

    public FrameStats(int capacity = 240)
    {
        times = new float[capacity];
        sorted = new float[capacity];
    }

    public int Count { get; private set; }

    public void Add(float seconds)
    {
        times[next] = seconds;
        next = (next + 1) % times.Length;
        if (Count < times.Length) Count++;
    }

    public float AverageSeconds
    {
        get
        {
            if (Count == 0) return 0f;
            var sum = 0f;
            for (var i = 0; i < Count; i++) sum += times[i];
            return sum / Count;
        }
    }

    public float FramesPerSecond => AverageSeconds > 0f ? 1f / AverageSeconds : 0f;

    /// <summary>How many of the kept frames took longer than <paramref name="seconds"/>: the hitches a player sees.</summary>
    public int CountOver(float seconds)
    {
        var n = 0;
        for (var i = 0; i < Count; i++)
            if (times[i] > seconds) n++;
        return n;
    }

    /// <summary>The frame time that <paramref name="fraction"/> of the kept frames stay at or under (0.99 for the 99th percentile).</summary>
    public float Percentile(float fraction)
    {
        if (Count == 0) return 0f;
        // PERF: sorts a preallocated copy; the overlay calls this a few times a second at most.
        Array.Copy(times, sorted, Count);
        Array.Sort(sorted, 0, Count);
        var rank = (int)MathF.Ceiling(Math.Clamp(fraction, 0f, 1f) * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)];
    }
}
