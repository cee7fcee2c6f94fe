using System.Diagnostics;
using System.Globalization;
using Skychase.Desktop;
using Skychase.Desktop.Window;
using Skychase.Game;
using Skychase.Game.Autopilot;
using Skychase.Game.Enemies;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Input;
using Skychase.Platform.Storage;

namespace Skychase.Bench;

/// <summary>
/// The real game: loads the "Gameplay" scene from the content folder, as the game does, and plays it
/// with a scripted timeline (drive through the start ring and along level 1's route, fire, collect,
/// take off, fly and land) for a fixed number of 1/60 s frames. Headless by default; with
/// <c>--window</c> the same run in a real window with vsync off.
/// <para>Figures: the scene load's wall time (the content read and the scene built and started, in a
/// cold process, as a player meets it); frame times after the first second of play and the
/// background warm-up (start-up, not play; in real time the warm-up ends within that second); bytes allocated on the frame thread a frame over the same
/// frames; gen-0 collections over the whole run.</para>
/// <para>Options: <c>--frames N</c>, <c>--input FILE</c> (another timeline), <c>--trace</c> (the car's
/// place once a second, for writing timelines), <c>--fight</c> (the hub's first fight instead of the
/// timeline, played from the start ring by the <see cref="Autopilot"/>: enemies' missiles, hits and
/// explosions).</para>
/// </summary>
public sealed class GameplayBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 60f;
    private const int DefaultFrames = 9720;
    private const int FightFrames = 60 * 75;
    private const int WarmFrames = 60;
    /// <summary>The hub's first fight: level 5, three enemy cars at the harbour.</summary>
    private const int FightLevel = 4;

    public string Name => "gameplay";

    public int Run(string[] args)
    {
        var window = args.Contains("--window");
        var trace = args.Contains("--trace");
        var traceJit = args.Contains("--trace-jit");
        var traceAlloc = args.Contains("--trace-alloc");
        var fight = args.Contains("--fight");
        var frames = fight ? FightFrames : DefaultFrames;
        var timelinePath = Option(args, "--input") ?? Path.Combine(AppContext.BaseDirectory, "gameplay.timeline");
        if (Option(args, "--frames") is { } n && (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= WarmFrames))
        {
            Console.Error.WriteLine($"--frames takes a whole number above {WarmFrames}, not '{Option(args, "--frames")}'.");
            return 2;
        }
        InputTimeline timeline;
        try { timeline = InputTimeline.Load(timelinePath); }
        catch (InputTimelineException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
        if (window && !DisplayProbe.CanOpenWindow(out _) && BenchEnvironment.RelaunchUnderXvfb(out var code)) return code;

        var data = Directory.CreateTempSubdirectory("skychase-bench-gameplay").FullName;
        try
        {
            var load = Stopwatch.StartNew();
            var library = new ContentLibrary(BenchEnvironment.ContentRoot, new[] { GameAssembly.Assembly });
            var engine = new Engine(new EngineOptions { Seed = 1, ContentRoot = BenchEnvironment.ContentRoot, DataDirectory = data, SceneFadeSeconds = LoadFadePart.Seconds });
            library.Register(engine);
            // The first four levels won, so the fifth, the first fight, is next.
            if (fight) engine.GetSystem<Preferences>().SetInt("totalLevel", FightLevel);
            engine.StartScene("Gameplay");
            load.Stop();
            var input = new ScriptedInputSource(timeline, engine.Time);
            var autopilot = fight ? new Autopilot(engine) : null;
            engine.GetSystem<InputSystem>().Source = autopilot ?? (IInputSource)input;
            // How the fight's level went, as it ended: the next level starts at full health.
            LevelResult? fought = null;
            if (fight) engine.GetSystem<PlayJudge>().LevelEnded += result => fought ??= result;
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine("copies_ready=" + engine.Graph.Pool.Count);
            Console.WriteLine("scene_load_ms=" + load.Elapsed.TotalMilliseconds.ToString("F1", c));
            try
            {
                var exit = window ? RunInWindow(engine, frames, c) : RunHeadless(engine, frames, trace, traceJit, traceAlloc, c);
                if (autopilot != null) ReportFight(autopilot, fought, c);
                return exit;
            }
            finally
            {
                if (!fight && !input.Finished) Console.WriteLine($"note=the run ended {input.Elapsed:F1} s in, before the timeline's end at {timeline.Duration:F1} s");
                engine.Shutdown();
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static int RunHeadless(Engine engine, int frames, bool trace, bool traceJit, bool traceAlloc, CultureInfo c)
    {
        var times = new double[frames];
        var collected = new bool[frames];
        var allocated = new long[frames];
        var madeCopies = new bool[frames];
        var kinds = new FrameKind[frames];
        long allocStart = 0;
        var gcStart = new int[3];
        using var jit = new JitWatch(traceJit);
        using var allocations = traceAlloc ? new AllocationWatch() : null;
        var hookAllocations = traceAlloc ? new HookAllocations() : null;
        var input = engine.GetSystem<InputSystem>();
        // A restart asked for in a frame: that frame and the ones until the view is clear on the new scene are the reload's.
        var reloadFrames = 0;
        engine.SceneLoadRequested += _ => reloadFrames = 1;
        for (var i = 0; i < frames; i++)
        {
            jit.Frame = i;
            if (i == WarmFrames)
            {
                allocStart = GC.GetTotalAllocatedBytes(precise: true);
                for (var g = 0; g < 3; g++) gcStart[g] = GC.CollectionCount(g);
                jit.Start();
                allocations?.Start();
                engine.Guard.AllocationProbe = hookAllocations;
            }
            if (hookAllocations != null) hookAllocations.Frame = i;
            var collections = GC.CollectionCount(0);
            var copies = engine.Graph.Pool.CopiesMade;
            var car = GameManager.Instance?.activePlayer?.Transform.Position;
            var bytes = GC.GetTotalAllocatedBytes(precise: true);
            var start = Stopwatch.GetTimestamp();
            engine.RunFrame(FrameTime);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated[i] = GC.GetTotalAllocatedBytes(precise: true) - bytes;
            madeCopies[i] = engine.Graph.Pool.CopiesMade != copies;
            collected[i] = GC.CollectionCount(0) != collections;
            kinds[i] = reloadFrames > 0 || engine.LoadingScene ? FrameKind.Reload : Played(engine, input, car) ? FrameKind.Play : FrameKind.Idle;
            // The frame after the switch too: the new scene's first-frame hooks and its first use of the navigation grid.
            reloadFrames = engine.LoadingScene ? 1 : reloadFrames - 1;
            if (trace && i % 60 == 0) Trace(engine, i);
        }
        var alloc = GC.GetTotalAllocatedBytes(precise: true) - allocStart;
        jit.Stop();
        allocations?.Stop();
        engine.Guard.AllocationProbe = null;
        var slowest = Array.IndexOf(times, times.AsSpan(WarmFrames).ToArray().Max(), WarmFrames);

        var measured = Enumerable.Range(WarmFrames, frames - WarmFrames).ToArray();
        Console.WriteLine("frames=" + frames);
        PrintTimes("frame_ms", measured, times, c);
        Console.WriteLine("frame_max_at_s=" + (slowest * FrameTime).ToString("F2", c));
        // Whether a garbage collection ran in that frame.
        Console.WriteLine("frame_max_gc=" + (collected[slowest] ? "yes" : "no"));
        Console.WriteLine("frame_ms_max_first_second=" + times.AsSpan(0, WarmFrames).ToArray().Max().ToString("F3", c));
        // The frames a player spends playing: time runs and the car moves or fires (not a dialogue, a parked car or a reload).
        var play = measured.Where(i => kinds[i] == FrameKind.Play).ToArray();
        Console.WriteLine("play_frames=" + play.Length);
        if (play.Length > 0) PrintTimes("play_frame_ms", play, times, c);
        var reloads = Reloads(kinds, WarmFrames);
        Console.WriteLine("reloads=" + reloads.Count);
        if (reloads.Count > 0)
        {
            Console.WriteLine("reload_frame_ms_max=" + reloads.Max(r => r.Max(i => times[i])).ToString("F3", c));
            Console.WriteLine("reload_alloc_bytes_avg=" + reloads.Average(r => r.Sum(i => allocated[i])).ToString("F0", c));
            Console.WriteLine("reload_alloc_bytes_max=" + reloads.Max(r => r.Sum(i => allocated[i])));
        }
        // Every thread's allocations, the reloads' included.
        Console.WriteLine("alloc_bytes_per_frame=" + (alloc / (double)(frames - WarmFrames)).ToString("F1", c));
        // The bytes themselves, as a figure of a tenth of a byte a frame hides a few one-off strings.
        Console.WriteLine("alloc_bytes_in_play=" + measured.Where(i => kinds[i] != FrameKind.Reload).Sum(i => allocated[i]));
        // The same over the frames of play in which no spawn had to make a new copy, the pools being
        // big enough: play once warm. The frames in which the pools grew, and how many, beside it.
        long warmBytes = 0;
        int growing = 0, warm = 0;
        foreach (var i in measured)
        {
            if (kinds[i] == FrameKind.Reload) continue;
            if (madeCopies[i]) growing++;
            else { warmBytes += allocated[i]; warm++; }
        }
        Console.WriteLine("alloc_bytes_per_frame_warm=" + (warmBytes / (double)Math.Max(warm, 1)).ToString("F1", c));
        Console.WriteLine("frames_growing_pools=" + growing);
        Console.WriteLine($"gc_gen0={GC.CollectionCount(0) - gcStart[0]} gc_gen1={GC.CollectionCount(1) - gcStart[1]} gc_gen2={GC.CollectionCount(2) - gcStart[2]}");
        // Methods the runtime still compiled after the first second: what a JIT hitch in play is made of.
        Console.WriteLine("jit_methods_in_play=" + jit.Count);
        foreach (var name in jit.Names) Console.WriteLine("jit: " + name);
        if (allocations != null) TraceAllocations(allocated, madeCopies, allocations, hookAllocations!, c);
        return 0;
    }

    private enum FrameKind { Idle, Play, Reload }

    /// <summary>Time ran and the player's car moved a centimetre or more, or fired.</summary>
    private static bool Played(Engine engine, InputSystem input, System.Numerics.Vector3? before)
    {
        if (engine.Time.TimeScale <= 0f || engine.Suspended) return false;
        var car = GameManager.Instance?.activePlayer?.Transform.Position;
        var moved = car is { } now && before is { } then && System.Numerics.Vector3.DistanceSquared(now, then) >= 1e-4f;
        return moved || input.GetButton("Fire");
    }

    /// <summary>Each reload's frames, in order: runs of reload frames after the first second.</summary>
    private static List<int[]> Reloads(FrameKind[] kinds, int from)
    {
        var runs = new List<int[]>();
        var run = new List<int>();
        for (var i = from; i <= kinds.Length; i++)
        {
            if (i < kinds.Length && kinds[i] == FrameKind.Reload) { run.Add(i); continue; }
            if (run.Count > 0) runs.Add(run.ToArray());
            run.Clear();
        }
        return runs;
    }

    private static void PrintTimes(string name, int[] frames, double[] times, CultureInfo c)
    {
        var sorted = frames.Select(i => times[i]).ToArray();
        Array.Sort(sorted);
        Console.WriteLine($"{name}_avg=" + sorted.Average().ToString("F3", c));
        Console.WriteLine($"{name}_p99=" + sorted[(int)Math.Ceiling(sorted.Length * 0.99) - 1].ToString("F3", c));
        Console.WriteLine($"{name}_max=" + sorted[^1].ToString("F3", c));
    }

    private static int RunInWindow(Engine engine, int frames, CultureInfo c)
    {
        // The report keeps the latest frames only: sized so, the first second (start-up) rolls out of it.
        var report = new WindowReport(frames - WarmFrames - 1);
        var exit = WindowHost.Run(engine, new WindowSettings(Vsync: false, Frames: frames, FixedFrameTime: FrameTime), report);
        if (exit != 0) return exit;
        var t = report.FrameTimes;
        Console.WriteLine("frames=" + frames);
        Console.WriteLine("fps=" + t.FramesPerSecond.ToString("F1", c));
        Console.WriteLine("frame_ms_avg=" + (t.AverageSeconds * 1000).ToString("F2", c));
        Console.WriteLine("frame_ms_p99=" + (t.Percentile(0.99f) * 1000).ToString("F2", c));
        Console.WriteLine("frame_ms_max=" + (t.Percentile(1f) * 1000).ToString("F2", c));
        // The frame on the processor, without the driver's finish and the swap (most of a frame on a software renderer).
        var cpu = report.CpuTimes;
        Console.WriteLine("cpu_frame_ms_avg=" + (cpu.AverageSeconds * 1000).ToString("F2", c));
        Console.WriteLine("cpu_frame_ms_p99=" + (cpu.Percentile(0.99f) * 1000).ToString("F2", c));
        Console.WriteLine("cpu_frame_ms_max=" + (cpu.Percentile(1f) * 1000).ToString("F2", c));
        // Frames a 60 Hz display shows late: whole, and on the processor alone (a compile, a load's step).
        const float Sixtieth = 1f / 60f;
        Console.WriteLine("frames_over_16_7ms=" + t.CountOver(Sixtieth));
        Console.WriteLine("cpu_frames_over_16_7ms=" + cpu.CountOver(Sixtieth));
        foreach (var phase in Enum.GetValues<FramePhase>())
            Console.WriteLine($"{phase.ToString().ToLowerInvariant()}_ms_avg=" + report.PhaseMilliseconds(phase).ToString("F2", c));
        Console.WriteLine("reload_frames=" + report.LoadFrames);
        Console.WriteLine("reload_frame_ms_max=" + (report.LoadFrameMaxSeconds * 1000).ToString("F2", c));
        Console.WriteLine("reload_cpu_frame_ms_max=" + (report.LoadCpuFrameMaxSeconds * 1000).ToString("F2", c));
        // The engine's part of those frames: the load's steps, without drawing.
        Console.WriteLine("reload_update_ms_max=" + (report.LoadUpdateMaxSeconds * 1000).ToString("F2", c));
        Console.WriteLine("draw_calls=" + report.DrawCalls);
        // What the window's run held at most, the driver's and the window system's memory included.
        using var self = Process.GetCurrentProcess();
        Console.WriteLine("peak_rss_mb=" + (self.PeakWorkingSet64 / (1024.0 * 1024.0)).ToString("F1", c));
        return 0;
    }

    /// <summary>Where in the run the frame thread allocated (bytes per second of play) and the types sampled.</summary>
    private static void TraceAllocations(long[] allocated, bool[] madeCopies, AllocationWatch watch, HookAllocations hooks, CultureInfo c)
    {
        // Each frame of play that allocated although no pool grew: what the warm figure is made of,
        // and the hooks and systems that allocated in it (what the engine allocated outside them last).
        for (var i = WarmFrames; i < allocated.Length; i++)
        {
            if (madeCopies[i] || allocated[i] == 0) continue;
            Console.WriteLine(FormattableString.Invariant($"alloc_warm: frame={i} t={i * FrameTime:F2} bytes={allocated[i]}"));
            var outside = allocated[i];
            foreach (var (where, bytes) in hooks.In(i))
            {
                Console.WriteLine(FormattableString.Invariant($"alloc_warm:   {where} bytes={bytes}"));
                outside -= bytes;
            }
            if (outside > 0) Console.WriteLine(FormattableString.Invariant($"alloc_warm:   (the engine, outside hooks) bytes={outside}"));
        }
        for (var second = 0; second * 60 < allocated.Length; second++)
        {
            var frames = allocated.AsSpan(second * 60, Math.Min(60, allocated.Length - second * 60));
            long sum = 0, most = 0;
            var count = 0;
            foreach (var b in frames)
            {
                sum += b;
                most = Math.Max(most, b);
                if (b > 0) count++;
            }
            if (sum > 0) Console.WriteLine(FormattableString.Invariant($"alloc: t={second} bytes={sum} frames={count} most={most}"));
        }
        foreach (var (type, samples) in watch.Counts) Console.WriteLine($"alloc_type: {type} samples={samples}");
    }

    /// <summary>The fight's level: its enemy cars destroyed, whether it was won, the health left.</summary>
    private static void ReportFight(Autopilot autopilot, LevelResult? fought, CultureInfo c)
    {
        var hub = GameManager.Instance!;
        var level = hub.Levels!.Transform.GetChild(FightLevel).GameObject.GetComponent<LevelStats>()!;
        var raiders = LevelStages.StepObjectsOf(level.Checkpoints[0]).Select(p => p.GetComponent<CarDamageAi>()).OfType<CarDamageAi>().ToList();
        Console.WriteLine($"fight_kills={raiders.Count(r => r.IsDead)} of {raiders.Count}");
        Console.WriteLine("fight_won=" + (level.Won ? "yes" : "no"));
        Console.WriteLine("fight_health=" + (fought?.Health ?? hub.PlayerHealth).ToString("F1", c));
        Console.WriteLine("fight_seconds=" + (fought is { Won: true } ? fought.TimeUsed.ToString("F1", c) : "unfinished"));
        // In the figures above, beside the game's own work: a player's keys cost nothing.
        var map = autopilot.MapCost;
        Console.WriteLine($"autopilot_maps={map.Bakes} autopilot_map_ms={map.Milliseconds.ToString("F1", c)} autopilot_map_bytes={map.Bytes}");
    }

    private static void Trace(Engine engine, int frame)
    {
        var hub = Skychase.Game.Play.GameManager.Instance;
        var car = hub?.activePlayer;
        var p = car?.Transform.Position ?? default;
        var countdown = Skychase.Game.Play.Timer.instance;
        var objective = hub?.objectivepanel is { ActiveInHierarchy: true } ? hub.objectiveText?.text.Replace('\n', ' ') : "-";
        Console.WriteLine(FormattableString.Invariant(
            $"t={frame * FrameTime:F1} scale={engine.Time.TimeScale:F1} car={car?.Name} at=({p.X:F1}, {p.Y:F1}, {p.Z:F1}) countdown={(countdown is { timeenabled: true } ? countdown.myTime.ToString("F1", CultureInfo.InvariantCulture) : "-")} level={hub?.LevelMg?.GameObject.Name ?? "-"} objective={objective}"));
    }

    private static string? Option(string[] args, string name) =>
        Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}
