using System.Numerics;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Skychase.Platform.Vehicles;
using Xunit.Abstractions;

namespace Skychase.Scenes.Tests;

/// <summary>The city's lamp posts and street furniture met by the car on the keys, in the real scene.</summary>
public class StreetFurnitureTests(ITestOutputHelper output)
{
    /// <summary>Drives north up the pavement line of the lamps west of Main Street into <paramref name="lamp"/>, at about 60 km/h.</summary>
    private static void RunInto(GameplayScene s, GameObject lamp)
    {
        var at = lamp.Transform.Position;
        s.PlaceCarFacing(new Vector3(at.X, 0f, at.Z + 30f), at);
        s.Car.GetComponent<Rigidbody>()!.Velocity = -Vector3.UnitZ * (60f / 3.6f);
        s.Devices.State.SetKey(Key.W, true);
        for (var t = 0f; t < 2.5f && !lamp.GetComponent<KnockAside>()!.Knocked; t += SceneRun.Frame) s.Frames(1);
        s.RunFor(0.5f);
        s.Devices.State.SetKey(Key.W, false);
    }

    [Fact]
    public void A_lamp_post_hit_at_speed_goes_over_the_car_drives_on_and_the_next_level_stands_it_up_again()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.RunFor(1f);
        var lamp = s.Find("City/LampMain10");
        var stood = lamp.Transform.Position;
        RunInto(s, lamp);
        var drive = s.Car.GetComponent<DrivingController>()!;
        output.WriteLine($"0.5 s after the lamp: {drive.CurrentSpeed:0} km/h; the lamp lies at {lamp.Transform.Position}");
        Assert.True(lamp.GetComponent<KnockAside>()!.Knocked);
        Assert.True(drive.CurrentSpeed > 45f, $"the car slowed to {drive.CurrentSpeed:0} km/h");
        Assert.True(s.Car.Transform.Position.Z < stood.Z - 5f, "the car stopped at the lamp");
        Assert.True(Vector3.Distance(lamp.Transform.Position, stood) > 2f, "the lamp did not move");

        // The level won: the next one starts 3 s later, with the lamp where it stood.
        s.CompleteCurrentLevel();
        s.RunFor(3.5f);
        s.CloseObjectiveIfShown();
        s.DriveAway();
        s.Frames(2);
        Assert.False(lamp.GetComponent<KnockAside>()!.Knocked);
        Assert.Equal(stood, lamp.Transform.Position);
        Assert.True(s.Car.Transform.Position.Y > -5f);
        // And it is solid and knockable again.
        RunInto(s, lamp);
        Assert.True(lamp.GetComponent<KnockAside>()!.Knocked);
    }

    [Fact]
    public void Knocking_street_furniture_aside_allocates_nothing()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.RunFor(1f);
        // The first knock of the run compiles what it needs; the second is measured.
        RunInto(s, s.Find("City/LampMain10"));
        var lamp = s.Find("City/LampMain14");
        var at = lamp.Transform.Position;
        s.PlaceCarFacing(new Vector3(at.X, 0f, at.Z + 30f), at);
        s.Car.GetComponent<Rigidbody>()!.Velocity = -Vector3.UnitZ * (60f / 3.6f);
        s.Devices.State.SetKey(Key.W, true);
        var knock = lamp.GetComponent<KnockAside>()!;
        var perFrame = new List<long>();
        var knockedAt = -1;
        for (var f = 0; f < 120; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            s.Frames(1);
            perFrame.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (knockedAt < 0 && knock.Knocked) knockedAt = f;
        }
        s.Devices.State.SetKey(Key.W, false);
        output.WriteLine($"knocked in frame {knockedAt}; bytes per frame: {string.Join(" ", perFrame)}");
        Assert.True(knock.Knocked);
        // The frame of the knock, and the next, in which the car meets the tumbling lamp, cost no
        // more than a frame of driving does.
        var driving = perFrame.Order().ElementAt(perFrame.Count / 2);
        Assert.InRange(perFrame[knockedAt], 0, driving);
        Assert.InRange(perFrame[knockedAt + 1], 0, driving);
    }
}
