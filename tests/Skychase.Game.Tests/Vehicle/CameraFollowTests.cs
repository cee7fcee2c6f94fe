/*
 * Checks the cameras that follow, circle or spin, one frame at a time, against positions worked
 * out from the target's own pose. The follow tests get a ready world, camera and car from Chase,
 * move the car or add a wall, run frames of Step seconds and compare with Behind or a
 * hand-computed point. The turning tests run at two frame times each, to separate motion that is
 * fixed per frame from motion that is fixed per second.
 */
using System.Numerics;
using Skychase.Game.Vehicle;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;
using static Skychase.Game.Tests.Vehicle.CameraRig;

namespace Skychase.Game.Tests.Vehicle;

public class CameraFollowTests
{
    /// <summary>
    /// Builds a car with its CamStats and a camera chasing it. The car is yawed 30 degrees, so an
    /// offset wrongly taken along the world axes would not match. No frame has run on return, so a
    /// test can still change things before the first step.
    /// </summary>
    private static (GameWorld w, CameraSmoothFollow chase, GameObject car) Chase(float heightDamping, bool followBehind = true, bool smoothRotation = true)
    {
        var w = new GameWorld();
        var car = Target(w, new Vector3(0f, 0.5f, 0f));
        car.Transform.Rotation = MathX.Euler(0f, 30f, 0f);
        var stats = car.AddComponent<CamStats>();
        stats.distance = 6f;
        stats.height = 2.5f;
        stats.heightDamping = heightDamping;
        var cam = w.Engine.CreateObject("Chase Camera");
        // The camera takes its distances from the target's CamStats when it is enabled, so it
        // stays inactive until target and flags are set; activating it earlier would find no
        // target to read.
        cam.SetActive(false);
        var chase = cam.AddComponent<CameraSmoothFollow>();
        chase.target = car.Transform;
        chase.followBehind = followBehind;
        chase.smoothRotation = smoothRotation;
        cam.SetActive(true);
        return (w, chase, car);
    }

    /// <summary>
    /// Where a fully caught-up camera belongs for the car's present pose. The 6 and 2.5 repeat the
    /// distance and height given in Chase and must change with them.
    /// </summary>
    private static Vector3 Behind(GameObject car) => car.Transform.Position - car.Transform.Forward * 6f + car.Transform.Up * 2.5f;

    [Fact]
    public void With_step_times_damping_of_one_it_sits_behind_and_above_the_car_after_every_step()
    {
        // 0.02 s times 50 is 1, so each step closes the whole gap and the camera shows no lag.
        var (w, chase, car) = Chase(heightDamping: 50f);
        for (var i = 0; i < 5; i++)
        {
            // The car moves and turns before the frame, so the camera has to reach the new pose
            // within that same frame.
            car.Transform.Position += car.Transform.Forward * 0.4f;
            car.Transform.Rotate(Vector3.UnitY, 5f);
            w.Frames(1, Step);
            Near(Behind(car), chase.Transform.Position);
        }
        var offset = chase.Transform.Position - car.Transform.Position;
        Assert.True(Vector3.Dot(offset, car.Transform.Forward) < 0f && offset.Y > 0f, "behind the car and above it");
    }

    [Fact]
    public void A_slower_easing_closes_part_of_the_gap_each_step_and_turns_towards_the_car()
    {
        var (w, chase, car) = Chase(heightDamping: 5f);
        var start = chase.Transform.Position;
        w.Frames(1, Step);
        // One step of 0.02 s at a rate of 5 covers a tenth of the way.
        Near(Vector3.Lerp(start, Behind(car), 0.1f), chase.Transform.Position);
        // Each step leaves 0.9 of the gap, so after 200 more less than a billionth of it remains.
        w.Frames(200, Step);
        Near(Behind(car), chase.Transform.Position);
        var toCar = Vector3.Normalize(car.Transform.Position - chase.Transform.Position);
        Assert.True(Vector3.Dot(chase.Transform.Forward, toCar) > 0.999f, "looking at the car");
    }

    [Fact]
    public void Not_following_behind_it_rides_in_front_and_looks_back_at_the_car()
    {
        var (w, chase, car) = Chase(heightDamping: 50f, followBehind: false, smoothRotation: false);
        w.Frames(1, Step);
        var offset = chase.Transform.Position - car.Transform.Position;
        // The up part of the offset is at right angles to Forward, so the dot product is the
        // distance alone; its plus sign means in front.
        Assert.Equal(6f, Vector3.Dot(offset, car.Transform.Forward), 3);
        Assert.True(Vector3.Dot(chase.Transform.Forward, -Vector3.Normalize(offset)) > 0.9999f, "looking back at the car");
    }

