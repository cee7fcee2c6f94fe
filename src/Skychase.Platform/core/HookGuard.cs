using System.Collections;

namespace Skychase.Platform.Core;

/// <summary>Thrown out of a frame when a hook fails and the engine was told to treat that as fatal (tests).</summary>
public sealed class HookException : Exception
{
    public HookException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>Told of each guarded call that allocated on the frame thread, with the bytes its own code allocated (calls it made are told of apart): benchmarks find what allocates in play with it.</summary>
internal interface IAllocationProbe
{
    void Allocated(object target, string hook, long bytes);
}

/// <summary>One call the engine makes into code it doesn't own, on a target (a component or a system).</summary>
internal interface IGuardedCall<in TTarget>
{
    void Invoke(TTarget target);
}

/// <summary>
/// The one place where the engine runs hooks, delayed calls, routines, bindings and systems: a
/// failure is written to the debug log with where it came from (object path, component or system,
/// hook) and the frame goes on; with <see cref="EngineOptions.FatalHookExceptions"/> it ends the
/// frame instead. A failure that repeats from the same place is written in full once, then counted:
/// a summary line every <see cref="SummarySeconds"/> of real time and when the scene ends.
/// </summary>
internal sealed class HookGuard
{
    public const float SummarySeconds = 10f;

    private readonly record struct Origin(string Path, Type Type, string Hook);

    private sealed class Repeats
    {
        public required string Line;
        public int Unreported;
    }

    private readonly Engine engine;
    private readonly Dictionary<Origin, Repeats> seen = new();
    private int unreported;
    private double nextSummary = SummarySeconds;

    public HookGuard(Engine engine) => this.engine = engine;

    /// <summary>Set by a benchmark to hear of every call that allocates; null in play.</summary>
    public IAllocationProbe? AllocationProbe;
    /// <summary>Bytes allocated by the calls nested in the one being measured, so each is told its own.</summary>
    private long nestedBytes;

    // PERF: the call is a struct passed by reference, so a guarded call allocates nothing and
    // dispatches directly; the try block costs nothing until something throws.
    /// <summary>Runs <paramref name="call"/> on <paramref name="target"/>; false when it threw (and the failure was reported).</summary>
    public bool Run<TTarget, TCall>(TTarget target, ref TCall call, string hook)
        where TTarget : class
        where TCall : struct, IGuardedCall<TTarget>
    {
        try
        {
            if (AllocationProbe == null) call.Invoke(target);
            else Measured(target, ref call, hook);
            return true;
        }
        catch (HookException) { throw; }
        catch (Exception ex)
        {
            Report(target, hook, ex);
            return false;
        }
    }

    /// <summary>
    /// Runs one hook on every component of <paramref name="list"/> that is still there and whose
    /// scene isn't being left, as <see cref="Run{TTarget, TCall}"/> would one by one.
    /// </summary>
    // PERF: the walk and its guard in one method, so a hook costs one direct call.
    public void RunEach<TCall>(HookList list, SceneGraph graph, string hook) where TCall : struct, IGuardedCall<Component>
    {
        var call = default(TCall);
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || (graph.LoadPending && graph.IsLeaving(c))) continue;
            try
            {
                if (AllocationProbe == null) call.Invoke(c);
                else Measured(c, ref call, hook);
            }
            catch (HookException) { throw; }
            catch (Exception ex) { Report(c, hook, ex); }
        }
    }

    private void Measured<TTarget, TCall>(TTarget target, ref TCall call, string hook)
        where TTarget : class
        where TCall : struct, IGuardedCall<TTarget>
    {
        var outer = nestedBytes;
        nestedBytes = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        try { call.Invoke(target); }
        finally
        {
            var total = GC.GetAllocatedBytesForCurrentThread() - before;
            var own = total - nestedBytes;
            nestedBytes = outer + total;
            if (own > 0) AllocationProbe!.Allocated(target, hook, own);
        }
    }

    /// <summary>Writes a failure of <paramref name="target"/>'s <paramref name="hook"/> to the log (once per origin, then counted); fatal in tests.</summary>
    public void Report(object target, string hook, Exception ex)
    {
        var origin = target is Component c
            ? new Origin(c.GameObject.Path, c.GetType(), hook)
            : new Origin("", target.GetType(), hook);
        var line = origin.Path.Length > 0
            ? $"Exception in {origin.Type.Name}.{hook} on '{origin.Path}': {ex.GetType().Name}: {ex.Message}"
            : $"Exception in {origin.Type.Name}.{hook}: {ex.GetType().Name}: {ex.Message}";
        if (engine.Options.FatalHookExceptions)
        {
            Write(line);
            Write(ex.StackTrace ?? "");
            throw new HookException(line, ex);
        }
        if (seen.TryGetValue(origin, out var repeats))
        {
            repeats.Unreported++;
            unreported++;
            return;
        }
        seen[origin] = new Repeats { Line = line };
        Write(line);
        Write(ex.StackTrace ?? "");
    }

    /// <summary>Writes the summary of repeated failures when it is due (call once a frame).</summary>
    public void SummarizeIfDue(double realTime)
    {
        if (realTime < nextSummary) return;
        nextSummary = realTime + SummarySeconds;
        if (unreported > 0) Summarize();
    }

    /// <summary>Writes what is still uncounted and forgets every origin, so a new scene reports its failures in full.</summary>
    public void EndScene()
    {
        if (unreported > 0) Summarize();
        seen.Clear();
    }

    private void Summarize()
    {
        foreach (var r in seen.Values)
        {
            if (r.Unreported == 0) continue;
            Write($"{r.Line} (repeated {r.Unreported} more times)");
            r.Unreported = 0;
        }
        unreported = 0;
    }

    /// <summary>The log itself may fail (a full disk): its failure must not end the frame either.</summary>
    private void Write(string line)
    {
        try { engine.Log.Write(line); }
        catch (Exception ex) { Console.Error.WriteLine($"{line} (the log couldn't take this line: {ex.Message})"); }
    }
}

