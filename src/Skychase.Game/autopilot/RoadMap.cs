using System.Numerics;
using Skychase.Game.Vehicle;
using Skychase.Platform.Navigation;
using Skychase.Platform.Physics;

namespace Skychase.Game.Autopilot;

/// <summary>
/// Where the car can drive, as a player reads the course: the navigation area's grid baked with the
/// ground the player sees under each cell (a bridge's deck, the water beside it, the gap between two
/// roofs), with a wider berth round the traps, and the same grid paths as the enemies'. Baked when
/// first asked and again when a level starts (a start gate's barrier lifts with the ring) or when no
/// way is found.
/// </summary>
internal sealed class RoadMap(Sight sight)
{
    /// <summary>How far beyond the bake's own margin the car keeps from a trap (a road block, a post).</summary>
    private const float TrapBerth = 1.5f;
    /// <summary>The berth a cell's middle keeps from a wall: the car's half length, and a little room to steer.</summary>
    private const float CarRadius = 2.5f;

    private readonly GridPathfinder pathfinder = new();
    private readonly List<WorldBox> traps = new();
    private NavArea? area;
    private NavGrid? grid;
    private int bakedForLevel = -1;
    private float bakedAt = float.NegativeInfinity;
    /// <summary>Game seconds between two bakes asked for by a way not found.</summary>
    private const float RebakeSeconds = 10f;

    /// <summary>
    /// The grid of the area the car drives in, baked for the level shown: the one under the car, or
    /// the last one it was over while it flies high. Null before the car has been over any.
    /// </summary>
    public NavGrid? Grid
    {
        get
        {
            var under = sight.Engine.GetSystem<NavigationSystem>().GridAt(sight.Position);
            var wanted = under?.Area ?? area;
            if (wanted == null) return null;
            if (grid == null || wanted != area || bakedForLevel != sight.LevelVersion) Bake(wanted);
            return grid;
        }
    }

    /// <summary>A way on the ground from <paramref name="from"/> to <paramref name="to"/>; false when there is none.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        var g = Grid;
        if (g == null || !g.TryGetCell(from, out _, out _)) return false;
        if (pathfinder.FindPath(g, from, to, path) && Reaches(path, to)) return true;
        // The ground may have changed since the bake (a barrier lifted): once more on a fresh one, now and then.
        if (sight.Time - bakedAt < RebakeSeconds) return false;
        Bake(g.Area);
        return pathfinder.FindPath(grid!, from, to, path) && Reaches(path, to);
    }

    /// <summary>A way that ends near where it was asked to go: the planner takes an unreachable goal to the nearest open cell.</summary>
    private bool Reaches(List<Vector3> path, Vector3 to) =>
        path.Count > 0 && Vector2.Distance(Flat(path[^1]), Flat(to)) <= grid!.CellSize * 3f;

    /// <summary>The height of the ground the car drives on under a point, where the grid covers it.</summary>
    public float? GroundAt(Vector3 position) =>
        Grid is { } g && g.TryGetCell(position, out var x, out var z) && g.IsWalkableSurface(x, z) ? g.SurfaceHeight(position) : null;

    /// <summary>Whether the point is on open road (not in a wall, not over water).</summary>
    public bool IsOpen(Vector3 position) =>
        Grid is { } g && g.TryGetCell(position, out var x, out var z) && g.IsPassable(x, z);

    /// <summary>Whether open road lies within <paramref name="reach"/> metres of a point.</summary>
    public bool IsOpenNear(Vector3 position, float reach = 4f)
    {
        if (Grid is not { } g || !g.TryGetCell(position, out var x, out var z)) return false;
        var cells = (int)MathF.Ceiling(reach / g.CellSize);
        for (var dz = -cells; dz <= cells; dz++)
            for (var dx = -cells; dx <= cells; dx++)
                if (g.IsPassable(x + dx, z + dz) && Vector2.Distance(Flat(g.CellCentre(x + dx, z + dz)), Flat(position)) <= reach + g.CellSize / 2f) return true;
        return false;
    }

    public static float Length(List<Vector3> path)
    {
        var total = 0f;
        for (var i = 1; i < path.Count; i++) total += Vector2.Distance(Flat(path[i - 1]), Flat(path[i]));
        return total;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private void Bake(NavArea navArea)
    {
        area = navArea;
        bakedForLevel = sight.LevelVersion;
        bakedAt = sight.Time;
        var physics = sight.Physics;
        var (centre, size) = navArea.WorldBox;
        var top = centre.Y + size.Y / 2f + 1f;
        var bottom = centre.Y - size.Y / 2f - navArea.stepHeight - 1f;
        float? Ground(Vector3 above) =>
            physics.LineCast(new Vector3(above.X, top, above.Z), new Vector3(above.X, bottom, above.Z), out var hit) ? hit.Point.Y : null;
        var baked = sight.Engine.GetSystem<NavigationSystem>().BakeFor(navArea, Ground, CarRadius);

        traps.Clear();
        // The traps that stand still; a swinging arm is timed as it comes, not kept clear of.
        foreach (var hazard in sight.Hazards)
            if (hazard.GetComponentInParent<RotationTurn>() == null)
                foreach (var c in hazard.GameObject.GetComponents<Collider>())
                    if (!c.isTrigger) traps.Add(WorldBox.Of(c));
        var berth = CarRadius + baked.CellSize / 2f + TrapBerth;
        grid = traps.Count == 0 ? baked : baked.WithClosedCells((x, z) => NearTrap(baked.CellCentre(x, z), berth));
    }

    private bool NearTrap(Vector3 cell, float berth)
    {
        foreach (var t in traps)
            if (MathF.Abs(cell.X - t.Centre.X) < t.HalfExtents.X + berth && MathF.Abs(cell.Z - t.Centre.Z) < t.HalfExtents.Z + berth) return true;
        return false;
    }
}
