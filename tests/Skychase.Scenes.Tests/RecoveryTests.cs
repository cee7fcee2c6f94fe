using System.Numerics;
using Skychase.Game.Play;
using Skychase.Game.Vehicle;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Skychase.Platform.Vehicles;

namespace Skychase.Scenes.Tests;

/// <summary>
/// The respawn (Backspace, the gamepad's Back, the on-screen button) and the freeing of a car that
/// gets nowhere with the gas held, in the city's real levels.
/// </summary>
public class RecoveryTests
{
    private static float Heading(GameObject car) => MathF.Atan2(-car.Transform.Forward.X, -car.Transform.Forward.Z) * MathX.Rad2Deg;

    private static float Bearing(Vector3 from, Vector3 to) => MathF.Atan2(-(to.X - from.X), -(to.Z - from.Z)) * MathX.Rad2Deg;

    /// <summary>Runs until the respawn's fade has come and gone; true when the screen was black on the way.</summary>
    private static bool ThroughTheFade(SceneRun s)
    {
        var black = s.Find("Controls/Fade/Black");
        var wasBlack = false;
        for (var t = 0f; t < 1.5f; t += SceneRun.Frame)
        {
            s.Frames(1);
            wasBlack |= black.ActiveSelf && black.GetComponent<Skychase.Platform.Ui.Image>()!.color.A > 0.99f;
        }
        Assert.False(black.ActiveSelf);
        return wasBlack;
    }

    /// <summary>Runs with W held until the car is first freed (within 8 s), then lets go; the seconds it took, or -1.</summary>
    private static float UntilFreed(SceneRun s, Action<float>? eachFrame = null)
    {
        s.Devices.State.SetKey(Key.W, true);
        var freedAt = -1f;
        for (var t = 0f; t < 8f && freedAt < 0f; t += SceneRun.Frame)
        {
            s.Frames(1);
            eachFrame?.Invoke(t);
            if (s.Log.Lines.Any(l => l.StartsWith("Freed 1: "))) freedAt = t;
        }
        s.Devices.State.SetKey(Key.W, false);
        return freedAt;
    }

    /// <summary>True when nothing solid stands within <paramref name="metres"/> ahead of the car at its body's height.</summary>
    private static bool FacesAFreeWay(SceneRun s, float metres = 10f)
    {
        var from = s.Car.Transform.TransformPoint(new Vector3(0f, 0.6f, -2.4f));
        return !s.Engine.GetSystem<PhysicsWorld>().LineCast(from, from + s.Car.Transform.Forward * metres, out _);
    }

