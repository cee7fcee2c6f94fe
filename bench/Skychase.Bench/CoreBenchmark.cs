using System.Diagnostics;
using Skychase.Platform.Core;

namespace Skychase.Bench;

/// <summary>
/// The runtime's own cost: every-frame and physics-step hooks of many components, and delayed
/// calls scheduled and fired. Frames of 0.02 s give one physics step each.
/// </summary>
public sealed partial class CoreBenchmark : IBenchmark
{
    private const int FrameComponents = 10_000;
    private const int PhysicsComponents = 1_000;
    private const int DelayedCalls = 10_000;
    private const float FrameTime = 0.02f;

    public string Name => "core";

    private sealed partial class Spinner : Component
    {
        public float Angle;
        protected internal override void OnFrame() => Angle += 1f;
    }

    private sealed partial class Mover : Component
    {
        public float Distance;
        protected internal override void OnPhysicsStep() => Distance += 0.5f;
    }

    private sealed partial class Alarm : Component
    {
        public static int Rung;
        public void Ring() => Rung++;
    }

    public int Run(string[] args)
    {
        var engine = new Engine(new EngineOptions { Seed = 1, DataDirectory = Path.GetTempPath() });
        for (var i = 0; i < FrameComponents; i++) engine.CreateObject("s" + i).AddComponent<Spinner>();
        for (var i = 0; i < PhysicsComponents; i++) engine.CreateObject("m" + i).AddComponent<Mover>();

        for (var i = 0; i < 300; i++) engine.RunFrame(FrameTime);

        const int frames = 2_000;
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) engine.RunFrame(FrameTime);
        sw.Stop();
        var allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / (double)frames;
        var hookNs = sw.Elapsed.TotalNanoseconds / ((double)frames * (FrameComponents + PhysicsComponents));

        Console.WriteLine($"hook_ns={hookNs:F2}");
        Console.WriteLine($"alloc_bytes_per_frame={allocPerFrame:F0}");
        var (delayedNs, pending) = MeasureDelayedCalls();
        Console.WriteLine($"delayed_call_ns={delayedNs:F1}");
        // How many calls were waiting in the queue at once: the heap's depth is what a call costs.
        Console.WriteLine($"delayed_call_pending={pending}");
        return 0;
    }

    /// <summary>
    /// Nanoseconds per call scheduled and fired, best of several rounds (the steady state, not the JIT
    /// warming up), and the calls pending once all of a round are scheduled.
    /// </summary>
    private static (double Nanoseconds, int Pending) MeasureDelayedCalls()
    {
        var engine = new Engine(new EngineOptions { Seed = 1, DataDirectory = Path.GetTempPath() });
        var alarms = new Alarm[100];
        for (var i = 0; i < alarms.Length; i++) alarms[i] = engine.CreateObject("a" + i).AddComponent<Alarm>();
        var random = new Random(1);
        var best = double.MaxValue;
        var pending = 0;
        for (var round = 0; round < 8; round++)
        {
            Alarm.Rung = 0;
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < DelayedCalls; i++) alarms[i % alarms.Length].Invoke(nameof(Alarm.Ring), (float)random.NextDouble());
            pending = engine.Scheduler.PendingCount;
            while (Alarm.Rung < DelayedCalls) engine.RunFrame(FrameTime);
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalNanoseconds / DelayedCalls);
        }
        return (best, pending);
    }
}
