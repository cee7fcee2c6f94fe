namespace Skychase.Desktop.Tests;

/// <summary>Taps that fall between two frames: the device's state says up, its record of presses says pressed.</summary>
public class QuickPressTests
{
    /// <summary>Each frame as "down/pressed-since-last-poll" (D = down, P = pressed, - = neither), then what the frame shows.</summary>
    [Theory]
    [InlineData("held across frames", "-  DP D  -", "up down down up")]
    [InlineData("tapped between two frames", "-  P  -  -", "up down up up")]
    [InlineData("tapped in two frames running", "P  P  -  -", "down up down up")]
    [InlineData("tapped, then pressed and held", "P  DP D  -", "down up down up")]
    [InlineData("pressed again while shown held", "DP DP D  -", "down down down up")]
    [InlineData("never pressed", "-  -  -", "up up up")]
    public void A_tap_is_one_frame_down_and_one_up(string _, string frames, string shown)
    {
        var latch = new QuickPressLatch(1);
        var seen = frames.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(f => latch.Shown(0, down: f.Contains('D'), pressed: f.Contains('P')) ? "down" : "up");
        Assert.Equal(shown, string.Join(' ', seen));
    }

    [Fact]
    public void Controls_are_latched_apart()
    {
        var latch = new QuickPressLatch(2);
        Assert.True(latch.Shown(0, down: false, pressed: true));
        Assert.False(latch.Shown(1, down: false, pressed: false));
        Assert.False(latch.Shown(0, down: false, pressed: false));
        Assert.True(latch.Shown(1, down: true, pressed: true));
    }
}
