using System.Diagnostics;

namespace Skychase.Desktop.Tests;

/// <summary>A game asked to stop by the system (the session ending, `kill`) ends as if the player quit.</summary>
public sealed class StopSignalTests : IDisposable
{
    private readonly TempFolder folder = new("stop");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_terminate_signal_ends_the_loop_and_the_shutdown_still_runs()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A countdown with nothing to end the run: it fails every frame, and only the shutdown writes
        // the last count of its repeats (frames of a microsecond put the next periodic count a minute away).
        var content = folder["content"];
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes.yaml"), "build:\n  - Fails\n");
        File.WriteAllText(Path.Combine(content, "scenes", "Fails.yaml"), """
            objects:
              - name: Timer
                components:
                  - { type: Timer, timertxt: Hud/T, timeenabled: true, myTime: 0 }
              - name: Hud
                components:
                  - { type: Canvas }
                children:
                  - name: T
                    components:
                      - { type: Text, text: "x" }
            """);
        var data = folder["data"];
        var log = Path.Combine(data, "skychase.log");

        using var game = GameProcess.StartWithoutDisplay("--headless", "--frame-time", "0.000001", "--content", content, "--data-dir", data);
        try
        {
            var waited = Stopwatch.StartNew();
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("Exception in Timer.OnFrame")))
            {
                Assert.False(game.HasExited, $"the game ended by itself with {(game.HasExited ? game.ExitCode : 0)}");
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the game never started failing");
                Thread.Sleep(50);
            }
            // Let it fail again a good many frames, so there are repeats for the shutdown to count.
            Thread.Sleep(500);
            using (var kill = Process.Start("kill", $"-TERM {game.Id}")) kill.WaitForExit();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game didn't stop");
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }

        Assert.Equal(0, game.ExitCode);
        Assert.Contains("more times)", File.ReadAllLines(log).Last());
    }
}
