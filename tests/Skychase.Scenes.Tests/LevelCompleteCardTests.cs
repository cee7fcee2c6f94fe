/*
 * Plays city levels in a real scene and checks what happens between a win and the next level. Each
 * test builds its own scene and passes the start ring before anything else. It then wins the
 * level, by driving into its pickups or by completing it outright, and steps time with RunFor. The
 * waits are set around the card's three seconds, so changing that length breaks them.
 */
using Skychase.Platform.Ui;

namespace Skychase.Scenes.Tests;

/// <summary>A won city level's card, for the three seconds until the next level starts, and each level's start at full health.</summary>
public class LevelCompleteCardTests
{
    private static void WinShownStage(GameplayScene s)
    {
        foreach (var pickup in s.PickupsOfShownStage()) s.DriveInto(pickup);
    }

    [Fact]
    public void A_won_level_shows_its_card_with_the_gold_the_time_left_and_what_comes_next_while_the_countdown_holds()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.RunFor(2.5f);
        // Read before the pickups are taken, so the card matches only if the shown time does not
        // change during the collecting.
        var left = s.Countdown.timertxt!.text;
        WinShownStage(s);

        var card = s.Find("Hud/LevelCard");
        Assert.True(card.ActiveSelf);
        Assert.Same(card, s.Hub.casheffect);
        Assert.Equal("LEVEL 1 COMPLETE!", s.Get<Text>("Hud/LevelCard/Title").text);
        Assert.Equal("+500 GOLD", s.Get<Text>("Hud/LevelCard/Gold").text);
        Assert.Equal(left, s.Get<Text>("Hud/LevelCard/TimeLeft").text);
        Assert.Equal("LEVEL 2  ·  Jump!", s.Get<Text>("Hud/LevelCard/Next").text);
        // The HUD's gold shows what the level paid at once.
        Assert.Equal("700", s.Hub.cash!.text);
        Assert.False(s.Find("Hud/StageProgress/Panel").ActiveSelf);

        // The countdown stands still behind the card, then the next level sets its own and the card goes.
        var held = s.Countdown.myTime;
        // 2.8 s stops just short of the three seconds; the 0.3 s further on makes 3.1 s, just past
        // them.
        s.RunFor(2.8f);
        Assert.Equal(held, s.Countdown.myTime);
        Assert.True(card.ActiveSelf);
        s.RunFor(0.3f);
        Assert.False(card.ActiveSelf);
        Assert.True(s.Level(1).ActiveSelf);
        // Precision 0 compares whole numbers, which allows for the fraction of a second the new
        // countdown may have run.
        Assert.Equal(s.Hub.LevelMg!.Timesetter, s.Countdown.myTime, 0);
    }

    [Fact]
    public void A_level_won_in_its_last_second_is_not_lost_while_the_card_shows()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        var pickups = s.PickupsOfShownStage();
        foreach (var pickup in pickups.SkipLast(1)) s.DriveInto(pickup);
        // The 3.2 s run below far outlasts these 0.2 s, so a clock still running behind the card
        // would end the game.
        s.Countdown.myTime = 0.2f;
        s.DriveInto(pickups[^1]);
        s.RunFor(3.2f);
        Assert.False(s.Hub.gameOverDialogue!.ActiveSelf);
        Assert.True(s.Level(1).ActiveSelf);
        Assert.StartsWith("LEVEL 2\n", s.Objective);
    }

    [Fact]
    public void Every_level_starts_at_full_health_whatever_the_one_before_cost()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.Hub.ReducePlayerHealth(60f);
        // 60 off a full 100 leaves 40, a bar filled to 0.4.
        Assert.Equal(0.4f, s.Hub.playerhealth!.fillAmount, 3);
        WinShownStage(s);
        s.RunFor(3.2f);
        Assert.True(s.Level(1).ActiveSelf);
        Assert.Equal(100f, s.Hub.PlayerHealth);
        Assert.Equal(1f, s.Hub.playerhealth.fillAmount);
    }

    [Fact]
    public void The_last_level_s_card_says_play_goes_back_to_the_menu()
    {
        // The stored level counts from zero, so 14 starts level 15.
        var s = new GameplayScene(p => p.SetInt("totalLevel", 14));
        s.PassStartRing();
        s.CompleteCurrentLevel();
        Assert.Equal("LEVEL 15 COMPLETE!", s.Get<Text>("Hud/LevelCard/Title").text);
        Assert.Equal("The city is yours! Back to the menu", s.Get<Text>("Hud/LevelCard/Next").text);
    }
}
