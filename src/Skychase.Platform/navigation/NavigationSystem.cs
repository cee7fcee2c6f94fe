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
/// frame. An agent that finds the budget spent (or others already waiting) keeps its path and joins a
/// queue; the queue is served first thing each frame, in the order the agents joined, so a crowd
/// chasing a moving target spreads its re-plans over frames and every agent gets its turn.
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
    private readonly List<Collider> liftedBodies = new();
    private readonly List<Collider> colliderScratch = new();
    private bool needsBake;
    private int plansLeft = int.MaxValue;
    // Agents waiting for a plan, first come first served: a ring that only grows.
    private NavAgent?[] waiting = new NavAgent?[64];
    private int waitingHead;
    private int waitingCount;

    /// <summary>Paths planned in one frame at most; agents asking beyond it wait for a later frame.</summary>
    public int MaxPlansPerFrame { get; set; } = 4;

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
        // The agents' own bodies are no walls: a car moved by its agent without a rigid body is static
        // to physics, and would leave a hole in the grid where it stood while the bake ran.
        SetAgentBodies(false);
        try
        {
            foreach (var area in areas)
            {
                var (centre, size) = area.WorldBox;
                grids.Add(NavGrid.Bake(area, centre, size, BlockedQuery, area.groundFromColliders ? StaticGroundUnder(centre.Y - size.Y / 2f - area.stepHeight) : GroundQuery));
            }
        }
        finally
        {
            SetAgentBodies(true);
        }
        BakeVersion++;
        foreach (var obstacle in obstacles)
        {
            obstacle.ForgetCarving();
            obstacle.Carve(grids);
        }
        LastBakeMilliseconds = clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// A grid of <paramref name="area"/> baked now from the static geometry as it stands (agents' own
    /// bodies included) with its own <paramref name="ground"/> query (a point at the top of the area →
    /// the ground's height below it, null where there is none), for a planner that must know where the
    /// ground ends, with its own walker's radius and cell size, over the area's box or another one
    /// (<paramref name="box"/>: a planner that goes where the area's agents don't). The caller keeps
    /// it: agents never walk it and obstacles never carve it, and baking it changes nothing in the world.
    /// </summary>
    public NavGrid BakeFor(NavArea area, Func<Vector3, float?> ground, float agentRadius, float cellSize, (Vector3 Centre, Vector3 Size)? box = null)
    {
        var (centre, size) = box ?? area.WorldBox;
        return NavGrid.Bake(area, centre, size, BlockedQuery, ground, agentRadius, cellSize);
    }

    /// <summary>Takes the agents' static solid colliders out of the world for the bake, and puts them back.</summary>
    private void SetAgentBodies(bool present)
    {
        if (!present)
        {
            liftedBodies.Clear();
            foreach (var agent in agents)
            {
                if (!agent.GameObject.ActiveInHierarchy) continue;
                colliderScratch.Clear();
                agent.GameObject.GetComponentsInChildren(colliderScratch);
                foreach (var c in colliderScratch)
                    if (c.Enabled && !c.isTrigger && c.IsInWorld && c.AttachedRigidbody == null) liftedBodies.Add(c);
            }
        }
        foreach (var c in liftedBodies) c.Enabled = present;
        if (present) liftedBodies.Clear();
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

    /// <summary>
    /// The ground of an area that finds it from the colliders: the top of the first static solid a line
    /// down from the area's top meets above <paramref name="lowest"/>, passing through moving bodies
    /// (a car parked there as the bake runs); none, and the cell has no ground.
    /// </summary>
    private Func<Vector3, float?> StaticGroundUnder(float lowest) => top =>
    {
        var physics = Engine.GetSystem<PhysicsWorld>();
        var from = top;
        for (var tries = 0; tries < 8 && from.Y > lowest; tries++)
        {
            if (!physics.LineCast(from, new Vector3(from.X, lowest, from.Z), out var hit)) return null;
            if (hit.Collider.AttachedRigidbody == null) return hit.Point.Y;
            from = hit.Point - new Vector3(0f, 0.01f, 0f);
        }
        return null;
    };

    protected internal override void OnSceneLoaded() => needsBake = true;

    protected internal override void OnFrameStart()
    {
        plansLeft = MaxPlansPerFrame;
        buckets.Rebuild(agents);
        while (plansLeft > 0 && waitingCount > 0)
        {
            var agent = waiting[waitingHead]!;
            waiting[waitingHead] = null;
            waitingHead = (waitingHead + 1) % waiting.Length;
            waitingCount--;
            agent.Queued = false;
            // One that gave up waiting (disabled, removed, its path reset) has no plan to make.
            if (!agent.IsAlive || !agent.IsActiveAndEnabled || !agent.PathPending) continue;
            plansLeft--;
            PlansMade++;
            agent.PlanQueued();
        }
    }

    /// <summary>
    /// Whether <paramref name="agent"/> may plan now: yes while this frame's budget lasts and nobody
    /// waits; otherwise it joins the queue (once) and plans when its turn comes.
    /// </summary>
    internal bool TakePlan(NavAgent agent)
    {
        if (agent.Queued) return false;
        if (waitingCount == 0 && plansLeft > 0)
        {
            plansLeft--;
            PlansMade++;
            return true;
        }
        if (waitingCount == waiting.Length)
        {
            // PERF: grows by doubling, so a crowd settles into a fixed ring.
            var larger = new NavAgent?[waiting.Length * 2];
            for (var i = 0; i < waitingCount; i++) larger[i] = waiting[(waitingHead + i) % waiting.Length];
            waiting = larger;
            waitingHead = 0;
        }
        waiting[(waitingHead + waitingCount) % waiting.Length] = agent;
        waitingCount++;
        agent.Queued = true;
        return false;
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
