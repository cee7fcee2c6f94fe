using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Physics;

/// <summary>
/// A body that moves farther in one step than it is thick passes over what lies between two steps;
/// the trigger pass sweeps it along its way, so a thin volume it passed still hears it come and go.
/// </summary>
public sealed class FastBodyTriggerTests
{
    public enum Mover { Dynamic, KinematicAtVelocity, KinematicMovePosition }

    /// <summary>A body of 0.5 across, 3 m a step (150 m/s) along X from x = -10, past the slab across X at the origin.</summary>
    private static (PhysicsScene scene, ContactRecorder slab, ContactRecorder mover) Pass(Mover kind, float slabDepth, bool slabIsTrigger, bool moverIsTrigger, float besideBy = 0f)
    {
        var scene = new PhysicsScene();
        var slab = scene.StaticBox("Slab", Vector3.Zero, new Vector3(slabDepth, 4, 4), trigger: slabIsTrigger);
        var slabLog = slab.GameObject.AddComponent<ContactRecorder>();
        var go = scene.Engine.CreateObject("Shot");
        go.Transform.Position = new Vector3(-10, 0, besideBy);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.IsKinematic = kind != Mover.Dynamic;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.25f;
        sphere.IsTrigger = moverIsTrigger;
        var moverLog = go.AddComponent<ContactRecorder>();
        slabLog.Clock = moverLog.Clock = () => scene.StepCount;
        const float speed = 150f;
        if (kind != Mover.KinematicMovePosition) rb.Velocity = new Vector3(speed, 0, 0);
        for (var step = 1; step <= 8; step++)
        {
            if (kind == Mover.KinematicMovePosition) rb.MovePosition(new Vector3(-10 + 3f * step, 0, besideBy));
            scene.Step();
        }
        return (scene, slabLog, moverLog);
    }

    [Theory]
    // After step n the shot stands at x = -10 + 3 n: at -1 after step 3 and at 2 after step 4, clear of the slab both times.
    [InlineData(Mover.Dynamic, 0.3f, true, false)]
    [InlineData(Mover.KinematicAtVelocity, 0.3f, true, false)]
    [InlineData(Mover.KinematicMovePosition, 0.3f, true, false)]
    [InlineData(Mover.KinematicAtVelocity, 0.05f, true, true)]
    // A trigger shot (a rocket) passing a thin solid (a post) hears it too.
    [InlineData(Mover.KinematicAtVelocity, 0.3f, false, true)]
    [InlineData(Mover.KinematicMovePosition, 0.3f, false, true)]
    public void A_thin_volume_passed_between_two_steps_is_entered_in_that_step_and_left_in_the_next(Mover kind, float slabDepth, bool slabIsTrigger, bool moverIsTrigger)
    {
        var (scene, slab, mover) = Pass(kind, slabDepth, slabIsTrigger, moverIsTrigger);
        using (scene)
        {
            Assert.Equal(new[] { "enter Shot @4", "exit Shot @5" }, slab.Events);
            Assert.Equal(new[] { "enter Slab @4", "exit Slab @5" }, mover.Events);
        }
    }

    [Fact]
    public void A_fast_body_going_past_a_thin_volume_beside_its_way_hears_nothing()
    {
        // 0.25 clear of the slab's side: the sweep is exact, not a box round the way.
        var (scene, slab, mover) = Pass(Mover.KinematicAtVelocity, 0.3f, slabIsTrigger: true, moverIsTrigger: false, besideBy: 2.5f);
        using (scene)
        {
            Assert.Empty(slab.Events);
            Assert.Empty(mover.Events);
        }
    }

    [Fact]
    public void A_fast_body_leaving_a_volume_exits_in_the_step_it_leaves()
    {
        using var scene = new PhysicsScene();
        var volume = scene.StaticBox("Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = volume.GameObject.AddComponent<ContactRecorder>();
        log.Clock = () => scene.StepCount;
        var shot = scene.BoxBody("Shot", Vector3.Zero, kinematic: true, gravity: false);
        shot.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
        scene.Step();
        shot.Velocity = new Vector3(200f, 0, 0);
        scene.Step(2);
        Assert.Equal(new[] { "enter Shot @1", "exit Shot @2" }, log.Events);
    }

    [Fact]
    public void A_body_put_across_a_thin_volume_by_code_did_not_pass_it()
    {
        using var scene = new PhysicsScene();
        var slab = scene.StaticBox("Slab", Vector3.Zero, new Vector3(0.3f, 4, 4), trigger: true);
        var log = slab.GameObject.AddComponent<ContactRecorder>();
        var shot = scene.BoxBody("Shot", new Vector3(-5, 0, 0), kinematic: true, gravity: false);
        shot.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
        scene.Step();
        shot.Transform.Position = new Vector3(5, 0, 0);
        scene.Step(2);
        Assert.Empty(log.Events);
    }
}
