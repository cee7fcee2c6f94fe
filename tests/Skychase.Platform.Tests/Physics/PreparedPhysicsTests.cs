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

    /// <summary>The sizing of Jitter's own working stacks finds what it sizes in the Jitter version in use.</summary>
    [Fact]
    public void Jitters_working_stacks_are_found_to_be_sized()
    {
        Assert.True(JitterRoom.InUse.Found);
    }

    public static TheoryData<string> SizedCollections => new()
    {
        nameof(JitterRoom.SleepingIslands), nameof(JitterRoom.FreeNodes), nameof(JitterRoom.SpareContacts),
        nameof(JitterRoom.ContactTable), nameof(JitterRoom.ContactShards), nameof(JitterRoom.BegunTouches),
        nameof(JitterRoom.EndedTouches), nameof(JitterRoom.BodyTouches),
    };

    /// <summary>
    /// A Jitter version in which one of the collections isn't found (renamed or retyped; the contact
    /// table found but not its parts) leaves that one unsized and sizes the rest, without failing.
    /// </summary>
    [Theory]
    [MemberData(nameof(SizedCollections))]
    public void A_Jitter_version_missing_one_sized_collection_sizes_the_others(string missing)
    {
        var room = Without(JitterRoom.InUse, missing);
        using var world = new Jitter2.World();
        var body = world.CreateRigidBody();

        room.Make(world);
        room.MakeForBody(body);
        room.MakeForTouches(world, 8);

        Assert.False(room.Found);
        var spares = (Stack<Jitter2.Dynamics.Arbiter>)JitterRoom.InUse.SpareContacts!.GetValue(world)!;
        Assert.Equal(missing == nameof(JitterRoom.SpareContacts) ? 0 : 8, spares.Count);
    }

    private static JitterRoom Without(JitterRoom room, string field) => field switch
    {
        nameof(JitterRoom.SleepingIslands) => room with { SleepingIslands = null },
        nameof(JitterRoom.FreeNodes) => room with { FreeNodes = null },
        nameof(JitterRoom.SpareContacts) => room with { SpareContacts = null },
        nameof(JitterRoom.ContactTable) => room with { ContactTable = null },
        nameof(JitterRoom.ContactShards) => room with { ContactShards = null },
        nameof(JitterRoom.BegunTouches) => room with { BegunTouches = null },
        nameof(JitterRoom.EndedTouches) => room with { EndedTouches = null },
        _ => room with { BodyTouches = null },
    };
}
