using System.Diagnostics;
using System.Globalization;
using Skychase.Desktop.Window;
using Skychase.Game;
using Skychase.Game.Autopilot;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Timer = Skychase.Game.Play.Timer;

namespace Skychase.Bench;

/// <summary>
/// Proof of play: the autopilot plays every level of the game through the controls, each from its
/// start (the city's fifteen, then the 26 missions), in one engine at 1/60 s frames with a fixed seed,
/// and one line a level says how it went; then the summary and what must always hold over the whole
/// run (no hook failed, every change of the gold explained, the log's length, the heap after each
/// level). Headless by default; <c>--window</c> plays the same in a window and adds the frame rate.
/// <para>Options: <c>--only city:4,mission:12</c> (those levels), <c>--seed N</c>, <c>--trace</c>
/// (what the autopilot is doing, once a second).</para>
/// </summary>
public sealed class AutopilotBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 60f;
    /// <summary>The share of a level's countdown the autopilot is to have left at the win.</summary>
    private const float TimeLeftTarget = 0.25f;

    public string Name => "autopilot";

    public int Run(string[] args)
    {
        var window = args.Contains("--window");
        var trace = args.Contains("--trace");
        var seed = 1;
        if (Option(args, "--seed") is { } s && !int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
        {
            Console.Error.WriteLine($"--seed takes a whole number, not '{s}'.");
            return 2;
        }
        var levels = LevelStart.All.ToList();
        if (Option(args, "--only") is { } only)
        {
            levels = new List<LevelStart>();
            foreach (var name in only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (LevelStart.Parse(name) is not { } level)
                {
                    Console.Error.WriteLine($"--only takes levels such as city:1 to city:{LevelStart.CityLevels} and mission:1 to mission:{LevelStart.Missions}, not '{name}'.");
                    return 2;
                }
                levels.Add(level);
            }
        }
        if (window && !DisplayProbe.CanOpenWindow(out _) && BenchEnvironment.RelaunchUnderXvfb(out var code)) return code;

        var data = Directory.CreateTempSubdirectory("skychase-bench-autopilot").FullName;
        try
        {
            var library = new ContentLibrary(BenchEnvironment.ContentRoot, new[] { GameAssembly.Assembly });
            var engine = new Engine(new EngineOptions { Seed = seed, ContentRoot = BenchEnvironment.ContentRoot, DataDirectory = data });
            library.Register(engine);
            if (trace) engine.Log.AddSink(new Skychase.Platform.Services.ConsoleLogSink());
            var judge = engine.GetSystem<PlayJudge>();
            var tour = engine.GetSystem<AutopilotTour>();
            var heaps = new List<(LevelResult Result, double Megabytes)>();
            var clock = Stopwatch.StartNew();
            tour.Played += result =>
            {
                Console.WriteLine(result.Line + (result.Won ? "" : $" why=\"{result.How}\""));
                foreach (var at in tour.Pilot!.StuckAt) Console.WriteLine(FormattableString.Invariant($"  stuck at ({at.X:F0}, {at.Z:F0})"));
                // The heap once the level's garbage is gone: flat from level to level when nothing is kept.
                heaps.Add((result, GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0)));
                Console.WriteLine(FormattableString.Invariant($"  heap_mb={heaps[^1].Megabytes:F1}"));
            };
            try
            {
                tour.Play(levels);
                var exit = window ? RunInWindow(engine) : RunHeadless(engine, tour, trace);
                if (exit != 0) return exit;
            }
            finally
            {
                engine.Shutdown();
            }
            return Summarize(tour.Results, judge, heaps, clock.Elapsed);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static int RunHeadless(Engine engine, AutopilotTour tour, bool trace)
    {
        var frames = 0L;
        string? said = null;
        while (!engine.QuitRequested)
        {
            engine.RunFrame(FrameTime);
            if (trace && frames++ % 60 == 0 && tour.Pilot is { } pilot) Trace(pilot, ref said);
        }
        return 0;
    }

    private static void Trace(Autopilot pilot, ref string? said)
    {
        var car = GameManager.Instance?.activePlayer;
        var p = car?.Transform.Position ?? default;
        var line = pilot.Doing;
        var enemies = new List<Skychase.Game.Enemies.CarDamageAi>();
        car?.Engine?.FindComponents(enemies);
        var seen = string.Join(" ", enemies.Select(e => FormattableString.Invariant($"[{e.Name} ({e.Transform.Position.X:F0},{e.Transform.Position.Y:F0},{e.Transform.Position.Z:F0}) {e.health:F0}]")));
        var flying = car?.GetComponent<Skychase.Platform.Vehicles.FlightController>() is { Enabled: true } ? "flying" : "driving";
        Console.WriteLine(FormattableString.Invariant($"  t={Timer.instance?.myTime ?? 0f:F1} at=({p.X:F1}, {p.Y:F1}, {p.Z:F1}) {flying} hp={GameManager.Instance?.PlayerHealth:F0} {line} {seen}"));
        said = line;
    }

    private static int RunInWindow(Engine engine)
    {
        var report = new WindowReport(1 << 20);
        var exit = WindowHost.Run(engine, new WindowSettings(Vsync: false, FixedFrameTime: FrameTime), report);
        if (exit != 0) return exit;
        Console.WriteLine("fps=" + report.FrameTimes.FramesPerSecond.ToString("F1", CultureInfo.InvariantCulture));
        return 0;
    }

    private static int Summarize(List<LevelResult> results, PlayJudge judge, List<(LevelResult Result, double Megabytes)> heaps, TimeSpan took)
    {
        var c = CultureInfo.InvariantCulture;
        var won = results.Count(r => r.Won);
        var minLeft = results.Count == 0 ? 0f : results.Min(r => r.TimeLeft);
        Console.WriteLine(string.Create(c, $"autopilot: won={won} of={results.Count} min_time_left={minLeft:F2}"));
        Console.WriteLine("hook_failures=" + judge.HookFailures);
        Console.WriteLine("gold_unexplained=" + judge.UnexplainedGold.Count);
        foreach (var g in judge.UnexplainedGold) Console.WriteLine("  gold: " + g);
        Console.WriteLine("log_lines=" + judge.LogLines);
        // The heap after each kind of level, first against last: the same scenes played again keep nothing.
        foreach (var kind in new[] { "city", "mission" })
        {
            var ofKind = heaps.Where(h => h.Result.Level.StartsWith(kind + ":", StringComparison.Ordinal)).Select(h => h.Megabytes).ToList();
            if (ofKind.Count == 0) continue;
            Console.WriteLine(string.Create(c, $"heap_mb_{kind}: first={ofKind[0]:F1} last={ofKind[^1]:F1} max={ofKind.Max():F1}"));
        }
        Console.WriteLine(string.Create(c, $"wall_s={took.TotalSeconds:F0}"));
        var ok = won == results.Count && minLeft >= TimeLeftTarget && judge.HookFailures == 0 && judge.UnexplainedGold.Count == 0;
        return ok ? 0 : 1;
    }

    private static string? Option(string[] args, string name) =>
        Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}
