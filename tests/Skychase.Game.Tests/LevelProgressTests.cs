/*
 * Follows a run through its levels, its countdown and the stored values it starts from. Reports to
 * LevelStats complete stages; the last one stores progress and pays at once, while the hub starts
 * the next level three seconds of game time later. Pausing or ending the run stops that clock,
 * which holds back both the countdown and the pending start. The tests therefore check state on
 * either side of a delay, and cover restarts that fall inside it.
 */
using Skychase.Platform.Core;

namespace Skychase.Game.Tests;

public class LevelProgressTests
{
    /// <summary>
    /// Runs one frame before StartingGame, so the scene is up when the level begins. On return the
    /// level is active at stage 0 and its countdown is running.
    /// </summary>
    private static HubFixture Started(GameWorld w, int level = 0)
    {
        var f = new HubFixture(w, startingLevel: level);
        w.Frames(1);
        f.Hub.StartingGame();
        return f;
    }

    [Fact]
    public void Steps_complete_a_stage_and_show_the_next_checkpoint()
    {
        var w = new GameWorld();
        var f = Started(w);
        var level = f.Stats(0);
        level.UpdateKillCount();
        Assert.True(f.Checkpoint(0, 0).ActiveSelf);
        // The second report meets the need of 2: the step count returns to 0 and the stage index
        // moves to 1.
        level.UpdateKillCount();
        Assert.False(f.Checkpoint(0, 0).ActiveSelf);
        Assert.True(f.Checkpoint(0, 1).ActiveSelf);
        Assert.Equal(0, level.StepsInStage);
        Assert.Equal(1, level.CurrentStage);
    }

    [Fact]
    public void A_stage_that_needs_nothing_completes_at_its_first_report()
    {
        var w = new GameWorld();
        var f = Started(w);
        // A need of 0 or -1 is already met, but a stage still completes only when a report
        // arrives. Two reports therefore win here, one per stage.
        f.Stats(0).NumberOfEnemies = new[] { 0, -1 };
        f.Stats(0).UpdateKillCount();
        Assert.True(f.Checkpoint(0, 1).ActiveSelf);
        f.Stats(0).UpdateKillCount();
        Assert.True(f.Stats(0).Won);
    }

    [Fact]
    public void Winning_pays_500_and_starts_the_next_level_three_seconds_later()
    {
        var w = new GameWorld();
        var f = Started(w, level: 3);
        // The gold is read before the win, so the check measures the reward alone and not the
        // starting amount.
        var gold = w.Prefs.GetInt("totalGolds");
        var won = f.Stats(3);
        won.UpdateKillCount();
        won.UpdateKillCount();
        won.UpdateKillCount();

        Assert.Equal(4, w.Prefs.GetInt("totalLevel"));
        Assert.Equal(gold + 500, w.Prefs.GetInt("totalGolds"));
        Assert.True(f.Hub.casheffect!.ActiveSelf);
        // Progress is already stored as 4, yet the hub keeps pointing at the won level until the
        // delay is over.
        Assert.Same(won, f.Hub.LevelMg);

        // The two runs add up to 3.1 seconds and bracket the three-second delay: nothing has
        // changed at 2.9.
        w.RunFor(2.9f);
        Assert.True(f.Level(3).ActiveSelf);
        Assert.False(f.Level(4).ActiveSelf);
        w.RunFor(0.2f);
        Assert.False(f.Level(3).ActiveSelf);
        Assert.True(f.Level(4).ActiveSelf);
        Assert.Same(f.Stats(4), f.Hub.LevelMg);
        Assert.Equal(new[] { "&&&&&&&&& Next Level Start Now 1", "&&&&&&&&& Next Level Start Now 2" },
            w.Log.Lines.Where(l => l.StartsWith("&&&")));
    }

    [Fact]
    public void Reports_between_the_win_and_the_next_level_find_no_stage_and_count_nothing()
    {
        var w = new GameWorld();
        var f = Started(w);
        for (var i = 0; i < 3; i++) f.Stats(0).UpdateKillCount();
        var level = w.Prefs.GetInt("totalLevel");
        var gold = w.Prefs.GetInt("totalGolds");
        // Both stages are done, so these five reports have nothing to count towards and must not
        // pay or advance a second time.
        for (var i = 0; i < 5; i++) f.Stats(0).UpdateKillCount();
        Assert.Equal(level, w.Prefs.GetInt("totalLevel"));
        Assert.Equal(gold, w.Prefs.GetInt("totalGolds"));
    }

    [Fact]
    public void Winning_the_fifteenth_level_clears_the_counter_and_returns_to_the_menu()
    {
        var w = new GameWorld();
        w.AlwaysReadyAds();
        var f = Started(w, level: 14);
        var asked = new List<string>();
        w.Engine.SceneLoadRequested += asked.Add;
        for (var i = 0; i < 3; i++) f.Stats(14).UpdateKillCount();
        // Valid indexes end at 14, so the stored 15 names no level. It stays only until the
        // delayed step removes the key and asks for the menu.
        Assert.Equal(15, w.Prefs.GetInt("totalLevel"));
        w.RunFor(3.1f);
        Assert.False(w.Prefs.HasKey("totalLevel"));
        Assert.Equal(new[] { "MainMenu" }, asked);
        Assert.Equal(1, w.Ads.InterstitialRequests);
    }

