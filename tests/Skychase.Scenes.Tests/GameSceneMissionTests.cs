/*
 * Plays the mission scene headless through GameSceneRun and checks finish gates, obstacles,
 * passenger stops, dialogues and the step to the next mission. Each test starts a run at a
 * zero-based level; those that play moves the car with helpers such as DriveInto, let game time
 * pass with RunFor or Frames, then read the hub, the preferences and the log. The objective box
 * and the pause dialogue hold the time scale at 0 until clicked away, so the order of clicks and
 * waits matters. Two tests sweep all 26 levels to compare layouts and measure road blocks.
 */
using System.Numerics;
using Skychase.Game.Enemies;
using Skychase.Game.Missions;
using Skychase.Game.Play;
using Skychase.Platform.Physics;

namespace Skychase.Scenes.Tests;

/// <summary>The real "GameScene": the mission for "Level", its finish gate, its obstacles and fall zones, the dialogues' codes, and passengers.</summary>
public class GameSceneMissionTests
{
    [Fact]
    public void Mission_one_is_completed_through_its_finish_gate()
    {
        // The objective box is left open here so that the test can press Ok itself. Levels count
        // from 0 while names and labels count from 1: level 0 is Mission01 and "LEVEL :1".
        using var s = new GameSceneRun(level: 0, closeObjective: false);
        Assert.Equal("Mission01", s.Mission.Name);
        Assert.Equal("LEVEL :1", s.Hub.levelno!.text);
        Assert.True(s.Hub.objectivepanel!.ActiveSelf);
        s.Click("Dialogues/ObjectiveBox/Ok");
        Assert.False(s.Hub.objectivepanel.ActiveSelf);

        var gate = s.InMission("Finish");
        Assert.True(gate.ActiveInHierarchy);
        s.DriveInto(s.InMission("Finish/Line"));
        // Crossing the line makes the body kinematic, which takes the car out of the physics
        // simulation while the completion plays out.
        Assert.True(s.Body.IsKinematic);
        // Passes when exactly one of the three effects is active, whichever it is.
        Assert.Single(new[] { "Great", "Awesome", "Perfect" }, e => s.Find("Dialogues/Effects/" + e).ActiveSelf);

        // The completion comes in two steps: by 2.1 seconds the panel is up with time still
        // running, and by 4.6 seconds in total the golds are paid and time stands still.
        s.RunFor(2.1f);
        Assert.True(s.Find("Dialogues/LevelCompleted").ActiveInHierarchy);
        Assert.Equal(1f, s.TimeScale);
        s.RunFor(2.5f);
        Assert.Equal(300, s.Gold);
        // The stored value is the zero-based index of the mission just opened, so 1 stands for
        // Mission02.
        Assert.Equal(1, s.Prefs.GetInt("UnlockLevel"));
        Assert.Equal(0f, s.TimeScale);
        Assert.False(s.GameOver);
        Assert.Single(s.Log.Lines, l => l.StartsWith("Random "));
    }

    [Fact]
    public void Next_level_from_the_completed_panel_loads_the_next_mission()
    {
        using var s = new GameSceneRun(level: 0);
        s.DriveInto(s.InMission("Finish/Line"));
        // This equals the 2.1 and 2.5 seconds of the test above, long enough for the completed
        // panel to be up and its button ready to click.
        s.RunFor(4.6f);
        s.Click("Dialogues/LevelCompleted/Card/NextLevel");
        // The click asks for a scene load; the frames let it happen before the new mission is
        // read.
        s.Frames(2);
        Assert.Equal(GameSceneRun.Name, s.LoadsAsked.Last());
        Assert.Equal(1, s.Prefs.GetInt("Level"));
        // The next mission's objective holds time until it is read.
        Assert.True(s.Hub.objectivepanel!.ActiveSelf);
        Assert.Equal(0f, s.TimeScale);
        Assert.Equal("Mission02", s.Mission.Name);
        Assert.Equal("LEVEL :2", s.Hub.levelno!.text);
        Assert.StartsWith("LEVEL 2", s.Hub.objectiveText!.text);
        Assert.False(s.Find("Dialogues/LevelCompleted").ActiveSelf);
    }

