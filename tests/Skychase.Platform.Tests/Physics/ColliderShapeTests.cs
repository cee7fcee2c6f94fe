/*
 * Checks how box, sphere, capsule and mesh colliders become shapes in the physics world, mostly by
 * casting a line at a collider and comparing the distance to its surface with one worked out by
 * hand. Each test builds its own PhysicsScene, adds colliders to objects made through its engine,
 * steps where movement matters, then casts or reads the collider's state. The later tests cover
 * how a collider joins and leaves a rigid body, and which meshes are kept out of the world with a
 * logged message.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Physics;

public sealed class ColliderShapeTests
{
    /// <summary>
    /// Each distance is 10 minus the z of the surface facing the start. A box of size 2 reaches z =
    /// 1, giving 9; a unit box centred at z = 1 reaches 1.5, giving 8.5. The two capsules differ
    /// only in direction: along Z the rounded end reaches z = 1, along Y only the side at 0.5 faces
    /// the cast.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        // collider on a cast target at the origin, distance from z = 10 to its surface
        { "box size 2", 9f },
        { "box centre z 1", 8.5f },
        { "box scaled 4", 8f },
        { "sphere radius 2", 8f },
        { "sphere scaled 3", 8.5f },
        { "capsule along z", 9f },
        { "capsule along y", 9.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_collider_kind_has_its_size_centre_direction_and_scale(string kind, float distance)
    {
        using var scene = new PhysicsScene();
        var go = scene.Engine.CreateObject("Target");
        switch (kind)
        {
            case "box size 2": go.AddComponent<BoxCollider>().Size = new Vector3(2); break;
            case "box centre z 1": go.AddComponent<BoxCollider>().Center = new Vector3(0, 0, 1); break;
            case "box scaled 4": go.Transform.LocalScale = new Vector3(4); go.AddComponent<BoxCollider>(); break;
            case "sphere radius 2": go.AddComponent<SphereCollider>().Radius = 2f; break;
            // Only Y is scaled, yet the cast along Z must see the growth: a sphere stays round and
            // takes the largest axis, so the default radius 0.5 becomes 1.5 and the distance 8.5.
            case "sphere scaled 3": go.Transform.LocalScale = new Vector3(1, 3, 1); go.AddComponent<SphereCollider>(); break;
            case "capsule along z":
                var alongZ = go.AddComponent<CapsuleCollider>();
                alongZ.Direction = CapsuleDirection.Z;
                break;
            case "capsule along y": go.AddComponent<CapsuleCollider>(); break;
        }

        // The line ends at the origin, inside or on the far side of the facing surface in each
        // case, so it must cross that surface and a miss means the shape is misplaced.
        Assert.True(scene.World.LineCast(new Vector3(0, 0, 10), Vector3.Zero, out var hit));
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Fact]
    public void A_child_collider_sits_where_its_object_sits_in_the_body()
    {
        using var scene = new PhysicsScene();
        var body = scene.Engine.CreateObject("Body");
        body.Transform.Rotation = MathX.Euler(0, 90, 0);
        body.AddComponent<Rigidbody>().UseGravity = false;
        var child = scene.Engine.CreateObject("Side", body.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, -3); // -Z turned 90° about Y points to -X
        child.AddComponent<BoxCollider>();

        // The child stands at world x = -3 and its unit box reaches x = -3.5, which is 6.5 from
        // the start at -10. If the body's turn were ignored, the box would lie on the Z axis and
        // the line would miss it.
        Assert.True(scene.World.LineCast(new Vector3(-10, 0, 0), new Vector3(-3, 0, 0), out var hit));
        Assert.Equal(6.5f, hit.Distance, 3);
        // The collider belongs to the child, but the hit must report the rigid body on the parent.
        Assert.Same(body.GetComponent<Rigidbody>(), hit.Rigidbody);

        // Moving the child within a body that stays put must move its shape too. After the step
        // the near face is at x = -5.5, so the distance falls from 6.5 to 4.5.
        child.Transform.LocalPosition = new Vector3(0, 0, -5);
        scene.Step();
        Assert.True(scene.World.LineCast(new Vector3(-10, 0, 0), new Vector3(-3, 0, 0), out hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// A sphere about its own centre is the same shape at any angle, so nothing needs remaking.
    /// With a centre offset of (0, 0, 1), a 30° turn carries it to about (0.5, 0, 0.87) in the
    /// body, and a box changes its orientation.
    /// </summary>
    public static TheoryData<string, bool> Turned => new()
    {
        // a child collider on a body far from the origin, its object turned 30° about Y: shapes made again?
        { "sphere about its centre", false },
        { "sphere off its centre", true },
        { "box", true },
    };

    [Theory]
    [MemberData(nameof(Turned))]
    public void A_child_turning_in_its_body_makes_its_shapes_again_only_when_they_change(string kind, bool remade)
    {
        using var scene = new PhysicsScene();
        var body = scene.Engine.CreateObject("Car");
        // Far out, where working the child's place out through world poses wobbles in the last digits.
        body.Transform.Position = new Vector3(160f, 0.5f, -20f);
        body.AddComponent<Rigidbody>().UseGravity = false;
        var mount = scene.Engine.CreateObject("Mount", body.Transform);
        mount.Transform.LocalPosition = new Vector3(0, 1.4f, 0.4f);
        Collider collider = kind switch
        {
            "box" => mount.AddComponent<BoxCollider>(),
            _ => mount.AddComponent<SphereCollider>(),
        };
        if (kind == "sphere off its centre") ((SphereCollider)collider).Center = new Vector3(0, 0, 1);
        // This step settles the starting pose before the shape is noted, so that only the turns
        // below can account for a different instance.
        scene.Step();
        var before = collider.Shapes[0];

        for (var i = 1; i <= 3; i++)
        {
            // The angle is absolute, not added up: the mount stands at 10°, 20° and then 30°, with
            // a step after each.
            mount.Transform.LocalRotation = MathX.Euler(0, 10 * i, 0);
            scene.Step();
        }

        Assert.Equal(remade, !ReferenceEquals(before, collider.Shapes[0]));
        // Wherever it ended up, a cast from above finds it over the mount's place.
        var top = mount.Transform.TransformPoint(kind == "sphere off its centre" ? new Vector3(0, 0, 1) : Vector3.Zero);
        // The cast starts 5 above the shape's centre and meets its top 0.5 above that centre,
        // hence 4.5. This also catches a shape that was kept but left in the wrong place.
        Assert.True(scene.World.LineCast(top + new Vector3(0, 5, 0), top, out var hit));
        Assert.Equal(4.5f, hit.Distance, 2);
    }

    [Fact]
    public void A_collider_added_before_its_body_joins_the_body_and_leaves_it_when_the_body_goes()
    {
        using var scene = new PhysicsScene();
        var go = scene.Engine.CreateObject("Crate");
        var box = go.AddComponent<BoxCollider>();
        Assert.Null(box.AttachedRigidbody);

        var rb = go.AddComponent<Rigidbody>();
        Assert.Same(rb, box.AttachedRigidbody);
        scene.Step(10);
        Assert.True(go.Transform.Position.Y < 0f);

        // Disabling the body must free the collider without removing it: the box stays in the
        // world as a static one, and ten more steps must not move the object from where the fall
        // left it.
        rb.Enabled = false;
        var at = go.Transform.Position;
        scene.Step(10);
        Assert.Null(box.AttachedRigidbody);
        Assert.True(box.IsInWorld);
        Assert.Equal(at, go.Transform.Position);
    }

    [Fact]
    public void A_mesh_collider_is_ground_a_body_can_rest_on()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Engine.CreateObject("Terrain");
        // Two triangles make a flat 20 by 20 square at y = 0. Their index order gives both a
        // normal of +Y by the right-hand rule, facing the box that falls on them.
        ground.AddComponent(new MeshCollider
        {
            vertices = new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10) },
            triangles = new[] { 0, 2, 1, 0, 3, 2 },
        });
        var box = scene.BoxBody("Box", new Vector3(0, 2, 0));
        var log = box.GameObject.AddComponent<ContactRecorder>();

        scene.Step(150);

        Assert.InRange(box.Transform.Position.Y, 0.4f, 0.6f);
        // The box lands across the diagonal the two triangles share, yet the object must report
        // one collision, not one per triangle.
        Assert.Equal(new[] { "collision Terrain" }, log.Events);
        // The cast goes down at x = 3, z = -2, clear of the resting box, so it measures the mesh
        // itself: from y = 5 to y = 0.
        Assert.True(scene.World.LineCast(new Vector3(3, 5, -2), new Vector3(3, -5, -2), out var hit));
        Assert.Equal(5f, hit.Distance, 3);
    }

    public static TheoryData<int[], string> BadMeshes => new()
    {
        { new[] { 0, 1 }, "not a multiple of 3" },
        { new[] { 0, 1, 7 }, "triangle index 7 at position 2 is outside its 3 vertices" },
        { Array.Empty<int>(), "no triangles" },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void A_broken_mesh_is_left_out_with_a_message_naming_the_object_and_the_fault(int[] triangles, string fault)
    {
        using var scene = new PhysicsScene();
        var level = scene.Engine.CreateObject("Level");
        var go = scene.Engine.CreateObject("Ramp", level.Transform);
        // The mesh is filled in before it is added, so it is judged with these three vertices,
        // whose valid indices are 0 to 2. The index 7 in the second case is therefore out of
        // range.
        var mesh = new MeshCollider { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, triangles = triangles };
        go.AddComponent(mesh);

        Assert.False(mesh.IsInWorld);
        var line = Assert.Single(scene.Log.Lines);
        Assert.Contains("'Level/Ramp'", line);
        Assert.Contains(fault, line);
    }

    [Fact]
    public void A_mesh_collider_under_a_rigid_body_is_refused()
    {
        using var scene = new PhysicsScene();
        var rb = scene.BoxBody("Car", Vector3.Zero);
        // This triangle is well formed, so the refusal can only come from the rigid body on the
        // same object.
        var mesh = new MeshCollider { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, triangles = new[] { 0, 1, 2 } };
        rb.GameObject.AddComponent(mesh);

        Assert.False(mesh.IsInWorld);
        Assert.Contains(scene.Log.Lines, l => l.Contains("'Car'") && l.Contains("static world geometry"));
    }
}
