/*
 * Checks the log file that FileLogSink writes: its header, the time stamp on each line, the
 * folding of repeated lines, the keeping of one earlier run, and its silence when the disk refuses
 * a write. Each test works in a fresh data directory and reads the result back through LogFile, or
 * through ReadShared while the sink is still open. A run of equal lines gets its count only when a
 * different line comes or the sink closes, so tests of a finished log dispose the sink before
 * reading.
 */
using System.Text;
using Skychase.Platform.Core;
using Skychase.Platform.Services;
using Skychase.Platform.Tests.Storage;

namespace Skychase.Platform.Tests.Services;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly DataDirectory data = new();

    public void Dispose() => data.Dispose();

    private string LogPath => Path.Combine(data.Path, FileLogSink.FileName);
    private string PreviousLogPath => Path.Combine(data.Path, FileLogSink.PreviousFileName);

    /// <summary>The texts another program sees in the file right now, while the game still has it open.</summary>
    private static string[] ReadShared(string path)
    {
        // The sink still holds the file open for writing, so this reader has to share write access
        // too, or the two handles would clash.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        // The header lines are dropped and the stamp is taken off the rest, which leaves the texts
        // as they were passed to the log.
        return lines.Skip(FileLogSink.HeaderLineCount).Select(LogFile.TextOf).ToArray();
    }

    [Fact]
    public void Lines_reach_the_file_exactly_as_written_and_at_once()
    {
        // Covers an empty line, outer spaces, letters beyond ASCII, a character outside the basic
        // plane and a tab. No two neighbours are equal, so no repeat count gets in between.
        string[] lines = ["Scene 'Demo' loaded.", "", "  indented, trailing  ", "Größe 名前 🚗", "tab\tinside"];
        var engine = new Engine(new EngineOptions { DataDirectory = data.Path });
        engine.Log.AddSink(new FileLogSink(data.Path));

        foreach (var line in lines) engine.Log.Write(line);

        // Already on disk before the game closes the file: a crash right now keeps every line.
        Assert.Equal(lines, ReadShared(LogPath));
        engine.Shutdown();
        // Read again after the shutdown to show that closing adds nothing and loses nothing.
        Assert.Equal(lines, LogFile.Texts(LogPath));
    }

    [Fact]
    public void The_file_opens_with_the_run_and_stamps_every_line_with_the_seconds_since_the_start()
    {
        using (var sink = new FileLogSink(data.Path))
        {
            sink.Write("first");
            Thread.Sleep(20);
            sink.Write("second");
        }

        var header = LogFile.Header(LogPath);
        Assert.StartsWith("Skychase ", header[0]);
        Assert.Contains(header, l => l.StartsWith("OS: ", StringComparison.Ordinal));
        // The version is cut to its first two parts, such as 8.0, so a patch release of the
        // runtime does not matter.
        Assert.Contains(header, l => l.StartsWith(".NET: ", StringComparison.Ordinal) && l.Contains(Environment.Version.ToString(2), StringComparison.Ordinal));
        Assert.Contains($"Data folder: {Path.GetFullPath(data.Path)}", header);
        Assert.Contains(header, l => l.StartsWith($"Started: {DateTime.Now:yyyy-MM-dd}", StringComparison.Ordinal));

        var lines = File.ReadAllLines(LogPath);
        // These are the file's lines with the header included, so header lines must carry a stamp
        // as well.
        var times = lines.Select(LogFile.SecondsOf).ToArray();
        Assert.All(times, t => Assert.InRange(t, 0.0, 24 * 3600.0));
        // Equal to its own sorted copy means the stamps never go backwards; equal neighbours are
        // allowed.
        Assert.Equal(times.Order(), times);
        // The lower bound lies 5 ms under the sleep, which leaves room for rounding in the stamps.
        Assert.True(times[^1] - times[^2] >= 0.015, $"'{lines[^2]}' and '{lines[^1]}' were written 20 ms apart");
    }

    [Fact]
    public void The_previous_runs_file_is_kept_once()
    {
        foreach (var run in new[] { "first run", "second run", "third run" })
        {
            // Disposed at the end of each pass, so the file is closed before the next sink moves
            // it aside. The third run pushes the second into the previous file, and the first is
            // gone.
            using var sink = new FileLogSink(data.Path);
            sink.Write(run);
        }

        Assert.Equal(["third run"], LogFile.Texts(LogPath));
        Assert.Equal(["second run"], LogFile.Texts(PreviousLogPath));
        Assert.Equal([FileLogSink.FileName, FileLogSink.PreviousFileName], data.Files().Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void A_missing_data_directory_is_made()
    {
        // Two levels are missing, so making just the last folder would not be enough.
        var nested = Path.Combine(data.Path, "not", "yet");

        using (var sink = new FileLogSink(nested))
        {
            sink.Write("hello");
            Assert.Equal(Path.Combine(nested, FileLogSink.FileName), sink.Path);
        }

        Assert.Equal(["hello"], LogFile.Texts(Path.Combine(nested, FileLogSink.FileName)));
    }

    /// <summary>
    /// Each row holds the lines written and the lines expected. The count leaves out the first
    /// copy: three times b becomes b and "repeated 2 times", while a single a at the end gets no
    /// count. Only neighbours fold, so a, b, a, b stays as it is.
    /// </summary>
    public static TheoryData<string[], string[]> Runs() => new()
    {
        { ["TimeScale 20=  0", "TimeScale 20=  0", "TimeScale 20=  0"], ["TimeScale 20=  0", "\u2026 repeated 2 times"] },
        { ["a", "a", "b", "b", "b", "a"], ["a", "\u2026 repeated 1 time", "b", "\u2026 repeated 2 times", "a"] },
        { ["a", "b", "a", "b"], ["a", "b", "a", "b"] },
        { ["", "", "x"], ["", "\u2026 repeated 1 time", "x"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_of_identical_lines_is_one_line_and_a_count(string[] written, string[] expected)
    {
        // The sink must be closed before the file is read: in the first row the run lasts to the
        // end, and closing is what writes its count.
        using (var sink = new FileLogSink(data.Path))
            foreach (var line in written) sink.Write(line);

        Assert.Equal(expected, LogFile.Texts(LogPath));
    }

    [Fact]
    public void A_line_repeated_every_frame_costs_one_line_until_another_comes()
    {
        using var sink = new FileLogSink(data.Path);
        // The first of the 791 writes reaches the file and the other 790 are only counted, so the
        // file holds one line until a different one arrives.
        for (var i = 0; i < 791; i++) sink.Write("TimeScale 20=  0");
        Assert.Equal(["TimeScale 20=  0"], LogFile.Texts(LogPath));

        sink.Write("Scene 'Gameplay' loaded.");
        Assert.Equal(["TimeScale 20=  0", "\u2026 repeated 790 times", "Scene 'Gameplay' loaded."], LogFile.Texts(LogPath));
    }

    [LinuxFact]
    public void Writes_that_fail_lose_their_lines_and_throw_nothing()
    {
        // A log file on a full disk: /dev/full refuses every write with "no space left on device".
        var full = Path.Combine(data.Path, "full.log");
        File.CreateSymbolicLink(full, "/dev/full");
        // Previous files are switched off so that the link stays in place and the sink opens the
        // device behind it.
        using (var sink = new FileLogSink(data.Path, "full.log", keepPrevious: false))
        {
            sink.Write("lost");
            sink.Write("lost too");
            // The repeat leaves a count waiting, so closing the sink has to write to the full disk
            // as well, and that must not throw either.
            sink.Write("lost too");
        }

        // Reaching this line is the test: the game's frame goes on.
    }
}
