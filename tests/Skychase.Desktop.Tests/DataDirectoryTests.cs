/*
 * Runs the built game as a separate process on awkward data directories and judges it by its exit
 * code, its output and the files it leaves. Most tests go through GameProcess, which waits for the
 * game to end. The test with two games needs one still running, so it uses the local Start and
 * must kill that process itself. xUnit makes a new instance for each test, so each has its own
 * root, which Dispose deletes.
 */
using System.Diagnostics;

namespace Skychase.Desktop.Tests;

/// <summary>The game's data directory as players meet it: a bad --data-dir, one that can't be written, two games on one.</summary>
public sealed class DataDirectoryTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("skychase-data-tests-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static string Content => Path.Combine(GameProcess.RepositoryRoot, "content");

    /// <summary>
    /// FILE stands for a path known only once the test has its root; the test swaps it in both the
    /// argument and the expected message.
    /// </summary>
    public static TheoryData<string, string> BadFolders() => new()
    {
        { "", "skychase: --data-dir needs a folder, not an empty value" },
        { "/dev/null", "skychase: --data-dir '/dev/null' is a file, not a folder" },
        { "FILE", "skychase: --data-dir 'FILE' is a file, not a folder" },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_data_dir_that_is_no_folder_is_one_line_and_exit_2(string folder, string expected)
    {
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "");
        var run = GameProcess.RunWithoutDisplay("--headless", "--frames", "1", "--content", Content, "--data-dir", folder == "FILE" ? file : folder);

        Assert.Equal(2, run.ExitCode);
        // Only the first line is compared, so further lines may follow it; the next check rules
        // out an unhandled exception among them.
        Assert.Equal(expected.Replace("FILE", file), run.Errors.Split('\n')[0]);
        Assert.DoesNotContain("Unhandled", run.Errors);
    }

    [Fact]
    public void A_data_dir_that_cannot_be_written_plays_on_and_says_so_once()
    {
        // A regular file as the parent makes creating the folder fail for any user. Taking away
        // write permission wouldn't stop root.
        File.WriteAllText(Path.Combine(root, "a-file"), "");
        var folder = Path.Combine(root, "a-file", "skychase");

        var run = GameProcess.RunWithoutDisplay("--headless", "--frames", "120", "--content", Content, "--data-dir", folder);

        Assert.Equal(0, run.ExitCode);
        // Single makes "once" hold: over 120 frames, a complaint repeated at each save attempt
        // would add lines and fail here.
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"skychase: Progress can't be saved: the data directory '{folder}' can't be written", line);
    }

    [Fact]
    public void A_second_game_on_the_same_data_dir_plays_without_saving()
    {
        var folder = Path.Combine(root, "shared");
        // The frame count is far more than the test needs, so the first game is still holding the
        // directory when the second starts; the finally block ends it.
        var first = Start("--headless", "--frames", "1000000", "--content", Content, "--data-dir", folder);
        try
        {
            // The first game has its lock once its log file exists.
            var log = Path.Combine(folder, "skychase.log");
            // Polls for at most 200 × 50 ms, about 10 seconds, and stops as soon as the file is
            // there.
            for (var i = 0; i < 200 && !File.Exists(log); i++) Thread.Sleep(50);
            Assert.True(File.Exists(log), "the first game didn't start");

            var second = GameProcess.RunWithoutDisplay("--headless", "--frames", "60", "--content", Content, "--data-dir", folder);

            Assert.Equal(0, second.ExitCode);
            Assert.Contains($"Another Skychase is running on the data directory '{folder}': this one plays without saving progress.", second.Errors);
            Assert.Contains("Another Skychase is running", File.ReadAllText(Path.Combine(folder, "skychase.second.log")));
            Assert.False(File.Exists(Path.Combine(folder, "skychase.prev.log")), "the second game moved the first one's log");
            // The second game wrote nothing there but its own log.
            Assert.Empty(Directory.GetFileSystemEntries(folder).Select(Path.GetFileName)
                .Except(["preferences.json", "skychase.lock", "skychase.log", "skychase.second.log"]));
        }
        finally
        {
            // Kill returns before the process is gone. Waiting for its exit keeps Dispose from
            // deleting the folder under a game that still writes to it, and finally does so after
            // a failed assertion too.
            first.Kill();
            first.WaitForExit();
        }
    }

    [WindowFact]
    public void A_machine_without_a_sound_device_hears_about_it_in_one_log_line()
    {
        var folder = Path.Combine(root, "sound");
        var run = GameProcess.RunInWindow("--frames", "5", "--content", Content, "--data-dir", folder);

        Assert.Equal(0, run.ExitCode);
        // Where a device exists nothing is said at all; without one, only the game's own line.
        Assert.DoesNotContain("ALSA", run.Errors);
        Assert.DoesNotContain("AUDIO", run.Output);
        Assert.True(File.ReadAllLines(Path.Combine(folder, "skychase.log")).Count(l => l.Contains("audio device", StringComparison.Ordinal)) <= 1);
    }

    private static Process Start(params string[] args)
    {
        // Runs the skychase.dll beside the tests and returns at once with the display variables
        // inherited, so the caller passes --headless and owns the process.
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "skychase.dll") }, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // Both pipes are drained though nobody reads the text: a full pipe would block the game on
        // its next write.
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        return process;
    }
}
