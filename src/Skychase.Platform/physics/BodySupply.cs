using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skychase.Platform.Core;

namespace Skychase.Platform.Physics;

/// <summary>
/// Where the physics world's bodies and primitive shapes come from. A body whose rigid body or static
/// collider leaves waits shapeless, static and still as a spare for the next one (a pooled copy's
/// next life, a volume enabled again), its primitive shapes in the <see cref="Shapes"/> stock. As a
/// scene loads, each rigid body and static collider, shown or hidden, asks for its spare and shapes
/// ahead (<see cref="Prepare(Rigidbody)"/>): a body is made new only when the spares are fewer than
/// the asks, and a new one holds the shapes asked for once, so its lists have room for them.
/// </summary>
// PERF: making a Jitter body (its lists and handlers) is most of what a rocket's new life allocated.
internal sealed class BodySupply
{
    private readonly World world;
    private readonly ContactTracker contacts;
    private readonly Dictionary<ulong, Collider> shapeOwners;
    /// <summary>The world's lists that hold bodies: each has room for every body there is.</summary>
    private readonly List<PhysicsBody>[] bodyLists;
    private readonly Stack<PhysicsBody> spares = new();
    // The world's own scratch lists: the room that making ready at load gives them serves play too.
    private readonly List<Collider> colliderBuffer;
    private readonly List<RigidBodyShape> shapeBuffer;
    /// <summary>Spare bodies asked for by components made ready since the last scene load.</summary>
    private int asked;

    public BodySupply(
        World world, ContactTracker contacts, Dictionary<ulong, Collider> shapeOwners,
        List<Collider> colliderBuffer, List<RigidBodyShape> shapeBuffer, params List<PhysicsBody>[] bodyLists)
    {
        this.world = world;
        this.contacts = contacts;
        this.shapeOwners = shapeOwners;
        this.colliderBuffer = colliderBuffer;
        this.shapeBuffer = shapeBuffer;
        this.bodyLists = bodyLists;
    }

    /// <summary>The primitive shapes of colliders, kept by what they are when their colliders leave.</summary>
    public ShapeStock Shapes { get; } = new();

    /// <summary>A body for <paramref name="rb"/>: a spare, else a new dynamic one.</summary>
    public PhysicsBody ForRigidbody(Rigidbody rb) =>
        spares.Count > 0 ? spares.Pop().Reuse(rb.Transform, rb) : new PhysicsBody(NewJitterBody(MotionType.Dynamic), rb.Transform, rb);

    /// <summary>A static body for a collider with no rigid body above it, following <paramref name="follows"/>: a spare, else a new one.</summary>
    public PhysicsBody ForCollider(Transform follows) => spares.Count > 0 ? spares.Pop().Reuse(follows, null) : NewStaticBody(follows);

