using System.Diagnostics;

namespace Skychase.Desktop.Tests;

/// <summary>
/// Files the game is given or keeps that are no usable file (a FIFO, a link to /dev/zero, a folder,
/// far too much): the built game, started on them, neither waits nor swells, and says so in one line.
/// </summary>
public sealed class UnusableFilesTests : IDisposable
{
    private readonly TempFolder folder = new("unusable");

    public void Dispose() => folder.Dispose();

    private static string Content => Path.Combine(GameProcess.RepositoryRoot, "content");

    /// <summary>Puts the thing named by <paramref name="what"/> at <paramref name="path"/>.</summary>
    private static void Make(string what, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (what)
        {
            case "a FIFO": OddFiles.Fifo(path); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            default:
                // Sparse: the length is what counts, and the disk isn't filled for it.
                using (var big = File.Create(path)) big.SetLength(100L * 1024 * 1024);
                break;
        }
    }

    public static TheoryData<string, string> Timelines() => new()
    {
        { "a FIFO", "it is a FIFO, not a regular file" },
        { "a link to /dev/zero", "it is a character device, not a regular file" },
        { "a folder", "it is a folder, not a regular file" },
        { "a file of 100 MB", "it is larger than 16 MB" },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void A_timeline_that_is_no_usable_file_is_one_line_and_exit_2(string what, string problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        var timeline = folder["play.timeline"];
        Make(what, timeline);

        var run = GameProcess.RunWithoutDisplay("--headless", "--frames", "3", "--content", Content, "--data-dir", folder["data"], "--input", timeline);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"skychase: {timeline}: the input timeline couldn't be read: {problem}", Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [WindowFact]
    public void A_window_file_that_is_a_FIFO_opens_the_window_with_the_defaults()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = folder["data"];
        Make("a FIFO", Path.Combine(data, "window.yaml"));

        var run = GameProcess.RunInWindow("--frames", "5", "--content", Content, "--data-dir", data);

        Assert.Equal(0, run.ExitCode);
        // A run the virtual display refused is run again: the first run's log, which set the file aside, is then the previous one.
        var logs = new[] { "skychase.log", "skychase.prev.log" }.Select(f => Path.Combine(data, f)).Where(File.Exists).SelectMany(LogFile.Texts);
        Assert.Contains(logs,
            l => l.StartsWith($"Window settings file '{Path.Combine(data, "window.yaml")}' couldn't be used (it is a FIFO, not a regular file); moved it to", StringComparison.Ordinal));
    }

}
