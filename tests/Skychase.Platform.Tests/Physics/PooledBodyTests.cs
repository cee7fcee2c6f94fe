using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Physics;

/// <summary>A pooled copy's rigid body comes back as a fresh copy's would: still, awake, touching nothing, falling the same way.</summary>
public class PooledBodyTests
{
    /// <summary>Counts the copy's landings; runtime state, so a pooled copy starts again from 0.</summary>
    private sealed class Landings : Component
    {
        [RuntimeOnly] public int Count;
        protected internal override void OnCollisionEnter(GameObject other) => Count++;
    }

    private static GameObject Crate()
    {
        var template = new GameObject("Crate");
        template.AddComponent<Rigidbody>();
        template.AddComponent<BoxCollider>();
        template.AddComponent<Landings>();
        return template;
    }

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
        firstBody.AngularVelocity = new Vector3(0, 3, 0);
        firstBody.AddForce(new Vector3(50, 0, 0));
        scene.Step(400);
        Assert.True(firstBody.IsSleeping);
        Assert.NotEmpty(firstBody.Body!.Jitter.Contacts);
        scene.Engine.Remove(first);
        scene.Step();

        var again = scene.Engine.Spawn(template, DropPoint, Quaternion.Identity);
        Assert.Same(first, again);
        var body = again.GetComponent<Rigidbody>()!;
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.Empty(body.Body!.Jitter.Contacts);
        Assert.Equal(DropPoint, body.Position);

        var path = Fall(scene, again);
        Assert.False(body.IsSleeping);
        Assert.Equal(freshPath, path);
        Assert.Equal(1, again.GetComponent<Landings>()!.Count);
    }
}
