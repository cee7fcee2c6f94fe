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
