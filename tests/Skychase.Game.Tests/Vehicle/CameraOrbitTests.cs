/*
 * Checks the orbit camera's angle, zoom and obstacle rules by feeding it named axis values and
 * reading where it ends up. Orbit sets up a target, a camera looking at it and an AxisHolder; a
 * test fills in axes or adds walls, runs a frame, and compares with a point found from Heading and
 * a distance. Start rotation, distance and axis values must be set before the first frame, since
 * most tests run just one.
 */
using System.Numerics;
using Skychase.Game.Vehicle;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using static Skychase.Game.Tests.Vehicle.CameraRig;

namespace Skychase.Game.Tests.Vehicle;

public class CameraOrbitTests
{
    /// <summary>
    /// The case of -360 shows that the wrap begins only beyond a full turn: wrapped, it would give
    /// 0, but it stays -360 and is clamped to -20. By contrast 370 becomes 10, already within the
    /// limits.
    /// </summary>
    [Theory]
    [InlineData(-400f, -20f)] // wrapped once to -40, then clamped
    [InlineData(370f, 10f)]
    [InlineData(725f, 80f)]   // wrapped once to 365, then clamped
    [InlineData(350f, 80f)]   // within one turn: not wrapped at all
    [InlineData(-360f, -20f)]
    [InlineData(45f, 45f)]
    public void ClampAngle_wraps_at_most_one_turn_each_way_then_clamps(float angle, float expected) =>
        Assert.Equal(expected, CameraOrbit.ClampAngle(angle, -20f, 80f), 4);

    /// <summary>
    /// Puts the camera distance metres from the target along +Z unless cameraAt says otherwise. The
    /// target is away from the origin, so a result that ignores its position fails. The returned
    /// AxisHolder starts empty and feeds nothing until a test sets Values.
    /// </summary>
    private static (GameWorld w, CameraOrbit orbit, GameObject target, AxisHolder axes) Orbit(float distance, Quaternion start, Vector3? cameraAt = null)
    {
        var w = new GameWorld();
        var target = Target(w, new Vector3(2f, 1f, -3f));
        var cam = w.Engine.CreateObject("Orbit Camera");
        cam.Transform.Rotation = start;
        cam.Transform.Position = cameraAt ?? target.Transform.Position + new Vector3(0f, 0f, distance);
        var orbit = cam.AddComponent<CameraOrbit>();
        orbit.target = target.Transform;
        orbit.distance = distance;
        var axes = w.Engine.CreateObject("Controls").AddComponent<AxisHolder>();
        return (w, orbit, target, axes);
    }

    [Fact]
    public void A_start_looking_slightly_up_reads_as_350_and_jumps_to_the_upper_pitch_limit()
    {
        // Looking 10 degrees up: the engine reports a pitch of 350 in the orbit's looking-down sense.
        var (w, orbit, target, _) = Orbit(5f, MathX.Euler(10f, 0f, 0f));
        // No input is given, so the jump comes from the clamp alone: 350 is within one turn, is
        // not wrapped to -10, and is cut to 80.
        w.Frames(1);
        var cam = orbit.Transform;
        Near(Heading(0f, 80f), cam.Forward);
        Near(target.Transform.Position - Heading(0f, 80f) * 5f, cam.Position);
        // At 80 degrees and 5 m the height is 5 x sin 80, about 4.92 m.
        Assert.True(cam.Position.Y > target.Transform.Position.Y + 4.9f, "the camera is high above the target");
    }

    /// <summary>
    /// One unit of input gives 2.4 degrees for each metre of distance: 24 at 10 m, 12 at 5 m.
    /// </summary>
    [Theory]
    [InlineData(10f, 24f)]
    [InlineData(5f, 12f)]
    public void Sideways_input_turns_the_camera_faster_the_farther_out_it_is(float distance, float expectedYaw)
    {
        var (w, orbit, target, axes) = Orbit(distance, Quaternion.Identity);
        axes.Values["Mouse X"] = 1f;
        w.Frames(1);
        var heading = Heading(expectedYaw, 0f);
        Near(heading, orbit.Transform.Forward);
        Near(target.Transform.Position - heading * distance, orbit.Transform.Position);
    }

