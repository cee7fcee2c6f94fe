/*
 * Plays the Gameplay scene's fifteen levels headless, from the wait at the start ring to the
 * return to the menu, and checks that their layouts can be played in the time given. Each test
 * builds its own GameplayScene; a stored totalLevel is the zero-based index of the level that
 * starts, so 6 means level 7. Play tests must pass the ring and close the objective box before
 * time runs, then either place the car on its targets or steer it with keys. Layout tests read the
 * levels without starting them, and Route, SecondsAt and Ground estimate the time a player needs.
 */
using System.Numerics;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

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

        // Five seconds of running time show that nothing starts by itself: the countdown must
        // still say READY and health must stay full.
        s.RunFor(5f);
        Assert.Equal("READY", s.Countdown.timertxt!.text);
        Assert.Equal(1f, s.Hub.playerhealth!.fillAmount);
    }

    [Fact]
    public void Passing_the_ring_starts_level_one_with_its_beacon_objective_and_countdown_held_until_ok()
    {
        var s = new GameplayScene();
        var ring = s.Find("StartRing");
        // Uses EnterStartRing rather than PassStartRing, so that the objective box stays open for
        // the checks on held time.
        s.EnterStartRing();

        Assert.True(s.Level(0).ActiveSelf);
        Assert.Same(s.Level(0).GetComponent<LevelStats>(), s.Hub.LevelMg);
        Assert.True(s.Hub.LevelMg!.Checkpoints[0].ActiveInHierarchy);
        Assert.True(s.Hub.objectivepanel!.ActiveInHierarchy);
        Assert.StartsWith("LEVEL 1\nDrive!", s.Objective);
        Assert.False(ring.IsAlive);
        Assert.False(s.Find("StartGate/Barrier").ActiveSelf);
        Assert.False(s.Find("StartGate/RedLights").ActiveSelf);
        Assert.False(s.Find("Hud/StartPrompt").ActiveSelf);
        Assert.True(s.Find("StartGate/GreenLights").ActiveSelf);
        Assert.True(s.Find("Hud/Go").ActiveSelf);

        // The objective box holds time while the player reads it.
        // The frame that started the level counted its own step: the countdown shows its first second gone.
        var full = GameplayScene.Clock(s.Hub.LevelMg.Timesetter - 1);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        Assert.Contains("TimeScale 22=  0", s.Log.Lines);
        // Frames go on running here, but with the time scale at 0 neither the countdown nor the
        // timer that hides the "GO!" may advance.
        s.RunFor(5f);
        Assert.Equal(full, s.Countdown.timertxt!.text);
        Assert.True(s.Find("Hud/Go").ActiveSelf);

        s.CloseObjective();
        Assert.False(s.Hub.objectivepanel.ActiveSelf);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.Contains("TimeScale 23=  1", s.Log.Lines);
        // Slightly more than a second passes, so one more whole second is gone. A 90-second level
        // would read 89 while held and 88 here.
        s.RunFor(1.1f);
        Assert.Equal(GameplayScene.Clock(s.Hub.LevelMg.Timesetter - 2), s.Countdown.timertxt.text);
        s.RunFor(1f);
        Assert.False(s.Find("Hud/Go").ActiveSelf); // the "GO!" clears itself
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
        // Two of three donuts must not save any progress; only the last one completes the level.
        Assert.Equal(0, s.Prefs.GetInt("totalLevel"));
        s.DriveInto(donuts[2]);

        Assert.Equal(1, s.Prefs.GetInt("totalLevel"));
        // The 200 of a first run plus the 500 for the win.
        Assert.Equal(700, s.Prefs.GetInt("totalGolds"));
        Assert.True(s.Hub.casheffect!.ActiveSelf);
        Assert.False(s.Hub.objectivepanel!.ActiveSelf); // nothing covers the won level's effect
        Assert.True(s.Level(0).ActiveSelf);

        // The two waits bracket the three-second delay: level two must still be off after 2.8
        // seconds and on after 3.1.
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
        Assert.Equal(GameplayScene.Clock(s.Hub.LevelMg!.Timesetter - 1), s.Countdown.timertxt!.text);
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
            // Outlasts the three-second delay, so the next level has started and its objective box
            // is open. That box has to be closed to let time run again; after the last level the
            // menu loads instead and there is none to close.
            s.RunFor(3.1f);
            if (level < 14) s.CloseObjective();
        }
        // No level's pick-up sits on a coin or a spike strip.
        Assert.Equal(200 + 15 * 500, s.Prefs.GetInt("totalGolds"));
        // Full health shows that no strip was touched, just as the exact gold total shows that no
        // coin was.
        Assert.Equal(100f, s.Hub.PlayerHealth);
        // With the key gone, the next game starts at level one again.
        Assert.False(s.Prefs.HasKey("totalLevel"));
        Assert.Equal("MainMenu", s.LoadsAsked.Last());
        Assert.Equal("MainMenu", s.Engine.ActiveSceneName);
    }

    [Fact]
    public void The_hud_shows_the_stage_and_its_steps_and_each_step_pops_with_a_sound()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 6));
        var panel = s.Find("Hud/StageProgress/Panel");
        var stage = s.Get<Text>("Hud/StageProgress/Panel/Stage");
        var steps = s.Get<Text>("Hud/StageProgress/Panel/Steps");
        Assert.False(panel.ActiveSelf); // nothing under way before the ring
        s.PassStartRing();
        s.Frames(1);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("STAGE 1 / 2", stage.text);
        Assert.Equal("Donuts 0 / 3", steps.text);

        // Counted just before the pick-up, so that sounds from the start of the level cannot
        // satisfy the check below.
        var sounds = s.Sounds.Played.Count;
        var donuts = s.PickupsOfShownStage();
        s.DriveInto(donuts[0]);
        Assert.Equal("Donuts 1 / 3", steps.text);
        // DriveInto runs only three frames, so the panel is still enlarged here; half a second
        // later it must be back at exactly 1.
        Assert.True(panel.Transform.LocalScale.X > 1f); // the pop
        Assert.True(s.Sounds.Played.Count > sounds);
        s.RunFor(0.5f);
        Assert.Equal(1f, panel.Transform.LocalScale.X);

        // The first donut is already taken, so the other two finish the stage and the panel must
        // move on to stage 2.
        foreach (var donut in donuts.Skip(1)) s.DriveInto(donut);
        Assert.False(s.Hub.objectivepanel!.ActiveSelf); // a new stage does not stop play
        Assert.Equal("STAGE 2 / 2", stage.text);
        Assert.Equal("Kill cubes 0 / 3", steps.text);
    }

    /// <summary>A mixed stage names every kind it holds.</summary>
    [Fact]
    public void A_stage_of_donuts_and_cubes_names_both()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 13));
        s.PassStartRing();
        s.Frames(1);
        Assert.Equal("STAGE 1 / 4", s.Get<Text>("Hud/StageProgress/Panel/Stage").text);
        // One count covers both kinds together, rather than one count per kind.
        Assert.Equal("Donuts + Kill cubes 0 / 3", s.Get<Text>("Hud/StageProgress/Panel/Steps").text);
    }

    [Fact]
    public void Contacts_after_the_last_stage_are_not_counted_and_break_nothing()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.CompleteCurrentLevel();
        // The next level is still about three seconds away, so LevelMg is the level just won. This
        // extra count must not complete it a second time, which would leave totalLevel at 2.
        s.Hub.LevelMg!.UpdateKillCount();
        s.RunFor(3.1f);
        Assert.Equal(1, s.Prefs.GetInt("totalLevel"));
        Assert.True(s.Level(1).ActiveSelf);
    }

    // A fair player's route through a level: from the start ring, or from where the level before
    // ended, to each stage's steps in turn, the nearest first, along the street grid at the
    // starter car's pace through the city (about 60% of its 33 m/s top speed), with a moment per
    // pick-up, a fight per enemy car, a boarding per bus stop (the stop, the walk and the black
    // screen), a take-off before anything out of a jump's reach and the climb at 8 m/s.
    private const float CruiseSpeed = 20f, SecondsPerStep = 2f, StartSeconds = 3f, TakeOffSeconds = 4f, ClimbSpeed = 8f, JumpReach = 9f;
    private const float SecondsPerFight = 8f, SecondsPerBoarding = 9f;

    /// <summary>
    /// Fights and ordinary pick-ups cost time per step, so three enemies take 24 seconds, while a
    /// boarding is a flat 9 seconds whatever its step count. A kind not named here is timed as an
    /// ordinary pick-up.
    /// </summary>
    private static float SecondsAt(ProgressStep step) => step.kind switch
    {
        "Enemies" => SecondsPerFight * step.steps,
        "Pick-ups" => SecondsPerBoarding,
        _ => SecondsPerStep * step.steps,
    };
    /// <summary>
    /// Written here rather than read from the scene, so moving the ring there means changing this
    /// too.
    /// </summary>
    private static readonly Vector3 Ring = new(0f, 0f, 120f);

    /// <summary>
    /// Estimates the seconds for a level and returns the place where the route ends. Stages are
    /// taken in child order, and within a stage the nearest remaining step comes next, measured
    /// from wherever the last one left the player.
    /// </summary>
    private static (float Seconds, Vector3 End) Route(Vector3 from, GameObject level)
    {
        // Height is dropped, so a route starts on the ground even when the level before ended in
        // the air.
        var at = new Vector3(from.X, 0f, from.Z);
        var seconds = StartSeconds;
        foreach (var stage in level.Transform.Children)
        {
            var left = LevelStages.StepObjectsOf(stage.GameObject);
            while (left.Count > 0)
            {
                var step = left.OrderBy(p => Ground(p.Transform.Position - at)).First();
                left.Remove(step);
                var next = step.Transform.Position;
                // A step 60 m along X and 40 m along Z is 100 m of street: 5 seconds of driving,
                // plus the time spent at the step.
                seconds += Ground(next - at) / CruiseSpeed + SecondsAt(step);
                // Take-off is charged only when going from within a jump's reach to above it, but
                // the height change is charged whenever either end is above. From the ground to 24
                // m costs 4 + 3 seconds, and coming back down costs 3.
                if (next.Y > JumpReach && at.Y <= JumpReach) seconds += TakeOffSeconds;
                if (next.Y > JumpReach || at.Y > JumpReach) seconds += MathF.Abs(next.Y - at.Y) / ClimbSpeed;
                at = next;
            }
        }
        return (seconds, at);
    }

    private static float Ground(Vector3 v) => MathF.Abs(v.X) + MathF.Abs(v.Z);

    [Fact]
    public void Every_countdown_leaves_at_least_40_percent_over_its_route_and_more_for_the_first_levels()
    {
        var s = new GameplayScene();
        Vector3? previousEnd = null;
        for (var i = 0; i < 15; i++)
        {
            var level = s.Level(i);
            var (seconds, end) = Route(Ring, level);
            // A level can be entered from the ring or straight from the previous level, and the
            // slower of the two routes must fit. Level one has no previous end, so only the ring
            // counts.
            if (previousEnd is { } p) seconds = MathF.Max(seconds, Route(p, level).Seconds);
            // This is the end of the route begun at the ring, even when the route from the
            // previous level was the slower one.
            previousEnd = end;
            // The margin is countdown over route: a 50-second route needs at least 70 seconds, and
            // at least 85 in the first five levels.
            var margin = level.GetComponent<LevelStats>()!.Timesetter / seconds;
            Assert.True(margin >= 1.4f, $"level {i + 1}: {level.GetComponent<LevelStats>()!.Timesetter} s for a {seconds:F0} s route");
            if (i < 5) Assert.True(margin >= 1.7f, $"level {i + 1}, an early one, leaves only {margin:F2} times its route");
        }
    }

    [Fact]
    public void The_first_levels_teach_driving_then_jumping_then_flying_and_stages_never_get_fewer()
    {
        var s = new GameplayScene();
        // Step heights sort the levels by skill: below 3 m is driving, above 3 m and up to
        // JumpReach is a jump, and anything higher needs flight. Level two must contain a jump and
        // no flight; level three must contain a flight.
        float[] Heights(int i) => LevelStages.StepObjectsOf(s.Level(i)).Select(p => p.Transform.Position.Y).ToArray();
        Assert.All(Heights(0), y => Assert.True(y < 3f, "level 1 is driven on the road"));
        Assert.Contains(Heights(1), y => y > 3f && y <= JumpReach);
        Assert.All(Heights(1), y => Assert.True(y <= JumpReach, "level 2 needs a jump, not a flight"));
        Assert.Contains(Heights(2), y => y > JumpReach);

        // A level's direct children are its stages, so any other child added there would be
        // counted as one. Equal counts in neighbouring levels are allowed.
        var stages = Enumerable.Range(0, 15).Select(i => s.Level(i).Transform.ChildCount).ToArray();
        for (var i = 1; i < 15; i++) Assert.True(stages[i] >= stages[i - 1], $"level {i + 1} has fewer stages than level {i}");
    }

    [Fact]
    public void The_jump_level_is_won_by_driving_up_main_street_and_over_the_ramp()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 1));
        s.PassStartRing();
        s.Car.Transform.SetPositionAndRotation(new Vector3(-4f, 0.45f, 100f), Quaternion.Identity);
        s.Car.GetComponent<Skychase.Platform.Physics.Rigidbody>()!.Velocity = Vector3.Zero;
        // Lets the car come to rest on the road after being placed, before the throttle goes down.
        s.Frames(60);
        // Full throttle, steering along the left lane as a player would.
        s.Devices.State.SetKey(Skychase.Platform.Input.Key.W, true);
        for (var i = 0; i < 60 * 14 && !s.Hub.LevelMg!.Won; i++)
        {
            // Sideways error from the lane at X = -4, plus a share of the heading so that steering
            // eases off early. At X = -5 with Forward.X at 0.4 the result is -1 + 1.2 = 0.2,
            // inside the 0.3 dead band, so both steering keys are released although the car is
            // still off the lane.
            var off = s.Car.Transform.Position.X + 4f + 3f * s.Car.Transform.Forward.X;
            s.Devices.State.SetKey(Skychase.Platform.Input.Key.D, off < -0.3f);
            s.Devices.State.SetKey(Skychase.Platform.Input.Key.A, off > 0.3f);
            s.Frames(1);
        }
        Assert.True(s.Hub.LevelMg!.Won, $"the jump left the level at {s.Hub.LevelMg.StepsInStage} of 3 donuts");
    }

    [Fact]
    public void No_pick_up_of_any_level_sits_inside_a_building_or_off_the_map()
    {
        var s = new GameplayScene();
        var solids = new List<Skychase.Platform.Physics.BoxCollider>();
        s.Find("City").GetComponentsInChildren(solids);
        // Triggers do not block a car, and the ground is what it drives on, so neither counts as a
        // building.
        solids.RemoveAll(c => c.IsTrigger || c.GameObject.Name == "Ground");
        for (var i = 0; i < 15; i++)
            foreach (var step in LevelStages.StepObjectsOf(s.Level(i)))
            {
                var at = step.Transform.Position;
                Assert.True(MathF.Abs(at.X) < 299f && MathF.Abs(at.Z) < 299f, $"level {i + 1}: {step.GameObject.Path} lies beyond the city's walls");
                foreach (var solid in solids)
                {
                    // Works in the box's own space, so a rotated building is tested along its own
                    // sides. Only the step's centre point is checked, not its size.
                    var local = solid.Transform.InverseTransformPoint(at) - solid.center;
                    // All three axes must be within half the size. With a width of 20, a local X
                    // of 9.9 is inside and exactly 10 is not.
                    var inside = MathF.Abs(local.X) < solid.size.X / 2 && MathF.Abs(local.Y) < solid.size.Y / 2 && MathF.Abs(local.Z) < solid.size.Z / 2;
                    Assert.False(inside, $"level {i + 1}: {step.GameObject.Path} lies inside {solid.GameObject.Path}");
                }
            }
    }

    [Fact]
    public void The_fly_level_is_won_by_taking_off_and_flying_to_each_donut_in_its_countdown()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 2));
        s.PassStartRing();
        s.Press(Skychase.Platform.Input.Key.F);
        var keys = s.Devices.State;
        var level = s.Hub.LevelMg!;
        // A plain pilot: climb or sink to the nearest donut's height, turn to it, fly at it once level and facing it.
        for (var i = 0; i < 60 * level.Timesetter && !level.Won; i++)
        {
            var at = s.Car.Transform.Position;
            // Chosen afresh each frame from the donuts still alive, so the pilot turns to the next
            // one as soon as one is collected. The index 2 must match the stored totalLevel above.
            var target = LevelStages.StepObjectsOf(s.Level(2)).Where(p => p.IsAlive).Select(p => p.Transform.Position).OrderBy(p => Vector3.Distance(p, at)).First();
            var to = target - at;
            // Directly above or below the donut this vector has no length and normalizing gives
            // NaN. Every comparison with NaN is false, so the turn and throttle keys are released
            // while E and Q still correct the height.
            var flat = Vector3.Normalize(new Vector3(to.X, 0f, to.Z));
            var side = Vector3.Dot(flat, s.Car.Transform.Right);
            var ahead = Vector3.Dot(flat, s.Car.Transform.Forward);
            keys.SetKey(Skychase.Platform.Input.Key.E, to.Y > 1f);
            keys.SetKey(Skychase.Platform.Input.Key.Q, to.Y < -1f);
            keys.SetKey(Skychase.Platform.Input.Key.D, side > 0.1f);
            keys.SetKey(Skychase.Platform.Input.Key.A, side < -0.1f);
            // Forward only when the donut is within about 26 degrees of the nose (cosine above
            // 0.9) and less than 3 m off in height.
            keys.SetKey(Skychase.Platform.Input.Key.W, ahead > 0.9f && MathF.Abs(to.Y) < 3f);
            s.Frames(1);
        }
        Assert.True(level.Won, $"the flight collected {level.StepsInStage} of 3 donuts");
        // The frame limit only approximates the countdown, so the remaining time is checked as
        // well.
        Assert.True(s.Countdown.myTime > 0f);
    }
}
