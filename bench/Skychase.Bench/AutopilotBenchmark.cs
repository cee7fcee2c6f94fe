using System.Diagnostics;
using System.Globalization;
using Skychase.Desktop.Window;
using Skychase.Game;
using Skychase.Game.Autopilot;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Physics;
using Skychase.Platform.Services;
using Skychase.Platform.Vehicles;
using Timer = Skychase.Game.Play.Timer;

namespace Skychase.Bench;

/// <summary>
/// Proof of play: the autopilot plays every level of the game through the controls, each from its
/// start (the city's fifteen, then the 26 missions), in one engine at 1/60 s frames with a fixed seed,
/// and one line a level says how it went; then the summary and what must hold over the whole run: no
/// hook failed, every change of the gold explained, the log's lines a level bounded, and the heap
/// after each level flat. Headless by default; <c>--window</c> plays the same in a window and adds the
/// frame rate.
/// <para>Options: <c>--only city:4,mission:12</c> (those levels), <c>--seed N</c>, <c>--trace</c>
/// (what the autopilot is doing once a second, and the game's log).</para>
/// </summary>
public sealed class AutopilotBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 60f;
    /// <summary>The share of a level's countdown the autopilot is to have left at the win.</summary>
    private const float TimeLeftTarget = 0.25f;
    /// <summary>A level's log lines beyond this would be a log growing with play (a line a frame).</summary>
    private const int LogLinesPerLevel = 100;
    /// <summary>
    /// Megabytes the heap after a level may stand above the heap after the second level of its kind.
    /// A scene kept after it is left is some 20 MB (a city level's scene is the whole city): over fifteen
    /// levels this catches a leak of a twentieth of one a level, and leaves room for what later levels
    /// hold while they are still loaded (their enemies, their effects).
    /// </summary>
    private const double HeapGrowthAllowed = 10.0;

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
        if (Levels(Option(args, "--only")) is not { } levels) return 2;
        if (window && !DisplayProbe.CanOpenWindow(out _) && BenchEnvironment.RelaunchUnderXvfb(out var code)) return code;

        var data = Directory.CreateTempSubdirectory("skychase-bench-autopilot").FullName;
        try
        {
            var library = new ContentLibrary(BenchEnvironment.ContentRoot, new[] { GameAssembly.Assembly });
            var engine = new Engine(new EngineOptions { Seed = seed, ContentRoot = BenchEnvironment.ContentRoot, DataDirectory = data });
            library.Register(engine);
            if (trace) engine.Log.AddSink(new ConsoleLogSink());
            var judge = engine.GetSystem<PlayJudge>();
            var tour = engine.GetSystem<AutopilotTour>();
            var played = new List<Played>();
            var clock = Stopwatch.StartNew();
            tour.Played += result =>
            {
                Console.WriteLine(result.Line + (result.Won ? "" : $" why=\"{result.How}\""));
                // Where the car was pinned and had to back out or climb away: the level's street furniture.
                foreach (var at in tour.Pilot!.StuckAt) Console.WriteLine(FormattableString.Invariant($"  stuck at ({at.X:F0}, {at.Z:F0})"));
                // The heap once the level's garbage is gone, the scene it was played in still loaded.
                var heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
                played.Add(new Played(result, heap, judge.LogLines - (played.Count > 0 ? played[^1].LogLinesSoFar : 0), judge.LogLines));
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
            return Summarize(played, judge, clock.Elapsed);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>One level played: how it went, the heap after it, and its log lines.</summary>
    private sealed record Played(LevelResult Result, double HeapMegabytes, int LogLines, int LogLinesSoFar)
    {
        public string Kind => Result.Level[..Result.Level.IndexOf(':')];
    }

    private static List<LevelStart>? Levels(string? only)
    {
        if (only == null) return LevelStart.All.ToList();
        var levels = new List<LevelStart>();
        foreach (var name in only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (LevelStart.Parse(name) is not { } level)
            {
                Console.Error.WriteLine($"--only takes levels such as city:1 to city:{LevelStart.CityLevels} and mission:1 to mission:{LevelStart.Missions}, not '{name}'.");
                return null;
            }
            levels.Add(level);
        }
        return levels;
    }

    private static int RunHeadless(Engine engine, AutopilotTour tour, bool trace)
    {
        for (var frame = 0L; !engine.QuitRequested; frame++)
        {
            engine.RunFrame(FrameTime);
            if (trace && frame % 60 == 0 && tour.Pilot is { } pilot) Trace(pilot);
        }
        return 0;
    }

    private static void Trace(Autopilot pilot)
    {
        var car = GameManager.Instance?.activePlayer;
        var p = car?.Transform.Position ?? default;
        var mode = car?.GetComponent<FlightController>() is { Enabled: true } ? "flying" : "driving";
        Console.WriteLine(FormattableString.Invariant(
            $"  t={Timer.instance?.myTime ?? 0f:F1} at=({p.X:F1}, {p.Y:F1}, {p.Z:F1}) {mode} speed={car?.GetComponent<Rigidbody>()?.Velocity.Length() ?? 0f:F1} health={GameManager.Instance?.PlayerHealth:F0} {pilot.Doing}"));
    }

    private static int RunInWindow(Engine engine)
    {
        var report = new WindowReport(1 << 20);
        var exit = WindowHost.Run(engine, new WindowSettings(Vsync: false, FixedFrameTime: FrameTime), report);
        if (exit != 0) return exit;
        Console.WriteLine("fps=" + report.FrameTimes.FramesPerSecond.ToString("F1", CultureInfo.InvariantCulture));
        return 0;
    }

    private static int Summarize(List<Played> played, PlayJudge judge, TimeSpan took)
    {
        var c = CultureInfo.InvariantCulture;
        var results = played.Select(p => p.Result).ToList();
        var won = results.Count(r => r.Won);
        var minLeft = results.Count == 0 ? 0f : results.Min(r => r.TimeLeft);
        Console.WriteLine(string.Create(c, $"autopilot: won={won} of={results.Count} min_time_left={minLeft:F2}"));
        Console.WriteLine("hook_failures=" + judge.HookFailures);
        Console.WriteLine("gold_unexplained=" + judge.UnexplainedGold.Count);
        foreach (var g in judge.UnexplainedGold) Console.WriteLine("  gold: " + g);
        var logMost = played.Count == 0 ? 0 : played.Max(p => p.LogLines);
        Console.WriteLine($"log_lines={judge.LogLines} log_lines_most_in_a_level={logMost}");
        var growth = HeapGrowth(played, c);
        Console.WriteLine(string.Create(c, $"heap_growth_mb={growth:F1}"));
        Console.WriteLine(string.Create(c, $"wall_s={took.TotalSeconds:F0}"));
        var held = won == results.Count && minLeft >= TimeLeftTarget && judge.HookFailures == 0 && judge.UnexplainedGold.Count == 0
            && logMost <= LogLinesPerLevel && growth <= HeapGrowthAllowed;
        return held ? 0 : 1;
    }

    /// <summary>
    /// The heap after each level of a kind against the heap after the second of that kind (the first
    /// fills the caches a scene's first load makes): the most it grew, over both kinds.
    /// </summary>
    private static double HeapGrowth(List<Played> played, CultureInfo c)
    {
        var most = 0.0;
        foreach (var kind in played.Select(p => p.Kind).Distinct())
        {
            var heaps = played.Where(p => p.Kind == kind).Select(p => p.HeapMegabytes).ToList();
            Console.WriteLine($"heap_mb_{kind}=" + string.Join(",", heaps.Select(h => h.ToString("F1", c))));
            if (heaps.Count < 3) continue;
            most = Math.Max(most, heaps.Skip(2).Max() - heaps[1]);
        }
        return most;
    }

    private static string? Option(string[] args, string name) =>
        Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}
