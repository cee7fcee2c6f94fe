/*
 * Checks that physics bodies, colliders and shapes which are used again behave as new ones do.
 * Most tests spawn a Crate copy, step, remove it and spawn again from the same template, then look
 * at what the second life kept. Fall records a path step by step, and a path from a scene of its
 * own serves as the yardstick. Landings counts ground contacts, which shows whether a copy started
 * its count again.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Physics;

/// <summary>A pooled copy's rigid body comes back as a fresh copy's would: still, awake, touching nothing, falling the same way.</summary>
public partial class PooledBodyTests
{
    /// <summary>Counts the copy's landings; runtime state, so a pooled copy starts again from 0.</summary>
    private sealed partial class Landings : Component
    {
        [RuntimeOnly] public int Count;
        protected internal override void OnCollisionEnter(GameObject other) => Count++;
    }

    /// <summary>
    /// Makes a template, not a copy in the scene. A test that wants the same copy back has to keep
    /// one template and pass it to both spawns.
    /// </summary>
    private static GameObject Crate()
    {
        var template = new GameObject("Crate");
        template.AddComponent<Rigidbody>();
        template.AddComponent<BoxCollider>();
        template.AddComponent<Landings>();
        return template;
    }

    /// <summary>
    /// Three units up, high enough that the crate falls freely first and still lands within the 40
    /// steps of Fall.
    /// </summary>
    private static readonly Vector3 DropPoint = new(5, 3, 0);

    /// <summary>Where a copy dropped at <see cref="DropPoint"/> stands after each of 40 steps.</summary>
    private static List<Vector3> Fall(PhysicsScene scene, GameObject copy)
    {
        var path = new List<Vector3>();
        for (var i = 0; i < 40; i++)
        {
            scene.Step();
            path.Add(copy.Transform.Position);
        }
        return path;
    }

    /// <summary>
    /// The fresh path is taken first in its own scene. The second scene then gives a copy an
    /// eventful life, removes it, and drops the reused copy from the same point, so the two paths
    /// can be compared.
    /// </summary>
    [Fact]
    public void A_reused_body_starts_still_awake_and_untouched_and_falls_as_a_fresh_one()
    {
        List<Vector3> freshPath;
        using (var fresh = new PhysicsScene())
        {
            fresh.Ground();
            var copy = fresh.Engine.Spawn(Crate(), DropPoint, Quaternion.Identity);
            freshPath = Fall(fresh, copy);
            Assert.Equal(1, copy.GetComponent<Landings>()!.Count);
        }

        using var scene = new PhysicsScene();
        scene.Ground();
        var template = Crate();
        var first = scene.Engine.Spawn(template, new Vector3(0, 0.5f, 0), Quaternion.Identity);
        var firstBody = first.GetComponent<Rigidbody>()!;
        // An earlier life that ends resting on the ground, turning and pushed, asleep.
        scene.Step(10);
        // Spin and a sideways force give the first life motion that would show in the second if it
        // were kept.
        firstBody.AngularVelocity = new Vector3(0, 3, 0);
        firstBody.AddForce(new Vector3(50, 0, 0));
        scene.Step(400);
        // These two checks guard the test itself: the body must really be asleep and in contact
        // before it is removed, or the later checks for an awake, untouched body would prove
        // nothing.
        Assert.True(firstBody.IsSleeping);
        Assert.NotEmpty(firstBody.Body!.Jitter.Contacts);
        scene.Engine.Remove(first);
        scene.Step();

        var again = scene.Engine.Spawn(template, DropPoint, Quaternion.Identity);
        // Proves that the copy came from the pool; a new object would pass the checks below
        // without testing reuse.
        Assert.Same(first, again);
        var body = again.GetComponent<Rigidbody>()!;
        // Read before any step, so these values come from the spawn and not from the simulation
        // settling.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.Empty(body.Body!.Jitter.Contacts);
        Assert.Equal(DropPoint, body.Position);

        var path = Fall(scene, again);
        Assert.False(body.IsSleeping);
        // Compared with no tolerance, so even a tiny leftover of speed, turn or contact would make
        // the paths differ.
        Assert.Equal(freshPath, path);
        Assert.Equal(1, again.GetComponent<Landings>()!.Count);
    }

    /// <summary>A copy taken away while it falls, spawned again after 0 to 3 steps: its body wakes for the new life each time.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_body_removed_while_awake_falls_again_in_its_next_life(int stepsBetween)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var template = Crate();
        var first = scene.Engine.Spawn(template, DropPoint, Quaternion.Identity);
        scene.Step(3);
        scene.Engine.Remove(first);
        // With 0 the loop in Step doesn't run, so the copy is removed and spawned again with no
        // frame between.
        scene.Step(stepsBetween);

        var again = scene.Engine.Spawn(template, DropPoint, Quaternion.Identity);
        Assert.Same(first, again);
        scene.Step(60);
        // The crate's centre rests half its height above the ground's top at 0. A body left asleep
        // would still hang at y = 3.
        Assert.Equal(0.5f, again.Transform.Position.Y, 0.05f);
        Assert.Equal(1, again.GetComponent<Landings>()!.Count);
    }

    /// <summary>
    /// Both objects stay at the origin throughout, so each enter or exit comes from switching the
    /// volume, not from movement.
    /// </summary>
    [Fact]
    public void A_static_collider_switched_off_and_on_reuses_its_body_and_meets_bodies_as_before()
    {
        using var scene = new PhysicsScene();
        var volume = scene.StaticBox("Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = volume.GameObject.AddComponent<ContactRecorder>();
        var moverLog = scene.BoxBody("Mover", Vector3.Zero, kinematic: true).GameObject.AddComponent<ContactRecorder>();
        var jitter = scene.Engine.GetSystem<PhysicsWorld>().Simulation;
        scene.Step();
        // Taken after the first step, when the bodies of both objects exist, as the count that the
        // switching must not raise.
        var bodies = jitter.RigidBodies.Count;
        var body = volume.Body!.Jitter;

        // One step follows each switch, so a round gives the mover one exit and one enter. With
        // the enter from the first step, three rounds make four enters and three exits, and no
        // step is left over for a stay.
        for (var i = 0; i < 3; i++)
        {
            volume.Enabled = false;
            scene.Step();
            volume.Enabled = true;
            scene.Step();
        }

        Assert.Same(body, volume.Body!.Jitter);
        Assert.Equal(bodies, jitter.RigidBodies.Count);
        // The volume enters afresh in each life; the body hears of each departure.
        Assert.Equal(Enumerable.Repeat("enter Mover", 4), log.Events);
        Assert.Equal(new[] { "enter Volume", "exit Volume", "enter Volume", "exit Volume", "enter Volume", "exit Volume", "enter Volume" }, moverLog.Events);
    }

    [Fact]
    public void A_body_made_from_a_static_collider_s_spare_falls_as_a_fresh_one()
    {
        List<Vector3> freshPath;
        using (var fresh = new PhysicsScene())
        {
            fresh.Ground();
            freshPath = Fall(fresh, fresh.Engine.Spawn(Crate(), DropPoint, Quaternion.Identity));
        }

        using var scene = new PhysicsScene();
        scene.Ground();
        // Stands at x = -20, far from the drop at x = 5, so the wall can't touch the crate.
        var wall = scene.StaticBox("Wall", new Vector3(-20, 1, 0), Vector3.One);
        scene.Step();
        scene.Engine.Remove(wall.GameObject);
        scene.Step();
        var copy = scene.Engine.Spawn(Crate(), DropPoint, Quaternion.Identity);
        Assert.Equal(freshPath, Fall(scene, copy));
        Assert.Equal(1, copy.GetComponent<Landings>()!.Count);
    }

    [Fact]
    public void A_collider_built_again_the_same_takes_its_old_shape_and_one_resized_a_new_one()
    {
        using var scene = new PhysicsScene();
        var template = Crate();
        var first = scene.Engine.Spawn(template, DropPoint, Quaternion.Identity);
        scene.Step();
        // Kept from the first life to compare by reference, since an equal but newly made shape
        // would not count as reuse.
        var shape = first.GetComponent<BoxCollider>()!.Shapes[0];
        scene.Engine.Remove(first);
        scene.Step();

        var again = scene.Engine.Spawn(template, DropPoint, Quaternion.Identity);
        scene.Step();
        var box = again.GetComponent<BoxCollider>()!;
        Assert.Same(shape, box.Shapes[0]);

        box.Size = new Vector3(2, 1, 1);
        // No step comes between, so the new shape has to be there as soon as Size is set.
        Assert.NotSame(shape, box.Shapes[0]);
        // The crate hasn't turned, so the width of its world box along X is the new size of 2.
        Assert.Equal(2f, box.Shapes[0].WorldBoundingBox.Max.X - box.Shapes[0].WorldBoundingBox.Min.X, 2);
    }
}
