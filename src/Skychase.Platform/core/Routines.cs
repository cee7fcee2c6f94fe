/*
 * Steps iterators on the engine's frame clock, so component code can spread work over several
 * frames. Start runs a routine at once up to its first wait, and RunDue later resumes those whose
 * wake frame and wake time have both come. Both go through Advance, which keeps nested iterators
 * on a stack and turns each yielded value into a wait. Stopping only sets a flag; Compact later
 * drops stopped routines from the runner's list and their owner's.
 */
using System.Collections;

namespace Skychase.Platform.Core;

/// <summary>Yield this from a routine to wait game seconds; yield null to wait one frame.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>A timed routine: an iterator stepped on game time. It stops when its object becomes inactive or is removed.</summary>
public sealed class Routine
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Steps = new();
    internal double WakeAt;
    internal long WakeFrame;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        Steps.Push(steps);
    }

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Runs the timed routines of the scene's components. Nested iterators run to completion before their parent goes on.</summary>
public sealed class RoutineRunner
{
    private readonly Engine engine;
    private readonly List<Routine> routines = new();

    internal RoutineRunner(Engine engine) => this.engine = engine;

    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator steps)
    {
        var routine = new Routine(owner, steps);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            engine.Log.Write($"Routine couldn't be started because the object '{owner.Name}' is inactive.");
            routine.Stop();
            return routine;
        }
        (owner.Routines ??= new List<Routine>()).Add(routine);
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        if (owner.Routines == null) return;
        foreach (var r in owner.Routines) r.Stop();
        owner.Routines.Clear();
    }

    internal void RunDue()
    {
        var now = engine.Time.FrameTime;
        var frame = engine.Time.FrameCount;
        // The count is taken before the loop, so a routine started by another's step, already
        // advanced once in Start, isn't stepped again in this pass.
        var n = routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.WakeFrame > frame || r.WakeAt > now || engine.Graph.IsLeaving(r.Owner)) continue;
            if (!r.Owner.IsAlive) { r.Stop(); continue; }
            Advance(r);
        }
        Compact();
    }

    internal void Compact()
    {
        var kept = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            // Survivors slide down in order. After StopAll the owner's list is already empty, so
            // Remove finds nothing there.
            if (r.IsRunning && r.Owner.IsAlive) routines[kept++] = r;
            else r.Owner.Routines?.Remove(r);
        }
        routines.RemoveRange(kept, routines.Count - kept);
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Steps.Peek();
            var step = new HookCalls.RoutineStep { Steps = top };
            // The step is passed by ref so that More can be read back. A false result ends the
            // whole routine, outer iterators included.
            if (!engine.Guard.Run(r.Owner, ref step, "routine"))
            {
                r.Stop();
                return;
            }
            if (!step.More)
            {
                r.Steps.Pop();
                if (r.Steps.Count == 0) { r.Stop(); return; }
                // The parent goes on in the same pass, so finishing a nested iterator costs no
                // frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.WakeFrame = engine.Time.FrameCount + 1;
                    return;
                case WaitSeconds wait:
                    // Yielding 0.5 seconds at frame time 2.0 gives 2.5, and the first pass at or
                    // after that resumes it. A past WakeAt never holds up a later one-frame wait.
                    r.WakeAt = engine.Time.FrameTime + wait.Seconds;
                    r.WakeFrame = 0;
                    return;
                case IEnumerator nested:
                    r.Steps.Push(nested);
                    continue;
                default:
                    // Any other yielded value, such as a number, waits one frame like null.
                    r.WakeFrame = engine.Time.FrameCount + 1;
                    return;
            }
        }
    }
}