    [Fact]
    public void A_game_over_inside_the_three_seconds_holds_the_next_level_and_a_restart_drops_it()
    {
        var w = new GameWorld();
        var f = Started(w);
        for (var i = 0; i < 3; i++) f.Stats(0).UpdateKillCount();
        // Damage of 200 against a health of 100 ends the run and sets the time scale to 0, so the
        // five seconds below bring the pending start no closer.
        f.Hub.ReducePlayerHealth(200f);
        w.RunFor(5f);
        Assert.False(f.Level(1).ActiveSelf);

        // The restart sets the time scale back to 1. The pending start must go with the old scene,
        // or it would fire during the next five seconds and log its "&&&" lines.
        f.Hub.ClickEvents(2);
        w.RunFor(5f);
        Assert.DoesNotContain(w.Log.Lines, l => l.StartsWith("&&&"));
        Assert.False(f.Level(1).ActiveSelf);
    }
}

public class CountdownTests
{
    /// <summary>
    /// Seconds are cut, not rounded: 125.7 is 2 minutes and 5.7 seconds and reads "02 : 05".
    /// Minutes are padded to two digits but may grow, so 6000 gives "100 : 00". The text shows the
    /// value from before the frame's time is taken off, which is why 600 still reads "10 : 00"
    /// after one frame.
    /// </summary>
    [Theory]
    [InlineData(125.7f, "02 : 05")]
    [InlineData(600f, "10 : 00")]
    [InlineData(59.99f, "00 : 59")]
    [InlineData(61f, "01 : 01")]
    [InlineData(10f, "00 : 10")]
    [InlineData(9.5f, "00 : 09")]
    [InlineData(6000f, "100 : 00")]
    public void The_display_shows_minutes_and_seconds(float secondsLeft, string shown)
    {
        var w = new GameWorld();
        var f = new HubFixture(w);
        f.Countdown.myTime = secondsLeft;
        f.Countdown.timeenabled = true;
        w.Frames(1);
        Assert.Equal(shown, f.Countdown.timertxt!.text);
    }

    [Fact]
    public void Running_out_ends_the_run_in_that_frame_and_asks_for_one_interstitial_per_load()
    {
        var w = new GameWorld();
        w.AlwaysReadyAds();
        var f = new HubFixture(w);
        // With 0.01 seconds left, a single frame of 0.02 crosses zero.
        f.Countdown.myTime = 0.01f;
        f.Countdown.timeenabled = true;
        w.Frames(1, 0.02f);
        Assert.Equal("00 : 00", f.Countdown.timertxt!.text);
        Assert.True(f.Hub.gameOverDialogue!.ActiveSelf);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.Equal(0f, w.Engine.ListenerVolume);
        Assert.Contains("TimeScale 20=  0", w.Log.Lines);

        // Once the ad is closed, a resume without leaving the scene is overridden in the next frame.
        Assert.True(w.Ads.Close());
        f.Hub.ClickEvents(1);
        f.Hub.gameOverDialogue.SetActive(false);
        w.Frames(3);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.True(f.Hub.gameOverDialogue.ActiveSelf);
        // The countdown ends the run anew after the resume but does not repeat its ad request, and
        // code 1 makes none.
        Assert.Equal(1, w.Ads.InterstitialRequests);
    }

    [Fact]
    public void A_paused_countdown_loses_no_time()
    {
        var w = new GameWorld();
        var f = new HubFixture(w);
        f.Countdown.myTime = 30f;
        f.Countdown.timeenabled = true;
        w.Frames(1);
        f.Hub.ClickEvents(0);
        // One frozen frame lets the text catch up: the running frame displayed 30 and then took
        // its time off, so only now does the display show what is left.
        w.Frames(1);
        var shown = f.Countdown.timertxt!.text;
        w.RunFor(10f);
        Assert.Equal(shown, f.Countdown.timertxt.text);
        Assert.Equal(30f - GameWorld.Frame, f.Countdown.myTime, 4);
    }

    [Fact]
    public void The_countdown_starts_idle_and_each_level_start_gives_it_the_level_time()
    {
        var w = new GameWorld();
        var f = new HubFixture(w);
        w.Frames(5);
        Assert.Equal("", f.Countdown.timertxt!.text);
        f.Hub.StartingGame();
        w.Frames(1);
        Assert.Equal("01 : 30", f.Countdown.timertxt.text);
    }
}

public class StoredValueTests
{
    [Fact]
    public void A_restart_right_after_the_last_level_starts_level_one_at_the_next_ring()
    {
        var w = new GameWorld();
        // Index 14 is the last level, so winning it stores 15, and the restart comes before the
        // delayed step could clear that value.
        var f = new HubFixture(w, startingLevel: 14);
        w.Frames(1);
        f.Hub.StartingGame();
        for (var i = 0; i < 3; i++) f.Stats(14).UpdateKillCount();
        Assert.Equal(15, w.Prefs.GetInt("totalLevel"));
        f.Hub.ClickEvents(2);
        w.Frames(2);

        f.Hub.StartingGame();
        Assert.True(f.Level(0).ActiveSelf);
        Assert.Equal("LEVEL :1", f.Hub.levelno!.text);
        Assert.False(w.Prefs.HasKey("totalLevel"));
        Assert.Contains("\"totalLevel\" 15 names no level of this scene; play starts again at level 1.", w.Log.Lines);
    }

    /// <summary>
    /// The scene has vehicles 0 to 2, so -1 and 3 lie just outside either end. The choice is made
    /// at scene start, so no frame is needed before checking.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(99)]
    public void A_stored_vehicle_the_scene_lacks_plays_the_free_car(int stored)
    {
        var w = new GameWorld();
        var f = new HubFixture(w, beforeLoad: _ => w.Prefs.SetInt("VehicleIndex", stored));
        Assert.Same(f.Hub.Vehicles[0], f.Hub.activePlayer);
        Assert.True(f.Hub.Vehicles[0].ActiveSelf);
        Assert.Contains($"\"VehicleIndex\" {stored} names no vehicle of this scene; the vehicle 0 is used.", w.Log.Lines);
    }
}
