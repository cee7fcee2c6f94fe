using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skychase.Platform.Core;

namespace Skychase.Platform.Physics;

/// <summary>
/// Turns overlaps and touches into contact hooks. Jitter has no trigger volumes: its pair filter keeps
/// it from making contacts for trigger shapes and hands this tracker those pairs, and after each step
/// the tracker tests them exactly, so kinematic and static pairs count like any other. This step's
/// overlaps against the last step's give enter and exit; continuing ones give stay. Solid touches come
/// from Jitter's begin/end events, counted per collider pair so a collider touching several triangles
/// of a mesh reports one collision enter. Every hook is delivered after the step, on the caller's
/// thread, by the colliders' numbers (the order they joined the world), the same in every run of the same scene.
/// </summary>
internal sealed class ContactTracker : IBroadPhaseFilter
{
    private readonly record struct Pair(Collider A, Collider B, long Key);
    private readonly record struct Departure(Collider Remaining, GameObject Departed);
    private readonly record struct ShapePair(RigidBodyShape A, RigidBodyShape B);

    private readonly Dictionary<ulong, Collider> shapeOwners;

    // PERF: every buffer is kept and reused, and starts large enough for a busy scene, so steps allocate nothing.
    private const int PairCapacity = 1024;
    private readonly List<Collider> placed = new(PairCapacity);
    private List<Pair> overlaps = new(PairCapacity), fresh = new(PairCapacity);
    private HashSet<long> overlapKeys = new(PairCapacity), freshKeys = new(PairCapacity);
    private readonly List<Pair> enters = new(PairCapacity), stays = new(PairCapacity), exits = new(PairCapacity);
    private List<Departure> departures = new(PairCapacity), departuresDelivering = new(PairCapacity);
    private readonly List<Pair> collisionStarts = new(PairCapacity);
    private readonly Dictionary<long, int> touchCounts = new(PairCapacity);
    private readonly List<long> keyBuffer = new();
    private readonly List<IDynamicTreeProxy> candidates = new(PairCapacity);
    private readonly List<ShapePair> pairCandidates = new(PairCapacity);

    public ContactTracker(Dictionary<ulong, Collider> shapeOwners)
    {
        this.shapeOwners = shapeOwners;
        OnBeginCollide = BeginCollide;
        OnEndCollide = EndCollide;
    }


    /// <summary>Handlers for every body's begin/end events, made once.</summary>
    public Action<Arbiter> OnBeginCollide { get; }
    public Action<Arbiter> OnEndCollide { get; }

    /// <summary>
    /// Jitter's tree filter, asked whether two shapes whose bounds meet are worth a pair: not two of
    /// one body, and not two colliders without a rigid body (code moves them, nothing pushes them, and
    /// their volumes meet only bodies), however many of those crowd together.
    /// </summary>
    public static bool Pairs(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (a.RigidBody == b.RigidBody) return false;
        return !(((PhysicsBody)a.RigidBody!.Tag!).IsStatic && ((PhysicsBody)b.RigidBody!.Tag!).IsStatic);
    }

