/*
 * Checks the arithmetic behind frame times and the horizon by direct calls, without starting the
 * game. FrameClock and FrameStats carry state from one call to the next, so the order of calls
 * within their tests matters.
 */
using Skychase.Desktop.Window;

namespace Skychase.Desktop.Tests;

public class FrameTimingTests
{
    [Fact]
    public void In_the_background_the_game_stands_still_and_the_first_frame_back_is_capped()
    {
        var clock = new FrameClock();
        Assert.Equal(0.016f, clock.Next(0.016f, focused: true));
        Assert.False(clock.InBackground);

        Assert.Equal(0f, clock.Next(0.016f, focused: false));
        Assert.True(clock.InBackground);
        Assert.Equal(0f, clock.Next(0.5f, focused: false));

        // The 42 seconds play the time spent away, which must not reach the game as one huge step.
        Assert.Equal(FrameClock.MaxStep, clock.Next(42f, focused: true));
        Assert.False(clock.InBackground);
        Assert.Equal(0.016f, clock.Next(0.016f, focused: true));
    }

    /// <summary>
    /// Infinity gives 0, not MaxStep: only a finite time that is too long is capped, while an
    /// unusable one moves nothing.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.02f)]
    [InlineData(0.5f, FrameClock.MaxStep)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Measured_times_are_kept_sane(float measured, float expected) =>
        Assert.Equal(expected, new FrameClock().Next(measured, focused: true));

    [Fact]
    public void A_fixed_step_ignores_the_measured_time_but_not_the_background()
    {
        var clock = new FrameClock(0.01f);
        Assert.Equal(0.01f, clock.Next(0.3f, focused: true));
        Assert.Equal(0f, clock.Next(0.3f, focused: false));
    }

    [Fact]
    public void Frame_stats_give_the_average_and_percentiles_of_the_recent_frames()
    {
        var stats = new FrameStats(capacity: 100);
        Assert.Equal(0f, stats.Percentile(0.99f));
        for (var i = 0; i < 150; i++) stats.Add(i < 50 ? 1f : 0.01f);
        // The first 50 slow frames have rolled out; one slow frame in a hundred stays within p99, two don't.
        Assert.Equal(0.01f, stats.Percentile(0.99f), 5);
        stats.Add(0.1f);
        Assert.Equal(0.01f, stats.Percentile(0.99f), 5);
        stats.Add(0.1f);
        Assert.Equal(0.1f, stats.Percentile(0.99f), 5);
        Assert.Equal(0.01f, stats.Percentile(0.98f), 5);
        Assert.Equal(100, stats.Count);
        // The window now holds 98 frames of 0.01 s and two of 0.1 s: 1.18 s over 100 frames, a
        // mean of 0.0118 s, so about 84.7 frames a second.
        Assert.Equal(1f / ((98 * 0.01f + 0.2f) / 100f), stats.FramesPerSecond, 1);
    }

    /// <summary>
    /// Rows count from the top of a 720-row picture. In perspective the expected row is 360 * (1 +
    /// tan(pitch) / tan(30°)), 30 being half the field of view, held within 0 and 720: at -15
    /// degrees, 360 * (1 - 0.268 / 0.577) is about 193. An orthographic view has no such slope, so
    /// any tilt here puts the horizon at an edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 360)]
    [InlineData(-15f, 193)]
    [InlineData(-30f, 0)]
    [InlineData(-90f, 0)]
    [InlineData(20f, 587)]
    [InlineData(90f, 720)]
    [InlineData(-10f, 0, true)]
    [InlineData(0f, 360, true)]
    [InlineData(10f, 720, true)]
    public void The_sky_meets_the_ground_where_the_cameras_pitch_puts_the_horizon(float pitchDegrees, int row, bool orthographic = false)
    {
        var pitch = pitchDegrees * MathF.PI / 180f;
        var view = new Skychase.Platform.Rendering.CameraView
        {
            FieldOfView = 60f,
            Orthographic = orthographic,
            Forward = new System.Numerics.Vector3(0, MathF.Sin(pitch), -MathF.Cos(pitch)),
        };
        Assert.InRange(SceneRenderer.HorizonRow(view, 720), row - 1, row + 1);
    }
}
