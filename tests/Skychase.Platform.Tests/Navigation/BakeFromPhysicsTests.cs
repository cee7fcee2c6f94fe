/*
 * Checks which cells of a navigation grid are closed when it is baked from the physics world. The
 * constructor loads a small yard of static, dynamic and trigger colliders. The tests then probe
 * single cells through Walkable, or ask NavigationSystem for a path and examine its legs. xUnit
 * builds a new instance of the class for each test case, so disabling the wall in one test can't
 * affect another, and Dispose ends that case's engine.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Navigation;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Navigation;

/// <summary>Grids baked from the physics world's static colliders, with no blocked query of the test's own.</summary>
public sealed class BakeFromPhysicsTests : IDisposable
{
    private readonly TestEngine fixture = new(seed: 1);
    private readonly Engine engine;

    /// <summary>
    /// A 20 x 20 area of unit cells (agents of radius 0) on a static ground; a static wall across the
    /// middle (x -0.5 to 0.5, z -5.75 to 5.75); a 2 x 2 static block turned 45° about Y at (5, -5); a
    /// dynamic crate at (5, 5) and a static trigger volume at (-5, -5), neither of which may block.
    /// </summary>
    public BakeFromPhysicsTests()
    {
        engine = fixture.Engine;
        // The scene's objects are made by this callback, so they exist only once StartScene has
        // run.
        engine.Scenes.Add("Yard", _ => new[]
        {
            Area(),
            Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30)),
            Box("Wall", new Vector3(0, 1.5f, 0), new Vector3(1, 3, 11.5f)),
            Box("Turned", new Vector3(5, 1, -5), new Vector3(2, 2, 2), turnY: 45f),
            Crate(),
            Box("Volume", new Vector3(-5, 1, -5), new Vector3(2, 2, 2), trigger: true),
        });
        engine.StartScene("Yard");
        Navigation = engine.GetSystem<NavigationSystem>();
    }

    private NavigationSystem Navigation { get; }

    private static GameObject Area()
    {
        var go = new GameObject("Area");
        // Centre 1 and height 2 make the area reach from y = 0 to y = 2, starting at the ground's
        // top face.
        go.Transform.Position = new Vector3(0, 1, 0);
        var area = go.AddComponent<NavArea>();
        area.size = new Vector3(20, 2, 20);
        // With no radius, solids aren't widened by an agent's size, so the cells expected below
        // follow from the box shapes alone.
        area.agentRadius = 0f;
        return go;
    }

    private static GameObject Box(string name, Vector3 position, Vector3 size, float turnY = 0f, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        // CreateFromAxisAngle takes radians.
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnY * MathF.PI / 180f);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    private static GameObject Crate()
    {
        var go = new GameObject("Crate");
        go.Transform.Position = new Vector3(5, 0.5f, 5);
        // The body is what makes the crate dynamic; its collider alone would count as static.
        go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>();
        return go;
    }

    private bool Walkable(float x, float z)
    {
        // Fetched anew on each call, so a check made after Rebake reads the current grid.
        var grid = Navigation.Grids[0];
        // Fails the test for a point off the grid, so a mistyped coordinate can't pass as a closed
        // cell.
        Assert.True(grid.TryGetCell(new Vector3(x, 0, z), out var cx, out var cz));
        return grid.IsWalkableSurface(cx, cz);
    }

    /// <summary>
    /// Points are cell centres, and a partly covered cell is closed: the one at z = -5.5 spans -6
    /// to -5 and the wall ends at -5.75. The turned block covers points where |dx| + |dz| is at
    /// most 1.41 from its centre. The cell at (6.5, -4.5) comes as near as 1 + 0, so it is closed;
    /// the one at (6.5, -3.5) only 1 + 1, so it is open, though the block's bounds reach into it.
    /// </summary>
    public static TheoryData<string, float, float, bool> Cells => new()
    {
        { "on the wall", 0.5f, 0.5f, false },
        { "on the wall, west half", -0.5f, -5.5f, false },
        { "past the wall's end", 0.5f, 6.5f, true },
        { "under the dynamic crate", 5.5f, 5.5f, true },
        { "in the trigger volume", -4.5f, -4.5f, true },
        { "beside the turned block", 6.5f, -4.5f, false },
        { "in the turned block's bounds but off its corner", 6.5f, -3.5f, true },
        { "open ground", -7.5f, 7.5f, true },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Static_solids_close_the_cells_they_overlap_and_nothing_else_does(string where, float x, float z, bool walkable)
    {
        Assert.True(Walkable(x, z) == walkable, $"The cell {where} at ({x}, {z}) should be {(walkable ? "open" : "closed")}.");
    }

    [Fact]
    public void A_path_across_the_yard_goes_around_the_wall()
    {
        var path = new List<Vector3>();

        Assert.True(Navigation.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));

        // Both ends lie at z = 0, so a path round the wall needs a point beyond one of its ends.
        Assert.Contains(path, p => MathF.Abs(p.Z) >= 5.75f);
        for (var i = 1; i < path.Count; i++)
        {
            // A leg that changes side of the wall must do it past one of its ends.
            var (a, b) = (path[i - 1], path[i]);
            // Legs that stay on one side are skipped, which also keeps the division below from
            // being by zero. A point at exactly x = 0 has sign 0 and so is still checked.
            if (MathF.Sign(a.X) == MathF.Sign(b.X) || a.X == b.X) continue;
            // The fraction of the leg at which x is 0. From (-2, 6) to (2, 7) it is 0.5, so the
            // wall's plane is crossed at z = 6.5.
            var t = a.X / (a.X - b.X);
            var zAtWall = a.Z + (b.Z - a.Z) * t;
            Assert.True(MathF.Abs(zAtWall) >= 5.75f, $"Leg {i} crosses the wall at z = {zAtWall}.");
        }
    }

    [Fact]
    public void A_wall_whose_collider_is_disabled_no_longer_blocks_after_a_rebake()
    {
        var wall = engine.Roots.First(r => r.Name == "Wall").GetComponent<BoxCollider>()!;

        wall.Enabled = false;
        // Bakes again with the wall's collider out of use; its cell at (0.5, 0.5) is one the table
        // above expects closed.
        Navigation.Rebake();

        Assert.True(Walkable(0.5f, 0.5f));
    }

    public void Dispose()
    {
        fixture.Dispose();
    }
}
