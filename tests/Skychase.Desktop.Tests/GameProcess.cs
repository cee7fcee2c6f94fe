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

    private static string? XvfbRun =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "xvfb-run"))
            .FirstOrDefault(File.Exists);

    /// <summary>Why a window can't be had here, or null when it can.</summary>
    public static string? WhyNoWindow =>
        HasDisplay || XvfbRun != null ? null : "No display and no xvfb-run here (apt-get install xvfb xauth libgl1-mesa-dri to run the window tests).";

    public sealed record Result(int ExitCode, string Output, string Errors);

    // One window at a time: two `xvfb-run -a` started together can pick the same display number,
    // and the first to finish then takes the other's X server down under its game.
    private static readonly object WindowTurn = new();

    /// <summary>
    /// Runs the game with these arguments in a window: on the display if there is one, else on a fresh
    /// Xvfb screen. On a busy machine a fresh Xvfb now and then refuses the window's first connection
    /// although it answered the game's display check a moment before (GLFW: "Failed to open display"),
    /// and raylib then crashes inside its window set-up; such a run is tried again on a new screen.
    /// </summary>
    public static Result RunInWindow(params string[] args)
    {
        lock (WindowTurn)
        {
            for (var attempt = 1; ; attempt++)
            {
                var start = HasDisplay
                    ? new ProcessStartInfo("dotnet")
                    : new ProcessStartInfo(XvfbRun!) { ArgumentList = { "-a", "-s", "-screen 0 1280x720x24", "dotnet" } };
                start.ArgumentList.Add(GameDll);
                foreach (var a in args) start.ArgumentList.Add(a);
                var result = Run(start);
                // raylib writes GLFW's complaint on standard output.
                var displayRefused = result.ExitCode != 0 && (result.Output + result.Errors).Contains("Failed to open display", StringComparison.Ordinal);
                if (!displayRefused || HasDisplay || attempt == 3) return result;
            }
        }
    }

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
