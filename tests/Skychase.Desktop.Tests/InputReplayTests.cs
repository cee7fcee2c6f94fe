namespace Skychase.Desktop.Tests;

public class InputReplayTests
{
    [Theory]
    [InlineData("0.0 key.W 1\n1.0 key.Flap 1\n", ":2: unknown control 'key.Flap'")]
    [InlineData("0.0 key.W\n", ":1: expected 'seconds control value'")]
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

    [Fact]
    public void A_headless_run_plays_a_timeline_to_the_end()
    {
        var folder = Directory.CreateTempSubdirectory("skychase-replay").FullName;
        try
        {
            var file = Path.Combine(folder, "drive.timeline");
            File.WriteAllText(file, "0.0 key.W 1\n0.5 key.D 1\n1.0 key.LeftCtrl 1\n");
            var run = GameProcess.RunWithoutDisplay("--headless", "--frames", "90", "--input", file, "--data-dir", folder);
            Assert.True(run.ExitCode == 0, run.Errors);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
