using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Navigation;

/// <summary>
/// The walkable grids of the scene, one per enabled <see cref="NavArea"/>, and path queries on them.
/// Grids are baked on first use after a scene has loaded or an area was enabled or disabled (so a
/// scene whose agents never walk never pays for its grid), or on <see cref="Rebake"/>; baking asks
/// <see cref="BlockedQuery"/> (and <see cref="GroundQuery"/>, when set) about each cell. Obstacles
/// carve the baked grids while enabled. A path runs within one grid: the one under its start. Where
/// areas overlap, the first enabled wins.
/// <para>Agents share the planning work: at most <see cref="MaxPlansPerFrame"/> paths are planned in a
/// frame, and an agent that finds the budget spent keeps its path and plans in a later frame, so a
/// crowd chasing a moving target spreads its re-plans over frames instead of planning all at once.
/// The system also keeps a bucket grid of where the agents stand, by which they keep apart.</para>
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavArea> areas = new();
    private readonly List<NavObstacle> obstacles = new();
    private readonly List<NavGrid> grids = new();
    private readonly GridPathfinder pathfinder = new();
    private readonly AgentBuckets buckets = new();
    private readonly List<NavAgent> agents = new();
    private bool needsBake;
    private int plansLeft = int.MaxValue;

    /// <summary>Paths planned in one frame at most; agents asking beyond it wait for a later frame.</summary>
    public int MaxPlansPerFrame { get; set; } = 16;

    /// <summary>Whether the grids are baked now (false from a scene load until the first use).</summary>
    public bool IsBaked => !needsBake;

    /// <summary>Paths planned since the engine started, for measurements.</summary>
    public long PlansMade { get; private set; }

    /// <summary>Milliseconds the last bake took.</summary>
    public double LastBakeMilliseconds { get; private set; }

    /// <summary>After the physics world has taken in the scene's colliders, which baking asks about.</summary>
    public override int Order => 500;

    /// <summary>(centre, half extents) → true when a static solid collider overlaps that box. By default the physics world's <see cref="PhysicsWorld.OverlapsStaticSolid"/>; null: nothing blocks.</summary>
    public Func<Vector3, Vector3, bool>? BlockedQuery { get; set; }

    /// <summary>A point above the ground → the height of the ground below it, or null where there is none. Unset: flat ground at the bottom of each area.</summary>
    public Func<Vector3, float?>? GroundQuery { get; set; }

    /// <summary>The baked grids, one per enabled area, in the order the areas were enabled.</summary>
    public IReadOnlyList<NavGrid> Grids
    {
        get { EnsureBaked(); return grids; }
    }

    /// <summary>Counts bakes; agents compare it to drop paths planned on grids that are gone.</summary>
    public int BakeVersion { get; private set; }

    /// <summary>Bakes every enabled area again from the current static geometry, and carves the obstacles into the new grids.</summary>
    public void Rebake()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        needsBake = false;
        grids.Clear();
        foreach (var area in areas)
        {
            var (centre, size) = area.WorldBox;
            grids.Add(NavGrid.Bake(area, centre, size, BlockedQuery, GroundQuery));
        }
        BakeVersion++;
        foreach (var obstacle in obstacles)
        {
            obstacle.ForgetCarving();
            obstacle.Carve(grids);
        }
        LastBakeMilliseconds = clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>The grid under a world point (within an agent's height above or below its area), or null.</summary>
    public NavGrid? GridAt(Vector3 position)
    {
        EnsureBaked();
        foreach (var grid in grids)
            if (grid.Covers(position, grid.Area.agentHeight)) return grid;
        return null;
    }

    /// <summary>True when the point lies over a cell that static geometry leaves walkable (obstacles aside).</summary>
    public bool IsOnWalkableSurface(Vector3 position)
    {
        var grid = GridAt(position);
        return grid != null && grid.TryGetCell(position, out var x, out var z) && grid.IsWalkableSurface(x, z);
    }

    /// <summary>
    /// Plans a path from <paramref name="from"/> to <paramref name="to"/> on the grid under the start,
    /// writing its corners into <paramref name="path"/> (cleared first). False when the start is over no
    /// grid or the goal can't be reached from it. See <see cref="GridPathfinder.FindPath"/>.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        var grid = GridAt(from);
        if (grid == null)
        {
            path.Clear();
            return false;
        }
        return pathfinder.FindPath(grid, from, to, path);
    }

    protected internal override void OnAttach() => BlockedQuery ??= Engine.GetSystem<PhysicsWorld>().OverlapsStaticSolid;

    protected internal override void OnSceneLoaded() => needsBake = true;

    protected internal override void OnFrameStart()
    {
        plansLeft = MaxPlansPerFrame;
        buckets.Rebuild(agents);
    }

    /// <summary>Takes one plan from this frame's budget; false when it is spent.</summary>
    internal bool TakePlan()
    {
        if (plansLeft <= 0) return false;
        plansLeft--;
        PlansMade++;
        return true;
    }

    internal void AddAgent(NavAgent agent) => agents.Add(agent);

    internal void RemoveAgent(NavAgent agent) => agents.Remove(agent);

    /// <summary>How far to move <paramref name="self"/> so it stands clear of the agents around it (see <see cref="AgentBuckets"/>).</summary>
    internal Vector3 Separation(NavAgent self, Vector3 position, float radius) => buckets.Separation(self, position, radius);

    internal void AddArea(NavArea area)
    {
        areas.Add(area);
        needsBake = true;
    }

    internal void RemoveArea(NavArea area)
    {
        areas.Remove(area);
        needsBake = true;
    }

    internal void AddObstacle(NavObstacle obstacle)
    {
        obstacles.Add(obstacle);
        if (!needsBake) obstacle.Carve(grids);
    }

    internal void RemoveObstacle(NavObstacle obstacle)
    {
        obstacles.Remove(obstacle);
        obstacle.Uncarve();
    }

    private void EnsureBaked()
    {
        if (needsBake) Rebake();
    }
}
