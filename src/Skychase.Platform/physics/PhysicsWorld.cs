using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skychase.Platform.Core;

namespace Skychase.Platform.Physics;

/// <summary>
/// The physics of one engine, on Jitter2: rigid bodies, colliders, trigger volumes, contact hooks and
/// line casts.
/// <para>Each physics step (after the components' physics-step hooks): bodies and colliders moved by
/// code are pushed to the simulation, the world steps once by the fixed step length on this thread,
/// the bodies' poses are written back to their transforms, and the step's contact hooks are
/// delivered (see <see cref="Collider"/>). Nothing runs while the time scale is 0. Bodies and colliders
/// are kept in the order they joined, the world steps single-threaded, and overlaps are found in the
/// order of Jitter's own pair bookkeeping, so the same scene with the same inputs gives the same poses
/// and the same hooks in the same order, run after run.</para>
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    private readonly World world = new();
    private readonly List<PhysicsBody> movingBodies = new();
    private readonly List<PhysicsBody> staticBodies = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly ContactTracker contacts;
    /// <summary>New and spare bodies and shapes, and those asked for ahead as a scene loads.</summary>
    private readonly BodySupply supply;
    private readonly List<RigidBodyShape> shapeBuffer = new();
    private readonly List<Collider> colliderBuffer = new();
    private readonly List<IDynamicTreeProxy> proxyBuffer = new();
    private readonly DynamicTree.RayCastFilterPre castFilter;
    private readonly DynamicTree.RayCastFilterPost castHitFilter;
    private int castMask;
    private int nextColliderId = 1;
    private float dampingStep = float.NaN;

    public PhysicsWorld()
    {
        contacts = new ContactTracker(shapeOwners);
        supply = new BodySupply(world, contacts, shapeOwners, colliderBuffer, shapeBuffer, movingBodies, staticBodies);
        world.BroadPhaseFilter = contacts;
        world.DynamicTree.Filter = ContactTracker.Pairs;
        world.Gravity = new JVector(0f, -9.81f, 0f);
        castFilter = CastReaches;
        castHitFilter = static hit => hit.Lambda > 0f;
        PrepareNarrowPhase();
    }

    // PERF: the narrow phase keeps its solver's working space per thread, made on the first deep
    // contact; it is made here, on the thread that steps the world, not in a step of play.
    private static void PrepareNarrowPhase()
    {
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        var rotation = JQuaternion.Identity;
        var apart = new JVector(0.5f, 0f, 0f);
        NarrowPhase.MprEpa(a, b, rotation, rotation, JVector.Zero, apart, out _, out _, out _, out _);
    }

    /// <summary>The Jitter world underneath, for measurements that compare the layer with Jitter alone.</summary>
    internal World Simulation => world;

    /// <summary>World gravity, (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToJitter();
    }

    /// <summary>
    /// Casts a line from <paramref name="from"/> to <paramref name="to"/> against the solid colliders on
    /// the layers of <paramref name="layerMask"/> (every layer but "Ignore Raycast" by default) and gives
    /// the first hit. Triggers are never hit, nor colliders that contain <paramref name="from"/>.
    /// </summary>
    public bool LineCast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        var direction = to - from;
        var length = direction.Length();
        if (!(length > 1e-6f) || world.IsDisposed) return false;
        castMask = layerMask;
        if (!world.DynamicTree.RayCast(from.ToJitter(), direction.ToJitter(), 1f, castFilter, castHitFilter, out var proxy, out var normal, out var lambda))
            return false;
        var collider = shapeOwners[((Shape)proxy!).ShapeId];
        hit = new RaycastHit(from + direction * lambda, Vector3.Normalize(normal.ToNumerics()), lambda * length, collider);
        return true;
    }

    /// <summary>
    /// True when static world geometry (an enabled solid collider with no rigid body above it) overlaps
    /// the axis-aligned box of <paramref name="center"/> and <paramref name="halfExtents"/>. Bodies and
    /// triggers never count, on any layer. Exact for every collider shape; allocates nothing.
    /// </summary>
    public bool OverlapsStaticSolid(Vector3 center, Vector3 halfExtents) => OverlapsStaticSolid(center, halfExtents, Quaternion.Identity);

    /// <summary>The same for a box turned by <paramref name="rotation"/> about its centre.</summary>
    public bool OverlapsStaticSolid(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        if (world.IsDisposed) return false;
        var half = Vector3.Abs(halfExtents);
        var reach = BoundsReach(half, rotation);
        var box = new JBoundingBox((center - reach).ToJitter(), (center + reach).ToJitter());
        var support = new BoxSupport(half.ToJitter());
        var position = center.ToJitter();
        var turn = rotation.ToJitter();
        var sink = new ProxySink { Found = proxyBuffer };
        proxyBuffer.Clear();
        world.DynamicTree.Query(ref sink, box);
        for (var i = 0; i < proxyBuffer.Count; i++)
        {
            if (proxyBuffer[i] is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var c)) continue;
            var body = c.Body!;
            if (!body.IsStatic || c.isTrigger) continue;
            var jb = body.Jitter;
            if (NarrowPhase.Overlap(support, shape, turn, jb.Orientation, position, jb.Position)) return true;
        }
        return false;
    }

    /// <summary>Half the size of the world-aligned box round a box of <paramref name="half"/> extents turned by <paramref name="rotation"/>.</summary>
    private static Vector3 BoundsReach(Vector3 half, Quaternion rotation) =>
        Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0f, 0f), rotation)) +
        Vector3.Abs(Vector3.Transform(new Vector3(0f, half.Y, 0f), rotation)) +
        Vector3.Abs(Vector3.Transform(new Vector3(0f, 0f, half.Z), rotation));

    private bool CastReaches(IDynamicTreeProxy proxy) =>
        proxy is Shape shape && shapeOwners.TryGetValue(shape.ShapeId, out var c) && !c.isTrigger && (castMask & (1 << c.GameObject.Layer)) != 0;

    protected internal override void OnPhysicsStep() => Step(Engine.Time.FixedDeltaTime);

    protected internal override void OnShutdown() => world.Dispose();

    // The leaving scene's shapes are not the next one's, unless this one asked for the same.
    // Jitter's own working collections (contacts, islands, tree nodes) grow on their first use in
    // play: a few kilobytes in ten minutes of a mission, far from a collection (`bench -- restarts`).
    protected internal override void OnSceneLoaded() => supply.SceneLoaded();

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (world.IsDisposed) return;
        PushToSimulation(dt);
        foreach (var body in movingBodies) body.StepStart = body.Jitter.Position;
        world.Step(dt, multiThread: false);
        StopSweptStatics();
        PullFromSimulation();
        contacts.FindOverlaps(world.DynamicTree, movingBodies);
        contacts.Dispatch(Engine);
    }

    // PERF: runs every step over every body and collider; a version compare is all an unmoved one costs.
    private void PushToSimulation(float dt)
    {
        if (dt != dampingStep)
        {
            dampingStep = dt;
            foreach (var body in movingBodies) ApplyDamping(body);
        }
        for (var i = movingBodies.Count - 1; i >= 0; i--)
        {
            var body = movingBodies[i];
            var t = body.Follows;
            if (t.Version != body.SeenVersion) Teleport(body);
            StartMoves(body, dt);
            for (var c = body.Colliders.Count - 1; c >= 0; c--)
            {
                var collider = body.Colliders[c];
                if (collider.Transform.Version != collider.SeenVersion) Follow(collider);
            }
        }
        for (var i = staticBodies.Count - 1; i >= 0; i--)
        {
            var body = staticBodies[i];
            var moved = body.Follows.Version != body.SeenVersion;
            var swept = moved && Sweep(body, dt);
            // Swept in the last step and still now: put exactly where its object stands.
            if (!moved && body.Swept) Teleport(body);
            body.NoteSweep(swept);
            if (!moved) continue;
            if (!swept) Teleport(body);
            Follow(body.Colliders[0]);
        }
    }

    /// <summary>How far a collider without a rigid body may be moved by code in a step and still be swept there rather than put there.</summary>
    private const float SweepReach = 2f;

    /// <summary>
    /// A solid collider without a rigid body that code moves a little (a car driven by its agent, a
    /// swinging arm) is carried there over the step as a kinematic body: Jitter keeps a body in motion
    /// in its tree with room to move, where a body put in place is taken out of the tree and put back
    /// at every step. One that carries a volume (whose overlaps are looked up where it is put), or
    /// jumps farther, is put in place. It stays static to the rest of the physics.
    /// </summary>
    private static bool Sweep(PhysicsBody body, float dt)
    {
        if (body.TriggerCount > 0) return false;
        var t = body.Follows;
        var jb = body.Jitter;
        var delta = t.Position - jb.Position.ToNumerics();
        if (!(delta.LengthSquared() <= SweepReach * SweepReach)) return false;
        if (jb.MotionType != MotionType.Kinematic) jb.MotionType = MotionType.Kinematic;
        jb.Velocity = (delta / dt).ToJitter();
        jb.AngularVelocity = TurnRate(jb.Orientation.ToNumerics(), t.Rotation, dt);
        body.SeenVersion = t.Version;
        return true;
    }

    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> over <paramref name="dt"/>.</summary>
    private static JVector TurnRate(Quaternion from, Quaternion to, float dt)
    {
        var delta = to * Quaternion.Inverse(from);
        if (delta.W < 0f) delta = -delta;
        var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        return axis.LengthSquared() > 1e-12f ? (Vector3.Normalize(axis) * (angle / dt)).ToJitter() : JVector.Zero;
    }

    /// <summary>After the step: the colliders swept in it stop where it carried them, until code moves them again.</summary>
    private void StopSweptStatics()
    {
        foreach (var body in staticBodies)
        {
            if (!body.Swept) continue;
            body.Jitter.Velocity = JVector.Zero;
            body.Jitter.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>Puts a body where code moved its object; its volumes look again for what they overlap.</summary>
    private void Teleport(PhysicsBody body)
    {
        var t = body.Follows;
        // PERF: each of Jitter's pose setters re-places the body's shapes in the tree; the turn goes in
        // first as plain data, so the position's setter places them once, for both.
        body.Jitter.Data.Orientation = t.Rotation.ToJitter();
        body.Jitter.Position = t.Position.ToJitter();
        body.SeenVersion = t.Version;
        foreach (var c in body.Colliders) contacts.MarkPlaced(c);
    }

    private static void StartMoves(PhysicsBody body, float dt)
    {
        var rb = body.Owner!;
        if (rb.MoveTarget == null && rb.TurnTarget == null) return;
        var jb = body.Jitter;
        if (jb.MotionType != MotionType.Kinematic)
        {
            if (rb.MoveTarget is { } p) jb.Position = p.ToJitter();
            if (rb.TurnTarget is { } q) jb.Orientation = q.ToJitter();
            rb.MoveTarget = null;
            rb.TurnTarget = null;
            return;
        }
        // A kinematic move sweeps the body over the step, so Jitter pushes what is in its way.
        body.Sweeping = true;
        body.VelocityBeforeSweep = jb.Velocity;
        body.AngularVelocityBeforeSweep = jb.AngularVelocity;
        if (rb.MoveTarget is { } target) jb.Velocity = ((target - jb.Position.ToNumerics()) / dt).ToJitter();
        if (rb.TurnTarget is { } turn) jb.AngularVelocity = TurnRate(jb.Orientation.ToNumerics(), turn, dt);
    }

    private void PullFromSimulation()
    {
        foreach (var body in movingBodies)
        {
            var jb = body.Jitter;
            var rb = body.Owner!;
            var wrote = false;
            if (body.Sweeping)
            {
                if (rb.MoveTarget is { } p) jb.Position = p.ToJitter();
                if (rb.TurnTarget is { } q) jb.Orientation = q.ToJitter();
                jb.Velocity = body.VelocityBeforeSweep;
                jb.AngularVelocity = body.AngularVelocityBeforeSweep;
                rb.MoveTarget = null;
                rb.TurnTarget = null;
                body.Sweeping = false;
                wrote = true;
                // Jitter paired its shapes where the sweep began; the volumes look where it ended.
                foreach (var c in body.Colliders) contacts.MarkPlaced(c);
            }
            body.NoteMotion();
            if (jb.IsActive || wrote)
            {
                var t = body.Follows;
                var position = jb.Position.ToNumerics();
                var rotation = jb.Orientation.ToNumerics();
                var parent = t.Parent;
                if (parent == null) t.SetLocalPositionAndRotation(position, rotation);
                else t.SetLocalPositionAndRotation(parent.InverseTransformPoint(position), Quaternion.Inverse(parent.Rotation) * rotation);
            }
            body.SeenVersion = body.Follows.Version;
            foreach (var c in body.Colliders) c.SeenVersion = c.Transform.Version;
        }
    }

    // Registration.

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body != null || world.IsDisposed) return;
        var body = supply.ForRigidbody(rb);
        var jb = body.Jitter;
        jb.Position = rb.Transform.Position.ToJitter();
        jb.Orientation = rb.Transform.Rotation.ToJitter();
        body.SeenVersion = rb.Transform.Version;
        rb.Body = body;
        movingBodies.Add(body);
        ApplySettings(rb);
        jb.SetActivationState(true);

        // Colliders below whose nearest body is now this one move over, keeping their overlaps.
        colliderBuffer.Clear();
        rb.GameObject.GetComponentsInChildren(colliderBuffer);
        foreach (var c in colliderBuffer)
            if (c.Body != null && c.Body != body && NearestBody(c) == rb) Rehome(c, body);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.Body = null;
        colliderBuffer.Clear();
        colliderBuffer.AddRange(body.Colliders);
        foreach (var c in colliderBuffer)
        {
            // One leaving with the body (its object going inactive or away) goes out now, as its own
            // disable would take it, rather than standing alone as static geometry for that moment.
            if (Leaving(c)) RemoveCollider(c);
            else Rehome(c, NearestBody(c)?.Body);
        }
        RemoveSame(movingBodies, body);
        if (!world.IsDisposed) supply.Retire(body);
    }

    // PERF: List.Remove goes through the type's default equality comparer, made (and allocated) the
    // first time a type is removed from a list; these lists hold each item once, by reference.
    private static void RemoveSame<T>(List<T> list, T item) where T : class
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>True when a collider's own disable is about to run: it is disabled, or its object or one above it is inactive.</summary>
    private static bool Leaving(Collider c)
    {
        if (!c.Enabled) return true;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (!t.GameObject.ActiveInHierarchy) return true;
        return false;
    }

    internal void AddCollider(Collider c)
    {
        if (c.Body != null || world.IsDisposed) return;
        if (c.Id == 0) c.Id = nextColliderId++;
        var owner = NearestBody(c);
        var problem = c.Problem(owner != null);
        if (problem != null)
        {
            Engine.Log.Write($"{c.GetType().Name} on '{c.GameObject.Path}' is left out of physics: {problem}.");
            return;
        }
        Attach(c, owner?.Body);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Body == null) return;
        contacts.ForgetOverlaps(c);
        Detach(c);
    }

    /// <summary>Builds a collider's shapes again after a change of its size fields; one left out for bad data tries again.</summary>
    internal void RebuildShapes(Collider c)
    {
        var body = c.Body;
        if (body == null)
        {
            if (c.IsActiveAndEnabled) AddCollider(c);
            return;
        }
        DetachShapes(c);
        AttachShapes(c);
        if (!body.IsStatic) UpdateMass(body);
    }

    /// <summary>A collider's transform changed: it may now belong elsewhere, or its shapes sit elsewhere in its body.</summary>
    private void Follow(Collider c)
    {
        c.SeenVersion = c.Transform.Version;
        var owner = NearestBody(c)?.Body;
        var body = c.Body!;
        if (owner != (body.IsStatic ? null : body))
        {
            Rehome(c, owner);
            return;
        }
        if (!PlacementOf(c, body).Matches(c.Built, c.TurnMatters)) RebuildShapes(c);
    }

    /// <summary>Moves a collider onto another body (null: its own static one), keeping its trigger overlaps.</summary>
    private void Rehome(Collider c, PhysicsBody? to)
    {
        Detach(c);
        if (c.Problem(to != null) is { } problem)
        {
            contacts.ForgetOverlaps(c);
            Engine.Log.Write($"{c.GetType().Name} on '{c.GameObject.Path}' is left out of physics: {problem}.");
            return;
        }
        Attach(c, to);
    }

    private void Attach(Collider c, PhysicsBody? body)
    {
        if (body == null)
        {
            body = supply.ForCollider(c.Transform);
            var jb = body.Jitter;
            jb.Position = c.Transform.Position.ToJitter();
            jb.Orientation = c.Transform.Rotation.ToJitter();
            body.SeenVersion = c.Transform.Version;
            staticBodies.Add(body);
        }
        c.Body = body;
        body.Colliders.Add(c);
        if (c.isTrigger) body.TriggerCount++;
        AttachShapes(c);
        if (!body.IsStatic) UpdateMass(body);
    }

    private void Detach(Collider c)
    {
        var body = c.Body!;
        DetachShapes(c);
        RemoveSame(body.Colliders, c);
        if (c.isTrigger) body.TriggerCount--;
        c.Body = null;
        if (body.IsStatic)
        {
            if (!world.IsDisposed) supply.Retire(body);
            RemoveSame(staticBodies, body);
        }
        else UpdateMass(body);
    }

    private void AttachShapes(Collider c)
    {
        var body = c.Body!;
        c.Built = PlacementOf(c, body);
        c.SeenVersion = c.Transform.Version;
        contacts.MarkPlaced(c);
        shapeBuffer.Clear();
        c.CreateShapes(c.Built, supply.Shapes, shapeBuffer);
        foreach (var shape in shapeBuffer)
        {
            body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapeOwners[shape.ShapeId] = c;
            c.Shapes.Add(shape);
        }
    }

    private void DetachShapes(Collider c)
    {
        var body = c.Body!;
        foreach (var shape in c.Shapes)
        {
            if (!world.IsDisposed) body.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            shapeOwners.Remove(shape.ShapeId);
            supply.Shapes.Return(shape);
        }
        c.Shapes.Clear();
        c.Built = ShapePlacement.Unplaced;
        contacts.ForgetTouches(c);
    }

    private static ShapePlacement PlacementOf(Collider c, PhysicsBody body) => PlacementOf(c, body.Follows);

    /// <summary>Where a collider's shapes sit in the body that follows <paramref name="follows"/>.</summary>
    internal static ShapePlacement PlacementOf(Collider c, Transform follows)
    {
        var t = c.Transform;
        if (t == follows) return new ShapePlacement(Vector3.Zero, Quaternion.Identity, t.LossyScale);
        var inverse = Quaternion.Inverse(follows.Rotation);
        return new ShapePlacement(
            Vector3.Transform(t.Position - follows.Position, inverse),
            Quaternion.Normalize(inverse * t.Rotation),
            t.LossyScale);
    }

    /// <summary>The nearest rigid body in the world on the collider's object or above it.</summary>
    private static Rigidbody? NearestBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb?.Body != null) return rb;
        }
        return null;
    }

    // Made ready at load.

    /// <summary>A rigid body made ready before it takes part: its spare body and its colliders' shapes wait for it.</summary>
    internal void Prepare(Rigidbody rb) => supply.Prepare(rb);

    /// <summary>A collider made ready before it takes part; one below a rigid body is made ready with the body.</summary>
    internal void Prepare(Collider c) => supply.Prepare(c);

    // Body settings.

    internal void ApplySettings(Rigidbody rb)
    {
        var body = rb.Body!;
        var jb = body.Jitter;
        if (jb.MotionType != rb.MotionSetting) jb.MotionType = rb.MotionSetting;
        jb.AffectedByGravity = rb.UseGravity;
        jb.EnableCcd = rb.ContinuousCollision;
        if (jb.AllowedMotion != rb.AllowedMotion) jb.AllowedMotion = rb.AllowedMotion;
        ApplyDamping(body);
        UpdateMass(body);
    }

    /// <summary>Drag per second as Jitter's per-step damping: v *= 1 / (1 + drag * dt).</summary>
    private void ApplyDamping(PhysicsBody body)
    {
        var rb = body.Owner!;
        var dt = float.IsNaN(dampingStep) ? Engine.Time.FixedDeltaTime : dampingStep;
        body.Jitter.Damping = (StepLoss(rb.Drag, dt), StepLoss(rb.AngularDrag, dt));
    }

    private static float StepLoss(float drag, float dt) => drag > 0f ? Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f) : 0f;

    /// <summary>The body's mass as set, spread like its solid shapes at even density; triggers weigh nothing.</summary>
    private void UpdateMass(PhysicsBody body)
    {
        var rb = body.Owner!;
        var mass = rb.Mass;
        if (!(mass > 0f) || float.IsInfinity(mass))
        {
            Engine.Log.Write($"Rigidbody on '{rb.GameObject.Path}' has mass {mass}; a mass must be positive, so it weighs 1e-7.");
            mass = 1e-7f;
        }
        var inertia = JSymmetricMatrix.Zero;
        var shapesMass = 0f;
        foreach (var c in body.Colliders)
        {
            if (c.isTrigger) continue;
            foreach (var shape in c.Shapes)
            {
                shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
                inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
                shapesMass += shapeMass;
            }
        }
        inertia = shapesMass > 0f && inertia.Determinant() > 0f
            ? JSymmetricMatrix.Multiply(inertia, mass / shapesMass)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass);
        body.Jitter.SetMassInertia(inertia, mass, false);
    }
}