    [Fact]
    public void A_crash_into_a_road_block_blinks_it_and_shows_the_game_over_dialogue_whose_next_level_goes_on()
    {
        // Mission 3 is open on the level grid, so the lost mission offers it.
        using var s = new GameSceneRun(level: 1, p => p.SetInt("UnlockLevel", 2));
        var block = s.InMission("Block1");
        var at = block.Transform.Position;
        s.RunInto(block, from: new Vector3(at.X, 0f, at.Z + 14f), seconds: 1.5f);
        Assert.True(s.Body.IsKinematic);
        // The model is taken before the reload and held across it, so the last assertion looks at
        // this same object once the scene has been put back.
        var model = block.GetComponent<OnHit>()!.Modelprefab!;
        Assert.Contains("Player", s.Log.Lines);
        s.RunFor(3.1f);
        Assert.True(s.GameOver);
        Assert.Equal(0f, s.TimeScale);
        Assert.Contains("TimeScale 16=  0", s.Log.Lines);
        // A lost mission still pays, 200 golds against the 300 of a completed one.
        Assert.Equal(200, s.Gold);

        s.Click("Dialogues/GameOverDialogue/Card/NextLevel");
        s.Frames(2);
        Assert.Equal(2, s.Prefs.GetInt("Level"));
        Assert.Equal("Mission03", s.Mission.Name);
        // The scene is put back as its file has it: the blinking model hidden again.
        Assert.False(model.ActiveSelf);
    }

    [Fact]
    public void Driving_into_a_lit_laser_curtain_ends_the_run_two_seconds_later_and_a_dark_one_lets_the_car_through_until_it_lights()
    {
        using var s = new GameSceneRun(level: 8);
        var curtain = s.InMission("Laser1/Curtain");
        Assert.True(curtain.ActiveSelf);
        s.DriveInto(curtain);
        Assert.True(s.Body.IsKinematic);
        // The waits of 1.9 and 0.2 seconds bracket the two-second delay: the run is still on just
        // before it and over just after.
        s.RunFor(1.9f);
        Assert.False(s.GameOver);
        s.RunFor(0.2f);
        Assert.True(s.GameOver);

        // The first run has ended, so the dark curtain needs a run of its own; two seconds into it
        // the second curtain is switched off.
        using var dark = new GameSceneRun(level: 8);
        var second = dark.InMission("Laser2/Curtain");
        dark.RunFor(2f);
        Assert.False(second.ActiveSelf);
        dark.DriveInto(second);
        Assert.False(dark.Body.IsKinematic);
        // A car still standing there when the curtain lights again is caught.
        dark.RunFor(1.2f);
        Assert.True(dark.Body.IsKinematic);
    }

    [Fact]
    public void Driving_off_the_bridge_falls_into_the_water_and_ends_the_run_once()
    {
        using var s = new GameSceneRun(level: 0);
        // The short run sets the car going on the course at z -100; moving it sideways to x 12
        // then leaves it with no bridge beneath, and it falls.
        s.RunInto(s.InMission("Finish"), from: new Vector3(0f, 0f, -100f), seconds: 0.1f);
        s.Car.Transform.Position = new Vector3(12f, 0.45f, -100f);
        s.RunFor(3f);
        Assert.True(s.GameOver);
        Assert.Equal(0f, s.TimeScale);
        // The exact line must appear once in the whole log, so a game over triggered again during
        // the three seconds would fail here.
        Assert.Single(s.Log.Lines, "TimeScale 19=  0");

        s.Click("Dialogues/GameOverDialogue/Card/Restart");
        s.Frames(2);
        Assert.Equal("Mission01", s.Mission.Name);
        Assert.False(s.GameOver);
        // The restarted mission shows its objective again and stays frozen until Ok is clicked,
        // although the run's first objective box was already closed.
        Assert.True(s.Hub.objectivepanel!.ActiveSelf);
        s.Click("Dialogues/ObjectiveBox/Ok");
        Assert.Equal(1f, s.TimeScale);
    }

