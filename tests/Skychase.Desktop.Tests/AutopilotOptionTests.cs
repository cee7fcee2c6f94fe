/*
 * Runs the game as a separate process with the autopilot on and judges it by exit code and printed
 * lines alone. Each test hands the run a fresh temporary data folder, deleted in a finally block
 * even when an assertion fails.
 */
namespace Skychase.Desktop.Tests;

/// <summary>The game's <c>--autopilot</c>: the scene it starts in played through the controls, each level's outcome printed.</summary>
public class AutopilotOptionTests
{
    [Fact]
    public void Headless_the_autopilot_plays_the_mission_it_starts_in_prints_the_outcome_and_the_run_ends()
    {
        var data = Directory.CreateTempSubdirectory("skychase-autopilot").FullName;
        try
        {
            var run = GameProcess.RunWithoutDisplay("--autopilot", "--headless", "--scene", "GameScene", "--seed", "1", "--data-dir", data);
            Assert.True(run.ExitCode == 0, run.Errors);
            // Assert.Single fails on no match as well as on two, so one mission must print one
            // outcome line.
            var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("level=", StringComparison.Ordinal));
            Assert.StartsWith("level=mission:1 won=yes ", line);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void The_autopilot_and_a_timeline_both_playing_the_controls_is_one_line_and_exit_code_2()
    {
        var data = Directory.CreateTempSubdirectory("skychase-autopilot").FullName;
        try
        {
            // This test never creates play.timeline, so the refusal has to come from the pair of
            // options, not from reading the file.
            var run = GameProcess.RunWithoutDisplay("--autopilot", "--input", "play.timeline", "--headless", "--data-dir", data);
            Assert.Equal(2, run.ExitCode);
            Assert.Equal("skychase: --autopilot and --input both play the controls; give one", run.Errors.Split('\n')[0]);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
