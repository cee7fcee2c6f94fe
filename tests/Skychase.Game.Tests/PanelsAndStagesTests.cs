/*
 * Runs the game's own components in a GameWorld with no real screen or clock, and checks what they
 * leave behind: the engine's time scale and volume, the log's last lines, which dialogues are
 * active. The pause, stop and time-out tests share one fixture holding a hub and a panels object,
 * while the level tests build their own object trees by hand. Those trees must be complete before
 * the level starts, because its stages are read from its children at that point.
 */
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using Skychase.Platform.Ui;

namespace Skychase.Game.Tests;

/// <summary>The time-scale sites, the pause button, the stop panel, the game-over reason and a level's stages counted from what it holds.</summary>
public class PanelsAndStagesTests
{
    /// <summary>
    /// The hub lives through one frame before the panels object is created, so pause and StopPanel
    /// have not yet seen a frame when a test calls them.
    /// </summary>
    private static (GameWorld World, HubFixture Hub, GameObject Panels) Fixture()
    {
        var w = new GameWorld();
        w.AlwaysReadyAds();
        var f = new HubFixture(w);
        w.Frames(1);
        var panels = w.Engine.CreateObject("Panels");
        panels.AddComponent<pause>();
        panels.AddComponent<StopPanel>();
        return (w, f, panels);
    }

    [Fact]
    public void The_pause_button_then_resume_brings_back_time_and_sound_and_closes_the_dialogue()
    {
        var (w, f, panels) = Fixture();
        panels.GetComponent<pause>()!.PauseButton();
        Assert.True(f.Hub.PauseDialogue!.ActiveSelf);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.Equal(0f, w.Engine.ListenerVolume);
        Assert.Equal("TimeScale 17=  0", w.Log.Lines.Last());
        // The fixture keeps adverts ready, so zero requests means that pausing asks for none, not
        // that none could be had.
        Assert.Equal(0, w.Ads.InterstitialRequests);

        f.Hub.ClickEvents(1);
        Assert.False(f.Hub.PauseDialogue.ActiveSelf);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.Equal(1f, w.Engine.ListenerVolume);
    }

    /// <summary>Each place that changes the time scale has a number of its own, and every line names its site and the scale it set.</summary>
    [Fact]
    public void Every_time_scale_site_has_its_own_number_and_line()
    {
        var sites = Enum.GetValues<TimeScaleSite>();
        // Two names sharing a number would still count as two names but as one distinct value, so
        // the counts would differ.
        Assert.Equal(Enum.GetNames<TimeScaleSite>().Length, sites.Select(s => (int)s).Distinct().Count());

        var w = new GameWorld();
        foreach (var site in sites)
        {
            TimeScaleLog.Set(w.Engine, site);
            Assert.Equal($"TimeScale {(int)site}=  {w.Engine.Time.TimeScale}", w.Log.Lines.Last());
            Assert.Equal(TimeScaleLog.ScaleOf(site), w.Engine.Time.TimeScale);
        }
    }

    [Fact]
    public void Stopping_time_twice_then_starting_it_once_lets_time_run_and_closes_the_objective_box()
    {
        var (w, f, panels) = Fixture();
        var stop = panels.GetComponent<StopPanel>()!;
        f.Hub.ActivateObjectiveBox("Go!");
        // Half volume differs from both silence and full sound, so either one being set by the
        // panel would show at the end.
        w.Engine.ListenerVolume = 0.5f;
        stop.StopTime();
        // The second stop must not be counted: a single StartTime has to undo both.
        stop.StopTime();
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.Equal(new[] { "TimeScale 22=  0", "TimeScale 22=  0" }, w.Log.Lines.TakeLast(2));

        stop.StartTime();
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.Equal("TimeScale 23=  1", w.Log.Lines.Last());
        Assert.False(f.Hub.objectivepanel!.ActiveSelf);
        Assert.Equal(0.5f, w.Engine.ListenerVolume); // the stop panel leaves the sound alone
        // Running a second with the countdown switched on shows that game time really moves again,
        // beyond the scale reading 1.
        var before = f.Countdown.myTime = 50f;
        f.Countdown.timeenabled = true;
        w.RunFor(1f);
        Assert.True(f.Countdown.myTime < before);
    }

    [Fact]
    public void After_a_time_out_starting_time_lets_it_go_for_one_frame_only()
    {
        var (w, f, panels) = Fixture();
        f.Hub.StartingGame();
        // Less time than one frame takes, so the next frame ends the run.
        f.Countdown.myTime = 0.01f;
        w.Frames(1);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        w.Ads.Close();

        panels.GetComponent<StopPanel>()!.StartTime();
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        // StartTime sets the scale but gives the countdown no more time, so the next frame finds
        // it run out and stops time again.
        w.Frames(1);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.True(f.Hub.gameOverDialogue!.ActiveSelf);
    }

    /// <summary>
    /// The texts are the ones the test itself puts into the component's fields, so a row proves
    /// which field is chosen, not the game's wording.
    /// </summary>
    public static TheoryData<RunEnd, string> Reasons => new()
    {
        { RunEnd.TimeUp, "out of time" }, { RunEnd.Wrecked, "wrecked" }, { RunEnd.Fell, "fell" }, { RunEnd.Crashed, "crashed" },
    };

