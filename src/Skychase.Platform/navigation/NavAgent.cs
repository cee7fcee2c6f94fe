using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Navigation;

/// <summary>
/// Moves its object over the walkable grid to a destination: along the planned corners, speeding up
/// and braking at <see cref="acceleration"/>, turning its heading at <see cref="angularSpeed"/>,
/// standing still within <see cref="stoppingDistance"/> of the end, on the ground (plus
/// <see cref="baseOffset"/>). It plans again when an obstacle closes a cell of its path, and when the
/// destination moves: at once for a jump to a new place, otherwise at most every
/// <see cref="RepathInterval"/> game seconds, so setting the destination every frame is cheap.
/// Plans share a budget per frame (<see cref="NavigationSystem.MaxPlansPerFrame"/>): an agent that
/// finds it spent keeps its path (<see cref="PathPending"/>) and plans in a later frame. When no path
/// leads to the destination the agent stands still and tries again only every
/// <see cref="GiveUpSeconds"/>. Agents keep <see cref="radius"/> apart from each other, stopped ones
/// included, so a crowd after one target spreads around it instead of piling up.
/// Disabling the agent drops its path; it moves on game time.
/// </summary>
public sealed partial class NavAgent : Component
{
    /// <summary>Game seconds between plans while the destination keeps moving, or while no path can be found.</summary>
    public const float RepathInterval = 0.25f;
    /// <summary>A destination further than this many cells from the planned one is a new place: planned at once.</summary>
    private const float JumpCells = 4f;
    /// <summary>A destination closer than this many cells to the planned one needs no new plan.</summary>
    private const float DriftCells = 0.25f;
    /// <summary>An agent pressed by others this many radii from the end of its way stops there.</summary>
    private const float CrowdArrivalRadii = 4f;
    /// <summary>Game seconds an agent that found no path waits before it tries again.</summary>
    public const float GiveUpSeconds = 1f;

    /// <summary>Top speed in units per second.</summary>
    [ValueRange(0, 100)] public float speed = 3.5f;
    /// <summary>Fastest turn of the heading, in degrees per second.</summary>
    [ValueRange(0, 3600)] public float angularSpeed = 120f;
    /// <summary>Units per second squared, speeding up and braking; 0 or less changes speed at once.</summary>
    [ValueRange(0, 1000)] public float acceleration = 8f;
    /// <summary>The agent stops this far (along the path) from its destination.</summary>
    [ValueRange(0, 1000)] public float stoppingDistance;
    /// <summary>Height of the object's origin above the ground it walks on.</summary>
    [ValueRange(-100, 100)] public float baseOffset;
    /// <summary>How close (centre to edge) other agents may come; 0 lets them pass through.</summary>
    [ValueRange(0, 100)] public float radius = 0.5f;

    // PERF: room for the corners of a path across a city from the start; a crowd re-planning longer
    // paths would otherwise grow one agent's list after another through the whole chase.
    [RuntimeOnly] private readonly List<Vector3> corners = new(CornerCapacity);
    private const int CornerCapacity = 64;
    [RuntimeOnly] private NavigationSystem? navigation;
    [RuntimeOnly] private NavGrid? grid;
    [RuntimeOnly] private int nextCorner;
    [RuntimeOnly] private int seenRevision;
    [RuntimeOnly] private int seenBake;
    [RuntimeOnly] private Vector3 destination;
    [RuntimeOnly] private Vector3 plannedDestination;
    [RuntimeOnly] private bool hasDestination;
    [RuntimeOnly] private bool hasPath;
    [RuntimeOnly] private float sinceLastPlan = RepathInterval;
    [RuntimeOnly] private float currentSpeed;
    [RuntimeOnly] private Vector3 velocity;
    [RuntimeOnly] private bool isStopped;
    [RuntimeOnly] private bool planPending;
    /// <summary>In the navigation system's queue of agents waiting to plan.</summary>
    [RuntimeOnly] internal bool Queued;

    /// <summary>The point last asked for with <see cref="SetDestination"/>.</summary>
    public Vector3 Destination => destination;

    /// <summary>A path to the destination is planned (it stays after arrival, until <see cref="ResetPath"/>).</summary>
    public bool HasPath => hasPath;

    /// <summary>Length of the path still ahead; 0 without a path.</summary>
    public float RemainingDistance => hasPath ? PathAhead(Transform.Position) : 0f;

    /// <summary>A plan was asked for and waits for a frame with planning budget left.</summary>
    public bool PathPending => planPending;