/// <summary>The hooks the engine calls on components, as guarded calls.</summary>
internal static class HookCalls
{
    public struct Create : IGuardedCall<Component> { public void Invoke(Component c) => c.OnCreate(); }
    public struct Enable : IGuardedCall<Component> { public void Invoke(Component c) => c.OnEnable(); }
    public struct Disable : IGuardedCall<Component> { public void Invoke(Component c) => c.OnDisable(); }
    public struct FirstFrame : IGuardedCall<Component> { public void Invoke(Component c) => c.OnFirstFrame(); }
    public struct Frame : IGuardedCall<Component> { public void Invoke(Component c) => c.OnFrame(); }
    public struct LateFrame : IGuardedCall<Component> { public void Invoke(Component c) => c.OnLateFrame(); }
    public struct PhysicsStep : IGuardedCall<Component> { public void Invoke(Component c) => c.OnPhysicsStep(); }
    public struct Remove : IGuardedCall<Component> { public void Invoke(Component c) => c.OnRemove(); }
    public struct Prepare : IGuardedCall<Component> { public void Invoke(Component c) => c.OnPrepare(); }

    public struct Contact : IGuardedCall<Component>
    {
        public Hooks Hook;
        public GameObject Other;

        public void Invoke(Component c)
        {
            switch (Hook)
            {
                case Hooks.TriggerEnter: c.OnTriggerEnter(Other); break;
                case Hooks.TriggerStay: c.OnTriggerStay(Other); break;
                case Hooks.TriggerExit: c.OnTriggerExit(Other); break;
                case Hooks.CollisionEnter: c.OnCollisionEnter(Other); break;
            }
        }

        public static string NameOf(Hooks hook) => hook switch
        {
            Hooks.TriggerEnter => nameof(Component.OnTriggerEnter),
            Hooks.TriggerStay => nameof(Component.OnTriggerStay),
            Hooks.TriggerExit => nameof(Component.OnTriggerExit),
            _ => nameof(Component.OnCollisionEnter),
        };
    }

    /// <summary>A delayed call: the method resolved once by name.</summary>
    public struct Delayed : IGuardedCall<Component>
    {
        public Action<Component> Method;
        public void Invoke(Component c) => Method(c);
    }

    /// <summary>One step of a routine's innermost iterator; <see cref="More"/> is its answer.</summary>
    public struct RoutineStep : IGuardedCall<Component>
    {
        public IEnumerator Steps;
        public bool More;
        public void Invoke(Component c) => More = Steps.MoveNext();
    }
}

/// <summary>The calls the engine makes on its systems, as guarded calls.</summary>
internal static class SystemCalls
{
    public struct Attach : IGuardedCall<EngineSystem> { public void Invoke(EngineSystem s) => s.OnAttach(); }
    public struct FrameStart : IGuardedCall<EngineSystem> { public void Invoke(EngineSystem s) => s.OnFrameStart(); }
    public struct PhysicsStep : IGuardedCall<EngineSystem> { public void Invoke(EngineSystem s) => s.OnPhysicsStep(); }
    public struct LateFrame : IGuardedCall<EngineSystem> { public void Invoke(EngineSystem s) => s.OnLateFrame(); }
    public struct FrameEnd : IGuardedCall<EngineSystem> { public void Invoke(EngineSystem s) => s.OnFrameEnd(); }
    public struct SceneLoaded : IGuardedCall<EngineSystem> { public void Invoke(EngineSystem s) => s.OnSceneLoaded(); }
    public struct Shutdown : IGuardedCall<EngineSystem> { public void Invoke(EngineSystem s) => s.OnShutdown(); }
}
