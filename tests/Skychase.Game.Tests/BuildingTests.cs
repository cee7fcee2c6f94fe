/*
 * Checks how a Building with a size scales and lifts itself when it enters the world, and how it
 * places its roof unit. The helper assembles the object without adding it to an engine, so a test
 * can still change its transform before Engine.Add sets the component going.
 */
using System.Numerics;
using Skychase.Game.Play;
using Skychase.Platform.Core;

namespace Skychase.Game.Tests;

public class BuildingTests
{
    private static GameObject Building(Vector3 size, Vector3 at, bool withRoof)
    {
        var box = new GameObject("Building");
        box.Transform.LocalPosition = at;
        var building = box.AddComponent<Building>();
        building.size = size;
        if (withRoof)
        {
            building.roof = new GameObject("Roof");
            building.roof.Transform.SetParent(box.Transform, keepWorld: false);
            // One unit above the roof's own origin, so its world position and scale reveal what
            // the building did to the roof.
            new GameObject("Housing") { Transform = { LocalPosition = new Vector3(0f, 1f, 0f) } }.Transform.SetParent(building.roof.Transform, keepWorld: false);
        }
        return box;
    }

    [Fact]
    public void A_sized_building_stands_on_its_base_and_its_roof_unit_on_its_top_at_its_own_size()
    {
        var w = new GameWorld();
        var box = w.Engine.Add(Building(new Vector3(22f, 30f, 18f), new Vector3(-56f, 0f, 104f), withRoof: true));
        // Placed at height 0 and 30 high, the box is raised by half its height, 15, because its
        // origin is at its centre.
        Assert.Equal(new Vector3(-56f, 15f, 104f), box.Transform.Position);
        Assert.Equal(new Vector3(22f, 30f, 18f), box.Transform.LossyScale);
        var housing = box.Transform.Find("Roof/Housing")!;
        // The height is the top, 30, plus the housing's own 1. The roof sits a quarter of the size
        // off centre: 22 / 4 = 5.5 and 18 / 4 = 4.5.
        Assert.True(Vector3.Distance(new Vector3(-56f + 5.5f, 31f, 104f + 4.5f), housing.Position) < 1e-3f);
        // The box is scaled by 22, 30 and 18, so the roof must cancel that scale for its children
        // to keep their own size.
        Assert.True(Vector3.Distance(Vector3.One, housing.LossyScale) < 1e-5f);
    }

    [Fact]
    public void A_building_without_a_size_keeps_the_scale_and_place_its_scene_gives_it()
    {
        var w = new GameWorld();
        var box = Building(Vector3.Zero, new Vector3(0f, -12f, -70f), withRoof: false);
        // Set before the object is added, as a scene would do; a zero size must leave both this
        // and the position alone.
        box.Transform.LocalScale = new Vector3(4f, 22f, 4f);
        w.Engine.Add(box);
        Assert.Equal(new Vector3(0f, -12f, -70f), box.Transform.Position);
        Assert.Equal(new Vector3(4f, 22f, 4f), box.Transform.LossyScale);
    }

    [Fact]
    public void A_copy_of_a_standing_building_is_not_lifted_again()
    {
        var w = new GameWorld();
        var box = w.Engine.Add(Building(new Vector3(10f, 8f, 10f), Vector3.Zero, withRoof: true));
        // The original, 8 high, already stands at height 4. The copy starts from that state, and a
        // second lift would put it at 8.
        var copy = w.Engine.Spawn(box);
        Assert.Equal(box.Transform.Position, copy.Transform.Position);
        Assert.Equal(box.Transform.Find("Roof")!.LocalPosition, copy.Transform.Find("Roof")!.LocalPosition);
    }
}