    [Theory]
    [InlineData(Layers.Default, true)]
    [InlineData(8, false)]
    [InlineData(Layers.IgnoreRaycast, false)]
    public void Only_walls_on_the_default_layer_pull_it_in_front_of_them(int layer, bool pulledIn)
    {
        var (w, chase, car) = Chase(heightDamping: 50f);
        // Unrotated, the car faces -Z, so the point behind it lies towards +Z and the wall can be
        // placed along that axis.
        car.Transform.Rotation = Quaternion.Identity;
        // Across the line from the car to the point behind it, 3 m back.
        var wall = w.Engine.CreateObject("Wall");
        wall.Layer = layer;
        // The wall is 1 m thick and centred 3.5 m back, so its near face is at 3 m.
        wall.Transform.Position = car.Transform.Position + new Vector3(0f, 0f, 3.5f);
        wall.AddComponent<Skychase.Platform.Physics.BoxCollider>().Size = new Vector3(4f, 8f, 1f);
        w.Frames(1, Step);
        var wanted = Behind(car);
        if (pulledIn)
        {
            // Scales the line from car to wanted point until it meets the wall's face. The wanted
            // point is (0, 3, 6), so the factor is 3/6 and the camera belongs at (0, 1.75, 3).
            // Dividing by wanted.Z works only because the car stands at Z = 0.
            var along = (wanted - car.Transform.Position) * (3f / wanted.Z);
            Near(car.Transform.Position + along, chase.Transform.Position);
        }
        else Near(wanted, chase.Transform.Position);
    }

    [Fact]
    public void The_car_s_settings_are_taken_each_time_the_camera_is_enabled_and_only_then()
    {
        var (w, chase, car) = Chase(heightDamping: 50f);
        // Set on the camera itself, to show that enabling it again leaves this value alone.
        chase.rotationDamping = 2f;
        var other = Target(w, new Vector3(20f, 0f, 0f));
        var bus = other.AddComponent<CamStats>();
        bus.distance = 12f;
        bus.height = 5f;
        bus.heightDamping = 4f;

        chase.target = other.Transform;
        // A new target by itself changes no settings: even after a frame the first car's 6, 2.5
        // and 50 remain.
        w.Frames(1, Step);
        Assert.Equal((6f, 2.5f, 50f), (chase.distance, chase.height, chase.damping));

        chase.Enabled = false;
        // Enabling reads the new car's values at once; no frame is run before the check.
        chase.Enabled = true;
        Assert.Equal((12f, 5f, 4f, 2f), (chase.distance, chase.height, chase.damping, chase.rotationDamping));
    }
}

public class CameraTurnTests
{
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void Dragging_circles_the_camera_a_fixed_angle_per_frame_whatever_the_frame_time(float frame)
    {
        var w = new GameWorld();
        var devices = new ScriptedDevices();
        w.Engine.GetSystem<Skychase.Platform.Input.InputSystem>().Source = devices;
        var target = Target(w, new Vector3(1f, 0f, 1f));
        var cam = w.Engine.CreateObject("Showcase Camera");
        cam.Transform.Position = target.Transform.Position + new Vector3(0f, 2f, 10f);
        var turner = w.Engine.CreateObject("Turner").AddComponent<OrbitcameraRotation>();
        turner.cameraObj = cam.AddComponent<Camera>();
        turner.target = target;
        w.Frames(1, frame);

        // 10 pixels of pointer motion read as 1 on "Mouse X", worth 3 degrees.
        devices.State.PrimaryButton = true;
        for (var i = 1; i <= 4; i++)
        {
            devices.State.PointerPosition += new Vector2(10f, 0f);
            w.Frames(1, frame);
            var offset = cam.Transform.Position - target.Transform.Position;
            // The camera starts straight out along +Z, which this Atan2 reads as 0, and swings
            // towards -X as a positive angle. After four drags of 10 pixels it stands at 12
            // degrees, at either frame time.
            Assert.Equal(3f * i, MathF.Atan2(-offset.X, offset.Z) * MathX.Rad2Deg, 2);
            Assert.Equal(2f, offset.Y, 4);
            // The camera turns along with its circling, so its yaw falls from 360: 357 after the
            // first drag, 348 after the fourth.
            Assert.Equal(360f - 3f * i, cam.Transform.EulerAngles.Y, 2);
        }

        devices.State.PrimaryButton = false;
        // With the button up, even a larger pointer movement must leave the camera exactly in
        // place.
        devices.State.PointerPosition += new Vector2(30f, 0f);
        var before = cam.Transform.Position;
        w.Frames(1, frame);
        Assert.Equal(before, cam.Transform.Position);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void The_rotator_turns_the_same_angle_per_second_at_any_frame_rate(float frame)
    {
        var w = new GameWorld();
        var rotator = w.Engine.CreateObject("Turntable").AddComponent<CameraRotator>();
        rotator.speed = 45f;
        // Runs one second of game time, as 30 or 144 frames, so a speed of 45 turns it 45 degrees:
        // 360 - 45 = 315.
        w.Frames((int)MathF.Round(1f / frame), frame);
        // Clockwise seen from above is a negative turn about +Y.
        Assert.Equal(315f, rotator.Transform.EulerAngles.Y, 1);
    }
}