    [Theory]
    [MemberData(nameof(Reasons))]
    public void The_game_over_dialogue_says_why_the_run_ended(RunEnd why, string line)
    {
        var (_, f, _) = Fixture();
        var reason = f.Hub.gameOverDialogue!.AddComponent<GameOverReason>();
        reason.reasonText = f.Hub.gameOverDialogue.AddComponent<Text>();
        (reason.timeUp, reason.wrecked, reason.fell, reason.crashed) = ("out of time", "wrecked", "fell", "crashed");

        // Show is static and is handed no dialogue, so it has to find the hub's one and its reason
        // component by itself.
        GameOverReason.Show(why);
        Assert.True(f.Hub.gameOverDialogue.ActiveSelf);
        Assert.Equal(line, reason.reasonText.text);
    }

    [Fact]
    public void A_game_over_dialogue_without_a_reason_line_still_shows()
    {
        var (_, f, _) = Fixture();
        // No GameOverReason was added to the dialogue here, so Show has to open it without one.
        GameOverReason.Show(RunEnd.Fell);
        Assert.True(f.Hub.gameOverDialogue!.ActiveSelf);
    }

    [Fact]
    public void A_level_counts_its_stages_and_their_steps_from_its_children_when_it_first_starts()
    {
        var w = new GameWorld();
        var level = new GameObject("Level");
        // Kept inactive until every child is in place; the count is taken at the first start, so
        // children added later would be missed.
        level.SetActive(false);
        var stats = level.AddComponent<LevelStats>();
        level.AddComponent<LevelStages>();
        int[] steps = { 1, 2, 1 };
        for (var stage = 0; stage < 2; stage++)
        {
            var checkpoint = new GameObject("Stage" + stage);
            checkpoint.SetActive(false);
            checkpoint.Transform.SetParent(level.Transform, keepWorld: false);
            // Stage0 gets three pickups worth 1 + 2 + 1 = 4 steps, Stage1 gets the first two,
            // worth 1 + 2 = 3.
            for (var i = 0; i < 3 - stage; i++)
            {
                var pickup = new GameObject("Pickup" + i);
                pickup.AddComponent<ProgressStep>().steps = steps[i];
                pickup.Transform.SetParent(checkpoint.Transform, keepWorld: false);
            }
            // Scenery under a checkpoint gives no steps.
            new GameObject("Glow").Transform.SetParent(checkpoint.Transform, keepWorld: false);
        }
        w.Engine.Add(level);
        level.SetActive(true);

        Assert.Equal(2, stats.NumberOfCheckpoints);
        // Despite its name, NumberOfEnemies holds the sum of steps per stage, not a number of
        // objects: Stage0 has three pickups but counts 4.
        Assert.Equal(new[] { 4, 3 }, stats.NumberOfEnemies);
        Assert.Equal(7, stats.TotalEnemies);
        Assert.Equal(new[] { "Stage0", "Stage1" }, stats.Checkpoints.Select(c => c.Name));
    }

    /// <summary>
    /// A mission: its course (a road, an obstacle, the finish gate) then the stops it adds. The stops
    /// are its stages in order, the finish comes last whatever its place, and no count of steps ends it.
    /// </summary>
    [Fact]
    public void A_mission_s_stages_are_its_stops_in_order_then_a_finish_that_steps_never_end()
    {
        var w = new GameWorld();
        var mission = new GameObject("Mission");
        var stats = mission.AddComponent<LevelStats>();
        mission.AddComponent<LevelStages>();
        GameObject Part(string name)
        {
            var part = new GameObject(name);
            part.SetActive(false);
            part.Transform.SetParent(mission.Transform, keepWorld: false);
            return part;
        }
        // Road has no component and Block only a collider, so neither may become a stage. Finish
        // is placed before both stops to show that its place among the children doesn't matter.
        Part("Road");
        Part("Finish").AddComponent<FinishStage>();
        Part("Block").AddComponent<BoxCollider>();
        Part("Pickup").AddComponent<ProgressStep>();
        Part("Dropoff").AddComponent<ProgressStep>();
        w.Engine.Add(mission);
        stats.StartCheckpoint();

        Assert.Equal(new[] { "Pickup", "Dropoff", "Finish" }, stats.Checkpoints.Select(c => c.Name));
        // A ProgressStep whose steps field is left alone counts as 1.
        Assert.Equal(new[] { 1, 1, LevelStats.NeverEnds }, stats.NumberOfEnemies);
        Assert.Equal(3, stats.NumberOfCheckpoints);
        // The first two calls complete Pickup and Dropoff, one step each; the other 998 land on
        // Finish, which must neither advance nor win.
        for (var i = 0; i < 1000; i++) stats.UpdateKillCount();
        Assert.Equal(2, stats.CurrentStage);
        Assert.False(stats.Won);
        // Part made each child inactive, so an active Finish shows that reaching the stage
        // switched it on.
        Assert.True(stats.Checkpoints[2].ActiveSelf);
    }

    [Fact]
    public void A_level_with_no_stages_is_logged_and_starts_without_a_crash()
    {
        var w = new GameWorld();
        var level = new GameObject("Level16");
        var stats = level.AddComponent<LevelStats>();
        level.AddComponent<LevelStages>();
        new GameObject("Road").Transform.SetParent(level.Transform, keepWorld: false);
        w.Engine.Add(level);

        stats.StartCheckpoint();
        // With no stages there is no current one to count against, so both calls must cope with
        // empty lists.
        stats.UpdateKillCount();

        Assert.Equal(0, stats.NumberOfCheckpoints);
        Assert.Contains(w.Log.Lines, l => l.Contains("Level 'Level16' has no stages"));
    }
}
