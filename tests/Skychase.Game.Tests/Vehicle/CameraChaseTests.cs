using System.Numerics;
using Skychase.Game.Vehicle;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Skychase.Platform.Rendering;
using Skychase.Platform.Vehicles;
using Xunit.Abstractions;

namespace Skychase.Game.Tests.Vehicle;

/// <summary>
/// The proving ground's chase camera following each real car, with real physics, in an empty corner
/// of the ground: the enemies are taken away and the car starts facing north. <see cref="Block"/>
/// builds a crossroads of tall blocks there.
/// </summary>
internal sealed class ChaseCourse
{
    public static readonly Vector3 Start = new(150f, 0.45f, 200f);

    public ChaseCourse(int car, bool city = false)
    {
        Ground = new DriveFlightGround(car);
        foreach (var enemy in new[] { "EnemyCar", "FlyingEnemyCar", "TowerGun", "Robot", "Truck0", "Truck1" }) Ground.Find(enemy).SetActive(false);
        if (city) Block();
        // Settled on its wheels first, then moved to the corner.
        Ground.Run(0.5f);
        Ground.Car.Transform.SetPositionAndRotation(Start, Quaternion.Identity);
        Ground.Body.Velocity = default;
        Ground.Body.AngularVelocity = default;
        Ground.Run(2f);
        CameraObject = Ground.Find("Main Camera");
    }

    public DriveFlightGround Ground { get; }
    public GameObject CameraObject { get; }
    public VehicleCamera Chase => CameraObject.GetComponent<VehicleCamera>()!;
    public Camera View => CameraObject.GetComponent<Camera>()!;
    public PhysicsWorld Physics => Ground.Engine.GetSystem<PhysicsWorld>();
    public Vector3 Offset => CameraObject.Transform.Position - Ground.Car.Transform.Position;
    public float Distance => Offset.Length();

    /// <summary>Where the camera rides in level flight: its flying place, moved back and up by the craft's height over the ground.</summary>
    public (float back, float up) FlightPlace()
    {
        var over = Ground.Car.Transform.Position.Y - Ground.Car.GetComponent<FlightController>()!.GroundPoint.Y;
        return (Chase.flightDistance + over * Chase.flightBackPerMetre, Chase.flightHeight + over * Chase.flightRisePerMetre);
    }

    /// <summary>Main street north from the start, 14 m wide between blocks 25 m tall, and a cross street 60 m on.</summary>
    private void Block()
    {
        foreach (var (x, z) in new[] { (-19f, -30f), (19f, -30f), (-19f, -104f), (19f, -104f), (-52f, -104f), (-52f, -30f) })
        {
            var block = Ground.Engine.CreateObject("Block");
            block.Transform.Position = Start + new Vector3(x, 12.5f, z);
            block.AddComponent<BoxCollider>().Size = new Vector3(24f, 25f, 60f);
        }
    }

    /// <summary>Climbs in flight for <paramref name="seconds"/>.</summary>
    public void TakeOff(float seconds)
    {
        Ground.Modes.AirMode();
        Ground.Key(Key.E, true);
        Ground.Run(seconds);
        Ground.Key(Key.E, false);
    }

    /// <summary>True while all eight corners of the car's box fall on the screen, in front of the camera.</summary>
    public bool CarInView(out float worstEdge)
    {
        worstEdge = 0f;
        var screen = Ground.Engine.Screen;
        var car = Ground.Car.Transform;
        foreach (var x in new[] { -1f, 1f })
        foreach (var y in new[] { 0f, 1.4f })
        foreach (var z in new[] { -2.3f, 2.3f })
        {
            var p = View.WorldToScreenPoint(car.TransformPoint(new Vector3(x, y, z)));
            if (p.Z <= 0f) return false;
            // 0 at the screen's centre, 1 at its edge.
            worstEdge = MathF.Max(worstEdge, MathF.Max(MathF.Abs(p.X / screen.Width * 2f - 1f), MathF.Abs(p.Y / screen.Height * 2f - 1f)));
        }
        return worstEdge < 1f;
    }

