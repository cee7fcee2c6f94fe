/*
 * Checks a bar that fills itself by 0.01 of its height per frame and, once full, may raise
 * "UnlockLevel", then a health slider component that was given no slider. The Bar helper stores
 * the levels before it creates the component and sets the starting fill before the first frame, so
 * each test controls where filling begins. Progress is counted in frames, not in seconds.
 */
using System.Numerics;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Tests.Missions;

/// <summary>The self-filling bar and its unlock, and the slider that shows a health value.</summary>
public class BarTests
{
    private static (GameWorld, helathbar) Bar(float totalhp, int level = 0, int unlocked = 0)
    {
        var w = new GameWorld();
        w.Prefs.SetInt("Level", level);
        w.Prefs.SetInt("UnlockLevel", unlocked);
        var bar = w.Engine.CreateObject("Bar").AddComponent<helathbar>();
        bar.totalhp = totalhp;
        return (w, bar);
    }

    [Fact]
    public void From_empty_the_bar_is_full_on_the_hundred_and_first_frame_and_unlocks_then()
    {
        var (w, bar) = Bar(0f, level: 4, unlocked: 4);
        w.Frames(1);
        Assert.Equal(0.01f, bar.Transform.LocalScale.Y);
        Assert.Equal(1f, bar.Transform.LocalScale.X);
        w.Frames(99);
        // A hundred additions of 0.01 in single precision stop just short of 1, so it takes one
        // more frame to fill the bar and unlock.
        Assert.True(bar.Transform.LocalScale.Y < 1f);
        Assert.Equal(4, w.Prefs.GetInt("UnlockLevel"));
        w.Frames(1);
        Assert.Equal(Vector3.One, bar.Transform.LocalScale);
        Assert.Equal(5, w.Prefs.GetInt("UnlockLevel"));
    }

    [Fact]
    public void The_bar_fills_while_the_game_is_frozen()
    {
        var (w, bar) = Bar(0.5f);
        w.Engine.Time.TimeScale = 0f;
        // Fifty steps nominally close the gap from 0.5, and the extra frame absorbs rounding. The
        // frozen clock makes no difference.
        w.Frames(51);
        Assert.Equal(Vector3.One, bar.Transform.LocalScale);
        Assert.Equal(1, w.Prefs.GetInt("UnlockLevel"));
    }

    [Fact]
    public void A_full_start_unlocks_in_the_first_frame_and_a_reset_bar_fills_again_without_a_second_unlock()
    {
        var (w, bar) = Bar(1f, level: 2, unlocked: 2);
        w.Frames(1);
        Assert.Equal(Vector3.One, bar.Transform.LocalScale);
        Assert.Equal(3, w.Prefs.GetInt("UnlockLevel"));

        // Even were "UnlockLevel" back at the level, the reset bar doesn't raise it again.
        w.Prefs.SetInt("UnlockLevel", 2);
        // The new fill has to be set before reset, which copies it to the scale. Ninety frames are
        // then more than the eighty steps from 0.2 to 1.
        bar.totalhp = 0.2f;
        bar.reset();
        Assert.Equal(0.2f, bar.Transform.LocalScale.Y);
        w.Frames(10);
        Assert.True(bar.Transform.LocalScale.Y < 1f);
        w.Frames(80);
        Assert.Equal(Vector3.One, bar.Transform.LocalScale);
        Assert.Equal(2, w.Prefs.GetInt("UnlockLevel"));
    }

    /// <summary>
    /// Only a bar filled on the newest open level unlocks: 4 and 4 give 5, while replaying level 3
    /// leaves 4. At 14 the value stays put.
    /// </summary>
    public static TheoryData<int, int, int> Unlocks => new()
    {
        // "UnlockLevel", "Level", "UnlockLevel" once full
        { 4, 4, 5 }, { 4, 3, 4 }, { 13, 13, 14 }, { 14, 14, 14 }, { 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void The_full_bar_opens_the_next_level_up_to_the_fourteenth(int unlocked, int level, int after)
    {
        var (w, _) = Bar(1f, level, unlocked);
        w.Frames(1);
        Assert.Equal(after, w.Prefs.GetInt("UnlockLevel"));
    }

    [Fact]
    public void The_health_slider_without_a_slider_changes_nothing()
    {
        var w = new GameWorld();
        var o = w.Engine.CreateObject("Health");
        var slider = o.AddComponent<Slider>();
        slider.Value = 0.7f;
        // A Slider on the same object is not picked up by itself, so SetHealth leaves its 0.7
        // alone.
        var health = o.AddComponent<PlayerHealhSlider>();
        w.Frames(1);
        health.SetHealth(0.2f);
        Assert.Equal(0.7f, slider.Value);
    }
}
