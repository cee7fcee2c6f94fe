using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Navigation;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Navigation;

/// <summary>
/// An area that finds its ground from the colliders: a bridge deck over open water, its box reaching
/// below the deck as a course's does, a raised kerb on the deck, and a crate (a moving body) parked on it.
/// </summary>
public sealed class GroundFromCollidersTests : IDisposable
{
    private readonly TestEngine fixture = new(seed: 1);

    public GroundFromCollidersTests()
    {
        var engine = fixture.Engine;
        engine.Scenes.Add("Bridge", _ => new[]
        {
            Area(),
            // The deck: x -6 to 6, the whole length, its top at 0.
            Box("Deck", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 40)),
            // A kerb a step high along its east edge: x 4 to 6, z 0 to 10.
            Box("Kerb", new Vector3(5, 0.15f, 5), new Vector3(2, 0.3f, 10)),
            Crate(),
        });
        engine.StartScene("Bridge");
        Grid = engine.GetSystem<NavigationSystem>().Grids[0];
    }

    private NavGrid Grid { get; }

    private static GameObject Area()
    {
        var go = new GameObject("Area");
        // Its box runs from y -1 to 9: the deck's top is a metre above its bottom.
        go.Transform.Position = new Vector3(0, 4, 0);
        var area = go.AddComponent<NavArea>();
        area.size = new Vector3(20, 10, 20);
        area.agentRadius = 0f;
        area.stepHeight = 0.4f;
        area.groundFromColliders = true;
        return go;
    }

    private static GameObject Box(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    private static GameObject Crate()
    {
        var go = new GameObject("Crate");
        go.Transform.Position = new Vector3(-2.5f, 0.5f, -4.5f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<BoxCollider>();
        return go;
    }

    public static TheoryData<string, float, float, float?> Cells => new()
    {
        // Where, and the ground a cell there has (none: the cell is closed).
        { "on the deck", -0.5f, 5.5f, 0f },
        { "on the kerb", 5.5f, 5.5f, 0.3f },
        { "under the parked crate", -2.5f, -4.5f, 0f },
        { "over the water west of the deck", -8.5f, 0.5f, null },
        { "over the water east of the deck", 8.5f, -8.5f, null },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Each_cell_stands_on_the_static_solid_under_it_and_one_over_nothing_is_closed(string where, float x, float z, float? ground)
    {
        Assert.True(Grid.TryGetCell(new Vector3(x, 0, z), out var cx, out var cz), where);
        Assert.Equal(ground != null, Grid.IsWalkableSurface(cx, cz));
        if (ground is { } h) Assert.Equal(h, Grid.HeightAt(cx, cz), 3);
    }

    public void Dispose() => fixture.Dispose();
}
