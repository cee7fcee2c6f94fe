using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Physics;

/// <summary>A box with rounded corners (as a car's hull has) and a body whose contacts are found along its way.</summary>
public class RoundedBoxTests
{
    [Theory]
    // Where a line is cast down at, in the box's own X and Z; whether a box 4 by 2 with corners of 0.5 is hit.
    [InlineData(0f, 0f, true)]
    [InlineData(1.9f, 0f, true)]      // the side, clear of the corners
    [InlineData(0f, 0.95f, true)]
    [InlineData(1.9f, 0.95f, false)]  // the square corner, cut away
    [InlineData(1.75f, 0.75f, true)]  // inside the rounding
    public void Its_corners_are_rounded_as_seen_from_above(float x, float z, bool hit)
    {
        using var scene = new PhysicsScene();
        var box = scene.StaticBox("Box", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 2));
        box.cornerRadius = 0.5f;
        box.Size = box.Size;
        scene.Step();
        Assert.Equal(hit, scene.World.LineCast(new Vector3(x, 3, z), new Vector3(x, -1, z), out _));
    }

    [Fact]
    public void A_rounded_box_is_one_collider_its_contacts_come_once()
    {
        using var scene = new PhysicsScene();
        var landings = scene.Ground().AddComponent<ContactRecorder>();
        var volume = scene.StaticBox("Volume", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
        var recorder = volume.GameObject.AddComponent<ContactRecorder>();
        var car = scene.Engine.CreateObject("Car");
        car.Transform.Position = new Vector3(0, 0.6f, 0);
        car.AddComponent<Rigidbody>();
        var hull = car.AddComponent<BoxCollider>();
        hull.cornerRadius = 0.4f;
        hull.Size = new Vector3(1.9f, 0.8f, 4.3f);
        scene.Step(30);
        // All six of its parts rest on the ground and lie in the volume.
        Assert.Equal(1, recorder.Count("enter"));
        Assert.Equal(29, recorder.Count("stay"));
        Assert.Equal(1, landings.Count("collision"));
    }

    [Fact]
    public void A_fast_body_with_continuous_collision_meets_a_thin_post_that_an_ordinary_one_passes()
    {
        foreach (var continuous in new[] { false, true })
        {
            using var scene = new PhysicsScene();
            scene.StaticBox("Post", new Vector3(0, 1, -3), new Vector3(0.2f, 2, 0.2f));
            var body = scene.BoxBody("Shot", new Vector3(0, 1, 0), gravity: false);
            body.GameObject.GetComponent<BoxCollider>()!.Size = new Vector3(0.3f, 0.3f, 0.3f);
            body.ContinuousCollision = continuous;
            body.Velocity = new Vector3(0, 0, -80f);
            scene.Step(10);
            var beyond = body.Position.Z < -4f;
            Assert.True(beyond != continuous, continuous ? "the body went through the post" : "an ordinary body was stopped");
        }
    }
}
