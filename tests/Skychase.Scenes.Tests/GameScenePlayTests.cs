/*
 * Plays single missions of the real scene and checks what a player would see and what the log
 * records. Each test builds its own GameSceneRun from a level index counted from 0, moves time on
 * with Frames or RunFor, then reads the hub, the HUD texts and the stored gold. Unless told
 * otherwise the run has already clicked the objective box away, so time is moving when the test
 * body begins. The enemy tests share two helpers that search the engine afresh at each call.
 */
using System.Numerics;
using Skychase.Game.Enemies;
using Skychase.Platform.Input;
using Skychase.Platform.Ui;

namespace Skychase.Scenes.Tests;

/// <summary>The real "GameScene" as a player meets it: the objective box holding the countdown, pausing, why a run ended, the gold shown, and the enemies of the later missions.</summary>
public class GameScenePlayTests
{
    /// <summary>
    /// Each row names one input and leaves the other null, because Press takes a key and a pad
    /// button together.
    /// </summary>
    public static TheoryData<Key?, GamepadButton?> ContinueKeys => new() { { Key.Enter, null }, { Key.Space, null }, { null, GamepadButton.A } };

    [Theory]
    [MemberData(nameof(ContinueKeys))]
    public void The_countdown_stands_still_while_the_objective_shows_and_a_key_lets_it_go(Key? key, GamepadButton? pad)
    {
        // The box must stay open here; by default the constructor clicks its OK and the countdown
        // would already be running.
        using var s = new GameSceneRun(level: 0, closeObjective: false);
        var start = s.Countdown.myTime;
        s.Frames(120);
        Assert.Equal(start, s.Countdown.myTime);
        Assert.Equal(0f, s.TimeScale);
        Assert.Contains("TimeScale 22=  0", s.Log.Lines);

        s.Press(key, pad);
        Assert.False(s.Hub.objectivepanel!.ActiveSelf);
        Assert.Equal(1f, s.TimeScale);
        s.RunFor(1f);
        // The start was read before the press, so the tenth of a second either way absorbs frames
        // run around the press and whole-frame steps.
        Assert.InRange(s.Countdown.myTime, start - 1.1f, start - 0.9f);
    }

    [Fact]
    public void A_click_anywhere_on_the_objective_box_closes_it_with_one_click()
    {
        using var s = new GameSceneRun(level: 0, closeObjective: false);
        // Aims at the middle of the text, not at the OK button, to show that the box itself takes
        // the click.
        s.Touch(s.Get<UiRect>("Dialogues/ObjectiveBox/Text").ScreenBox.Center);
        Assert.False(s.Hub.objectivepanel!.ActiveSelf);
        Assert.Equal(1f, s.TimeScale);
        // The click went to the box alone: nothing behind it was pressed and no pause came of it.
        Assert.False(s.Hub.PauseDialogue!.ActiveSelf);
        // Passes only if exactly one log line matches, so a click handled twice would fail.
        Assert.Single(s.Log.Lines, "TimeScale 23=  1");
    }

    public static TheoryData<Key?, GamepadButton?> PauseKeys => new() { { Key.Escape, null }, { Key.P, null }, { null, GamepadButton.Start } };

    [Theory]
    [MemberData(nameof(PauseKeys))]
    public void The_pause_key_pauses_the_mission_without_an_ad_and_resumes_it(Key? key, GamepadButton? pad)
    {
        using var s = new GameSceneRun(level: 4);
        s.Press(key, pad);
        Assert.True(s.Hub.PauseDialogue!.ActiveSelf);
        Assert.Equal(0f, s.TimeScale);
        Assert.Equal(0f, s.Engine.ListenerVolume);
        Assert.Contains("TimeScale 17=  0", s.Log.Lines);
        var held = s.Countdown.myTime;
        s.Frames(60);
        Assert.Equal(held, s.Countdown.myTime);

        // The same input toggles: the second press must undo the stopped time and the muted sound
        // alike.
        s.Press(key, pad);
        Assert.False(s.Hub.PauseDialogue.ActiveSelf);
        Assert.Equal(1f, s.TimeScale);
        Assert.Equal(1f, s.Engine.ListenerVolume);
        Assert.Contains("TimeScale 3=  1", s.Log.Lines);
    }