    public static TheoryData<string> Ways() => new() { "Backspace", "gamepad Back", "on-screen button" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_respawn_puts_the_car_at_the_level_start_facing_the_checkpoint_after_a_fade(string way)
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 3));
        s.PassStartRing();
        s.RunFor(1f); // down from the ring onto the road: the level's start
        var start = s.Car.Transform.Position;
        var checkpoint = s.Hub.LevelMg!.Checkpoints[0].Transform.Position;
        // Off down a side street, turned about, then the respawn.
        s.PlaceCarFacing(new Vector3(60f, 0f, 80f), new Vector3(100f, 0f, 80f));
        switch (way)
        {
            case "Backspace": s.Press(Key.Backspace); break;
            case "gamepad Back": s.Press(GamepadButton.Back); break;
            default: s.Click("Controls/Respawn"); break;
        }
        Assert.True(ThroughTheFade(s), "the screen never went black");
        var car = s.Car.Transform.Position;
        Assert.InRange(Vector3.Distance(new Vector3(car.X, 0f, car.Z), new Vector3(start.X, 0f, start.Z)), 0f, 1f);
        // Facing the route to the checkpoint: a way that is free, towards it.
        Assert.True(FacesAFreeWay(s), "the car faces a wall");
        Assert.InRange(MathF.Abs(MathX.DeltaAngle(Heading(s.Car), Bearing(car, checkpoint))), 0f, 90f);
        Assert.True(s.Car.GetComponent<Rigidbody>()!.Velocity.Length() < 1f);
        Assert.Contains(s.Log.Lines, l => l.StartsWith("Respawn 1: "));
        Assert.Equal(1, s.Find("Controls").GetComponent<CarRecovery>()!.Respawns);
    }

    [Fact]
    public void A_respawn_where_the_car_was_already_heading_the_route_s_way_keeps_it_square_to_the_street()
    {
        // Level 6 begins up Main Street, its bus stop round the corner a hundred metres on.
        var s = new GameplayScene(p => p.SetInt("totalLevel", 5));
        s.PassStartRing();
        s.RunFor(1f);
        var start = Heading(s.Car);
        s.PlaceCarFacing(new Vector3(60f, 0f, 80f), new Vector3(100f, 0f, 80f));
        s.Press(Key.Backspace);
        ThroughTheFade(s);
        Assert.InRange(MathF.Abs(MathX.DeltaAngle(Heading(s.Car), start)), 0f, 1f);
        // Straight on up the street, not across it onto the pavement.
        var x = s.Car.Transform.Position.X;
        s.Devices.State.SetKey(Key.W, true);
        s.RunFor(4f);
        Assert.InRange(s.Car.Transform.Position.X - x, -2f, 2f);
    }

    [Fact]
    public void Once_a_step_of_the_stage_has_counted_the_respawn_brings_the_car_back_to_where_it_counted()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.RunFor(1f);
        // Up Main Street through the first donut.
        var donut = s.PickupsOfShownStage()[0].Transform.Position;
        s.DriveAndStop(donut with { Y = 0f } - Vector3.UnitZ * 6f, kmh: 40f);
        Assert.Equal(1, s.Hub.LevelMg!.StepsInStage);
        var counted = s.Car.Transform.Position;
        // Off round the corner, then the respawn.
        s.PlaceCarFacing(new Vector3(40f, 0f, 80f), new Vector3(80f, 0f, 80f));
        s.Press(Key.Backspace);
        ThroughTheFade(s);
        var back = Vector3.Distance(s.Car.Transform.Position, counted);
        // Where the donut counted, a few metres before the car came to rest past it.
        Assert.InRange(back, 0f, 12f);
        Assert.True(s.Car.Transform.Position.Z > counted.Z, "the respawn put the car beyond where the step counted");
    }

    [Fact]
    public void A_respawn_in_flight_lands_the_car_on_its_wheels_at_the_checkpoint()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 2));
        s.PassStartRing();
        s.RunFor(1f); // down from the ring onto the road: the level's start
        var start = s.Car.Transform.Position;
        s.Press(Key.F);
        s.Devices.State.SetKey(Key.E, true);
        s.RunFor(2f);
        s.Devices.State.SetKey(Key.E, false);
        Assert.False(s.Car.GetComponent<DrivingController>()!.Enabled);
        s.Press(Key.Backspace);
        ThroughTheFade(s);
        s.RunFor(0.5f);
        Assert.True(s.Car.GetComponent<DrivingController>()!.Enabled);
        Assert.Equal(4, s.Car.GetComponent<DrivingController>()!.GroundedWheels);
        Assert.InRange(Vector3.Distance(s.Car.Transform.Position, start), 0f, 1.5f);
    }

    [Fact]
    public void A_car_pressing_into_a_wall_for_three_seconds_is_freed_back_along_its_way()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        // West along the street south of the downtown blocks, then hard left into a building's face.
        s.PlaceCarFacing(new Vector3(-20f, 0f, 84f), new Vector3(-60f, 0f, 84f));
        s.Devices.State.SetKey(Key.W, true);
        s.RunFor(1.5f);
        s.Devices.State.SetKey(Key.A, true);
        s.Devices.State.SetKey(Key.W, false);
        s.Devices.State.SetKey(Key.D, false);
        // Face the building south of the street and press into it.
        s.PlaceCarFacing(s.Car.Transform.Position, s.Car.Transform.Position + Vector3.UnitZ * 10f);
        s.Devices.State.SetKey(Key.A, false);
        var stuckAt = Vector3.Zero;
        var freedAt = UntilFreed(s, t => { if (t < 2.5f) stuckAt = s.Car.Transform.Position; });
        Assert.InRange(freedAt, 3f, 5f);
        ThroughTheFade(s);
        var away = Vector3.Distance(s.Car.Transform.Position, stuckAt);
        Assert.True(away >= 5f, $"freed only {away:0.0} m from where it stuck");
        Assert.True(s.Car.Transform.Position.Z < stuckAt.Z, "freed further into the wall");
        Assert.True(FacesAFreeWay(s), "freed facing the wall");
    }

    [Fact]
    public void A_car_tapped_into_a_wall_in_short_bursts_of_gas_is_freed_too()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.RunFor(1f);
        // Nose to a building's face south of the downtown street, W in bursts of 0.4 s with 0.2 s between.
        s.PlaceCarFacing(new Vector3(-30f, 0f, 84f), new Vector3(-30f, 0f, 94f));
        var freedAt = -1f;
        for (var t = 0f; t < 10f && freedAt < 0f; t += SceneRun.Frame)
        {
            s.Devices.State.SetKey(Key.W, t % 0.6f < 0.4f);
            s.Frames(1);
            if (s.Log.Lines.Any(l => l.StartsWith("Freed 1: "))) freedAt = t;
        }
        s.Devices.State.SetKey(Key.W, false);
        // Three seconds of gas, in bursts, take about four and a half.
        Assert.InRange(freedAt, 3f, 6f);
    }

    [Fact]
    public void A_car_put_somewhere_else_is_never_freed_back_to_where_it_drove_before()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.RunFor(1f);
        var start = s.Car.Transform.Position;
        // Down Main Street for two seconds, leaving its way back there...
        s.Devices.State.SetKey(Key.W, true);
        s.RunFor(2f);
        // ...then put across town, as a fall caught by the sea is, nose to a building's face.
        s.PlaceCarFacing(new Vector3(-30f, 0f, 84f), new Vector3(-30f, 0f, 94f));
        Assert.InRange(UntilFreed(s), 3f, 5f);
        ThroughTheFade(s);
        // No way back from the new place yet: the level's start, not Main Street where it drove before.
        Assert.InRange(Vector3.Distance(s.Car.Transform.Position, start), 0f, 1.5f);
    }

    [Fact]
    public void The_gas_held_through_a_boarding_frees_nothing()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 5));
        s.PassStartRing();
        var kerb = s.Hub.LevelMg!.Checkpoints[0].Transform.Find("Kerb")!.Position;
        s.PlaceCarFacing(kerb + Vector3.UnitZ * 20f, kerb);
        s.DriveAndStop(kerb);
        s.Devices.State.SetKey(Key.W, true);
        s.RunFor(5f);
        Assert.DoesNotContain(s.Log.Lines, l => l.StartsWith("Freed"));
    }
}