    /// <summary>World units per second the agent moves this frame.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Holds the agent where it is (it brakes to a stop) while keeping its path.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set => isStopped = value;
    }

    /// <summary>Enabled, active, and standing over a walkable cell of a baked grid.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            return Navigation.IsOnWalkableSurface(Transform.Position - new Vector3(0, baseOffset, 0));
        }
    }

    private NavigationSystem Navigation => navigation ??= Engine.GetSystem<NavigationSystem>();

    private Vector3 Feet => Transform.Position - new Vector3(0, baseOffset, 0);

    /// <summary>
    /// Heads for <paramref name="target"/>. False when the agent is not on the grid or no path leads
    /// there; a target near the current one may keep the current path for a moment (see the class
    /// notes), and with this frame's planning budget spent the plan waits (true, <see cref="PathPending"/>).
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh) return false;
        destination = target;
        hasDestination = true;
        var cell = grid?.CellSize ?? 1f;
        var moved = Vector3.Distance(Flat(target), Flat(plannedDestination));
        if (seenBake == Navigation.BakeVersion && sinceLastPlan < RepathInterval && moved <= JumpCells * cell)
            return hasPath || planPending;
        if (hasPath && seenBake == Navigation.BakeVersion && moved <= DriftCells * cell) return true;
        return TryPlan() || planPending;
    }

    /// <summary>Forgets the destination and path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        planPending = false;
        // The next destination is planned at once, whatever was planned a moment ago.
        sinceLastPlan = RepathInterval;
        hasPath = false;
        corners.Clear();
        nextCorner = 0;
        StopMoving();
    }

    /// <summary>Puts the agent at a point (on the ground there, when over a grid) without walking, forgetting its path.</summary>
    public void Warp(Vector3 position)
    {
        var surface = Navigation.GridAt(position);
        if (surface != null) position.Y = surface.SurfaceHeight(position) + baseOffset;
        Transform.Position = position;
        ResetPath();
    }

    protected internal override void OnCreate() => Navigation.AddAgent(this);

    protected internal override void OnRemove() => Navigation.RemoveAgent(this);

    protected internal override void OnDisable() => ResetPath();

    protected internal override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        sinceLastPlan += dt;

        if (hasDestination)
        {
            if (planPending || seenBake != Navigation.BakeVersion) TryPlan();
            else if (hasPath && grid!.Revision != seenRevision && !PathStillOpen()) TryPlan();
            else if ((!hasPath || DestinationDrifted()) && sinceLastPlan >= RepathInterval) TryPlan();
        }
        Move(dt);
    }

    /// <summary>Plans now if this frame's budget allows; otherwise the plan waits for a later frame.</summary>
    private bool TryPlan()
    {
        if (!Navigation.TakePlan(this))
        {
            planPending = true;
            return false;
        }
        planPending = false;
        return Plan();
    }

    /// <summary>Its turn in the queue has come: plans for the destination it has now.</summary>
    internal void PlanQueued()
    {
        planPending = false;
        Plan();
    }

    private bool Plan()
    {
        sinceLastPlan = 0f;
        plannedDestination = destination;
        seenBake = Navigation.BakeVersion;
        var feet = Feet;
        grid = Navigation.GridAt(feet);
        hasPath = grid != null && Navigation.FindPath(feet, destination, corners);
        nextCorner = 1;
        if (!hasPath)
        {
            StopMoving();
            // Out of reach (on a roof, over the water): stand and look again now and then, not every moment.
            sinceLastPlan = RepathInterval - GiveUpSeconds;
        }
        if (grid != null) seenRevision = grid.Revision;
        return hasPath;
    }

    private void StopMoving()
    {
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    private bool DestinationDrifted() =>
        Vector3.Distance(Flat(destination), Flat(plannedDestination)) > DriftCells * (grid?.CellSize ?? 1f);

    /// <summary>The rest of the path is still open after an obstacle changed the grid.</summary>
    private bool PathStillOpen()
    {
        seenRevision = grid!.Revision;
        if (nextCorner >= corners.Count) return true;
        if (!grid.LineOfSight(Feet, corners[nextCorner])) return false;
        for (var i = nextCorner; i + 1 < corners.Count; i++)
            if (!grid.LineOfSight(corners[i], corners[i + 1])) return false;
        return true;
    }

    private float PathAhead(Vector3 position)
    {
        // Measured across the ground, as the agent moves; its height follows the surface.
        if (nextCorner >= corners.Count) return 0f;
        var total = Flat(corners[nextCorner] - position).Length();
        for (var i = nextCorner; i + 1 < corners.Count; i++) total += Flat(corners[i + 1] - corners[i]).Length();
        return total;
    }

    private void Move(float dt)
    {
        // PERF: every agent, every frame; no allocation.
        if (!hasPath || nextCorner >= corners.Count)
        {
            StopMoving();
            var here = Feet;
            if (KeepApart(ref here, Crowding(here), Vector3.Zero, dt)) Transform.Position = here + new Vector3(0, baseOffset, 0);
            return;
        }

        var feet = Feet;
        var toStop = PathAhead(Transform.Position) - stoppingDistance;
        // Crowded near the end of its way (others got there first): it has arrived where it stands.
        var crowd = Crowding(feet);
        if (crowd != Vector3.Zero && toStop < CrowdArrivalRadii * radius) toStop = 0f;
        var wanted = isStopped || toStop <= 0f ? 0f : speed;
        // Braking curve: never faster than lets the agent stop in the distance left.
        if (acceleration > 0f)
        {
            var braking = MathF.Sqrt(2f * acceleration * MathF.Max(toStop, 0f));
            currentSpeed = MathF.Min(MathX.MoveTowards(currentSpeed, wanted, acceleration * dt), braking);
        }
        else currentSpeed = wanted;

        var travel = MathF.Min(currentSpeed * dt, MathF.Max(toStop, 0f));
        var heading = Vector3.Zero;
        while (travel > 1e-6f && nextCorner < corners.Count)
        {
            var corner = corners[nextCorner];
            var offset = Flat(corner - feet);
            var gap = offset.Length();
            if (gap < 1e-6f) { nextCorner++; continue; }
            heading = offset / gap;
            if (gap <= travel)
            {
                feet = new Vector3(corner.X, feet.Y, corner.Z);
                travel -= gap;
                // Past a corner the agent carries on to the next one within the same frame.
                if (nextCorner + 1 < corners.Count) nextCorner++;
                else break;
            }
            else
            {
                feet += heading * travel;
                travel = 0f;
            }
        }
        if (heading == Vector3.Zero && nextCorner < corners.Count)
        {
            var ahead = Flat(corners[nextCorner] - feet);
            if (ahead.LengthSquared() > 1e-12f) heading = Vector3.Normalize(ahead);
        }

        KeepApart(ref feet, crowd, toStop > 0f ? heading : Vector3.Zero, dt);
        feet.Y = grid!.SurfaceHeight(feet);
        var t = Transform;
        var before = t.Position;
        var to = feet + new Vector3(0, baseOffset, 0);
        // PERF: moving and turning change the object's subtree once, not twice.
        if (currentSpeed > 0f && heading != Vector3.Zero) t.SetPositionAndRotation(to, TurnedTowards(heading, dt));
        else t.Position = to;
        velocity = (t.Position - before) / dt;
    }

    /// <summary>
    /// Moves the feet out of the agents they overlap, by at most half its radius in a frame (or what it
    /// walks in one, if more), and only where the grid is open and the way on
    /// stays in sight. A push against the way the agent is heading (someone stands in its way) turns
    /// into a step aside, so it goes round rather than stalling nose to nose. True when it moved them.
    /// </summary>
    private bool KeepApart(ref Vector3 feet, Vector3 push, Vector3 heading, float dt)
    {
        if (grid == null) return false;
        var length = push.Length();
        if (length < 1e-4f) return false;
        var against = Vector3.Dot(push, heading);
        if (against < 0f)
        {
            var aside = push - heading * against;
            // Straight ahead: step to the left of the heading.
            if (aside.LengthSquared() < 1e-8f) aside = new Vector3(-heading.Z, 0f, heading.X);
            push = Vector3.Normalize(aside) * length;
        }
        var most = MathF.Max(MathF.Max(speed, 2f) * dt, radius * 0.5f);
        if (length > most) push *= most / length;
        var moved = feet + push;
        if (!grid.TryGetCell(moved, out var x, out var z) || !grid.IsPassable(x, z)) return false;
        if (hasPath && nextCorner < corners.Count && !grid.LineOfSight(moved, corners[nextCorner])) return false;
        feet = moved;
        return true;
    }

    /// <summary>The push out of the agents this one overlaps (zero without a radius or a grid).</summary>
    private Vector3 Crowding(Vector3 feet) => radius > 0f && grid != null ? Navigation.Separation(this, feet, radius) : Vector3.Zero;

    /// <summary>The turn towards <paramref name="heading"/> it makes this frame (moving doesn't change it).</summary>
    private Quaternion TurnedTowards(Vector3 heading, float dt)
    {
        // Yaw of the forward axis (-Z): a heading of (−sin y, 0, −cos y) has yaw y.
        var wantedYaw = MathF.Atan2(-heading.X, -heading.Z) * MathX.Rad2Deg;
        var forward = Transform.Forward;
        var yaw = MathF.Atan2(-forward.X, -forward.Z) * MathX.Rad2Deg;
        var turn = Math.Clamp(MathX.DeltaAngle(yaw, wantedYaw), -angularSpeed * dt, angularSpeed * dt);
        return MathX.Euler(0f, yaw + turn, 0f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
