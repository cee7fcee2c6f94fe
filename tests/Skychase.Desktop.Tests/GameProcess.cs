using System.Diagnostics;

namespace Skychase.Desktop.Tests;

/// <summary>Runs the built game (skychase.dll next to the tests) as its own process, under Xvfb where there is no display.</summary>
internal static class GameProcess
{
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Skychase.sln"))) return dir.FullName;
            throw new InvalidOperationException("The repository wasn't found above the test binaries.");
        }
    }

    /// <summary>
    /// The game as its own project builds it (compiled ahead of time for this machine, with its native
    /// libraries beside it), in the configuration and framework folder these tests were built in.
    /// </summary>
    private static string GameDll
    {
        get
        {
            var tests = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var built = Path.Combine(RepositoryRoot, "src", "Skychase.Desktop", "bin", tests.Parent!.Name, tests.Name, "skychase.dll");
            return File.Exists(built) ? built : Path.Combine(AppContext.BaseDirectory, "skychase.dll");
        }
    }

    private static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static string? Xvfb =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);

    /// <summary>Why a window can't be had here, or null when it can.</summary>
    public static string? WhyNoWindow =>
        HasDisplay || Xvfb != null ? null : "No display and no Xvfb here (apt-get install xvfb libgl1-mesa-dri to run the window tests).";

    public sealed record Result(int ExitCode, string Output, string Errors);

    // One window at a time: the tests that read pixels or frame times want the machine to themselves.
    private static readonly object WindowTurn = new();

    /// <summary>
    /// Runs the game with these arguments in a window: on the display if there is one, else on the
    /// run's own Xvfb screen. Each run is made once: a second try would find the first one's files in
    /// its data folder (a settings file already set aside, the log already moved to the previous one).
    /// </summary>
    public static Result RunInWindow(params string[] args)
    {
        lock (WindowTurn)
        {
            var start = new ProcessStartInfo("dotnet") { ArgumentList = { GameDll } };
            foreach (var a in args) start.ArgumentList.Add(a);
            if (!HasDisplay) start.Environment["DISPLAY"] = VirtualScreen.Value;
            return Run(start);
        }
    }

    /// <summary>
    /// One Xvfb for the whole test run, started on first need and stopped as the run ends. The server
    /// picks a free display number itself and says which (-displayfd), so test runs side by side on
    /// one machine never race for a number, and it is ready to take windows once it has said it.
    /// </summary>
    private static readonly Lazy<string> VirtualScreen = new(() =>
    {
        var start = new ProcessStartInfo(Xvfb!)
        {
            // -noreset: a server whose last client leaves resets, and refuses windows meanwhile.
            ArgumentList = { "-displayfd", "1", "-noreset", "-screen", "0", "1280x720x24", "-nolisten", "tcp" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(number))
            throw new InvalidOperationException($"Xvfb ({Xvfb}) ended without naming its display.");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
        };
        return ":" + number.Trim();
    });

    /// <summary>Runs the game with no display variables at all.</summary>
    public static Result RunWithoutDisplay(params string[] args) => Run(WithoutDisplay(args));

    /// <summary>Starts the game with no display variables and leaves it running; the caller ends it.</summary>
    public static Process StartWithoutDisplay(params string[] args)
    {
        var start = WithoutDisplay(args);
        start.UseShellExecute = false;
        return Process.Start(start)!;
    }

    private static ProcessStartInfo WithoutDisplay(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { GameDll } };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        return start;
    }

    private static Result Run(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game didn't finish within two minutes: {start.FileName} {string.Join(' ', start.ArgumentList)}");
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }
}

/// <summary>A test that needs a window; skipped, saying why, where neither a display nor Xvfb can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.WhyNoWindow is { } why) Skip = why;
    }
}
