/*
 * Feeds the game input timelines through --input and checks the outcome from outside. A malformed
 * or missing timeline must end in exit code 2 and a single error line, while a good one must play
 * a level the same way twice. Each timeline line holds seconds, a control and a value, where 1
 * presses a key and 0 lets it go. Each test works in a temporary folder that its finally block
 * deletes.
 */
namespace Skychase.Desktop.Tests;

public class InputReplayTests
{
    /// <summary>
    /// The faults give line and column, counted from 1. In "1.0 key.Flap 1" the control follows
    /// four characters, hence 2:5; "0.0 key.W" is nine characters long, so the missing value is
    /// reported just past its end, at 1:10.
    /// </summary>
    [Theory]
    [InlineData("0.0 key.W 1\n1.0 key.Flap 1\n", ":2:5: unknown control 'key.Flap'")]
    [InlineData("0.0 key.W\n", ":1:10: expected 'seconds control value'")]
    public void A_bad_timeline_is_one_located_line_and_exit_code_2(string text, string fault)
    {
        var folder = Directory.CreateTempSubdirectory("skychase-replay").FullName;
        try
        {
            var file = Path.Combine(folder, "play.timeline");
            File.WriteAllText(file, text);
            var run = GameProcess.RunWithoutDisplay("--headless", "--frames", "3", "--input", file, "--data-dir", folder);
            Assert.Equal(2, run.ExitCode);
            var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Single throws if there is more than one line. The line is cut to the expected
            // length, so the message may go on after the fault.
            Assert.Equal($"skychase: {file}{fault}", lines.Single()[..$"skychase: {file}{fault}".Length]);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_missing_timeline_is_named_and_exit_code_2()
    {
        var folder = Directory.CreateTempSubdirectory("skychase-replay").FullName;
        try
        {
            var run = GameProcess.RunWithoutDisplay("--headless", "--frames", "3", "--input", Path.Combine(folder, "none.timeline"), "--data-dir", folder);
            Assert.Equal(2, run.ExitCode);
            Assert.Contains("none.timeline: the input timeline couldn't be read", Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>Holding W from the start drives through the start ring and down Main Street, over level 1's donuts;
    /// Enter closes the objective box, which holds the countdown while it shows.</summary>
    [Fact]
    public void A_replayed_run_plays_the_level_and_repeats_exactly()
    {
        var folder = Directory.CreateTempSubdirectory("skychase-replay").FullName;
        try
        {
            var file = Path.Combine(folder, "drive.timeline");
            // W is never released, so the car drives for the whole run; Enter is tapped twice, 0.1
            // seconds each time.
            File.WriteAllText(file, "# straight ahead\n0.0 key.W 1\n1.5 key.Enter 1\n1.6 key.Enter 0\n3.0 key.Enter 1\n3.1 key.Enter 0\n");
            GameProcess.Result Play(string? timeline)
            {
                // Each play gets an empty data folder, so nothing saved by one run can change the
                // next. The fixed seed and frame count below leave the timeline as the only
                // difference between calls.
                var data = Directory.CreateDirectory(Path.Combine(folder, "data" + Guid.NewGuid().ToString("N"))).FullName;
                var args = new List<string> { "--headless", "--scene", "Gameplay", "--frames", "900", "--seed", "5", "--log-console", "--data-dir", data };
                if (timeline != null) args.AddRange(new[] { "--input", timeline });
                return GameProcess.RunWithoutDisplay(args.ToArray());
            }

            var first = Play(file);
            // Passing the error text as the message shows why the game failed, which a bare
            // comparison of exit codes wouldn't.
            Assert.True(first.ExitCode == 0, first.Errors);
            Assert.Contains("Next Level Start Now 2", first.Output);
            // The same play, line for line, but for how long the start took.
            static IEnumerable<string> Played(string output) => output.Split('\n').Where(l => !l.StartsWith(FirstFrame.LinePrefix, StringComparison.Ordinal));
            Assert.Equal(Played(first.Output), Played(Play(file).Output));
            // Without the timeline nobody drives, and level 1 never starts.
            Assert.DoesNotContain("Next Level Start Now", Play(null).Output);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
