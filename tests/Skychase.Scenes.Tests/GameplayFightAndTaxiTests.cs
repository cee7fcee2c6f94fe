/*
 * Plays three levels of the city scene, two fights and a taxi ride, each chosen by the totalLevel
 * stored before the load. Every test passes the start ring, which also closes the objective box so
 * that time runs, and then follows progress through the hub's LevelMg, whose Checkpoints hold the
 * stages. The first fight is handed to the Autopilot as input source, the flying cars are fought
 * by a loop that sets keys frame by frame, and the taxi ride is checked step by step against game
 * time.
 */
using System.Numerics;
using Skychase.Game.Autopilot;
using Skychase.Game.Enemies;
using Skychase.Game.Missions;
using Skychase.Game.Play;
using Skychase.Platform.Animation;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Scenes.Tests;

/// <summary>The hub's first fight won with the car's own gun, and its first taxi ride carried through.</summary>
public class GameplayFightAndTaxiTests
{
    [Fact]
    public void The_first_fight_brings_its_three_enemy_cars_one_at_a_time_and_lasts_half_a_minute_for_a_player()
    {
        // The stored level counts from 0, so 4 is the one announced as LEVEL 5.
        var s = new GameplayScene(p => p.SetInt("totalLevel", 4));
        s.PassStartRing();
        var level = s.Hub.LevelMg!;
        Assert.StartsWith("LEVEL 5\nFight! Destroy the 3 enemy cars at the harbour: they come one at a time.", s.Objective);
        var steps = s.Get<Text>("Hud/StageProgress/Panel/Steps");
        s.Frames(1);
        Assert.Equal("Enemies 0 / 3", steps.text);

        // Arrived on the harbour road, heading for the quay as the beacon shows; a player takes the controls.
        s.PlaceCar(new Vector3(160f, 0.45f, -20f), -90f);
        // From here the Autopilot supplies the input, so the fight is won by driving and shooting
        // and not by damage the test deals itself.
        s.Engine.GetSystem<InputSystem>().Source = new Autopilot(s.Engine);
        // Taken once before the fight, so the list still holds the cars after they are destroyed
        // and switched off.
        var raiders = LevelStages.StepObjectsOf(level.Checkpoints[0]).Select(p => p.GetComponent<CarDamageAi>()!).ToList();
        Assert.Equal(3, raiders.Count);
        var firstKill = "";
        var mostAtOnce = 0;
        var started = s.Engine.Time.Time;
        // Gives up after 5400 frames, 90 s at 60 a second, so a lost fight fails below instead of
        // looping on.
        for (var frame = 0; frame < 60 * 90 && !level.Won; frame++)
        {
            // Keeps the highest count over the whole fight; the 1 expected below means a car did
            // come and two never stood together.
            mostAtOnce = Math.Max(mostAtOnce, raiders.Count(r => !r.IsDead && r.GameObject.ActiveInHierarchy));
            s.Frames(1);
            // Captured once, in the frame the first car dies; the empty string means not seen yet.
            // The HUD must therefore have counted the kill within that same frame.
            if (firstKill == "" && raiders.Count(r => r.IsDead) == 1) firstKill = steps.text;
        }
        // Measured in game time, so the speed of the test machine does not matter.
        var lasted = s.Engine.Time.Time - started;

        Assert.True(level.Won, $"{raiders.Count(r => r.IsDead)} of 3 enemy cars destroyed, health {s.Hub.PlayerHealth}");
        Assert.Equal(1, mostAtOnce);
        Assert.Equal("Enemies 1 / 3", firstKill);
        Assert.All(raiders, r => Assert.False(r.GameObject.ActiveSelf));
        Assert.InRange(lasted, 20f, 40f);
        Assert.True(s.Hub.PlayerHealth > 50f, $"the first fight left {s.Hub.PlayerHealth} health");
        Assert.False(s.Hub.gameOverDialogue!.ActiveSelf);
    }

