/*
 * Pins down what a line cast through the physics world reports: which colliders count, and the
 * point, normal and distance of the hit. The tests share a wall built by WallScene, whose faces
 * lie at z = -4 and z = -5, and cast along the Z axis from the origin or back towards it.
 * WallScene hands the scene to its caller, which must dispose of it.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Physics;

public sealed class LineCastTests
{
    private const int Player = 8, Enemy = 9;

    /// <summary>A wall one unit thick at z = -5..-4 between a camera target at the origin and a camera at z = -10.</summary>
    private static (PhysicsScene Scene, BoxCollider Wall) WallScene(int wallLayer, bool trigger = false)
    {
        var scene = new PhysicsScene();
        scene.Engine.Layers.Define(Player, "Player");
        scene.Engine.Layers.Define(Enemy, "Enemy");
        var wall = scene.StaticBox("Wall", new Vector3(0, 0, -4.5f), new Vector3(10, 10, 1), trigger);
        wall.GameObject.Layer = wallLayer;
        return (scene, wall);
    }

    /// <summary>
    /// A mask holds one bit per layer, and a collider counts when its layer's bit is set. Enemy is
    /// bit 9 (512) and the Player mask is 1 &lt;&lt; 8 (256); they share no bit, so the wall is
    /// missed.
    /// </summary>
    public static TheoryData<int, int, bool> Masks => new()
    {
        // wall layer, mask, hit
        { Layers.Default, Layers.DefaultRaycastMask, true },
        { Layers.IgnoreRaycast, Layers.DefaultRaycastMask, false },
        { Layers.IgnoreRaycast, Layers.Everything, true },
        { Enemy, 1 << Enemy, true },
        { Enemy, 1 << Player, false },
        { Player, ~(1 << Player), false },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_line_cast_hits_only_colliders_on_the_layers_of_its_mask(int wallLayer, int mask, bool hits)
    {
        var (scene, _) = WallScene(wallLayer);
        using (scene)
            Assert.Equal(hits, scene.World.LineCast(Vector3.Zero, new Vector3(0, 0, -10), out _, mask));
    }

    [Fact]
    public void A_hit_gives_the_first_surface_point_its_normal_and_the_distance_from_the_start()
    {
        var (scene, wall) = WallScene(Layers.Default);
        using var _ = scene;

        Assert.True(scene.World.LineCast(Vector3.Zero, new Vector3(0, 0, -10), out var hit));
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Equal(-4f, hit.Point.Z, 4);
        Assert.Equal(1f, hit.Normal.Z, 4);
        Assert.Same(wall, hit.Collider);
        Assert.Same(wall.GameObject, hit.GameObject);
        Assert.Null(hit.Rigidbody);

        // Cast from behind, the wall is met at its other face, z = -5, and the normal turns round
        // with it: it points back towards the start.
        Assert.True(scene.World.LineCast(new Vector3(0, 0, -10), Vector3.Zero, out var back));
        Assert.Equal(5f, back.Distance, 4);
        Assert.Equal(-1f, back.Normal.Z, 4);
    }

    [Fact]
    public void Triggers_colliders_containing_the_start_and_lines_that_stop_short_are_not_hit()
    {
        var (scene, _) = WallScene(Layers.Default, trigger: true);
        // The name is not a plain underscore because that would declare a real variable, and each
        // "out _" below would then refer to it instead of discarding the hit.
        using var _s = scene;
        var car = scene.BoxBody("Car", Vector3.Zero, kinematic: true);

        // Two things lie on this line and neither may count: the car's box, which encloses the
        // start, and the wall, which is a trigger.
        Assert.False(scene.World.LineCast(Vector3.Zero, new Vector3(0, 0, -10), out _));
        Assert.False(scene.World.LineCast(new Vector3(0, 5, 0), new Vector3(0, 5, -3), out _));
        // A line of no length gives no hit rather than an error.
        Assert.False(scene.World.LineCast(Vector3.One, Vector3.One, out _));
        // From outside, the same car is hit, which shows that the first miss came from starting
        // inside it.
        Assert.True(scene.World.LineCast(new Vector3(0, 0, 5), Vector3.Zero, out var hit));
        Assert.Same(car, hit.Rigidbody);
    }

    [Fact]
    public void Line_casts_see_colliders_where_code_moved_them_and_scaled_them()
    {
        var (scene, wall) = WallScene(Layers.Default);
        using var _ = scene;

        wall.Transform.Position = new Vector3(0, 0, -8.5f);
        wall.Transform.LocalScale = new Vector3(1, 1, 3);
        // With its depth of 1 scaled by 3 about z = -8.5, the wall spans z = -10 to -7, so the
        // near face is 7 away once the step has run.
        scene.Step();

        Assert.True(scene.World.LineCast(Vector3.Zero, new Vector3(0, 0, -10), out var hit));
        Assert.Equal(7f, hit.Distance, 3);
    }
}