    /// <summary>
    /// A body whose rigid body left (its colliders have gone elsewhere) or a static collider's body
    /// whose collider left: it has no shapes and no contacts; made static and still, it waits as a
    /// spare instead of being made again (a pooled copy's next life, a vehicle switched off and on,
    /// an enemy's volume taking part again near the player). One still tied to anything is removed.
    /// </summary>
    public void Retire(PhysicsBody body)
    {
        var jb = body.Jitter;
        if (jb.Shapes.Count > 0 || jb.Contacts.Count > 0 || jb.Constraints.Count > 0)
        {
            world.Remove(jb);
            return;
        }
        if (jb.MotionType != MotionType.Static)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.Force = JVector.Zero;
            jb.Torque = JVector.Zero;
            // Asleep at once, not at the next step: Jitter leaves a body asleep that it was asked to put
            // to sleep and is asked to wake one step later, so the next life would hang where it began.
            // Alone (no contacts, no constraints), its island is itself.
            if (jb.IsActive && jb.Island is { } island) world.ForceSleepIsland(island);
            jb.MotionType = MotionType.Static;
        }
        spares.Push(body);
    }

    /// <summary>A scene has loaded: its asks are done, and the spare shapes of kinds it didn't ask for go.</summary>
    public void SceneLoaded()
    {
        Shapes.SceneLoaded();
        asked = 0;
    }

    private PhysicsBody NewStaticBody(Transform follows) => new(NewJitterBody(MotionType.Static), follows, null);

    private RigidBody NewJitterBody(MotionType motion)
    {
        var jb = world.CreateRigidBody();
        if (motion != jb.MotionType) jb.MotionType = motion;
        jb.BeginCollide += contacts.OnBeginCollide;
        jb.EndCollide += contacts.OnEndCollide;
        // PERF: every body may be moving, still or spare at some time; the lists that hold them have room for all of them.
        var count = world.RigidBodies.Count;
        foreach (var list in bodyLists) list.EnsureCapacity(count);
        spares.EnsureCapacity(count);
        return jb;
    }

    // Made ready at load.

    /// <summary>
    /// A rigid body made ready before it takes part: a spare body waits for it, and the shapes of the
    /// colliders that will belong to it wait in the stock, the body having held them once so that its
    /// own lists have room.
    /// </summary>
    public void Prepare(Rigidbody rb)
    {
        if (world.IsDisposed) return;
        colliderBuffer.Clear();
        rb.GameObject.GetComponentsInChildren(colliderBuffer, includeInactive: true);
        shapeBuffer.Clear();
        var colliders = 0;
        foreach (var c in colliderBuffer)
        {
            // A body disabled in the scene data (street furniture that is static until knocked)
            // gets its colliders' shapes ready too, for the moment it is enabled.
            if (PreparedBodyOf(c) != rb && (rb.Enabled || NearestBodyOf(c) != rb)) continue;
            ReserveShapes(c, rb.Transform);
            colliders++;
        }
        ReserveBody(rb.Transform, colliders);
    }

    /// <summary>The nearest rigid body on a collider's object or above it, enabled or not.</summary>
    private static Rigidbody? NearestBodyOf(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody>() is { } rb) return rb;
        return null;
    }

    /// <summary>A collider made ready before it takes part; one below a rigid body is made ready with the body.</summary>
    public void Prepare(Collider c)
    {
        if (world.IsDisposed || PreparedBodyOf(c) != null) return;
        shapeBuffer.Clear();
        ReserveShapes(c, c.Transform);
        ReserveBody(c.Transform, 1);
    }

    /// <summary>The rigid body a collider will belong to when all that is enabled takes part: the nearest enabled one on its object or above.</summary>
    private static Rigidbody? PreparedBodyOf(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody>() is { Enabled: true } rb) return rb;
        return null;
    }

    /// <summary>Asks the stock for a collider's shapes, placed as they will be in the body that follows <paramref name="follows"/>, into <see cref="shapeBuffer"/>.</summary>
    private void ReserveShapes(Collider c, Transform follows)
    {
        if (!c.MadeOfPrimitives) return;
        var start = shapeBuffer.Count;
        Shapes.Reserving = true;
        try { c.CreateShapes(PhysicsWorld.PlacementOf(c, follows), Shapes, shapeBuffer); }
        finally { Shapes.Reserving = false; }
        c.Shapes.EnsureCapacity(shapeBuffer.Count - start);
        shapeOwners.EnsureCapacity(shapeOwners.Count + Shapes.Made);
    }

    /// <summary>
    /// One more spare body asked for this load; a new one is made only when the spares (the leaving
    /// scene's among them) are fewer than the asks. A new one holds the shapes in <see cref="shapeBuffer"/>
    /// once, so its shape list and the tree have room for them, and has room for <paramref name="colliders"/>.
    /// </summary>
    private void ReserveBody(Transform follows, int colliders)
    {
        if (spares.Count >= ++asked) return;
        var body = NewStaticBody(follows);
        body.Colliders.EnsureCapacity(colliders);
        var jb = body.Jitter;
        // A waiting spare stands for each ask of its kind, so the same one may be named twice.
        foreach (var shape in shapeBuffer)
            if (shape.RigidBody == null) jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        foreach (var shape in shapeBuffer)
            if (shape.RigidBody == jb) jb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        spares.Push(body);
    }
}
