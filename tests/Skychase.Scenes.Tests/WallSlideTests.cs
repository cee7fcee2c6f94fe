using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Skychase.Platform.Vehicles;
using Xunit.Abstractions;

namespace Skychase.Scenes.Tests;

/// <summary>The car meeting the city's walls and corners at a slant, on the keys, in the real scene.</summary>
public class WallSlideTests(ITestOutputHelper output)
{
    /// <summary>The industrial yard's west warehouse: its west face, 58 m long, beside the western avenue.</summary>
    private const float FaceX = -148f, FaceMidZ = 120f;

    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    [InlineData(30f)]
    public void A_car_meeting_a_wall_at_30_degrees_or_less_slides_along_it_keeping_half_its_speed(float angle)
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.RunFor(1f);
        // North up the avenue, turned towards the face by the angle, meeting it half way along.
        var way = new Vector3(MathF.Sin(angle * MathX.Deg2Rad), 0f, -MathF.Cos(angle * MathX.Deg2Rad));
        var meet = new Vector3(FaceX - 1.2f, 0f, FaceMidZ + 10f);
        s.PlaceCarFacing(meet - way * 30f, meet);
        var body = s.Car.GetComponent<Rigidbody>()!;
        var drive = s.Car.GetComponent<DrivingController>()!;
        body.Velocity = way * (60f / 3.6f);
        s.Devices.State.SetKey(Key.W, true);
        var atContact = -1f;
        var slowest = float.MaxValue;
        var afterContact = 0f;
        for (var t = 0f; t < 6f && afterContact < 1.5f; t += SceneRun.Frame)
        {
            var before = drive.CurrentSpeed;
            s.Frames(1);
            // The hull's side reaches the face: its corner is 1.2 m from the car's centre line, the nose 2.2 ahead.
            if (atContact < 0f && s.Car.Transform.Position.X > FaceX - 2.6f) atContact = before;
            if (atContact < 0f) continue;
            afterContact += SceneRun.Frame;
            slowest = MathF.Min(slowest, drive.CurrentSpeed);
        }
        s.Devices.State.SetKey(Key.W, false);
        var heading = MathF.Atan2(-s.Car.Transform.Forward.X, -s.Car.Transform.Forward.Z) * MathX.Rad2Deg;
        output.WriteLine($"{angle}°: {atContact:0} km/h at the wall, at least {slowest:0} km/h along it, heading {heading:0}° after 1.5 s");
        Assert.True(atContact > 50f, $"met the wall at {atContact:0} km/h");
        Assert.True(slowest >= atContact * 0.5f, $"slowed from {atContact:0} to {slowest:0} km/h");
        Assert.InRange(MathF.Abs(heading), 0f, 15f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void A_car_clipping_a_building_s_corner_at_speed_glances_off_and_drives_on(float overlap)
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.RunFor(1f);
        // North up the western avenue, the hull's right side over the warehouse's south-west corner by the overlap.
        var x = FaceX - 0.95f + overlap;
        s.PlaceCarFacing(new Vector3(x, 0f, 175f), new Vector3(x, 0f, 100f));
        s.Car.GetComponent<Rigidbody>()!.Velocity = -Vector3.UnitZ * (60f / 3.6f);
        s.Devices.State.SetKey(Key.W, true);
        const float Corner = 149f;
        var past = float.NaN;
        for (var t = 0f; t < 5f && float.IsNaN(past); t += SceneRun.Frame)
        {
            s.Frames(1);
            if (s.Car.Transform.Position.Z < Corner - 6f) past = t;
        }
        s.Devices.State.SetKey(Key.W, false);
        var heading = MathF.Atan2(-s.Car.Transform.Forward.X, -s.Car.Transform.Forward.Z) * MathX.Rad2Deg;
        output.WriteLine($"{overlap} m over the corner: past it after {past:0.0} s, heading {heading:0}°, {s.Car.GetComponent<DrivingController>()!.CurrentSpeed:0} km/h");
        Assert.False(float.IsNaN(past), $"pinned at the corner: {s.Car.Transform.Position}, heading {heading:0}°");
        Assert.InRange(MathF.Abs(heading), 0f, 30f);
    }

    public static TheoryData<string, float> NoseInto() => new()
    {
        // East along the centre street, swerved right into the corner of the block beyond Main Street,
        // its nose stopped against the building's west face; then steered away, forwards...
        { "A", 0.2f }, { "A", 0.5f },
        // ...or backed off steering the same way (the nose swings right, away from the face).
        { "A+S", 0.5f },
    };

    [Theory]
    [MemberData(nameof(NoseInto))]
    public void A_car_stopped_nose_to_a_wall_turns_away_as_it_is_steered_and_drives_off(string keys, float swerve)
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.RunFor(1f);
        s.PlaceCarFacing(new Vector3(33f, 0f, 11f), new Vector3(90f, 0f, 11f));
        s.Devices.State.SetKey(Key.W, true);
        s.RunFor(1f);
        s.Devices.State.SetKey(Key.D, true);
        s.RunFor(swerve);
        s.Devices.State.SetKey(Key.D, false);
        s.RunFor(1.5f);
        var drive = s.Car.GetComponent<DrivingController>()!;
        var stuck = s.Car.Transform.Position;
        Assert.True(drive.CurrentSpeed < 3f, $"never stopped at the corner: {drive.CurrentSpeed:0} km/h");
        if (keys == "A+S")
        {
            s.Devices.State.SetKey(Key.W, false);
            s.Devices.State.SetKey(Key.S, true);
        }
        s.Devices.State.SetKey(Key.A, true);
        var off = float.NaN;
        for (var t = 0f; t < 3f && float.IsNaN(off); t += SceneRun.Frame)
        {
            s.Frames(1);
            if (Vector3.Distance(s.Car.Transform.Position, stuck) > 4f) off = t;
        }
        output.WriteLine($"{keys} after a {swerve} s swerve: {Vector3.Distance(s.Car.Transform.Position, stuck):0.0} m off after {off:0.0} s");
        Assert.False(float.IsNaN(off), $"held at {s.Car.Transform.Position}");
        Assert.DoesNotContain(s.Log.Lines, l => l.StartsWith("Freed"));
    }
}
