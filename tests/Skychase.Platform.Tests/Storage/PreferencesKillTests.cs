using System.Diagnostics;
using Skychase.Platform.Storage;

namespace Skychase.Platform.Tests.Storage;

/// <summary>A test that needs Linux signals; skipped elsewhere with the reason.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Killing a process with SIGKILL is tested on Linux only.";
    }
}

/// <summary>A table of cases that need Linux (its FIFOs, devices and signals); skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "These cases use Linux's FIFOs and devices.";
    }
}

public sealed class PreferencesKillTests : IDisposable
{
    private readonly DataDirectory data = new();

    public void Dispose() => data.Dispose();

    [LinuxFact]
    public void A_writer_killed_at_any_moment_leaves_the_old_or_the_new_value()
    {
        var random = new Random(1223);
        for (var round = 0; round < 8; round++)
        {
            var (lastPrinted, output) = RunWriterAndKill(TimeSpan.FromMilliseconds(random.Next(0, 250)));

            var (engine, prefs, log) = data.Start();
            var counter = prefs.GetInt(PreferencesWriterProcess.CounterKey);
            var padding = prefs.GetString(PreferencesWriterProcess.PaddingKey);
            // The next writer needs the data directory that this reader locks.
            engine.Shutdown();
            Assert.Empty(log.Lines);
            Assert.True(counter == lastPrinted || counter == lastPrinted + 1,
                $"round {round}: the file holds {counter}, the writer had saved {lastPrinted} ({output.Length} bytes of output)");
            Assert.Equal(PreferencesWriterProcess.Padding(counter), padding);
            Assert.DoesNotContain(data.Files(), f => f.Contains("corrupt", StringComparison.Ordinal));
        }
    }

    /// <summary>Starts the writer, lets it save for a while, kills it with SIGKILL; returns the last value it reported saved.</summary>
    private (int LastPrinted, string Output) RunWriterAndKill(TimeSpan after)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(PreferencesWriterProcess).Assembly.Location);
        start.Environment[PreferencesWriterProcess.DataDirectoryVariable] = data.Path;

        using var child = Process.Start(start)!;
        string? first;
        try
        {
            var stderr = child.StandardError.ReadToEndAsync();
            // The first line means it has loaded the file and saved once.
            first = child.StandardOutput.ReadLine();
            if (first == null) Assert.Fail($"the writer ended before saving: {stderr.Result}");
            Thread.Sleep(after);
        }
        finally
        {
            child.Kill(); // SIGKILL on Linux: no handler, no flush, no finally in the child
            child.WaitForExit();
        }
        var output = child.StandardOutput.ReadToEnd();
        // A line cut short by the kill was not reported; the file may still hold that value (the "+ 1" case).
        var complete = output[..(output.LastIndexOf('\n') + 1)];
        var lines = complete.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (int.Parse(lines.Length > 0 ? lines[^1] : first), output);
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
