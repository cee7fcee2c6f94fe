using System.Diagnostics.Tracing;

namespace Skychase.Bench;

/// <summary>
/// Counts the methods the runtime compiles while it listens (the runtime's own JIT events), and keeps
/// their names when asked, to find what still compiles in play. The events reach the listener a
/// little after the fact, on a thread of their own, so the frame a name is credited to may be a few
/// frames late.
/// </summary>
public sealed class JitWatch : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private const int MethodJittingStarted = 145;
    private readonly bool keepNames;
    private volatile bool listening;
    private readonly List<string> names = new();

    public JitWatch(bool keepNames) => this.keepNames = keepNames;

    /// <summary>Methods compiled since <see cref="Start"/>.</summary>
    public int Count;

    /// <summary>The frame the next compilations are credited to.</summary>
    public int Frame;

    public IReadOnlyList<string> Names => names;

    public void Start() => listening = true;
    public void Stop() => listening = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventId != MethodJittingStarted) return;
        Interlocked.Increment(ref Count);
        if (!keepNames || e.Payload is not { Count: >= 6 } p) return;
        lock (names) names.Add($"frame {Frame}: {p[4]}.{p[5]}");
    }
}
