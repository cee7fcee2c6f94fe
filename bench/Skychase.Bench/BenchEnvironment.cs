using System.Diagnostics;

namespace Skychase.Bench;

/// <summary>Where the benchmarks find the game's content, how a window benchmark gets a screen, and what build they run in.</summary>
public static class BenchEnvironment
{
    /// <summary>
    /// The form of the build measured: "native" (Native AOT, as the shipped game on the platform it
    /// was built on), "jit" (the development build, or a ReadyToRun one, whose code the JIT compiles).
    /// Printed with every benchmark's figures, so a figure is never read for the wrong build.
    /// </summary>
    public static string BuildForm => System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "jit" : "native";

    /// <summary>The repository's content folder, found from the benchmark's binaries upwards.</summary>
    public static string ContentRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Skychase.sln"))) return Path.Combine(dir.FullName, "content");
            return Path.Combine(AppContext.BaseDirectory, "content");
        }
    }

    private const string RelaunchedVariable = "SKYCHASE_BENCH_RELAUNCHED";

    /// <summary>This run is the benchmark started again under a virtual screen.</summary>
    public static bool Relaunched => Environment.GetEnvironmentVariable(RelaunchedVariable) != null;

    /// <summary>Runs this same benchmark on a virtual 1280x720 screen; false when xvfb-run isn't installed.</summary>
    public static bool RelaunchUnderXvfb(out int exitCode)
    {
        exitCode = 1;
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
        if (xvfb == null) return false;
        var start = new ProcessStartInfo(xvfb) { ArgumentList = { "-a", "-s", "-screen 0 1280x720x24", Environment.ProcessPath! }, UseShellExecute = false };
        start.Environment[RelaunchedVariable] = "1";
        var commandLine = Environment.GetCommandLineArgs();
        // Under "dotnet bench.dll" the first argument is the assembly; under the app host it is the host itself.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(commandLine[0]);
        foreach (var a in commandLine.Skip(1)) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        exitCode = p.ExitCode;
        return true;
    }
}
