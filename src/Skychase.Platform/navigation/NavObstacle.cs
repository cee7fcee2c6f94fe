using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Navigation;

/// <summary>
/// Closes the grid cells under a box centred on its object while it is enabled and active (grown by
/// each area's agent radius), and opens them again when disabled or removed. Moving, turning or
/// resizing it moves the carved cells with it, after all other hooks of the frame.
/// </summary>
public sealed partial class NavObstacle : Component
{
    /// <summary>Size of the box in world units, before the object's scale.</summary>
    [ValueRange(0, 10000)] public Vector3 size = Vector3.One;

    [RuntimeOnly] private readonly List<(NavGrid Grid, int Cell)> carved = new();
    [RuntimeOnly] private readonly List<int> scratch = new();
    [RuntimeOnly] private readonly List<(NavGrid Grid, int Cell)> footprint = new();
    [RuntimeOnly] private int carvedVersion = -1;
    [RuntimeOnly] private Vector3 carvedSize;

    protected internal override void OnEnable() => Engine.GetSystem<NavigationSystem>().AddObstacle(this);

    protected internal override void OnDisable() => Engine.GetSystem<NavigationSystem>().RemoveObstacle(this);

    protected internal override void OnLateFrame()
    {
        if (Transform.Version != carvedVersion || size != carvedSize) Carve(Engine.GetSystem<NavigationSystem>().Grids);
    }

    /// <summary>Carves the cells under the box now, replacing what it carved before (no change when they are the same cells).</summary>
    internal void Carve(IReadOnlyList<NavGrid> grids)
    {
        carvedVersion = Transform.Version;
        carvedSize = size;
        var s = Transform.LossyScale;
        var half = new Vector3(MathF.Abs(s.X) * size.X, MathF.Abs(s.Y) * size.Y, MathF.Abs(s.Z) * size.Z) / 2f;
        footprint.Clear();
        for (var g = 0; g < grids.Count; g++)
        {
            scratch.Clear();
            grids[g].CollectFootprint(Transform.Position, Transform.Rotation, half, scratch);
            for (var i = 0; i < scratch.Count; i++) footprint.Add((grids[g], scratch[i]));
        }
        if (SameCells()) return;
        Uncarve();
        for (var i = 0; i < footprint.Count; i++)
        {
            footprint[i].Grid.Carve(footprint[i].Cell);
            carved.Add(footprint[i]);
        }
    }

    /// <summary>Opens every cell this obstacle closed.</summary>
    internal void Uncarve()
    {
        for (var i = 0; i < carved.Count; i++) carved[i].Grid.Uncarve(carved[i].Cell);
        carved.Clear();
    }

    /// <summary>The grids were rebuilt: what was carved belongs to grids that are gone.</summary>
    internal void ForgetCarving()
    {
        carved.Clear();
        carvedVersion = -1;
    }

    private bool SameCells()
    {
        if (carved.Count != footprint.Count) return false;
        for (var i = 0; i < carved.Count; i++)
            if (carved[i] != footprint[i]) return false;
        return true;
    }
}