    [Fact]
    public void Passengers_board_behind_the_black_screen_pay_cash_and_the_drop_off_opens_the_finish()
    {
        // This mission goes through three stages, Pickup, Dropoff and Finish, and finishing one
        // switches its object off and the next one on.
        using var s = new GameSceneRun(level: 2);
        var stop = s.InMission("Pickup");
        var dropStage = s.InMission("Dropoff");
        Assert.True(stop.ActiveSelf);
        Assert.False(dropStage.ActiveSelf);
        Assert.False(s.InMission("Finish").ActiveSelf);
        Assert.False(s.Find("Hud/HomeHint").ActiveSelf);
        var walkers = new[] { "Walker1", "Walker2", "Walker3" }.Select(n => stop.Transform.Find(n)!.GameObject).ToArray();

        var kerb = stop.Transform.Find("Kerb")!.GameObject;
        var at = kerb.Transform.Position;
        // Starting 25 units away and facing the kerb gives the car room to drive up and come to
        // rest at it, which is what starts the boarding.
        s.PlaceCarFacing(new Vector3(at.X, 0f, at.Z + 25f), at);
        s.DriveAndStop(at);
        s.RunFor(0.6f);
        // While passengers board, the car is held still and the driving controls are hidden; both
        // are given back once the black screen has gone.
        Assert.True(s.Body.IsKinematic);
        Assert.False(s.Hub.GameControllerCanvas!.ActiveSelf);
        var cash = s.Find("Hud/Status/Cash").GetComponent<Skychase.Platform.Ui.Text>()!;
        Assert.All(walkers, w => Assert.Equal("Walk", w.GetComponent<Skychase.Platform.Animation.Animator>()!.CurrentState));
        s.RunFor(1f);
        Assert.True(s.Find("Dialogues/BlackScreen").ActiveInHierarchy);
        // The fare and "on board" come once the boarding is over, not before its black screen.
        Assert.Equal("0", cash.text);
        Assert.False(s.Find("Hud/HomeHint").ActiveSelf);

        s.RunFor(5f);
        Assert.False(s.Find("Dialogues/BlackScreen").ActiveSelf);
        Assert.Equal("100", cash.text);
        // The fare has to reach both the label on the HUD and the stored total.
        Assert.Equal(100, s.Prefs.GetInt("TotalCash"));
        Assert.True(s.Find("Hud/HomeHint").ActiveSelf);
        Assert.False(s.Body.IsKinematic);
        Assert.True(s.Hub.GameControllerCanvas.ActiveSelf);
        Assert.True(dropStage.ActiveSelf);
        Assert.False(stop.ActiveSelf);
        Assert.All(walkers, w => Assert.False(w.ActiveSelf));
        // The drop-off stage says where to go, holding time until it is read.
        Assert.StartsWith("Passengers on board!", s.Hub.objectiveText!.text);
        Assert.Equal(0f, s.TimeScale);
        s.Click("Dialogues/ObjectiveBox/Ok");

        var drop = dropStage.Transform.Find("Kerb")!.GameObject;
        at = drop.Transform.Position;
        s.RunInto(drop, from: new Vector3(at.X, 0f, at.Z + 12f), seconds: 1.5f);
        Assert.True(s.InMission("Finish").ActiveSelf);
        Assert.False(dropStage.ActiveSelf);

        // The body is freed by hand so that the drive to the line doesn't depend on the state the
        // drop-off left it in.
        s.Body.IsKinematic = false;
        s.DriveInto(s.InMission("Finish/Line"));
        s.RunFor(4.6f);
        // The same 300 golds as for mission one: the fare of 100 is kept apart as cash and adds
        // nothing here.
        Assert.Equal(300, s.Gold);
        Assert.Equal(0f, s.TimeScale);
        // The hint of where the passengers go has cleared itself.
        Assert.False(s.Find("Hud/HomeHint").ActiveSelf);
    }

    [Fact]
    public void Every_level_plays_its_own_mission_with_its_own_countdown_and_a_finish_gate_as_the_last_stage()
    {
        var seen = new HashSet<string>();
        for (var level = 0; level < 26; level++)
        {
            using var s = new GameSceneRun(level);
            var stats = s.Mission.GetComponent<LevelStats>()!;
            Assert.Equal($"Mission{level + 1:00}", s.Mission.Name);
            Assert.Same(stats, s.Hub.LevelMg);
            Assert.StartsWith($"LEVEL {level + 1}\n", s.Hub.objectiveText!.text);
            Assert.Equal($"LEVEL :{level + 1}", s.Hub.levelno!.text);
            Assert.True(s.Countdown.timeenabled);
            // The countdown is already running when the scene is handed over, so up to a tenth of
            // a second may be gone from the mission's own time.
            Assert.InRange(s.Countdown.myTime, stats.Timesetter - 0.1f, stats.Timesetter);
            var finish = stats.Checkpoints[stats.NumberOfCheckpoints - 1];
            Assert.Equal("Finish", finish.Name);
            // The stages follow from the mission: a step for each stop before it, and a finish no count of steps ends.
            Assert.Equal(LevelStats.NeverEnds, stats.NumberOfEnemies[^1]);
            Assert.All(stats.NumberOfEnemies[..^1], steps => Assert.Equal(1, steps));
            Assert.Equal(stats.NumberOfCheckpoints, stats.NumberOfEnemies.Length);
            Assert.Equal("Complete", finish.Transform.Find("Line")!.GameObject.Tag);
            Assert.True(stats.Checkpoints[0].ActiveSelf);
            // No two missions are the same course with the same obstacles and stops.
            var layout = string.Join(",", s.Mission.Transform.Children.Select(c => c.GameObject.Name + c.Position));
            // Add returns false when the same string of child names and positions was seen at an
            // earlier level, which fails the test and names the later one.
            Assert.True(seen.Add(layout), $"level {level} repeats another mission");
        }
    }

