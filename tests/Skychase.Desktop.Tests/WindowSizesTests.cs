/*
 * Covers window sizing at two levels: a table of monitor sizes checked directly against
 * WindowSizes.Fitting, and runs of the built game on a virtual display. For the latter, Run stores
 * a size in window.yaml, starts the game for five frames and returns the "Window: " line from its
 * log, which the tests compare with the size they asked for.
 */
using Skychase.Desktop.Window;

namespace Skychase.Desktop.Tests;

public class WindowSizesTests
{
    [Theory]
    [InlineData(1920, 1080, "1280x720 1366x768 1600x900")]   // 1920x1080 itself leaves no room for the title bar
    [InlineData(2560, 1440, "1280x720 1366x768 1600x900 1920x1080")]
    [InlineData(3840, 2160, "1280x720 1366x768 1600x900 1920x1080 2560x1440 3200x1800")]
    [InlineData(1366, 768, "1280x720")]
    [InlineData(1024, 768, "1280x720")]                      // nothing fits: the smallest still, the window system shrinks it
    public void The_sizes_offered_are_those_that_fit_the_monitor_smallest_first(int width, int height, string offered)
    {
        Assert.Equal(offered, string.Join(" ", WindowSizes.Fitting(width, height).Select(s => $"{s.Width}x{s.Height}")));
    }
}

/// <summary>The built game in a window on the virtual display (1280x720), opening at the size window.yaml keeps.</summary>
public sealed class WindowSizeKeptTests : IDisposable
{
    private readonly TempFolder folder = new("window-size");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Last throws when neither log holds a "Window: " line, so a run that doesn't report its
    /// window fails here.
    /// </summary>
    private string Run(int width, int height)
    {
        var data = folder["data"];
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "window.yaml"), $"fullScreen: false\nvsync: true\nwidth: {width}\nheight: {height}\n");
        var run = GameProcess.RunInWindow("--frames", "5", "--scene", "Splash", "--data-dir", data);
        Assert.Equal(0, run.ExitCode);
        var log = new[] { "skychase.log", "skychase.prev.log" }.Select(f => Path.Combine(data, f)).Where(File.Exists).SelectMany(LogFile.Texts);
        return log.Last(l => l.StartsWith("Window: ", StringComparison.Ordinal));
    }

    [WindowFact]
    public void The_window_opens_at_the_size_it_was_left_at()
    {
        Assert.Equal("Window: 1024x600 on a monitor of 1280x720", Run(1024, 600));
    }

    [WindowFact]
    public void A_size_kept_from_a_larger_monitor_gives_way_to_the_largest_that_fits()
    {
        Assert.StartsWith("Window: 1280x720 on a monitor of 1280x720", Run(1920, 1080));
        // The size it gave way to is written back, replacing the 1920x1080 that Run stored, so the
        // next start would read one that fits.
        Assert.Contains("width: 1280\nheight: 720\n", File.ReadAllText(Path.Combine(folder["data"], "window.yaml")));
    }
}
