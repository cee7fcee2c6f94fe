namespace Skychase.Platform.Core;

/// <summary>
/// Delayed calls by method name on game time, and delayed removals. A binary heap ordered by due
/// time, then by scheduling order, so calls due together run in the order they were asked for.
/// Entries are structs: scheduling and firing allocate nothing once the heap has grown.
/// </summary>
public sealed class Scheduler
{
    private struct Entry
    {
        public double Due;
        public long Sequence;
        public Component? Owner;
        public Action<Component>? Call;
        public string? Name;
        public float Interval;
        public GameObject? RemoveTarget;
        /// <summary>The life of the owner's (or target's) object when asked for: a pooled copy's next life doesn't get it.</summary>
        public int Life;
        public bool Cancelled;
    }

    private readonly Engine engine;
    private Entry[] heap = new Entry[64];
    private int count;
    private long nextSequence;
    private Entry running;
    private bool runningCancelled;

    internal Scheduler(Engine engine) => this.engine = engine;

    /// <summary>Number of entries waiting, cancelled ones included until they come due.</summary>
    public int PendingCount => count;

    /// <summary>
    /// Calls <paramref name="methodName"/> on <paramref name="owner"/> after <paramref name="delay"/>
    /// game seconds, then every <paramref name="interval"/> seconds if that is above 0. The name is
    /// resolved now: an unknown one throws, naming the class and the method.
    /// </summary>
    public void Schedule(Component owner, string methodName, float delay, float interval)
    {
        var call = owner.Metadata.RequireCall(methodName);
        Push(new Entry
        {
            Due = engine.Time.FrameTime + Math.Max(0f, delay),
            Owner = owner,
            Call = call,
            Name = methodName,
            Interval = interval,
            Life = owner.GameObject.Life,
        });
    }

    internal void ScheduleRemoval(GameObject target, float delay) =>
        Push(new Entry { Due = engine.Time.FrameTime + delay, RemoveTarget = target, Life = target.Life });

    /// <summary>Cancels the owner's pending calls of one method, or all of them when <paramref name="methodName"/> is null.</summary>
    public void Cancel(Component owner, string? methodName)
    {
        // A repeating call that cancels itself from inside its own call must not come back.
        if (running.Owner == owner && (methodName == null || running.Name == methodName)) runningCancelled = true;
        for (var i = 0; i < count; i++)
            if (heap[i].Owner == owner && (methodName == null || heap[i].Name == methodName))
                heap[i].Cancelled = true;
    }

    public bool IsPending(Component owner, string methodName)
    {
        for (var i = 0; i < count; i++)
            if (!heap[i].Cancelled && heap[i].Owner == owner && heap[i].Name == methodName) return true;
        return false;
    }

    /// <summary>Runs every entry due by the frame clock that was scheduled before this pass began.</summary>
    internal void RunDue()
    {
        var now = engine.Time.FrameTime;
        var firstNew = nextSequence;
        while (count > 0 && heap[0].Due <= now && heap[0].Sequence < firstNew)
        {
            var e = Pop();
            if (e.Cancelled) continue;
            if (e.RemoveTarget != null)
            {
                if (e.RemoveTarget.IsAlive && e.RemoveTarget.Life == e.Life) engine.Remove(e.RemoveTarget);
                continue;
            }
            var owner = e.Owner!;
            if (!IsCurrent(e) || engine.Graph.IsLeaving(owner)) continue;
            running = e;
            runningCancelled = false;
            var call = new HookCalls.Delayed { Method = e.Call! };
            engine.Guard.Run(owner, ref call, e.Name!);
            running = default;
            if (e.Interval > 0f && IsCurrent(e) && !runningCancelled)
            {
                e.Due += e.Interval;
                if (e.Due <= now) e.Due = now + e.Interval;
                Push(e);
            }
        }
    }

    /// <summary>Drops entries whose owner or target is gone (after a scene load).</summary>
    internal void PurgeDead()
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var e = heap[i];
            if (IsCurrent(e) && !e.Cancelled) heap[kept++] = e;
        }
        Array.Clear(heap, kept, count - kept);
        count = kept;
        for (var i = count / 2 - 1; i >= 0; i--) SiftDown(i);
    }

    /// <summary>The entry's owner or target is alive in the life it was asked for in.</summary>
    private static bool IsCurrent(in Entry e) => e.RemoveTarget != null
        ? e.RemoveTarget.IsAlive && e.RemoveTarget.Life == e.Life
        : e.Owner!.IsAlive && e.Owner.GameObject.Life == e.Life;

    private void Push(Entry e)
    {
        e.Sequence = nextSequence++;
        if (count == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        heap[count] = e;
        SiftUp(count++);
    }

    private Entry Pop()
    {
        var top = heap[0];
        heap[0] = heap[--count];
        heap[count] = default;
        if (count > 0) SiftDown(0);
        return top;
    }

    private static bool Before(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);

    // PERF: sifting moves a hole instead of swapping, one entry copy per level.
    private void SiftUp(int i)
    {
        var e = heap[i];
        while (i > 0)
        {
            var p = (i - 1) / 2;
            if (!Before(e, heap[p])) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = e;
    }

    private void SiftDown(int i)
    {
        var e = heap[i];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && Before(heap[child + 1], heap[child])) child++;
            if (!Before(heap[child], e)) break;
            heap[i] = heap[child];
            i = child;
        }
        heap[i] = e;
    }
}
