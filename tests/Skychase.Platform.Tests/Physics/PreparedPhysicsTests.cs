using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Physics;

/// <summary>
/// Bodies and colliders made ready before they take part (as a scene load makes ready its objects,
/// shown or hidden) behave as ones that never were; and what leaves the world with its body leaves it
/// as it would alone.
/// </summary>
public class PreparedPhysicsTests
{
    /// <summary>
    /// A hidden level: a crate whose box sits on a child, off the crate's centre and turned; a scaled
    /// trigger ring; a ball that falls through the ring. Made ready while hidden when asked, then shown.
    /// </summary>
    private static (Transform Crate, ContactRecorder Ring) HiddenLevel(PhysicsScene scene, bool prepare)
    {
        scene.Ground();
        var level = scene.Engine.CreateObject("Level");
        level.SetActive(false);

        var crate = Child(scene, level, "Crate", new Vector3(0, 3, 0));
        crate.AddComponent<Rigidbody>();
        var part = Child(scene, crate, "Part", new Vector3(0.5f, -0.25f, 0));
        part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        part.AddComponent<BoxCollider>().size = new Vector3(1, 0.5f, 2);

        var ring = Child(scene, level, "Ring", new Vector3(4, 2.5f, 0));
        ring.Transform.LocalScale = new Vector3(2, 2, 2);
        var volume = ring.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 0.5f;
        var log = ring.AddComponent<ContactRecorder>();

        var ball = Child(scene, level, "Ball", new Vector3(4, 5, 0));
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().radius = 0.25f;

        if (prepare) scene.Engine.Graph.PrepareTree(level);
        level.SetActive(true);
        return (crate.Transform, log);
    }

    private static GameObject Child(PhysicsScene scene, GameObject parent, string name, Vector3 at)
    {
        var go = scene.Engine.CreateObject(name);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.Transform.LocalPosition = at;
        return go;
    }

    [Fact]
    public void Made_ready_while_hidden_they_fall_rest_and_trigger_as_ones_never_made_ready()
    {
        var runs = new List<(List<Vector3> Path, List<string> Ring)>();
        foreach (var prepare in new[] { false, true })
        {
            using var scene = new PhysicsScene();
            var (crate, ring) = HiddenLevel(scene, prepare);
            var path = new List<Vector3>();
            for (var i = 0; i < 120; i++)
            {
                scene.Step();
                path.Add(crate.Position);
            }
            runs.Add((path, ring.Events.Distinct().ToList()));
        }

        Assert.Equal(runs[0].Path, runs[1].Path);
        Assert.Equal(new[] { "enter Ball", "stay Ball", "exit Ball" }, runs[1].Ring);
        Assert.Equal(runs[0].Ring, runs[1].Ring);
    }

    /// <summary>Deactivating a body's object takes its colliders below out of the world with it: a volume they were in hears one exit.</summary>
    [Fact]
    public void A_body_deactivated_inside_a_volume_takes_its_child_collider_out_with_one_exit()
    {
        using var scene = new PhysicsScene();
        var volume = scene.StaticBox("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = volume.GameObject.AddComponent<ContactRecorder>();
        var visitor = scene.Engine.CreateObject("Visitor");
        visitor.AddComponent<Rigidbody>().IsKinematic = true;
        var part = scene.Engine.CreateObject("Part");
        part.Transform.SetParent(visitor.Transform, keepWorld: false);
        var box = part.AddComponent<BoxCollider>();
        scene.Step(2);

        visitor.SetActive(false);
        Assert.False(box.IsInWorld);
        scene.Step(3);

        Assert.Equal(new[] { "enter Part", "stay Part", "exit Part" }, log.Events);
    }

    /// <summary>
    /// A level loaded again: a cart with two colliders of one kind is made ready while spares of that
    /// kind wait but the spare body goes to another, then shown: both colliders take part, and the
    /// cart rests on the ground.
    /// </summary>
    [Fact]
    public void A_body_made_ready_while_spares_of_its_shapes_wait_takes_part_with_all_of_them()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var earlier = Cart(scene, scene.Engine.CreateObject("Earlier"), new Vector3(5, 2, 0));
        scene.Step();
        scene.Engine.Remove(earlier);
        scene.Step();

        var level = scene.Engine.CreateObject("Level");
        level.SetActive(false);
        Child(scene, level, "Weight", new Vector3(-5, 2, 0)).AddComponent<Rigidbody>();
        var cart = Cart(scene, Child(scene, level, "Cart", new Vector3(0, 2, 0)), new Vector3(0, 2, 0));
        scene.Engine.Graph.PrepareTree(level);
        level.SetActive(true);
        scene.Step(120);

        Assert.All(cart.GetComponents<BoxCollider>(), box => Assert.True(box.IsInWorld));
        Assert.Equal(0.25f, cart.Transform.Position.Y, 0.05f);
    }

    private static GameObject Cart(PhysicsScene scene, GameObject go, Vector3 at)
    {
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>().size = new Vector3(1, 0.5f, 1);
        go.AddComponent<BoxCollider>().size = new Vector3(1, 0.5f, 1);
        return go;
    }
}