    [Fact]
    public void A_crash_and_a_fall_each_say_why_the_run_ended()
    {
        using var crash = new GameSceneRun(level: 1);
        var block = crash.InMission("Block1");
        var at = block.Transform.Position;
        // At RunInto's default 12 m/s the 14 m to the block's centre take about 1.2 s, so 1.5 s is
        // enough to touch it.
        crash.RunInto(block, from: new Vector3(at.X, 0f, at.Z + 14f), seconds: 1.5f);
        crash.RunFor(3.1f);
        Assert.True(crash.GameOver);
        Assert.Equal("Crashed! You hit an obstacle.", crash.Get<Text>("Dialogues/GameOverDialogue/Card/Subtitle").text);
        Assert.Single(crash.Log.Lines, "TimeScale 16=  0");

        using var fall = new GameSceneRun(level: 0);
        // Sets the car down 12 m to the side with no key held, so the run ends by dropping and not
        // by hitting something.
        fall.Car.Transform.Position = new Vector3(12f, 0.45f, -100f);
        fall.RunFor(3f);
        Assert.True(fall.GameOver);
        Assert.Equal("You fell off the course!", fall.Get<Text>("Dialogues/GameOverDialogue/Card/Subtitle").text);
        Assert.Single(fall.Log.Lines, "TimeScale 19=  0");
    }

    [Fact]
    public void The_gold_of_a_completed_mission_shows_on_the_hud_at_once()
    {
        using var s = new GameSceneRun(level: 0);
        var gold = s.Get<Text>("Hud/Status/Gold");
        Assert.Equal(s.Gold.ToString(), gold.text);
        s.DriveInto(s.InMission("Finish/Line"));
        s.RunFor(4.6f);
        Assert.Equal(300, s.Gold);
        // The stored total and the text are checked apart: a HUD refreshed only at the next load
        // would pass the line above and fail here.
        Assert.Equal("300", gold.text);
    }

    /// <summary>
    /// Levels are indexes, so 3, 4 and 15 are the fourth, fifth and sixteenth missions.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false)]
    [InlineData(4, 2, false)]
    [InlineData(15, 2, true)]
    public void Enemy_cars_guard_the_finish_from_level_five_one_at_a_time_and_a_spawner_sends_more_from_level_fifteen(int level, int raiders, bool horde)
    {
        using var s = new GameSceneRun(level);
        var spawns = s.InMission("Finish/EnemySpawns");
        Assert.Equal(raiders > 0, spawns.GetComponent<SpawnEnemy>()!.Enabled);
        // The spawner object has to exist in all three missions; only its Enabled flag tells them
        // apart.
        Assert.Equal(horde, spawns.Transform.Find("ZombieRespawn")!.GameObject.GetComponent<Zombie_Respawn>()!.Enabled);
        s.RunFor(7f);
        // Cars waiting their turn count too: index 15 expects its two guards and one spawned car,
        // 2 + 1 = 3.
        Assert.Equal(raiders + (horde ? 1 : 0), Enemies(s).Count);
        // The rest wait their turn: one guard at a time comes for the car.
        Assert.Equal(raiders > 0 ? 1 : 0, InFight(s));
    }

    [Fact]
    public void In_a_passenger_mission_the_enemies_come_with_the_finish_stage_so_a_kill_never_ends_a_passenger_stage()
    {
        // Mission 8: two fares, then the finish.
        using var s = new GameSceneRun(level: 7);
        // Longer than the 7 s the guards are given elsewhere, so an empty list means they are held
        // back and not merely late.
        s.RunFor(10f);
        Assert.Empty(Enemies(s));
        var stats = s.Hub.LevelMg!;
        Assert.Equal(0, stats.CurrentStage);
        Assert.False(s.InMission("Finish").ActiveSelf);

        // Both fares carried (a pick-up and a drop-off step each): the finish stage brings them.
        for (var i = 0; i < 4; i++) stats.UpdateKillCount();
        Assert.True(s.InMission("Finish").ActiveSelf);
        // The new stage shows its objective box, which stops time; left open, the 7 s below would
        // bring no enemies.
        s.Click("Dialogues/ObjectiveBox/Ok");
        s.RunFor(7f);
        Assert.Equal(2, Enemies(s).Count);
        // Single throws if two guards are active together, so it also checks that they take turns.
        var first = Enemies(s).Single(e => e.GameObject.ActiveInHierarchy);
        while (!first.IsDead) first.ApplyDamage(default!);
        // The kill must leave the mission on stage 4, where the four counted steps put it.
        Assert.Equal(4, stats.CurrentStage);
        Assert.False(stats.Won);
        // The second comes once the first is down.
        s.RunFor(3f);
        // Dead cars are filtered out, so this one is the second guard.
        Assert.Equal(1, InFight(s));
    }

    /// <summary>The enemy cars made so far, in the fight or waiting their turn.</summary>
    private static List<CarDamageAi> Enemies(GameSceneRun s)
    {
        var enemies = new List<CarDamageAi>();
        // Waiting cars are inactive and would be missed without includeInactive.
        s.Engine.FindComponents(enemies, includeInactive: true);
        return enemies.Where(e => !e.IsDead).ToList();
    }

    private static int InFight(GameSceneRun s) => Enemies(s).Count(e => e.GameObject.ActiveInHierarchy);
}
