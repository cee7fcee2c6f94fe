using Skychase.Platform.Core;
using System.Diagnostics.Tracing;

namespace Skychase.Bench;

/// <summary>
/// Samples what is allocated while it listens, from the runtime's allocation ticks (one event about
/// every 100 KB allocated, naming the type of the object that crossed the line), and counts the
/// samples per type: over a long run, the types that make up the allocation. The events arrive a
/// little late, on a thread of their own.
/// </summary>
public sealed class AllocationWatch : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private const int AllocationTick = 10;
    private readonly Dictionary<string, int> samples = new();
    private volatile bool listening;

    public void Start() => listening = true;
    public void Stop() => listening = false;

    /// <summary>Types sampled, most often first.</summary>
    public IEnumerable<(string Type, int Samples)> Counts
    {
        get
        {
            lock (samples) return samples.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value)).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventId != AllocationTick || e.PayloadNames == null) return;
        var at = e.PayloadNames.IndexOf("TypeName");
        var type = at >= 0 ? e.Payload![at] as string ?? "?" : "?";
        lock (samples) samples[type] = samples.GetValueOrDefault(type) + 1;
    }
}

/// <summary>
/// What each hook and system call allocated, frame by frame, into room made before the run (so
/// listening allocates nothing itself): names the code behind a frame's bytes.
/// </summary>
internal sealed class HookAllocations : IAllocationProbe
{
    private readonly (int Frame, object Target, string Hook, long Bytes)[] heard = new (int, object, string, long)[100_000];
    private int count;

    public int Frame;

    public void Allocated(object target, string hook, long bytes)
    {
        if (count < heard.Length) heard[count++] = (Frame, target, hook, bytes);
    }

    /// <summary>The calls heard in <paramref name="frame"/>, as "object path:Type.Hook" and bytes.</summary>
    public IEnumerable<(string Where, long Bytes)> In(int frame)
    {
        for (var i = 0; i < count; i++)
        {
            var (f, target, hook, bytes) = heard[i];
            if (f != frame) continue;
            var where = target is Component c ? $"{c.GameObject.Path}:{c.GetType().Name}.{hook}" : $"{target.GetType().Name}.{hook}";
            yield return (where, bytes);
        }
    }
}
