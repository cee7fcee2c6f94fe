/*
 * Puts a vehicle on a DriveFlightGround, works its stick and keys, advances the physics and checks
 * speed, place, heading and tilt against ranges a player would notice. A test makes its own
 * ground, so nothing carries over between them. Input set by Hold or Key stays in force through
 * the following Run calls until it is changed, and flight tests call AirMode before lifting off
 * with E. The vehicle starts out facing -Z, so progress ahead shows as falling Z.
 */
using System.Numerics;
using Skychase.Platform.Input;
using Skychase.Platform.Vehicles;
using Xunit.Abstractions;

namespace Skychase.Game.Tests.Vehicle;

/// <summary>How the cars drive and fly on the proving ground, with real physics.</summary>
public class DriveFlightFeelTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_car_reaches_60_kmh_in_about_two_seconds_and_stays_straight(int car)
    {
        var g = new DriveFlightGround(car);
        g.Run(0.5f);
        var start = g.Car.Transform.Position;
        g.Hold(gas: 1f);
        var seconds = 0f;
        // The six-second cap ends the loop for a car that is too slow, and the range check then
        // fails it. Time is counted in tenths, so the result is no finer than that.
        while (g.Drive.CurrentSpeed < 60f && seconds < 6f)
        {
            g.Run(0.1f);
            seconds += 0.1f;
        }
        output.WriteLine($"car {car}: 60 km/h after {seconds:0.0} s");
        Assert.InRange(seconds, 1.4f, 2.6f);
        var moved = g.Car.Transform.Position - start;
        // Steady acceleration to 60 km/h (16.7 m/s) in two seconds covers about 16.7 m,
        // comfortably beyond the 12 m asked for.
        Assert.True(moved.Z < -12f, $"went {moved}");
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.5f);
        Assert.True(g.Uprightness > 0.99f);
    }

    [Fact]
    public void Brakes_stop_the_car_and_pulling_back_reverses_it()
    {
        var g = new DriveFlightGround();
        // To about 60 km/h on the flat, short of the ramp.
        g.Hold(gas: 1f);
        g.Run(1.8f);
        g.Hold(brake: true);
        g.Run(2.5f);
        Assert.True(g.Drive.CurrentSpeed < 1f, $"still at {g.Drive.CurrentSpeed} km/h");
        // The stick is pulled back only after the stop is confirmed, so the two seconds measure
        // reversing and not braking.
        g.Hold(gas: -1f);
        g.Run(2f);
        // ForwardSpeed is signed and in m/s: -3 is about 11 km/h backwards.
        Assert.True(g.Drive.ForwardSpeed < -3f, $"reverse at {g.Drive.ForwardSpeed} m/s");
    }

    [Fact]
    public void The_brakes_hold_the_car_still_on_the_ramp_and_it_rolls_back_when_let_go()
    {
        var g = new DriveFlightGround();
        // Creeping at walking pace half way up the low ramp.
        while (g.Car.Transform.Position.Y < 1.1f)
        {
            // Gas is given only below 8 km/h, so the car climbs slowly enough for the brakes to
            // catch it on the slope.
            g.Hold(gas: g.Drive.CurrentSpeed < 8f ? 0.6f : 0f);
            g.Run(0.02f);
        }
        g.Hold(brake: true);
        // Three seconds to come to a stop before the position is taken, so braking distance does
        // not count towards the 0.15 m of allowed creep.
        g.Run(3f);
        var held = g.Car.Transform.Position;
        g.Run(2f);
        Assert.InRange(Vector3.Distance(held, g.Car.Transform.Position), 0f, 0.15f);
        g.Hold();
        g.Run(2f);
        // The car climbed towards -Z, so rolling back down raises Z.
        Assert.True(g.Car.Transform.Position.Z > held.Z + 0.5f, "let go on the ramp, the car stayed put");
    }

    [Fact]
    public void At_40_kmh_a_full_turn_circles_tightly_without_rolling_over()
    {
        var g = new DriveFlightGround();
        g.Hold(gas: 1f);
        while (g.Drive.CurrentSpeed < 40f) g.Run(0.02f);
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        var worstTilt = 1f;
        var before = g.Heading;
        // Right at about 40 km/h, holding the speed with part gas.
        for (var t = 0f; t < 8f; t += 0.02f)
        {
            // Gas is switched by speed at each step, because the turn itself slows the car.
            g.Hold(gas: g.Drive.CurrentSpeed < 40f ? 0.6f : 0f, turn: 1f);
            g.Run(0.02f);
            var p = g.Car.Transform.Position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            worstTilt = MathF.Min(worstTilt, g.Uprightness);
        }
        output.WriteLine($"circle across {maxX - minX:0.0} m, lowest uprightness {worstTilt:0.000}, speed {g.Drive.CurrentSpeed:0} km/h");
        Assert.NotEqual(before, g.Heading);
        // The spread in X is the circle's diameter. At 40 km/h eight seconds cover about 89 m,
        // while half of a 36 m circle, enough to show its full width, is 57 m.
        Assert.InRange(maxX - minX, 10f, 36f);
        Assert.True(worstTilt > 0.9f);
        Assert.Equal(4, g.Drive.GroundedWheels);
        // Turning right from heading north ends east of the start first.
        Assert.True(maxX > 5f);
    }

    [Fact]
    public void A_ramp_jump_lands_upright_on_four_wheels()
    {
        var g = new DriveFlightGround();
        g.Hold(gas: 1f);
        var airborne = false;
        var highest = 0f;
        for (var t = 0f; t < 7f; t += 0.02f)
        {
            g.Run(0.02f);
            // One step with no wheel down is enough, and the flag stays set after landing.
            if (g.Drive.GroundedWheels == 0) airborne = true;
            highest = MathF.Max(highest, g.Car.Transform.Position.Y);
        }
        g.Hold();
        // Gas off and three seconds to settle, so the upright and four-wheel checks judge the car
        // after the landing, not during a bounce.
        g.Run(3f);
        output.WriteLine($"peak height {highest:0.0} m, now at {g.Car.Transform.Position}");
        Assert.True(airborne, "never left the ground");
        Assert.True(g.Car.Transform.Position.Z < -60f, "didn't clear the ramp");
        Assert.True(g.Uprightness > 0.98f);
        Assert.Equal(4, g.Drive.GroundedWheels);
    }

    [Fact]
    public void A_hover_holds_its_height_within_half_a_metre()
    {
        var g = new DriveFlightGround();
        g.Modes.AirMode();
        g.Key(Key.E, true);
        g.Run(1.2f);
        g.Key(Key.E, false);
        // Lets the climb die out after E is released; otherwise leftover rise would count as
        // failure to hold height.
        g.Run(1.5f);
        var held = g.Car.Transform.Position.Y;
        var low = held;
        var high = held;
        for (var t = 0f; t < 6f; t += 0.1f)
        {
            g.Run(0.1f);
            low = MathF.Min(low, g.Car.Transform.Position.Y);
            high = MathF.Max(high, g.Car.Transform.Position.Y);
        }
        output.WriteLine($"hover at {held:0.00} m: {low:0.00} .. {high:0.00}, engine {g.Flight.CurrentEngineForce:0} of {g.Flight.MaxEngineForce:0} N");
        Assert.True(held > 4f);
        // This is the whole swing from lowest to highest, so 0.3 m below and 0.3 m above the held
        // height would fail.
        Assert.InRange(high - low, 0f, 0.5f);
        // The engine must be carrying the craft, yet keep at least a tenth of its force in
        // reserve.
        Assert.InRange(g.Flight.CurrentEngineForce, 1f, g.Flight.MaxEngineForce * 0.9f);
    }

    [Fact]
    public void In_flight_the_craft_climbs_turns_on_the_spot_and_flies_ahead()
    {
        var g = new DriveFlightGround();
        g.Modes.AirMode();
        g.Key(Key.E, true);
        g.Run(2f);
        g.Key(Key.E, false);
        var climbed = g.Car.Transform.Position.Y;
        Assert.True(climbed > 8f, $"climbed only to {climbed}");

        var spot = g.Car.Transform.Position;
        var heading = g.Heading;
        g.Hold(turn: 1f);
        g.Run(1f);
        var turned = Skychase.Platform.Core.MathX.DeltaAngle(heading, g.Heading);
        // A right turn lowers the heading, hence the negative range: 45 to 120 degrees in one
        // second.
        Assert.InRange(turned, -120f, -45f);
        var drift = g.Car.Transform.Position - spot;
        // Only X and Z count, so a change of height is not taken for drift.
        Assert.True(new Vector2(drift.X, drift.Z).Length() < 1.5f, $"drifted {drift} while turning");

        g.Hold(gas: 1f);
        g.Run(3f);
        var nose = g.Car.Transform.Forward;
        var velocity = g.Body.Velocity;
        // The dot product keeps only the speed along the nose; sliding sideways adds nothing to
        // the 10 m/s needed.
        Assert.True(Vector3.Dot(velocity, nose) > 10f, $"flying at {velocity}, nose {nose}");
        Assert.True(g.Uprightness > 0.999f, "the body stays level; only the model leans");
    }

    [Fact]
    public void The_camera_follows_the_player_car_from_behind_and_above()
    {
        var g = new DriveFlightGround(vehicleIndex: 1);
        var camera = g.Find("Main Camera");
        Assert.Same(g.Drive, camera.GetComponent<VehicleCamera>()!.car);
        g.Hold(gas: 1f, turn: 0.4f);
        g.Run(4f);
        g.Hold();
        // Two seconds with the controls released let the camera swing back behind the car after
        // the turn.
        g.Run(2f);
        var offset = camera.Transform.Position - g.Car.Transform.Position;
        var nose = g.Car.Transform.Forward;
        // A negative projection on the nose means behind: the camera must be more than 4 m back.
        Assert.True(Vector3.Dot(offset, nose) < -4f, $"camera at {offset} from the car, nose {nose}");
        Assert.True(offset.Y > 1.5f);
        // A dot of 0.7 between the two directions allows about 45 degrees between them.
        Assert.True(Vector3.Dot(camera.Transform.Forward, nose) > 0.7f, "looks the way the car goes");
    }
}
