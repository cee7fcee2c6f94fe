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
    /// <summary>Cells of a metre: a road block's gap or a bridge's lane is a few cars wide.</summary>
    private const float CellSize = 1f;
    /// <summary>Height over the area's floor that the car drives under.</summary>
    private const float Headroom = 2.5f;
    /// <summary>How far from where the ground ends (a bridge's edge, a roof's) the car's middle keeps.</summary>
    private const float EdgeBerth = 2f;

    private readonly GridPathfinder pathfinder = new();
    private readonly List<WorldBox> traps = new();
    private NavArea? area;
    private NavGrid? grid;
    private int bakedForLevel = -1;
    private readonly List<NavArea> areas = new();
    private int areasForLevel = -1;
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
            // What a level's start switches off (a start gate's barrier) leaves the physics world in its next step.
            if (sight.LevelTime < SettleSeconds) return null;
            if (areasForLevel != sight.LevelVersion)
            {
                areasForLevel = sight.LevelVersion;
                areas.Clear();
                sight.Engine.FindComponents(areas);
            }
            var wanted = AreaUnder(sight.Position) ?? area;
            if (wanted == null) return null;
            if (grid == null || wanted != area || bakedForLevel != sight.LevelVersion) Bake(wanted);
            return grid;
        }
    }

    /// <summary>The enabled navigation area whose box the point lies over.</summary>
    private NavArea? AreaUnder(Vector3 position)
    {
        foreach (var a in areas)
        {
            if (!a.IsActiveAndEnabled) continue;
            var (centre, size) = a.WorldBox;
            if (MathF.Abs(position.X - centre.X) <= size.X / 2f && MathF.Abs(position.Z - centre.Z) <= size.Z / 2f) return a;
        }
        return null;
    }

    /// <summary>
    /// A way on the ground from <paramref name="from"/> to <paramref name="to"/>, or to open road within
    /// <paramref name="near"/> metres of it (a goal beside a wall, an enemy whose own body closed the
    /// cells it stood on); false when there is none.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path, float near = 3f)
    {
        path.Clear();
        var g = Grid;
        if (g == null || !g.TryGetCell(from, out _, out _)) return StraightOverGround(from, to, path);
        if (pathfinder.FindPath(g, from, to, path) && Reaches(path, to, near)) return true;
        if (Environment.GetEnvironmentVariable("AUTOPILOT_ROUTES") != null)
            Console.WriteLine($"    no way: {path.Count} corners, ends {(path.Count > 0 ? path[^1] : default)}, open at start {IsOpen(from)}, baked {sight.Time - bakedAt:F2} s ago");
        // The ground may have changed since the bake (a barrier lifted): once more on a fresh one, now and then.
        if (sight.Time - bakedAt < RebakeSeconds) return false;
        Bake(g.Area);
        return pathfinder.FindPath(grid!, from, to, path) && Reaches(path, to, near);
    }

    /// <summary>
    /// Off every navigation area (a runway no enemy walks): the straight line, where the ground is seen
    /// under all of it at the car's level and a car's width either side.
    /// </summary>
    private bool StraightOverGround(Vector3 from, Vector3 to, List<Vector3> path)
    {
        var flat = new Vector2(to.X - from.X, to.Z - from.Z);
        var length = flat.Length();
        if (length < 1e-3f) return false;
        var across = new Vector2(-flat.Y, flat.X) / length * EdgeBerth;
        var level = from.Y;
        for (var d = 0f; d <= length; d += CellSize * 2f)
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

    /// <summary>A way that ends near where it was asked to go: the planner takes an unreachable goal to the nearest open cell.</summary>
    private static bool Reaches(List<Vector3> path, Vector3 to, float near) =>
        path.Count > 0 && Vector2.Distance(Flat(path[^1]), Flat(to)) <= near;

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
        var clock = System.Diagnostics.Stopwatch.StartNew();
        area = navArea;
        bakedForLevel = sight.LevelVersion;
        bakedAt = sight.Time;
        var physics = sight.Physics;
        var (centre, size) = navArea.WorldBox;
        // Looked for from a car's headroom over the area's floor: what hangs higher (a gantry, a crane's
        // boom) is driven under, not on.
        var floor = centre.Y - size.Y / 2f;
        var top = floor + Headroom;
        var bottom = floor - navArea.stepHeight - 1f;
        var width = Math.Max(1, (int)MathF.Floor(size.X / CellSize + 1e-4f));
        var depth = Math.Max(1, (int)MathF.Floor(size.Z / CellSize + 1e-4f));
        var min = new Vector2(centre.X - width * CellSize / 2f, centre.Z - depth * CellSize / 2f);
        // Where the bake found no ground (the water, a gap): the edges the car keeps off.
        var edge = new bool[width * depth];
        float? Ground(Vector3 above)
        {
            if (physics.LineCast(new Vector3(above.X, top, above.Z), new Vector3(above.X, bottom, above.Z), out var hit)) return hit.Point.Y;
            var x = (int)((above.X - min.X) / CellSize);
            var z = (int)((above.Z - min.Y) / CellSize);
            if ((uint)x < (uint)width && (uint)z < (uint)depth) edge[z * width + x] = true;
            return null;
        }
        var baked = sight.Engine.GetSystem<NavigationSystem>().BakeFor(navArea, Ground, CarRadius, CellSize);

        traps.Clear();
        // The traps that stand still; a swinging arm is timed as it comes, not kept clear of.
        foreach (var hazard in sight.Hazards)
            if (hazard.GetComponentInParent<RotationTurn>() == null)
                foreach (var c in hazard.GameObject.GetComponents<Collider>())
                    if (!c.isTrigger) traps.Add(WorldBox.Of(c));
        var berth = CarRadius + CellSize / 2f + TrapBerth;
        var reach = (int)MathF.Ceiling(EdgeBerth / CellSize);
        grid = baked.WithClosedCells((x, z) => NearEdge(edge, width, depth, x, z, reach) || NearTrap(baked.CellCentre(x, z), berth));
        BakeMilliseconds = clock.Elapsed.TotalMilliseconds;
        if (Environment.GetEnvironmentVariable("AUTOPILOT_DUMP") is { } dump)
        {
            var sb = new System.Text.StringBuilder();
            sb.AppendLine($"grid {grid.Width}x{grid.Depth} min {grid.Min} cell {grid.CellSize} ms {BakeMilliseconds:F0}");
            for (var z = 0; z < grid.Depth; z++)
            {
                for (var x = 0; x < grid.Width; x++) sb.Append(grid.IsPassable(x, z) ? '.' : baked.IsPassable(x, z) ? 'T' : edge[z * width + x] ? '~' : '#');
                sb.AppendLine();
            }
            File.WriteAllText(dump + "-" + sight.LevelVersion + ".txt", sb.ToString());
        }
    }

    /// <summary>Milliseconds the last bake took.</summary>
    public double BakeMilliseconds { get; private set; }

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
