/*
 * Drives a LookAtFollower through whole engine frames and checks where its object ends up facing.
 * Each test gets its own engine, builds a follower and a target object through Follower, sets the
 * options under test, and then calls RunFrame, because the rotation is read after a frame has run.
 * Facing is measured either as an angle in degrees by AngleTo or by comparing direction vectors
 * within a tolerance through Near.
 */
using System.Numerics;
using Skychase.Platform.Animation;
using Skychase.Platform.Core;

namespace Skychase.Platform.Tests.Animation;

public class LookAtFollowerTests
{
    private readonly Engine engine = new(new EngineOptions
    {
        FatalHookExceptions = true,
        Seed = 1,
        ContentRoot = Path.GetTempPath(),
        DataDirectory = Path.Combine(Path.GetTempPath(), "skychase-anim-tests"),
    });

    private LookAtFollower Follower(Vector3 targetAt)
    {
        var target = engine.Add(new GameObject("Target"));
        target.Transform.Position = targetAt;
        var follower = engine.Add(new GameObject("Wheel")).AddComponent<LookAtFollower>();
        follower.target = target.Transform;
        return follower;
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN, so
    /// it is clamped first. The point must differ from the object's position, or there is no
    /// direction to normalize.
    /// </summary>
    private static float AngleTo(Transform t, Vector3 point) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(t.Forward, Vector3.Normalize(point - t.Position)), -1f, 1f)) * MathX.Rad2Deg;

    [Fact]
    public void It_faces_its_target_every_frame_as_the_target_moves()
    {
        var follower = Follower(new Vector3(10, 5, 0));

        engine.RunFrame(1 / 60f);
        Assert.True(AngleTo(follower.Transform, new Vector3(10, 5, 0)) < 0.1f);

        follower.target!.Position = new Vector3(-3, 0, 4);
        engine.RunFrame(1 / 60f);
        Assert.True(AngleTo(follower.Transform, new Vector3(-3, 0, 4)) < 0.1f);
    }

    [Fact]
    public void Only_yaw_keeps_the_object_upright()
    {
        var follower = Follower(new Vector3(10, 5, 0));
        follower.onlyYaw = true;

        engine.RunFrame(1 / 60f);

        Assert.Equal(Vector3.UnitY, follower.Transform.Up, new Near(1e-4f));
        // The target is at (10, 5, 0). With its height of 5 ignored, the direction is (1, 0, 0),
        // which is UnitX.
        Assert.Equal(Vector3.UnitX, follower.Transform.Forward, new Near(1e-4f));
    }

    [Fact]
    public void A_turn_speed_limits_how_far_it_turns_each_second()
    {
        var follower = Follower(new Vector3(10, 0, 0));
        follower.turnSpeed = 90f;

        for (var i = 0; i < 30; i++) engine.RunFrame(1 / 60f);
        // Thirty frames of 1/60 s make 0.5 s, so 90 degrees a second turns it 45 of the 90 degrees
        // to the target. The next 60 frames allow 90 more where 45 are left, so it must also stop
        // at the target without overshooting.
        Assert.Equal(45f, AngleTo(follower.Transform, new Vector3(10, 0, 0)), 0.5f);

        for (var i = 0; i < 60; i++) engine.RunFrame(1 / 60f);
        Assert.True(AngleTo(follower.Transform, new Vector3(10, 0, 0)) < 0.1f);
    }

    [Fact]
    public void A_disabled_follower_or_one_without_a_target_leaves_the_object_alone()
    {
        var follower = Follower(new Vector3(10, 0, 0));
        follower.Enabled = false;
        engine.RunFrame(1 / 60f);
        Assert.Equal(Quaternion.Identity, follower.Transform.Rotation);

        follower.Enabled = true;
        // The follower still holds the removed object's transform here, which is a different case
        // from the null target below.
        engine.Remove(follower.target!.GameObject);
        engine.RunFrame(1 / 60f);
        Assert.Equal(Quaternion.Identity, follower.Transform.Rotation);

        follower.target = null;
        engine.RunFrame(1 / 60f);
        Assert.Equal(Quaternion.Identity, follower.Transform.Rotation);
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Closeness within a tolerance gives no usable hash, so a constant keeps the rule that
        /// equal values share one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
