using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Bench;

/// <summary>
/// 300 boxes and spheres falling and piling on a static ground, with 50 static trigger volumes among
/// them, stepped through our layer (whole engine frames of one physics step each, so hooks, pose
/// write-back and trigger passes are all counted) and the same 300 bodies in a bare Jitter world in
/// the same run. Both warm up for the same steps and are then timed over the same steps.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int Bodies = 300, Volumes = 50, WarmupSteps = 100, TimedSteps = 400;
    private const float Step = 0.02f;

    public string Name => "physics";

    public int Run(string[] args)
    {
        var layerMs = TimeLayer(out var allocPerStep);
        var rawMs = TimeRaw(out var rawAllocPerStep);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("layer_step_ms=" + layerMs.ToString("F4", c));
        Console.WriteLine("raw_step_ms=" + rawMs.ToString("F4", c));
        Console.WriteLine("layer_over_raw=" + (layerMs / rawMs).ToString("F3", c));
        // MERGE: the lead adds the path query line here: Console.WriteLine("path_query_ms=" + PathQueryFigures.MeasureMilliseconds().ToString("F4", c));
        Console.WriteLine("alloc_bytes_per_step=" + allocPerStep.ToString("F1", c));
        // What bare Jitter allocates over the same steps (its contact bookkeeping as the pile shifts), for comparison.
        Console.WriteLine("raw_alloc_bytes_per_step=" + rawAllocPerStep.ToString("F1", c));
        return 0;
    }

    private static (Vector3 Position, bool Sphere) Placement(int i) =>
        (new Vector3(i % 10 * 1.2f - 6f, 1f + i / 100 * 1.5f + i % 7 * 0.05f, i / 10 % 10 * 1.2f - 6f), i % 2 == 1);

    private static double TimeLayer(out double allocPerStep)
    {
        var data = Directory.CreateTempSubdirectory("skychase-bench").FullName;
        var engine = new Engine(new EngineOptions { Seed = 1, ContentRoot = data, DataDirectory = data });
        var ground = engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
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
            go.Transform.Position = new Vector3(i % 10 * 1.3f - 6.5f, 0.5f + i / 10 * 0.8f, i / 10 * 2.5f - 6f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.5f, 1f, 1.5f);
            box.IsTrigger = true;
        }

        for (var i = 0; i < WarmupSteps; i++) engine.RunFrame(Step);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < TimedSteps; i++) engine.RunFrame(Step);
        watch.Stop();
        allocPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)TimedSteps;
        engine.Shutdown();
        Directory.Delete(data, recursive: true);
        return watch.Elapsed.TotalMilliseconds / TimedSteps;
    }

    private static double TimeRaw(out double rawAllocPerStep)
    {
        using var world = new World();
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
            body.Damping = (0f, 1f - 1f / (1f + 0.05f * Step)); // the layer's default drag and angular drag
        }
        for (var i = 0; i < WarmupSteps; i++) world.Step(Step, multiThread: false);
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < TimedSteps; i++) world.Step(Step, multiThread: false);
        watch.Stop();
        rawAllocPerStep = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)TimedSteps;
        return watch.Elapsed.TotalMilliseconds / TimedSteps;
    }
}
