using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Bench;

/// <summary>
/// 300 boxes and spheres falling and piling on a static ground among 50 static trigger volumes,
/// stepped through our layer, and the same world in bare Jitter in the same run.
/// <para>Fair by construction: both hold the same bodies (shapes, mass, drag, places) on the same
/// ground with the same 50 volumes (in the bare world, static bodies its pair filter keeps out of
/// contact, as ours does) and take the same steps, with sleeping off so no pile goes to sleep on one
/// side and not the other. Jitter's order of work is the same for both worlds of one run but not from
/// one process to the next, so the pile (and the sums below) differ a little between runs. The
/// active bodies and contacts of both, summed over the timed steps, are
/// printed beside the ratio: equal sums mean equal work. Our layer runs whole engine frames whose frame time is exactly one
/// fixed step, so each frame is one physics step with everything around it counted (pushing moved
/// transforms, writing poses back, the trigger pass, contact hooks, the frame loop itself); the bare
/// world calls <c>World.Step</c> with the same step. The two alternate in rounds over the same range
/// of steps, so they time the same stage of the pile and both reach the JIT's final tiers: the first
/// rounds warm up untimed, the rest are timed and summed.</para>
/// <para>Allocations are bytes allocated on this thread, over a run long enough (2,000 steps each)
/// that a buffer grown once doesn't read as a cost per step. Of the layer's, what Jitter allocates inside
/// its own step (between the world's pre-step and post-step events; Jitter grows its island and
/// contact buffers now and then as the pile shifts) is reported apart from ours; the bare world's are
/// printed for comparison.</para>
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int Bodies = 300, Volumes = 50;
    private const int RoundSteps = 50, WarmupRounds = 8, TimedRounds = 40;
    private const float Step = 0.02f;

    public string Name => "physics";

    public int Run(string[] args)
    {
        using var layer = new LayerScene();
        using var raw = new RawScene();
        long layerTicks = 0, rawTicks = 0, layerBytes = 0, rawBytes = 0;
        var layerWork = new Work(layer.World);
        var rawWork = new Work(raw.World);
        for (var round = 0; round < WarmupRounds + TimedRounds; round++)
        {
            var timed = round >= WarmupRounds;
            if (round == WarmupRounds) layer.TimedJitterBytes = layer.TimedJitterAllocatingSteps = 0;
            if (timed) layer.JitterBytes = 0;
            var (ticks, bytes) = Measure(layer.Step, timed ? layerWork : null);
            if (timed) { layerTicks += ticks; layerBytes += bytes - layer.JitterBytes; }
            (ticks, bytes) = Measure(raw.Step, timed ? rawWork : null);
            if (timed) { rawTicks += ticks; rawBytes += bytes; }
        }

        const int steps = RoundSteps * TimedRounds;
        var layerMs = layerTicks * 1000.0 / Stopwatch.Frequency / steps;
        var rawMs = rawTicks * 1000.0 / Stopwatch.Frequency / steps;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("layer_step_ms=" + layerMs.ToString("F4", c));
        Console.WriteLine("raw_step_ms=" + rawMs.ToString("F4", c));
        Console.WriteLine("layer_over_raw=" + (layerMs / rawMs).ToString("F3", c));
        // Summed over the timed steps of each side; the ratio compares like with like only when these agree.
        Console.WriteLine("layer_active_body_steps=" + layerWork.ActiveBodies);
        Console.WriteLine("raw_active_body_steps=" + rawWork.ActiveBodies);
        Console.WriteLine("layer_contact_steps=" + layerWork.Contacts);
        Console.WriteLine("raw_contact_steps=" + rawWork.Contacts);
        Console.WriteLine("same_work=" + (layerWork.ActiveBodies == rawWork.ActiveBodies && layerWork.Contacts == rawWork.Contacts ? "yes" : "no"));
        Console.WriteLine("path_query_ms=" + PathQueryFigures.MeasureMilliseconds().ToString("F4", c));
        Console.WriteLine("alloc_bytes_per_step=" + (layerBytes / (double)steps).ToString("F1", c));
        // What Jitter allocated inside the layer's steps, and what the bare world allocated over the same steps.
        Console.WriteLine("layer_jitter_alloc_bytes_per_step=" + (layer.TimedJitterBytes / (double)steps).ToString("F1", c));
        Console.WriteLine("layer_jitter_allocating_steps=" + layer.TimedJitterAllocatingSteps + " of " + steps);
        Console.WriteLine("raw_alloc_bytes_per_step=" + (rawBytes / (double)steps).ToString("F1", c));
        var (queryUs, queryBytes) = layer.MeasureStaticQueries();
        Console.WriteLine("static_query_us=" + queryUs.ToString("F3", c));
        Console.WriteLine("static_query_alloc_bytes=" + queryBytes.ToString("F1", c));
        return 0;
    }

    /// <summary>
    /// One round of steps: its stopwatch ticks and the bytes allocated on this thread meanwhile. With
    /// <paramref name="work"/>, each step's active bodies and contacts are added to it, outside the timing.
    /// </summary>
    private static (long Ticks, long Bytes) Measure(Action step, Work? work)
    {
        long ticks = 0, bytes = 0;
        for (var i = 0; i < RoundSteps; i++)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            step();
            ticks += Stopwatch.GetTimestamp() - start;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            work?.Count();
        }
        return (ticks, bytes);
    }

    /// <summary>What a world did: its active bodies and contacts, summed over the steps counted.</summary>
    private sealed class Work(World world)
    {
        public long ActiveBodies, Contacts;

        public void Count()
        {
            ActiveBodies += world.RigidBodies.ActiveCount;
            Contacts += world.RawData.ActiveContacts.Length;
        }
    }

    private static readonly Vector3 VolumeSize = new(1.5f, 1f, 1.5f);

    private static Vector3 VolumePlacement(int i) => new(i % 10 * 1.3f - 6.5f, 0.5f + i / 10 * 0.8f, i / 10 * 2.5f - 6f);

    private static (Vector3 Position, bool Sphere) Placement(int i) =>
        (new Vector3(i % 10 * 1.2f - 6f, 1f + i / 100 * 1.5f + i % 7 * 0.05f, i / 10 % 10 * 1.2f - 6f), i % 2 == 1);

    /// <summary>The bodies and volumes as components in an engine.</summary>
    private sealed class LayerScene : IDisposable
    {
        private readonly string data = Directory.CreateTempSubdirectory("skychase-bench").FullName;
        private readonly Engine engine;
        private long stepStartBytes;

        public LayerScene()
        {
            engine = new Engine(new EngineOptions { Seed = 1, ContentRoot = data, DataDirectory = data });
            // Sized while inactive, so each shape joins the world once, as the bare world's does: a shape
            // built again takes other places in Jitter's tree, which turns who is first in a touching pair.
            var ground = engine.CreateObject("Ground");
            ground.SetActive(false);
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            ground.SetActive(true);
            for (var i = 0; i < Bodies; i++)
            {
                var (position, sphere) = Placement(i);
                var go = engine.CreateObject("Body" + i);
                go.Transform.Position = position;
                go.AddComponent<Rigidbody>();
                if (sphere) go.AddComponent<SphereCollider>();
                else go.AddComponent<BoxCollider>();
            }
            for (var i = 0; i < Volumes; i++)
            {
                var go = engine.CreateObject("Volume" + i);
                go.SetActive(false);
                go.Transform.Position = VolumePlacement(i);
                var box = go.AddComponent<BoxCollider>();
                box.Size = VolumeSize;
                box.IsTrigger = true;
                go.SetActive(true);
            }
            var world = World = engine.GetSystem<PhysicsWorld>().Simulation;
            world.AllowDeactivation = false;
            world.PreStep += _ => stepStartBytes = GC.GetAllocatedBytesForCurrentThread();
            world.PostStep += _ =>
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread() - stepStartBytes;
                JitterBytes += bytes;
                TimedJitterBytes += bytes;
                if (bytes > 0) TimedJitterAllocatingSteps++;
            };
        }

        public World World { get; }

        /// <summary>Bytes Jitter allocated inside its steps since last cleared.</summary>
        public long JitterBytes;

        /// <summary>The same over every round after the warm-up.</summary>
        public long TimedJitterBytes;

        /// <summary>Steps in which Jitter allocated at all: a few mean buffers grown once, not a cost of every step.</summary>
        public int TimedJitterAllocatingSteps;

        public void Step() => engine.RunFrame(PhysicsBenchmark.Step);

        /// <summary>
        /// Static-geometry box queries as the navigation bake asks them: a cell-sized box over each
        /// point of a 40 x 40 grid across the pile (the bodies and volumes are there but never count).
        /// Microseconds and bytes per query, after a warm-up pass.
        /// </summary>
        public (double Microseconds, double Bytes) MeasureStaticQueries()
        {
            var physics = engine.GetSystem<PhysicsWorld>();
            Pass(physics);
            return Pass(physics);
        }

        private static (double Microseconds, double Bytes) Pass(PhysicsWorld physics)
        {
            var half = new Vector3(0.5f, 0.8f, 0.5f);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var z = 0; z < 40; z++)
                for (var x = 0; x < 40; x++)
                    physics.OverlapsStaticSolid(new Vector3(x * 0.5f - 10f, 1.2f, z * 0.5f - 10f), half);
            var ticks = Stopwatch.GetTimestamp() - start;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            return (ticks * 1e6 / Stopwatch.Frequency / 1600, bytes / 1600.0);
        }

        public void Dispose()
        {
            engine.Shutdown();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The same bodies and volumes in a bare Jitter world, set up as the layer sets up its own.</summary>
    private sealed class RawScene : IDisposable
    {
        private readonly World world = new() { AllowDeactivation = false };

        public World World => world;

        public RawScene()
        {
            var ground = world.CreateRigidBody();
            ground.MotionType = MotionType.Static;
            ground.Position = new JVector(0, -0.5f, 0);
            ground.AddShape(new BoxShape(200, 1, 200));
            for (var i = 0; i < Bodies; i++)
            {
                var (position, sphere) = Placement(i);
                var body = world.CreateRigidBody();
                body.Position = new JVector(position.X, position.Y, position.Z);
                body.AddShape(sphere ? new SphereShape(0.5f) : new BoxShape(1f), MassInertiaUpdateMode.Preserve);
                body.SetMassInertia(1f);
                body.Damping = (0f, 1f - 1f / (1f + 0.05f * PhysicsBenchmark.Step)); // the layer's default drag and angular drag
            }
            for (var i = 0; i < Volumes; i++)
            {
                var volume = world.CreateRigidBody();
                volume.MotionType = MotionType.Static;
                volume.Position = VolumePlacement(i).ToJitter();
                var shape = new BoxShape(VolumeSize.X, VolumeSize.Y, VolumeSize.Z);
                volume.AddShape(shape);
                volumes.Add(shape);
            }
            world.BroadPhaseFilter = new VolumeFilter(volumes);
        }

        private readonly HashSet<IDynamicTreeProxy> volumes = new();

        /// <summary>Keeps the volumes out of contact, as the layer's pair filter keeps its trigger volumes.</summary>
        private sealed class VolumeFilter(HashSet<IDynamicTreeProxy> volumes) : IBroadPhaseFilter
        {
            public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => !volumes.Contains(proxyA) && !volumes.Contains(proxyB);
        }

        public void Step() => world.Step(PhysicsBenchmark.Step, multiThread: false);

        public void Dispose() => world.Dispose();
    }
}
