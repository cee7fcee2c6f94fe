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
    /// <summary>The berth a cell's middle keeps from a wall: the car's half width, and room to steer.</summary>
    private const float CarRadius = 1.7f;
    /// <summary>
    /// Cells of a metre, where a road block's gap or a bridge's lane is a few cars wide; of two over an
    /// area as wide as the city, whose streets are 14 m wide: a quarter of the cells to bake.
    /// </summary>
    private static float CellFor(Vector3 areaSize) => areaSize.X * areaSize.Z > WideArea ? 2f : 1f;
    /// <summary>Square metres: the city's 600 by 600, not a 40 m wide bridge course however long.</summary>
    private const float WideArea = 100_000f;
    /// <summary>Height over the area's floor that the car drives under.</summary>
    private const float Headroom = 2.5f;
    /// <summary>How far from where the ground ends (a bridge's edge, a roof's) the car's middle keeps.</summary>
    private const float EdgeBerth = 2f;

    private readonly GridPathfinder pathfinder = new();
    private readonly List<WorldBox> traps = new();
    private Area? area;
    private NavGrid? grid;
    private int bakedForLevel = -1;
    private readonly List<NavArea> navAreas = new();
    private readonly List<Area> areas = new();
    private readonly List<Collider> colliders = new();
    private int areasForLevel = -1;

    /// <summary>
    /// A navigation area as the car drives it: its settings and floor, over its own box widened to the
    /// ground of the level it belongs to (a mission's enemies keep to the finish; the car drives the course).
    /// </summary>
    private sealed record Area(NavArea Nav, Vector3 Centre, Vector3 Size);
    /// <summary>Game seconds into a scene or a level before its static colliders have followed their objects into the physics world.</summary>
    private const float SettleSeconds = 0.05f;
    private float bakedAt = float.NegativeInfinity;
    /// <summary>Game seconds between two bakes asked for by a way not found.</summary>
    private const float RebakeSeconds = 10f;

    /// <summary>
    /// The grid of the area the car drives in, baked for the level shown: the area under the car, or
    /// the last one it was over while it flies high. Null before the car has been over any, and in the
    /// first physics steps of a scene, before the colliders stand where the scene put them.
    /// </summary>
    public NavGrid? Grid
    {
        get
        {
            // Baked for a level under way (before the start ring the ring is straight ahead), once what its
            // start switched off (a start gate's barrier) has left the physics world, in its next step.
            if (!sight.StageShown || sight.LevelTime < SettleSeconds) return null;
            if (areasForLevel != sight.LevelVersion)
            {
                areasForLevel = sight.LevelVersion;
                ReadAreas();
            }
            var wanted = AreaUnder(sight.Position) ?? area;
            if (wanted == null) return null;
            if (grid == null || wanted != area || bakedForLevel != sight.LevelVersion) Bake(wanted);
            return grid;
        }
    }

    /// <summary>The enabled navigation area whose box, as the car drives it, the point lies over.</summary>
    private Area? AreaUnder(Vector3 position)
    {
        foreach (var a in areas)
        {
            if (!a.Nav.IsActiveAndEnabled) continue;
            if (MathF.Abs(position.X - a.Centre.X) <= a.Size.X / 2f && MathF.Abs(position.Z - a.Centre.Z) <= a.Size.Z / 2f) return a;
        }
        return null;
    }

    /// <summary>
    /// The navigation areas of the scene; the one of the level being played widened to the ground of the
    /// whole level: every static solid of it whose top the car could drive on at the area's floor.
    /// </summary>
    private void ReadAreas()
    {
        navAreas.Clear();
        areas.Clear();
        sight.Engine.FindComponents(navAreas);
        var level = sight.Level?.Transform;
        foreach (var nav in navAreas)
        {
            var (centre, size) = nav.WorldBox;
            if (level == null || !nav.Transform.IsChildOf(level))
            {
                areas.Add(new Area(nav, centre, size));
                continue;
            }
            var floor = centre.Y - size.Y / 2f;
            var lo = new Vector2(centre.X - size.X / 2f, centre.Z - size.Z / 2f);
            var hi = new Vector2(centre.X + size.X / 2f, centre.Z + size.Z / 2f);
            colliders.Clear();
            level.GameObject.GetComponentsInChildren(colliders);
            foreach (var c in colliders)
            {
                if (c.isTrigger || c.AttachedRigidbody != null || !c.IsInWorld) continue;
                var box = WorldBox.Of(c);
                if (box.Top < floor - nav.stepHeight - 1f || box.Top > floor + Headroom) continue;
                lo = Vector2.Min(lo, new Vector2(box.Centre.X - box.HalfExtents.X, box.Centre.Z - box.HalfExtents.Z));
                hi = Vector2.Max(hi, new Vector2(box.Centre.X + box.HalfExtents.X, box.Centre.Z + box.HalfExtents.Z));
            }
            var middle = (lo + hi) / 2f;
            areas.Add(new Area(nav, new Vector3(middle.X, centre.Y, middle.Y), new Vector3(hi.X - lo.X, size.Y, hi.Y - lo.Y)));
        }
    }

    /// <summary>
    /// A way on the ground from <paramref name="from"/> to <paramref name="to"/>, or to open road within
    /// <paramref name="near"/> metres of it (a goal beside a wall, an enemy whose own body closed the
    /// cells it stood on); false when there is none.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path, float near = 3f, IReadOnlyList<Vector3>? around = null)
    {
        path.Clear();
        var g = Grid;
        if (g == null || !g.TryGetCell(from, out _, out _)) return around == null && StraightOverGround(from, to, path);
        if (around != null)
        {
            // The cars to drive round closed off, save where the car itself stands.
            var avoided = g.WithClosedCells((x, z) => Within(g.CellCentre(x, z), around, AroundBerth) && Vector2.Distance(Flat(g.CellCentre(x, z)), Flat(from)) > AroundBerth);
            return pathfinder.FindPath(avoided, from, to, path) && Reaches(path, to, near) && Roomy(g, path);
        }
        if (pathfinder.FindPath(g, from, to, path) && Reaches(path, to, near)) return true;
        // The ground may have changed since the bake (a barrier lifted): once more on a fresh one, now and then.
        if (sight.Time - bakedAt < RebakeSeconds) return false;
        Bake(area!);
        return pathfinder.FindPath(grid!, from, to, path) && Reaches(path, to, near);
    }

    /// <summary>
    /// Off every navigation area (a runway no enemy walks): the straight line, where the ground is seen
    /// under all of it at the car's level and a car's width either side.
    /// </summary>
    private bool StraightOverGround(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        var flat = new Vector2(to.X - from.X, to.Z - from.Z);
        var length = flat.Length();
        if (length < 1e-3f) return false;
        var across = new Vector2(-flat.Y, flat.X) / length * EdgeBerth;
        var level = from.Y;
        for (var d = 0f; d <= length; d += 2f)
        {
            var at = new Vector2(from.X, from.Z) + flat * (d / length);
            foreach (var side in stackalloc[] { Vector2.Zero, across, -across })
            {
                var p = at + side;
                var above = new Vector3(p.X, level + Headroom, p.Y);
                if (!sight.Physics.LineCast(above, above - Vector3.UnitY * (Headroom + 1.5f), out var hit) || hit.Point.Y > level + 0.6f) return false;
            }
        }
        path.Add(from);
        path.Add(to);
        return true;
    }

    /// <summary>Metres from a car driven round that the car's middle keeps: both cars' half widths and a margin.</summary>
    private const float AroundBerth = 4.5f;

    /// <summary>Metres of open road either side of a way round that a car takes at speed: it cuts the corners of a squeeze.</summary>
    private const float RoundRoom = 1.5f;

    /// <summary>Whether open road lies all round each point of <paramref name="path"/>, <see cref="RoundRoom"/> metres on every side.</summary>
    private static bool Roomy(NavGrid g, List<Vector3> path)
    {
        var cells = (int)MathF.Ceiling(RoundRoom / g.CellSize);
        for (var i = 1; i < path.Count; i++)
        {
            var length = Vector3.Distance(path[i - 1], path[i]);
            for (var d = 0f; d <= length; d += g.CellSize)
            {
                var at = Vector3.Lerp(path[i - 1], path[i], length > 0f ? d / length : 0f);
                if (!g.TryGetCell(at, out var x, out var z)) return false;
                for (var dz = -cells; dz <= cells; dz++)
                    for (var dx = -cells; dx <= cells; dx++)
                        if (!g.IsPassable(x + dx, z + dz)) return false;
            }
        }
        return true;
    }

    private static bool Within(Vector3 cell, IReadOnlyList<Vector3> points, float reach)
    {
        for (var i = 0; i < points.Count; i++)
            if (Vector2.Distance(Flat(cell), Flat(points[i])) < reach) return true;
        return false;
    }

    /// <summary>A way that ends near where it was asked to go: the planner takes an unreachable goal to the nearest open cell.</summary>
    private static bool Reaches(List<Vector3> path, Vector3 to, float near) =>
        path.Count > 0 && Vector2.Distance(Flat(path[^1]), Flat(to)) <= near;

    /// <summary>The height of the ground the car drives on under a point, where the grid covers it.</summary>
    public float? GroundAt(Vector3 position) =>
        Grid is { } g && g.TryGetCell(position, out var x, out var z) && g.IsWalkableSurface(x, z) ? g.SurfaceHeight(position) : null;

    /// <summary>Whether the point is on open road (not in a wall, not over water).</summary>
    public bool IsOpen(Vector3 position) =>
        Grid is { } g && g.TryGetCell(position, out var x, out var z) && g.IsPassable(x, z);

    /// <summary>Whether the car could drive to a point: open road near it on the grid, or, with no grid, a straight run over ground.</summary>
    public bool CanDriveTo(Vector3 point) =>
        Grid != null ? IsOpenNear(point) : StraightOverGround(sight.Position, point, scratch);

    private readonly List<Vector3> scratch = new();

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

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>What the maps baked so far cost: how many, their milliseconds and bytes (the autopilot's own work, not the game's).</summary>
    public MapCost Cost { get; private set; }

    private void Bake(Area wanted)
    {
        var navArea = wanted.Nav;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        area = wanted;
        bakedForLevel = sight.LevelVersion;
        bakedAt = sight.Time;
        var physics = sight.Physics;
        var (centre, size) = (wanted.Centre, wanted.Size);
        // Looked for from a car's headroom over the area's floor: what hangs higher (a gantry, a crane's
        // boom) is driven under, not on.
        var floor = centre.Y - size.Y / 2f;
        var top = floor + Headroom;
        var bottom = floor - navArea.stepHeight - 1f;
        var cellSize = CellFor(size);
        var width = Math.Max(1, (int)MathF.Floor(size.X / cellSize + 1e-4f));
        var depth = Math.Max(1, (int)MathF.Floor(size.Z / cellSize + 1e-4f));
        var min = new Vector2(centre.X - width * cellSize / 2f, centre.Z - depth * cellSize / 2f);
        // Where the bake found no ground (the water, a gap): the edges the car keeps off.
        var edge = new bool[width * depth];
        float? Ground(Vector3 above)
        {
            if (physics.LineCast(new Vector3(above.X, top, above.Z), new Vector3(above.X, bottom, above.Z), out var hit))
                // An enemy car standing there is no ground to drive on: the cell is closed while it stands in the way.
                return hit.Collider.GetComponentInParent<NavAgent>() == null ? hit.Point.Y : null;
            var x = (int)((above.X - min.X) / cellSize);
            var z = (int)((above.Z - min.Y) / cellSize);
            if ((uint)x < (uint)width && (uint)z < (uint)depth) edge[z * width + x] = true;
            return null;
        }
        var baked = sight.Engine.GetSystem<NavigationSystem>().BakeFor(navArea, Ground, CarRadius, cellSize, (centre, size));

        traps.Clear();
        // The traps that stand still; a swinging arm is timed as it comes, not kept clear of.
        foreach (var hazard in sight.Hazards)
            if (hazard.GetComponentInParent<RotationTurn>() == null)
                foreach (var c in hazard.GameObject.GetComponents<Collider>())
                    if (!c.isTrigger) traps.Add(WorldBox.Of(c));
        var berth = CarRadius + cellSize / 2f + TrapBerth;
        var reach = (int)MathF.Ceiling(EdgeBerth / cellSize);
        grid = baked.WithClosedCells((x, z) => NearEdge(edge, width, depth, x, z, reach) || NearTrap(baked.CellCentre(x, z), berth));
        Cost = new MapCost(Cost.Bakes + 1, Cost.Milliseconds + clock.Elapsed.TotalMilliseconds, Cost.Bytes + GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    private static bool NearEdge(bool[] edge, int width, int depth, int x, int z, int reach)
    {
        for (var dz = -reach; dz <= reach; dz++)
            for (var dx = -reach; dx <= reach; dx++)
            {
                int nx = x + dx, nz = z + dz;
                if ((uint)nx < (uint)width && (uint)nz < (uint)depth && edge[nz * width + nx]) return true;
            }
        return false;
    }

    private bool NearTrap(Vector3 cell, float berth)
    {
        foreach (var t in traps)
            if (MathF.Abs(cell.X - t.Centre.X) < t.HalfExtents.X + berth && MathF.Abs(cell.Z - t.Centre.Z) < t.HalfExtents.Z + berth) return true;
        return false;
    }
}

/// <summary>The autopilot's maps baked: how many, and the milliseconds and bytes they took on the frame thread.</summary>
public readonly record struct MapCost(int Bakes, double Milliseconds, long Bytes);
