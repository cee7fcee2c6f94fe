/*
 * Checks the city scene's gold figure, countdown box, coins, spikes and kill cubes against the
 * real objects. Each case loads a fresh GameplayScene, and contact is made with DriveInto, which
 * sets the car's hull on the target and runs three frames for physics to notice.
 */
namespace Skychase.Scenes.Tests;

/// <summary>The head-up display's figures, coins and spike strips in the real scene.</summary>
public class HudAndPickupTests
{
    public static TheoryData<int?, string> StoredGold => new()
    {
        // gold stored before the scene starts (null: a first run), gold shown
        { null, "200" },
        { 0, "200" },
        { 1234, "1234" },
        { -5, "-5" },
    };

    [Theory]
    [MemberData(nameof(StoredGold))]
    public void The_gold_shown_at_the_start_includes_the_first_run_grant_only(int? stored, string shown)
    {
        // For null the key is left unset, as on a first run; a stored 0 must show the same 200,
        // while -5 is shown as it is.
        var s = new GameplayScene(p => { if (stored is { } g) p.SetInt("totalGolds", g); });
        Assert.Equal(shown, s.Hub.cash!.text);
    }

    /// <summary>The HUD's countdown box is the level's countdown, running and run out (the display's format is the countdown's own test).</summary>
    [Theory]
    [InlineData(125.7f, "02 : 05")]
    [InlineData(0.01f, "00 : 00")]
    public void The_countdown_box_shows_the_level_s_countdown(float secondsLeft, string shown)
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.Countdown.myTime = secondsLeft;
        s.Frames(1);
        Assert.Equal(shown, s.Get<Skychase.Platform.Ui.Text>("Hud/Countdown/Text").text);
        // 0.01 s is shorter than one frame, so the single step above runs the countdown out and
        // ends the run; 125.7 s goes on.
        Assert.Equal(secondsLeft <= GameplayScene.Frame, s.Hub.gameOverDialogue!.ActiveSelf);
    }

    [Fact]
    public void A_coin_pays_50_shows_the_new_total_and_a_passing_plus_50()
    {
        var s = new GameplayScene();
        var coin = s.Find("Coins/Coin1");
        s.DriveInto(coin);
        Assert.False(coin.IsAlive);
        // The first-run 200 and the coin's 50.
        Assert.Equal(250, s.Prefs.GetInt("totalGolds"));
        Assert.Equal("250", s.Hub.cash!.text);
        Assert.True(s.Find("Hud/CoinCash").ActiveSelf);
        s.RunFor(1.6f);
        Assert.False(s.Find("Hud/CoinCash").ActiveSelf);

        // A second coin has to bring the notice back after it has gone.
        s.DriveInto(s.Find("Coins/Coin2"));
        Assert.Equal("300", s.Hub.cash.text);
        Assert.True(s.Find("Hud/CoinCash").ActiveSelf);
    }

    [Fact]
    public void A_spike_strip_takes_one_health_per_entry_and_stays()
    {
        var s = new GameplayScene();
        var spikes = s.Find("Hazards/Spikes1");
        s.DriveInto(spikes);
        // Standing on the spikes for a second must cost no more than the entry did.
        s.RunFor(1f);
        Assert.Equal(99f, s.Hub.PlayerHealth);
        Assert.Equal(0.99f, s.Hub.playerhealth!.fillAmount, 4);
        // The car has to leave first, or the next touch would not be a new entry.
        s.DriveAway();
        s.DriveInto(spikes);
        Assert.Equal(98f, s.Hub.PlayerHealth);
        Assert.True(spikes.IsAlive);
    }

    [Fact]
    public void Kill_cubes_count_once_and_vanish()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 3));
        s.PassStartRing();
        var cubes = s.PickupsOfShownStage();
        s.DriveInto(cubes[0]);
        // The cube is gone by now, so driving to its place again must add nothing to the stage's
        // steps.
        s.DriveInto(cubes[0]);
        Assert.False(cubes[0].IsAlive);
        Assert.Equal(1, s.Hub.LevelMg!.StepsInStage);
    }
}