    [Fact]
    public void Upward_input_lowers_the_pitch_by_its_speed_times_the_fixed_factor()
    {
        // An Euler pitch of -10 looks down and reads as 10 in the orbit's sense; one unit of input
        // takes off 2.4, leaving 7.6. Unlike yaw, the test expects this without a factor for the
        // distance.
        var (w, orbit, _, axes) = Orbit(5f, MathX.Euler(-10f, 0f, 0f));
        axes.Values["Mouse Y"] = 1f;
        w.Frames(1);
        Near(Heading(0f, 7.6f), orbit.Transform.Forward);
    }

    /// <summary>
    /// The new distance is the old one less five times the wheel, then clamped: 8 - 5 = 3, while 3
    /// - 5 = -2 is raised to 0.5 and 12 + 5 = 17 is cut to 15.
    /// </summary>
    [Theory]
    [InlineData(8f, 1f, 3f)]
    [InlineData(3f, 1f, 0.5f)]   // not nearer than distanceMin
    [InlineData(8f, -1f, 13f)]
    [InlineData(12f, -1f, 15f)]  // not farther than distanceMax
    public void The_wheel_zooms_by_five_within_the_distance_limits(float start, float wheel, float expected)
    {
        var (w, orbit, target, axes) = Orbit(start, Quaternion.Identity);
        axes.Values["Mouse ScrollWheel"] = wheel;
        w.Frames(1);
        Assert.Equal(expected, Vector3.Distance(target.Transform.Position, orbit.Transform.Position), 3);
    }

    /// <summary>
    /// The distance of 10 loses the hit distance: 10 - 7 = 3, and 10 - 2 = 8. In the second case
    /// the camera therefore stays beyond the obstacle, which fills 2 to 3 m.
    /// </summary>
    [Theory]
    [InlineData(7f, 3f)]  // the camera ends up on the near side of the obstacle
    [InlineData(2f, 8f)]  // reduced by the hit distance, not set to it
    public void An_obstacle_in_the_line_of_sight_pulls_the_camera_in_by_the_hit_distance(float obstacle, float expected)
    {
        var (w, orbit, target, _) = Orbit(10f, Quaternion.Identity);
        WallAcrossZ(w, target.Transform.Position + new Vector3(0f, 0f, obstacle));
        w.Frames(1, Step);
        Assert.Equal(expected, Vector3.Distance(target.Transform.Position, orbit.Transform.Position), 3);
    }

    [Fact]
    public void Walls_on_the_ignore_raycast_layer_do_not_pull_it_in_and_the_limits_bring_it_back_out()
    {
        var (w, orbit, target, _) = Orbit(10f, Quaternion.Identity);
        var wall = WallAcrossZ(w, target.Transform.Position + new Vector3(0f, 0f, 7f), Layers.IgnoreRaycast);
        w.Frames(1, Step);
        Assert.Equal(10f, Vector3.Distance(target.Transform.Position, orbit.Transform.Position), 3);

        // Pulled in far below the nearest distance, the next frame's clamp restores it.
        wall.Layer = Layers.Default;
        // The pull-in comes after the clamp, so this frame ends at 10 - 7 = 3, below the minimum
        // of 4. The frame after the wall is gone clamps 3 up to 4.
        orbit.distanceMin = 4f;
        w.Frames(1, Step);
        Assert.Equal(3f, Vector3.Distance(target.Transform.Position, orbit.Transform.Position), 3);
        w.Engine.Remove(wall);
        w.Frames(1, Step);
        Assert.Equal(4f, Vector3.Distance(target.Transform.Position, orbit.Transform.Position), 3);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_put_and_its_own_body_cannot_tumble()
    {
        var (w, orbit, target, axes) = Orbit(5f, Quaternion.Identity);
        var body = orbit.GameObject.AddComponent<Rigidbody>();
        // Without gravity the body has no fall of its own, so any movement would come from the
        // orbit.
        body.UseGravity = false;
        // Sideways input is held on purpose: with a target it would swing the camera.
        axes.Values["Mouse X"] = 1f;
        w.Engine.Remove(target);
        var before = orbit.Transform.Position;
        w.Frames(3);
        Assert.Equal(before, orbit.Transform.Position);
        // Masked, so that further constraint bits would not fail the test; all the rotation bits
        // must be set.
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.Constraints & RigidbodyConstraints.FreezeRotation);
    }
}