    [Fact]
    public void Every_road_block_leaves_the_car_a_way_past_it()
    {
        // The car is 1.9 wide; a gap it can take at speed has a metre to spare.
        const float Needed = 2.9f, Step = 0.1f;
        var blocked = new List<string>();
        var measured = 0;
        for (var level = 0; level < 26; level++)
        {
            using var s = new GameSceneRun(level);
            var physics = s.Engine.GetSystem<PhysicsWorld>();
            foreach (var block in s.Mission.Transform.Children.Select(c => c.GameObject).Where(g => g.GetComponent<OnHit>() != null))
            {
                // Across the block, along its own width: the longest run of open road surface at its foot.
                var at = block.Transform.Position;
                // The block's local x axis is turned into world space, so a block placed at an
                // angle is still measured along its own width.
                var across = Vector3.Normalize(block.Transform.TransformDirection(Vector3.UnitX));
                float run = 0f, longest = 0f;
                for (var x = -20f; x <= 20f; x += Step)
                {
                    var probe = at + across * x;
                    // A probe counts as open road when the line from 6 above to 3 below hits a
                    // nearly level surface within 0.3 of the block's foot. A miss, a steep face or
                    // a surface at another height, such as the top of an obstacle, breaks the run.
                    var road = physics.LineCast(probe + Vector3.UnitY * 6f, probe - Vector3.UnitY * 3f, out var hit)
                        && hit.Normal.Y > 0.9f && MathF.Abs(hit.Point.Y - at.Y) < 0.3f;
                    // Thirty open probes in a row make about 3.0 metres, which is enough; 28 make
                    // about 2.8, and the block is reported.
                    run = road ? run + Step : 0f;
                    longest = MathF.Max(longest, run);
                }
                measured++;
                if (longest < Needed) blocked.Add($"{s.Mission.Name}/{block.Name}: {longest:0.0} m");
            }
        }
        // Without this check the test would pass with nothing measured if no block carried an
        // OnHit.
        Assert.NotEqual(0, measured);
        Assert.True(blocked.Count == 0, "no way past " + string.Join("; ", blocked));
    }

    [Fact]
    public void A_stored_level_beyond_the_missions_plays_the_last_one_and_says_so()
    {
        // The last valid level is 25, so 26 is the first value past the end; it falls back to
        // Mission26 and leaves a line in the log.
        using var s = new GameSceneRun(level: 26);
        Assert.Equal("Mission26", s.Mission.Name);
        Assert.Contains("\"Level\" 26 names no mission of this scene; mission 26 is played.", s.Log.Lines);
    }

    [Theory]
    [InlineData(24, true)]
    [InlineData(25, false)]
    public void Only_a_mission_with_a_next_one_offers_the_next_level(int level, bool offered)
    {
        // Level 24 is mission 25 and has mission 26 after it; level 25 is the last, so its button
        // is hidden.
        using var s = new GameSceneRun(level);
        Assert.Equal(offered, s.Find("Dialogues/LevelCompleted/Card/NextLevel").ActiveSelf);
    }

    [Fact]
    public void Pause_freezes_the_mission_without_an_ad_and_resume_lets_it_go_on()
    {
        using var s = new GameSceneRun(level: 0);
        s.Click("Hud/Pause");
        Assert.True(s.Hub.PauseDialogue!.ActiveInHierarchy);
        Assert.Equal(0f, s.TimeScale);
        // Pausing silences the listener as well as stopping time, and resuming has to restore
        // both.
        Assert.Equal(0f, s.Engine.ListenerVolume);
        Assert.Equal(0, s.Engine.GetSystem<Skychase.Platform.Ads.AdsMediation>().InterstitialRequests);
        s.Click("Dialogues/PauseDialogue/Card/Resume");
        Assert.Equal(1f, s.TimeScale);
        Assert.Equal(1f, s.Engine.ListenerVolume);
        Assert.False(s.Hub.PauseDialogue.ActiveSelf);
    }
}
