using System.Diagnostics;
using System.Globalization;
using Skychase.Desktop;
using Skychase.Desktop.Window;

namespace Skychase.Bench;

/// <summary>
/// What a player waits from launching the game to its first frame: the game's own executable started
/// as a player starts it, timed from the launch until it says its first frame is done (in a window,
/// shown). Cold: a new data folder, as at a first start; warm: the same folder again, as at every
/// later start. <c>--game PATH</c> launches another executable (the published game). Each is the median of a few launches, headless and in
/// a window (the whole benchmark under xvfb-run without a display), into the first scene of the build
/// order (or <c>--scene</c>).
/// <c>dotnet run -c Release --project bench/Skychase.Bench -- startup [--runs N] [--scene NAME] [--game PATH]</c>
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    public string Name => "startup";

    public int Run(string[] args)
    {
        var runs = Option(args, "--runs") is { } n ? int.Parse(n, NumberStyles.None, CultureInfo.InvariantCulture) : 3;
        var scene = Option(args, "--scene");
        var game = Option(args, "--game") is { } given ? Path.GetFullPath(given) : GameExecutable();
        if (game == null || !File.Exists(game))
        {
            Console.Error.WriteLine(game == null
                ? "The game isn't built next to the benchmark: build src/Skychase.Desktop in the same configuration first, or name one with --game PATH."
                : $"There is no game at {game}.");
            return 2;
        }
        // One virtual screen for every launch in a window, rather than one started (and raced for) per launch.
        if (!DisplayProbe.CanOpenWindow(out _) && BenchEnvironment.RelaunchUnderXvfb(out var code)) return code;
        var window = DisplayProbe.CanOpenWindow(out _);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("game=" + game);
        foreach (var headless in new[] { true, false })
        {
            if (!headless && !window)
            {
                Console.WriteLine("note=no display and no xvfb-run: the window's figures are left out");
                continue;
            }
            var mode = headless ? "headless" : "window";
            var cold = new List<double>();
            var warm = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                var data = Directory.CreateTempSubdirectory("skychase-bench-startup").FullName;
                try
                {
                    cold.Add(Launch(game, data, headless, scene));
                    warm.Add(Launch(game, data, headless, scene));
                }
                finally { Directory.Delete(data, recursive: true); }
            }
            // The launched game's own form, which may differ from the benchmark's.
            if (headless) Console.WriteLine("game_build=" + form);
            Console.WriteLine($"start_to_first_frame_ms_{mode}_cold=" + Median(cold).ToString("F0", c));
            Console.WriteLine($"start_to_first_frame_ms_{mode}_warm=" + Median(warm).ToString("F0", c));
        }
        return 0;
    }

    /// <summary>The launched game's build form, from its line ("jit" or "native").</summary>
    private static string form = "?";

    /// <summary>Milliseconds from the launch to the game's line that its first frame is done.</summary>
    private static double Launch(string game, string data, bool headless, string? scene)
    {
        var start = new ProcessStartInfo(game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--data-dir", data, "--frames", "1", "--log-console" }) start.ArgumentList.Add(a);
        if (headless) start.ArgumentList.Add("--headless");
        if (scene != null)
        {
            start.ArgumentList.Add("--scene");
            start.ArgumentList.Add(scene);
        }
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double? shown = null;
        while (process.StandardOutput.ReadLine() is { } line)
            if (shown == null && line.Contains(FirstFrame.LinePrefix, StringComparison.Ordinal))
            {
                shown = clock.Elapsed.TotalMilliseconds;
                form = line.Contains("(native)", StringComparison.Ordinal) ? "native" : "jit";
            }
        process.WaitForExit();
        return shown ?? throw new InvalidOperationException($"The game ended (exit code {process.ExitCode}) without saying its first frame was done.");
    }

    /// <summary>The game's executable in the same configuration as this benchmark.</summary>
    private static string? GameExecutable()
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release";
        var root = Path.GetDirectoryName(BenchEnvironment.ContentRoot)!;
        var folder = Path.Combine(root, "src", "Skychase.Desktop", "bin", configuration, "net10.0");
        var name = OperatingSystem.IsWindows() ? "skychase.exe" : "skychase";
        var path = Path.Combine(folder, name);
        return File.Exists(path) ? path : null;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static string? Option(string[] args, string name) =>
        Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}
