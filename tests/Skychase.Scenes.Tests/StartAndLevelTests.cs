using Skychase.Game.Play;

namespace Skychase.Scenes.Tests;

/// <summary>The start of the Gameplay scene, the start ring and the hub's levels played in place.</summary>
public class StartAndLevelTests
{
    [Fact]
    public void Before_the_ring_the_hub_waits_with_the_first_vehicle_out_and_nothing_running()
    {
        var s = new GameplayScene();
        Assert.Equal("LEVEL :1", s.Hub.levelno!.text);
        Assert.Equal("200", s.Hub.cash!.text);
        Assert.Same(s.Find("PlayerCar0"), s.Hub.activePlayer);
        Assert.True(s.Car.ActiveSelf);
        Assert.False(s.Find("PlayerCar1").ActiveSelf);
        Assert.All(Enumerable.Range(0, 15), i => Assert.False(s.Level(i).ActiveSelf));
        Assert.False(s.Hub.PauseDialogue!.ActiveSelf);
        Assert.False(s.Hub.gameOverDialogue!.ActiveSelf);
        Assert.False(s.Hub.objectivepanel!.ActiveSelf);
        Assert.False(s.Find("StartGate/GreenLights").ActiveSelf);
        Assert.True(s.Find("Hud/StartPrompt").ActiveSelf);

        s.RunFor(5f);
        Assert.Equal("READY", s.Countdown.timertxt!.text);
        Assert.Equal(1f, s.Hub.playerhealth!.fillAmount);
    }

    [Fact]
    public void Passing_the_ring_starts_level_one_with_its_beacon_objective_and_countdown()
    {
        var s = new GameplayScene();
        var ring = s.Find("StartRing");
        s.PassStartRing();

        Assert.True(s.Level(0).ActiveSelf);
        Assert.Same(s.Level(0).GetComponent<LevelStats>(), s.Hub.LevelMg);
        Assert.True(s.Hub.LevelMg!.Checkpoints[0].ActiveInHierarchy);
        Assert.True(s.Hub.objectivepanel!.ActiveInHierarchy);
        Assert.StartsWith("LEVEL 1\nCollect the 3 donuts", s.Objective);
        Assert.False(ring.IsAlive);
        Assert.False(s.Find("StartGate/Barrier").ActiveSelf);
        Assert.False(s.Find("StartGate/RedLights").ActiveSelf);
        Assert.False(s.Find("Hud/StartPrompt").ActiveSelf);
        Assert.True(s.Find("StartGate/GreenLights").ActiveSelf);
        Assert.True(s.Find("Hud/Go").ActiveSelf);

        s.RunFor(1.1f);
        Assert.Equal("01 : 28", s.Countdown.timertxt!.text);
        s.RunFor(1f);
        Assert.False(s.Find("Hud/Go").ActiveSelf); // the "GO!" clears itself
        Assert.Equal("01 : 27", s.Countdown.timertxt.text);

        s.Click("Dialogues/ObjectiveBox/Ok");
        Assert.False(s.Hub.objectivepanel.ActiveSelf);
        Assert.Contains("TimeScale 12=  1", s.Log.Lines);
    }

    [Fact]
    public void Winning_level_one_pays_500_and_level_two_starts_three_seconds_later()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        var donuts = s.PickupsOfShownStage();
        Assert.Equal(3, donuts.Count);
        s.DriveInto(donuts[0]);
        s.DriveInto(donuts[1]);
        Assert.Equal(0, s.Prefs.GetInt("totalLevel"));
        s.DriveInto(donuts[2]);

        Assert.Equal(1, s.Prefs.GetInt("totalLevel"));
        Assert.Equal(700, s.Prefs.GetInt("totalGolds"));
        Assert.True(s.Hub.casheffect!.ActiveSelf);
        Assert.StartsWith("LEVEL 1 COMPLETE!", s.Objective); // the last beacon's farewell
        Assert.True(s.Level(0).ActiveSelf);

        s.RunFor(2.8f);
        Assert.False(s.Level(1).ActiveSelf);
        s.RunFor(0.3f);
        Assert.False(s.Level(0).ActiveSelf);
        Assert.True(s.Level(1).ActiveSelf);
        Assert.Equal("LEVEL :2", s.Hub.levelno!.text);
        Assert.Equal("700", s.Hub.cash!.text);
        Assert.StartsWith("LEVEL 2\n", s.Objective);
        Assert.False(s.Hub.casheffect.ActiveSelf); // the "+500" cleared itself
        s.Frames(1);
        Assert.Equal("01 : 29", s.Countdown.timertxt!.text);
    }

    [Fact]
    public void Every_level_can_be_won_by_its_own_pick_ups_and_after_the_last_play_returns_to_the_menu()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        for (var level = 0; level < 15; level++)
        {
            Assert.True(s.Level(level).ActiveSelf, $"level {level + 1} did not start");
            var stats = s.Hub.LevelMg!;
            Assert.Equal(stats.NumberOfCheckpoints, stats.Checkpoints.Length);
            Assert.StartsWith($"LEVEL {level + 1}\n", s.Objective);
            s.CompleteCurrentLevel();
            s.RunFor(3.1f);
        }
        // No level's pick-up sits on a coin or a spike strip.
        Assert.Equal(200 + 15 * 500, s.Prefs.GetInt("totalGolds"));
        Assert.Equal(100f, s.Hub.PlayerHealth);
        Assert.False(s.Prefs.HasKey("totalLevel"));
        Assert.Equal("MainMenu", s.LoadsAsked.Last());
        Assert.Equal("MainMenu", s.Engine.ActiveSceneName);
    }

    [Fact]
    public void Later_stages_announce_themselves_in_the_objective_box()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 3));
        s.PassStartRing();
        Assert.StartsWith("LEVEL 4\n", s.Objective);
        s.Click("Dialogues/ObjectiveBox/Ok");
        foreach (var donut in s.PickupsOfShownStage()) s.DriveInto(donut);
        Assert.True(s.Hub.objectivepanel!.ActiveSelf);
        Assert.Equal("Stage 2 of 2: follow the beacon and get the 2 kill cubes!", s.Objective);
    }

    [Fact]
    public void Contacts_after_the_last_stage_are_not_counted_and_break_nothing()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.CompleteCurrentLevel();
        s.Hub.LevelMg!.UpdateKillCount();
        s.RunFor(3.1f);
        Assert.Equal(1, s.Prefs.GetInt("totalLevel"));
        Assert.True(s.Level(1).ActiveSelf);
    }
}
