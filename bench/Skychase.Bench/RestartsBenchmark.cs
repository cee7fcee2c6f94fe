using System.Diagnostics;
using System.Globalization;
using Skychase.Desktop.Window;
using Skychase.Game;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Input;
using Skychase.Platform.Storage;

namespace Skychase.Bench;

/// <summary>
/// A mission played and restarted again and again, headless, as a player who keeps trying: the same
/// few seconds of play each time (off the start, firing, a weapon switch, a turn), then the hub's
/// restart (code 2, the dialogues' RESTART) after a fixed stretch of game time, each restart over
/// the game's own fade. What a long evening of restarts does to memory, and what each restart costs.
/// <para>Figures: peak resident memory over the first minute of game time and over the whole run, and
/// their ratio; the managed heap's committed bytes at the end; the bytes a restart allocates (every
/// thread, from the press until the frame after the view is clear on the new scene); the longest
/// frame of a restart; collections over the run.</para>
/// <c>dotnet run -c Release --project bench/Skychase.Bench -- restarts [--scene NAME] [--restarts N] [--seconds S] [--level N] [--trace-alloc]</c>
/// </summary>
public sealed class RestartsBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 60f;
    private const string Menus = "BenchMenus";

    public string Name => "restarts";

    public int Run(string[] args)
    {
        var scene = Option(args, "--scene") ?? "GameScene";
        var restarts = IntOption(args, "--restarts", 180);
        var seconds = IntOption(args, "--seconds", 10);
        // Mission 15: a spawner keeps sending enemies, whose copies come and go through the pools.
        var level = IntOption(args, "--level", 14);
        var timeline = InputTimeline.Parse(PlayerKeys, "restarts timeline");
        var data = Directory.CreateTempSubdirectory("skychase-bench-restarts").FullName;
        try
        {
            var library = new ContentLibrary(BenchEnvironment.ContentRoot, new[] { GameAssembly.Assembly });
            var engine = new Engine(new EngineOptions { Seed = 1, ContentRoot = BenchEnvironment.ContentRoot, DataDirectory = data, SceneFadeSeconds = LoadFadePart.Seconds });
            library.Register(engine);
            var prefs = engine.GetSystem<Preferences>();
            prefs.SetInt("Level", level);
            prefs.SetInt("totalLevel", 0);
            // Reached as a player reaches it, by a load over the fade from the menus (its first frames
            // timed as every restart's are), not started outside a frame as a host starts its first scene.
            engine.Scenes.Add(Menus, _ => Array.Empty<GameObject>(), inBuildOrder: false);
            engine.StartScene(Menus);
            engine.LoadScene(scene);
            while (engine.ActiveSceneName != scene || engine.LoadingScene) engine.RunFrame(FrameTime);
            var input = engine.GetSystem<InputSystem>();
            var framesPerRun = (int)(seconds / FrameTime);
            var collections = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
            var reloadMs = new double[restarts];
            var reloadBytes = new long[restarts];
            long peakFirstMinute = 0;
            var gameSeconds = 0.0;
            // Every thread's bytes and the collections in the frames of play, the restarts' frames left out.
            long playBytes = 0;
            var playCollections = 0;
            using var allocations = args.Contains("--trace-alloc") ? new AllocationWatch() : null;
            var wall = Stopwatch.StartNew();

            double Frame(bool inPlay = false)
            {
                var bytes = inPlay ? GC.GetTotalAllocatedBytes(precise: true) : 0;
                var collected = inPlay ? GC.CollectionCount(0) : 0;
                var start = Stopwatch.GetTimestamp();
                engine.RunFrame(FrameTime);
                if (inPlay)
                {
                    playBytes += GC.GetTotalAllocatedBytes(precise: true) - bytes;
                    playCollections += GC.CollectionCount(0) - collected;
                }
                gameSeconds += FrameTime;
                if (peakFirstMinute == 0 && gameSeconds >= 60) peakFirstMinute = PeakResidentBytes();
                return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            for (var run = 0; ; run++)
            {
                input.Source = new ScriptedInputSource(timeline, engine.Time);
                for (var f = 0; f < framesPerRun; f++) Frame(inPlay: f > 0);
                if (run == restarts) break;
                // The restart as its button makes it, then the frames of its fade and the first of the new scene.
                var hub = GameManager.Instance ?? throw new InvalidOperationException($"'{scene}' has no game manager");
                allocations?.Start();
                var bytes = GC.GetTotalAllocatedBytes(precise: true);
                var start = Stopwatch.GetTimestamp();
                hub.ClickEvents(2);
                var longest = Frame() + Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                while (engine.LoadingScene) longest = Math.Max(longest, Frame());
                longest = Math.Max(longest, Frame());
                reloadBytes[run] = GC.GetTotalAllocatedBytes(precise: true) - bytes;
                reloadMs[run] = longest;
                allocations?.Stop();
            }
            wall.Stop();
            var peak = PeakResidentBytes();
            if (peakFirstMinute == 0) peakFirstMinute = peak;
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine("scene=" + scene);
            Console.WriteLine("restarts=" + restarts);
            Console.WriteLine("game_seconds=" + gameSeconds.ToString("F0", c));
            Console.WriteLine("wall_seconds=" + wall.Elapsed.TotalSeconds.ToString("F1", c));
            Console.WriteLine("peak_rss_first_minute_mb=" + Mb(peakFirstMinute).ToString("F1", c));
            Console.WriteLine("peak_rss_mb=" + Mb(peak).ToString("F1", c));
            Console.WriteLine("peak_rss_ratio=" + ((double)peak / peakFirstMinute).ToString("F2", c));
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            Console.WriteLine("gc_committed_mb=" + Mb(info.TotalCommittedBytes).ToString("F1", c));
            Console.WriteLine("gc_heap_mb=" + Mb(info.HeapSizeBytes).ToString("F1", c));
            if (restarts > 0)
            {
                // The first restart also meets code and tables that nothing before it used.
                var later = restarts > 1 ? reloadBytes.Skip(1).ToArray() : reloadBytes;
                Console.WriteLine("reload_alloc_bytes_first=" + reloadBytes[0]);
                Console.WriteLine("reload_alloc_bytes_avg=" + later.Average().ToString("F0", c));
                Console.WriteLine("reload_alloc_bytes_max=" + later.Max());
                Console.WriteLine("reload_frame_ms_avg=" + reloadMs.Average().ToString("F2", c));
                Console.WriteLine("reload_frame_ms_max=" + reloadMs.Max().ToString("F2", c));
            }
            Console.WriteLine($"gc_gen0={GC.CollectionCount(0) - collections[0]} gc_gen1={GC.CollectionCount(1) - collections[1]} gc_gen2={GC.CollectionCount(2) - collections[2]}");
            Console.WriteLine("play_alloc_bytes=" + playBytes);
            Console.WriteLine("gc_in_play=" + playCollections);
            if (allocations != null)
                foreach (var (type, samples) in allocations.Counts) Console.WriteLine($"alloc_type: {type} samples={samples}");
            engine.Shutdown();
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Off the start, firing, a weapon switch, a turn: the same few seconds of play every try.</summary>
    private const string PlayerKeys = """
        0.5 key.Enter 1
        0.6 key.Enter 0
        1.0 key.W 1
        2.0 key.LeftCtrl 1
        4.0 key.LeftCtrl 0
        4.5 key.Tab 1
        4.6 key.Tab 0
        5.0 key.LeftCtrl 1
        6.0 key.A 1
        7.0 key.A 0
        8.0 key.LeftCtrl 0
        """;

    private static long PeakResidentBytes()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);

    private static string? Option(string[] args, string name) =>
        Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;

    private static int IntOption(string[] args, string name, int fallback) =>
        Option(args, name) is { } s ? int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture) : fallback;
}