    /// <summary>
    /// Jitter's pair filter, called in the step for every pair of shapes with overlapping bounds: no
    /// contacts for trigger shapes; their pairs are kept as the candidates of the trigger pass.
    /// </summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
        if (((PhysicsBody)a.RigidBody!.Tag!).TriggerCount == 0 && ((PhysicsBody)b.RigidBody!.Tag!).TriggerCount == 0) return true;
        if (!IsTrigger(a) && !IsTrigger(b)) return true;
        pairCandidates.Add(new ShapePair(a, b));
        return false;
    }

    private bool IsTrigger(RigidBodyShape shape) => shapeOwners.TryGetValue(shape.ShapeId, out var c) && c.isTrigger;

    /// <summary>A collider's shapes were (re)built or placed by code: its overlaps are looked up and tested in the next pass even if nothing moves.</summary>
    public void MarkPlaced(Collider c)
    {
        if (c.NeedsLookup) return;
        c.NeedsLookup = true;
        placed.Add(c);
    }

    /// <summary>A collider stops taking part: its overlaps end, the remaining sides hear of it next step.</summary>
    public void ForgetOverlaps(Collider c)
    {
        for (var i = overlaps.Count - 1; i >= 0; i--)
        {
            var p = overlaps[i];
            if (p.A != c && p.B != c) continue;
            departures.Add(new Departure(p.A == c ? p.B : p.A, c.GameObject));
            overlapKeys.Remove(p.Key);
            overlaps.RemoveAt(i);
        }
    }

    /// <summary>A collider's shapes left Jitter, whose contacts went without end events: drop its touch counts.</summary>
    public void ForgetTouches(Collider c)
    {
        keyBuffer.Clear();
        foreach (var key in touchCounts.Keys)
            if ((int)(key >> 32) == c.Id || (int)key == c.Id) keyBuffer.Add(key);
        foreach (var key in keyBuffer) touchCounts.Remove(key);
    }

    /// <summary>
    /// After the step: this step's trigger overlaps, diffed against the last. The candidates are the
    /// pairs with touching bounds that Jitter offered the filter in this step, which holds every such
    /// pair in which one side is awake. Two resting sides have not moved, so their last answer stands.
    /// Colliders built or put elsewhere by code since the last pass are looked up in the tree, as
    /// Jitter paired them where they were before. A body that moved farther in the step than its
    /// shapes are thick is swept along its way, so a volume it passed over between two steps still
    /// counts: it is entered in this step and left in the next.
    /// </summary>
    public void FindOverlaps(DynamicTree tree, List<PhysicsBody> movingBodies)
    {
        fresh.Clear();
        freshKeys.Clear();
        // PERF: the candidates are the pairs Jitter's step has just offered the filter; no tree query per volume.
        for (var i = 0; i < pairCandidates.Count; i++) Consider(pairCandidates[i].A, pairCandidates[i].B);
        pairCandidates.Clear();

        var sink = new ProxySink { Found = candidates };
        for (var r = 0; r < placed.Count; r++)
        {
            var c = placed[r];
            if (c.Body == null) continue;
            for (var s = 0; s < c.Shapes.Count; s++)
            {
                var shape = c.Shapes[s];
                candidates.Clear();
                var box = shape.WorldBoundingBox;
                tree.Query(ref sink, box);
                for (var i = 0; i < candidates.Count; i++)
                    if (candidates[i] is RigidBodyShape other) Consider(shape, other);
            }
        }

        for (var i = 0; i < movingBodies.Count; i++) SweepIfFast(tree, ref sink, movingBodies[i]);

        for (var i = 0; i < overlaps.Count; i++)
        {
            var p = overlaps[i];
            if (!freshKeys.Contains(p.Key) && AtRest(p.A) && AtRest(p.B)) Add(p.A, p.B, p.Key);
        }

        foreach (var c in placed) c.NeedsLookup = false;
        placed.Clear();
        // Jitter offers the pairs in an order that differs from run to run; by the colliders' numbers
        // (given as they join the world) every run delivers them alike.
        fresh.Sort(ByKey);
        enters.Clear();
        stays.Clear();
        exits.Clear();
        foreach (var p in fresh) (overlapKeys.Contains(p.Key) ? stays : enters).Add(p);
        foreach (var p in overlaps)
            if (!freshKeys.Contains(p.Key)) exits.Add(p);
        (overlaps, fresh) = (fresh, overlaps);
        (overlapKeys, freshKeys) = (freshKeys, overlapKeys);
    }

    /// <summary>
    /// Sweeps the shapes of a body that moved farther in the step than the thinnest of them, from where
    /// the step began to where it ended, against what lies along the way: a volume passed over
    /// between the two poses counts as overlapped in this step. The turn during the step is left out.
    /// </summary>
    private void SweepIfFast(DynamicTree tree, ref ProxySink sink, PhysicsBody body)
    {
        var jb = body.Jitter;
        var moved = jb.Position - body.StepStart;
        var distance = moved.Length();
        if (!(distance > MinSweep)) return;
        for (var c = 0; c < body.Colliders.Count; c++)
        {
            var collider = body.Colliders[c];
            for (var s = 0; s < collider.Shapes.Count; s++)
            {
                var shape = collider.Shapes[s];
                var end = shape.WorldBoundingBox;
                var size = end.Max - end.Min;
                // Not farther than its own thickness: the two poses overlap, so whatever lay between is met at one of them.
                if (distance <= MathF.Min(size.X, MathF.Min(size.Y, size.Z))) continue;
                var swept = new JBoundingBox(JVector.Min(end.Min, end.Min - moved), JVector.Max(end.Max, end.Max - moved));
                candidates.Clear();
                tree.Query(ref sink, swept);
                for (var i = 0; i < candidates.Count; i++)
                    if (candidates[i] is RigidBodyShape other) SweepPair(shape, body, moved, other);
            }
        }
    }

    /// <summary>Below this many metres in a step no shape is thin enough to be swept.</summary>
    private const float MinSweep = 1e-3f;

    private void SweepPair(RigidBodyShape shape, PhysicsBody body, JVector moved, RigidBodyShape other)
    {
        if (!shapeOwners.TryGetValue(shape.ShapeId, out var c) || !shapeOwners.TryGetValue(other.ShapeId, out var d)) return;
        if (!c.isTrigger && !d.isTrigger) return;
        var otherBody = d.Body!;
        if (otherBody == body) return;
        var key = KeyOf(c, d);
        // Found already, or overlapping since the last step: a pair that no longer overlaps has been left, not passed.
        if (freshKeys.Contains(key) || overlapKeys.Contains(key)) return;
        var a = body.Jitter;
        var b = otherBody.Jitter;
        var otherMoved = otherBody.IsStatic ? JVector.Zero : b.Position - otherBody.StepStart;
        var otherStart = b.Position - otherMoved;
        // Displacements as velocities over one unit of time: a hit within the step has a time of impact of at most 1.
        if (NarrowPhase.Sweep(shape, other, a.Orientation, b.Orientation, body.StepStart, otherStart, moved, otherMoved, out _, out _, out _, out var lambda)
            && lambda <= 1f)
            Add(c, d, key);
    }

    /// <summary>A collider whose shapes can't have moved since the last pass.</summary>
    private static bool AtRest(Collider c) => c.Body is { } body && !body.Jitter.IsActive && !c.NeedsLookup;

    /// <summary>Adds the pair of colliders of two shapes to this step's overlaps when one is a trigger and the shapes overlap.</summary>
    private void Consider(RigidBodyShape shape, RigidBodyShape other)
    {
        if (!shapeOwners.TryGetValue(shape.ShapeId, out var c) || !shapeOwners.TryGetValue(other.ShapeId, out var d)) return;
        if (!c.isTrigger && !d.isTrigger) return;
        var body = c.Body!;
        var otherBody = d.Body!;
        if (otherBody == body || (body.IsStatic && otherBody.IsStatic)) return;
        var key = KeyOf(c, d);
        if (freshKeys.Contains(key)) return;
        var a = body.Jitter;
        var b = otherBody.Jitter;
        if (!body.Moved && !otherBody.Moved && !c.NeedsLookup && !d.NeedsLookup)
        {
            // PERF: neither side has moved since this pair was last tested, so that answer stands.
            if (overlapKeys.Contains(key)) Add(c, d, key);
            return;
        }
        if (JBoundingBox.Disjoint(shape.WorldBoundingBox, other.WorldBoundingBox)) return;
        if (ShapeOverlap.Test(shape, a, other, b)) Add(c, d, key);
    }

    private void Add(Collider c, Collider d, long key)
    {
        freshKeys.Add(key);
        fresh.Add(c.Id < d.Id ? new Pair(c, d, key) : new Pair(d, c, key));
    }

    /// <summary>
    /// Delivers this step's hooks: exits of departed colliders, then trigger exits, enters and stays,
    /// then collision enters. Hooks may change the world while this runs; what they start is heard of
    /// in the next step.
    /// </summary>
    public void Dispatch(Engine engine)
    {
        (departures, departuresDelivering) = (departuresDelivering, departures);
        foreach (var d in departuresDelivering) DeliverTo(engine, d.Remaining, Hooks.TriggerExit, d.Departed);
        departuresDelivering.Clear();

        Deliver(engine, exits, Hooks.TriggerExit);
        Deliver(engine, enters, Hooks.TriggerEnter);
        Deliver(engine, stays, Hooks.TriggerStay);
        collisionStarts.Sort(ByKey);
        Deliver(engine, collisionStarts, Hooks.CollisionEnter);
        collisionStarts.Clear();
    }

    private static void Deliver(Engine engine, List<Pair> pairs, Hooks hook)
    {
        for (var i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            DeliverTo(engine, p.A, hook, p.B.GameObject);
            DeliverTo(engine, p.B, hook, p.A.GameObject);
        }
    }

    /// <summary>A side hears of a contact on its own object and, if elsewhere, on its body's object; a collider out of the world hears nothing.</summary>
    private static void DeliverTo(Engine engine, Collider side, Hooks hook, GameObject other)
    {
        var body = side.Body;
        if (body == null) return;
        engine.DispatchContact(side.GameObject, hook, other);
        var bodyObject = body.Owner?.GameObject;
        // The first hook may have taken the collider out of the world.
        if (bodyObject != null && bodyObject != side.GameObject && side.Body != null) engine.DispatchContact(bodyObject, hook, other);
    }

    private void BeginCollide(Arbiter arbiter)
    {
        if (!TryColliders(arbiter, out var a, out var b)) return;
        var key = KeyOf(a, b);
        ref var count = ref CollectionsMarshal.GetValueRefOrAddDefault(touchCounts, key, out _);
        if (count++ == 0) collisionStarts.Add(a.Id < b.Id ? new Pair(a, b, key) : new Pair(b, a, key));
    }

    private void EndCollide(Arbiter arbiter)
    {
        if (!TryColliders(arbiter, out var a, out var b)) return;
        var key = KeyOf(a, b);
        if (touchCounts.TryGetValue(key, out var count) && count > 1) touchCounts[key] = count - 1;
        else touchCounts.Remove(key);
    }

    private bool TryColliders(Arbiter arbiter, out Collider a, out Collider b)
    {
        ref var data = ref arbiter.Handle.Data;
        b = null!;
        return shapeOwners.TryGetValue(data.Key.Key1, out a!) && shapeOwners.TryGetValue(data.Key.Key2, out b!) && a != b;
    }

    private static readonly Comparison<Pair> ByKey = static (a, b) => a.Key.CompareTo(b.Key);

    private static long KeyOf(Collider a, Collider b)
    {
        var (lo, hi) = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        return ((long)lo << 32) | (uint)hi;
    }
}