    [Fact]
    public void The_flying_cars_over_the_southern_streets_are_shot_down_by_a_car_flying_level_with_them()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 10));
        s.PassStartRing();
        var level = s.Hub.LevelMg!;
        // The rooftop donuts of the first two stages.
        for (var stage = 0; stage < 2; stage++)
            foreach (var donut in LevelStages.StepObjectsOf(level.Checkpoints[stage])) s.DriveInto(donut.GameObject);
        Assert.Equal(2, level.CurrentStage);
        // Steps without a CarDamageAi give null, which OfType drops; the count below then makes
        // sure both flying cars were found.
        var hovers = LevelStages.StepObjectsOf(level.Checkpoints[2]).Select(p => p.GetComponent<CarDamageAi>()).OfType<CarDamageAi>().ToList();
        Assert.Equal(2, hovers.Count);

        s.PlaceCar(new Vector3(120f, 0.45f, 100f), 0f);
        s.Press(Key.F);
        var keys = s.Devices.State;
        // A player whose shots stop landing pulls back and comes in again, so the gun locks on afresh.
        var lastHealth = 0f;
        var sinceHit = 0;
        var pullingBack = false;
        for (var frame = 0; frame < 60 * 60 && hovers.Any(h => !h.IsDead); frame++)
        {
            // The nearest living car is picked anew each frame; the loop condition guarantees
            // there is one, so First cannot throw.
            var target = hovers.Where(h => !h.IsDead).OrderBy(h => Vector3.Distance(h.Transform.Position, s.Car.Transform.Position)).First();
            // Counts the frames in which the target's health stood still. Switching to a target
            // with a different health also resets it, which gives the new one a fresh 90 frames.
            sinceHit = target.health == lastHealth ? sinceHit + 1 : 0;
            lastHealth = target.health;
            // Its craft rides 7 m over the street: the roof mount fires level, so hold the car about 6 m up.
            var height = s.Car.Transform.Position.Y;
            // Between 5.6 and 6.4 m neither key is held, so the car does not hunt up and down: at
            // 5 m it climbs, at 6 m it rests, at 7 m it sinks.
            keys.SetKey(Key.E, height < 5.6f);
            keys.SetKey(Key.Q, height > 6.4f);
            var to = target.Transform.Position - s.Car.Transform.Position;
            var distance = new Vector2(to.X, to.Z).Length();
            // After 90 frames without a hit, 1.5 s, the car backs off until it is 30 m away. The
            // distance check has to come second: beyond 30 m it wins, so a car still far off
            // approaches instead of reversing on and on.
            if (sinceHit > 90) pullingBack = true;
            if (distance > 30f) pullingBack = false;
            var flat = Vector3.Normalize(new Vector3(to.X, 0f, to.Z));
            var side = Vector3.Dot(flat, s.Car.Transform.Right);
            // The dot product is the sine of the angle to the target, so up to about 6 degrees off
            // the nose no steering key is held.
            keys.SetKey(Key.D, side > 0.1f);
            keys.SetKey(Key.A, side < -0.1f);
            // Gas only beyond 14 m and with the nose within about 26 degrees of the target, so the
            // car turns first and does not run past it.
            keys.SetKey(Key.W, !pullingBack && distance > 14f && Vector3.Dot(flat, s.Car.Transform.Forward) > 0.9f);
            keys.SetKey(Key.S, pullingBack);
            keys.SetKey(Key.LeftCtrl, true);
            s.Frames(1);
        }
        Assert.All(hovers, h => Assert.True(h.IsDead, $"{h.GameObject.Name} still has {h.health} health"));
    }

    [Fact]
    public void A_taxi_stage_boards_the_walkers_behind_a_black_screen_pays_cash_and_the_drop_off_wins_the_level()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 5));
        s.PassStartRing();
        var level = s.Hub.LevelMg!;
        var stop = level.Checkpoints[0];
        var dropOff = level.Checkpoints[1];
        var cash = s.Get<Text>("Hud/CashPanel/Cash");
        var black = s.Find("Dialogues/BlackScreen");
        var home = s.Find("Hud/HomeHint");
        s.Frames(1);
        Assert.True(stop.ActiveInHierarchy);
        Assert.False(dropOff.ActiveInHierarchy);
        Assert.Equal("Pick-ups 0 / 1", s.Get<Text>("Hud/StageProgress/Panel/Steps").text);
        Assert.Equal("0", cash.text);
        Assert.False(home.ActiveSelf);

        // Drive up the harbour road and stop on the bus stop's kerb.
        s.PlaceCar(new Vector3(160f, 0.45f, 20f), 0f);
        var body = s.Car.GetComponent<Rigidbody>()!;
        var kerb = stop.Transform.Find("Kerb")!.Position;
        s.DriveAndStop(kerb);
        // Stops at the first frame in which the car is held still, so the waits below are counted
        // from the start of the boarding.
        for (var i = 0; i < 60 && !body.IsKinematic; i++) s.Frames(1);
        Assert.True(body.IsKinematic, "the car stood on the kerb and nobody boarded");
        // Nobody is on board yet: the fare and "on board" wait for the black screen to end.
        Assert.Equal("0", cash.text);
        Assert.False(home.ActiveSelf);

        var walkers = new[] { "Walker1", "Walker2", "Walker3" }.Select(n => stop.Transform.Find(n)!.GameObject).ToArray();
        var spot = stop.Transform.Find("BoardingSpot")!.Position;
        // Measured before any walking and matched to the walkers by index, to show that each one
        // comes nearer to the spot.
        var before = walkers.Select(w => Vector3.Distance(w.Transform.Position, spot)).ToArray();
        s.RunFor(0.5f);
        Assert.All(walkers, w => Assert.Equal("Walk", w.GetComponent<Animator>()!.CurrentState));
        Assert.All(walkers.Select((w, i) => (w, i)), p => Assert.True(Vector3.Distance(p.w.Transform.Position, spot) < before[p.i]));
        Assert.False(black.ActiveSelf);
        s.RunFor(0.7f);
        Assert.True(black.ActiveSelf); // a second after the stop
        Assert.Equal(1f, black.GetComponent<Image>()!.color.A); // fully black
        // The waits add up to 0.5 + 0.7 + 4.6 = 5.8 s: the screen is still black and nothing is
        // paid. Half a second later, at 6.3 s, everything must have happened together.
        s.RunFor(4.6f);
        Assert.True(black.ActiveSelf);
        Assert.Equal(0, level.CurrentStage);
        Assert.Equal("0", cash.text);
        Assert.False(home.ActiveSelf);
        s.RunFor(0.5f);
        Assert.False(black.ActiveSelf);
        Assert.Equal(1, level.CurrentStage);
        Assert.Equal("100", cash.text);
        Assert.Equal(100, s.Prefs.GetInt("TotalCash"));
        Assert.True(home.ActiveSelf);
        Assert.False(body.IsKinematic);
        Assert.All(walkers, w => Assert.False(w.ActiveSelf)); // all aboard
        Assert.True(dropOff.ActiveInHierarchy);
        Assert.StartsWith("Passengers on board!", s.Objective);
        // The new stage's box holds time, so the car could not drive on until it is closed.
        s.CloseObjective();

        // Down Main Street onto the striped kerb.
        s.PlaceCar(new Vector3(-3f, 0.45f, 60f), 0f);
        s.Devices.State.SetKey(Key.W, true);
        for (var i = 0; i < 60 * 5 && !level.Won; i++) s.Frames(1);
        Assert.True(level.Won, "the drop-off did not count");
        // The drop-off wins the level but adds no second fare.
        Assert.Equal(100, s.Prefs.GetInt("TotalCash"));
    }
}