    /// <summary>True when the camera sits in or behind a solid, seen from just above the car.</summary>
    public bool CameraInOrBehindSolid()
    {
        var eye = Ground.Car.Transform.Position + Vector3.UnitY * Chase.lookHeight;
        var at = CameraObject.Transform.Position;
        return Physics.OverlapsStaticSolid(at, new Vector3(0.25f)) || Physics.LineCast(eye, at, out _);
    }
}

public class CameraChaseTests(ITestOutputHelper output)
{
    public static TheoryData<int> Cars() => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Cars))]
    public void Each_car_is_followed_at_its_own_place_and_farther_and_higher_in_flight(int car)
    {
        var c = new ChaseCourse(car);
        var stats = c.Ground.Car.GetComponent<CamStats>()!;
        var road = c.Offset;
        Assert.InRange(new Vector2(road.X, road.Z).Length(), stats.distance - 0.2f, stats.distance + 0.2f);
        Assert.InRange(road.Y, stats.height - 0.2f, stats.height + 0.2f);

        c.TakeOff(1.5f);
        c.Ground.Run(4f);
        var air = c.Offset;
        var (back, up) = c.FlightPlace();
        output.WriteLine($"car {car}: road {stats.distance} back, {stats.height} up; flight {new Vector2(air.X, air.Z).Length():0.0} back, {air.Y:0.0} up (its place at this height {back:0.0}, {up:0.0})");
        Assert.Equal(stats.flightDistance, c.Chase.flightDistance);
        Assert.Equal(stats.flightHeight, c.Chase.flightHeight);
        Assert.InRange(new Vector2(air.X, air.Z).Length(), back - 0.3f, back + 0.3f);
        Assert.InRange(air.Y, up - 0.3f, up + 0.3f);
        Assert.True(stats.flightDistance > stats.distance && stats.flightHeight > stats.height);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void After_a_full_lock_flying_turn_the_camera_stays_between_near_and_far(int car)
    {
        var c = new ChaseCourse(car);
        c.TakeOff(1.5f);
        c.Ground.Run(3f);
        var reach = new Vector2(c.FlightPlace().back, c.FlightPlace().up).Length();
        var (near, far) = (float.MaxValue, 0f);
        // Full speed ahead, a whole circle at full lock, straight on, then the stick let go.
        for (var t = 0f; t < 9f; t += CameraRig.Step)
        {
            c.Ground.Hold(gas: t < 7f ? 1f : 0f, turn: t is > 2f and < 5.6f ? 1f : 0f);
            c.Ground.Run(CameraRig.Step);
            if (t < 2f) continue;
            near = MathF.Min(near, c.Distance);
            far = MathF.Max(far, c.Distance);
            Assert.True(c.CarInView(out _), $"car out of view at {t:0.00} s");
        }
        output.WriteLine($"car {car}: {near:0.0} .. {far:0.0} m from the car (its flying place {reach:0.0} m away)");
        Assert.InRange(near, 0.9f * reach, far);
        Assert.InRange(far, near, 1.6f * reach);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_car_stays_in_view_through_a_handbrake_turn_at_top_speed(int car)
    {
        var c = new ChaseCourse(car);
        var drive = c.Ground.Drive;
        c.Ground.Hold(gas: 1f);
        for (var t = 0f; drive.CurrentSpeed < drive.topSpeed * 3.6f * 0.95f && t < 20f; t += CameraRig.Step) c.Ground.Run(CameraRig.Step);
        var worst = 0f;
        for (var t = 0f; t < 4f; t += CameraRig.Step)
        {
            c.Ground.Hold(gas: t < 1.5f ? 0f : 0.5f, turn: t < 1.5f ? 1f : 0f, brake: t < 1.2f);
            c.Ground.Run(CameraRig.Step);
            Assert.True(c.CarInView(out var edge), $"car out of view at {t:0.00} s");
            worst = MathF.Max(worst, edge);
            Assert.True(c.Distance > 0.7f * c.Chase.distance, $"camera {c.Distance:0.0} m from the car at {t:0.00} s");
        }
        output.WriteLine($"car {car}: the car's farthest corner at {worst:0.00} of the way to the screen's edge");
    }

    /// <summary>Into the crossroads, hard left round the corner block, and on down the cross street.</summary>
    public static TheoryData<int, bool> CornerRuns() => new() { { 0, false }, { 1, false }, { 2, true }, { 3, true } };

    [Theory]
    [MemberData(nameof(CornerRuns))]
    public void Round_a_corner_between_buildings_it_never_ends_in_or_behind_one_nor_presses_into_the_car(int car, bool flying)
    {
        var c = new ChaseCourse(car, city: true);
        if (flying) c.TakeOff(0.6f);
        var near = float.MaxValue;
        var rose = 0f;
        var turned = false;
        for (var t = 0f; t < 9f; t += CameraRig.Step)
        {
            // Up main street, then hard left at the crossing until heading west, and on.
            var z = c.Ground.Car.Transform.Position.Z - ChaseCourse.Start.Z;
            turned |= z < (flying ? -56f : -44f);
            var turning = turned && c.Ground.Heading < 85f;
            var speed = c.Ground.Drive.CurrentSpeed;
            c.Ground.Hold(gas: turning ? (flying ? 0f : 0.4f) : 1f, turn: turning ? -1f : 0f, brake: !flying && turning && speed > 30f);
            c.Ground.Run(CameraRig.Step);
            Assert.False(c.CameraInOrBehindSolid(), $"camera in or behind a block at {t:0.00} s, {c.CameraObject.Transform.Position}");
            if (!turned) continue;
            near = MathF.Min(near, c.Distance);
            rose = MathF.Max(rose, c.Offset.Y);
        }
        var end = c.Ground.Car.Transform.Position - ChaseCourse.Start;
        output.WriteLine($"car {car} {(flying ? "flying" : "driving")}: nearest {near:0.0} m after the turn, up to {rose:0.0} m above the car; ended at {end}");
        Assert.True(end.X < -20f, $"never went down the cross street: {end}");
        Assert.True(near > 4f, $"came within {near:0.0} m of the car");
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 75f)]
    public void The_camera_moves_with_the_physics_steps_so_the_car_holds_still_on_screen_at_any_frame_rate(float frame)
    {
        // The reference: one frame per physics step.
        var steady = Trace(CameraRig.Step);
        var trace = Trace(frame);
        var worst = 0f;
        foreach (var (time, offset) in trace)
        {
            var same = steady.MinBy(s => Math.Abs(s.time - time));
            if (Math.Abs(same.time - time) > 1e-4) continue;
            worst = MathF.Max(worst, Vector3.Distance(same.offset, offset));
        }
        output.WriteLine($"{1f / frame:0} fps: at most {worst * 100f:0.00} cm from the once-a-step camera");
        Assert.True(worst < 0.02f, $"{worst} m off");
    }

    /// <summary>The camera's place relative to the car, by game time, while the car speeds up round a wide curve.</summary>
    private static List<(double time, Vector3 offset)> Trace(float frame)
    {
        var c = new ChaseCourse(0);
        var time = c.Ground.Engine.Time;
        var trace = new List<(double, Vector3)>();
        var start = time.Time;
        // The same input all along, so every frame rate runs the same physics steps.
        c.Ground.Hold(gas: 1f, turn: 0.5f);
        while (time.Time - start < 4f)
        {
            c.Ground.World.Frames(1, frame);
            trace.Add((Math.Round(time.Time - start, 4), c.Offset));
        }
        return trace;
    }
}
