using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Skychase.Platform.Services;

/// <summary>
/// What the log's first lines say about the run: the game's version (the executable's
/// informational version), the operating system, .NET and how its code was compiled, the data folder and the date.
/// </summary>
public static class RunDescription
{
    /// <summary>The version the executable was built as ("1.2.0+3f2a1c9"), or its assembly version where it names none.</summary>
    public static string Version
    {
        get
        {
            var assembly = Assembly.GetEntryAssembly() ?? typeof(RunDescription).Assembly;
            return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString() ?? "unknown";
        }
    }

    /// <summary>The version as a player reads it: "1.2.0 (3f2a1c9)", the build's commit shortened.</summary>
    public static string ShortVersion
    {
        get
        {
            var version = Version;
            var plus = version.IndexOf('+');
            if (plus < 0) return version;
            var build = version[(plus + 1)..];
            return $"{version[..plus]} ({build[..Math.Min(7, build.Length)]})";
        }
    }

    public static string[] Lines(string directory) =>
    [
        $"Skychase {Version}",
        $"OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})",
        $".NET: {RuntimeInformation.FrameworkDescription}, {(System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "JIT" : "Native AOT")}",
        $"Data folder: {directory}",
        $"Started: {DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}",
    ];
}

/// <summary>Seconds since the game's process started, as the log stamps its lines.</summary>
public static class RunClock
{
    private static readonly Stopwatch SinceLoad = Stopwatch.StartNew();
    // The process ran a little before this type was first used; where the system can't say, the clock starts here.
    private static readonly double StartOffset = OffsetFromProcessStart();

    public static double Seconds => StartOffset + SinceLoad.Elapsed.TotalSeconds;

    /// <summary>"[12.345] ": the time a log line was written, ahead of its text.</summary>
    public static string Stamp() => string.Create(CultureInfo.InvariantCulture, $"[{Seconds:0.000}] ");

    private static double OffsetFromProcessStart()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            return Math.Max(0.0, (DateTime.Now - process.StartTime).TotalSeconds);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0.0;
        }
    }
}
