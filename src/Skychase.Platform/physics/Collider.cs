using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Skychase.Platform.Core;

namespace Skychase.Platform.Physics;

/// <summary>
/// A collision volume that follows its object's transform (scale included).
/// <para>It belongs to the nearest enabled <see cref="Rigidbody"/> on its own object or above it (a
/// vehicle's detection volume on a child belongs to the vehicle's body); with none, it is static world
/// geometry. It takes part while it is enabled and its object is active: it registers when enabled and
/// leaves when disabled, so inactive objects and disabled colliders produce no contacts.</para>
/// <para>Contact hooks (trigger enter, stay, exit; collision enter) go to the collider's own object and,
/// if its body sits on another object, to the body's object as well; each is given the other
/// collider's object. A trigger (<c>isTrigger</c>) pushes nothing and is not hit by line casts; it
/// reports trigger enter once, trigger stay in every physics step while overlapping, and trigger exit
/// once. Two static triggers or a static trigger and a static collider never report.</para>
/// <para>When a collider leaves while it overlaps a trigger (its object deactivated or removed, the
/// collider disabled or removed), the side that remains gets trigger exit with the departed object in
/// the next physics step; the departed side gets nothing.</para>
/// </summary>
public abstract partial class Collider : Component
{
    /// <summary>Scene data: a trigger volume instead of a solid.</summary>
    public bool isTrigger;

    [RuntimeOnly] internal PhysicsBody? Body;
    [RuntimeOnly] internal readonly List<RigidBodyShape> Shapes = new();
    /// <summary>Stable id within one world: orders contact pairs, keys them in sets.</summary>
    [RuntimeOnly] internal int Id;
    /// <summary>The transform version at which the shapes were last checked against the transform.</summary>
    [RuntimeOnly] internal int SeenVersion;
    [RuntimeOnly] internal ShapePlacement Built;
    /// <summary>Shapes built, or put elsewhere by code, since the last trigger pass: their overlaps are looked up and tested afresh.</summary>
    [RuntimeOnly] internal bool NeedsLookup;
    [RuntimeOnly] private PhysicsWorld? world;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            // A collider that changes kind leaves and joins again: its old contacts end.
            var inWorld = Body != null;
            if (inWorld) world!.RemoveCollider(this);
            isTrigger = value;
            if (inWorld) world!.AddCollider(this);
        }
    }

    /// <summary>The body this collider belongs to; null while static or not in the world.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>True while the collider takes part in physics.</summary>
    public bool IsInWorld => Body != null;

    /// <summary>Its shapes (and, for static geometry, a body) wait in the world's spares, so taking part allocates nothing.</summary>
    protected internal override void OnPrepare() => Engine.GetSystem<PhysicsWorld>().Prepare(this);

    protected internal override void OnEnable()
    {
        world = Engine.GetSystem<PhysicsWorld>();
        world.AddCollider(this);
    }

    protected internal override void OnDisable() => world?.RemoveCollider(this);

    /// <summary>Rebuilds the shapes after a change of a size field.</summary>
    protected void ShapeChanged() => world?.RebuildShapes(this);

    /// <summary>
    /// False when turning the object in its body changes none of its shapes (a sphere about its own
    /// centre): the shapes then stay as they are while it turns (a lock-on volume on a gun mount).
    /// </summary>
    internal virtual bool TurnMatters => true;

    /// <summary>True when the shapes are primitives the world keeps spares of; a mesh's triangles are made for it alone.</summary>
    internal virtual bool MadeOfPrimitives => true;

    /// <summary>Why this collider can't take part with or without a body above it, or null when it can.</summary>
    internal virtual string? Problem(bool underBody) => null;

    /// <summary>Makes (or takes from <paramref name="stock"/>) the Jitter shapes of this collider, placed in its body's frame by <paramref name="at"/>.</summary>
    internal abstract void CreateShapes(in ShapePlacement at, ShapeStock stock, List<RigidBodyShape> shapes);

    /// <summary>
    /// Adds a primitive (see <see cref="ShapeStock.Primitive"/>) in the collider's own frame, shifted by
    /// <paramref name="offset"/> (own axes, before scaling) and turned by <paramref name="turn"/>.
    /// </summary>
    internal static void AddPrimitive(List<RigidBodyShape> shapes, ShapeStock stock, PrimitiveKind kind, Vector3 size, Vector3 offset, Quaternion turn, in ShapePlacement at) =>
        shapes.Add(stock.Primitive(kind, size, at.Position + Vector3.Transform(offset * at.Scale, at.Rotation), at.Rotation * turn));

    /// <summary>Smallest extent a shape is given, so a zero size in scene data can't break the solver.</summary>
    internal const float MinExtent = 1e-4f;
}

/// <summary>Where a collider's object sits in its body's frame, and the object's world scale.</summary>
internal readonly record struct ShapePlacement(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static readonly ShapePlacement Unplaced = new(Vector3.Zero, Quaternion.Identity, new Vector3(float.NaN));

    // Within a millimetre is the same place: worked out through world poses a hundred metres from the
    // origin, an unmoved child's place in its body wobbles by a hundredth of that from step to step.
    private const float SamePlace = 1e-6f;

    public bool Matches(in ShapePlacement other, bool turnMatters = true) =>
        Vector3.DistanceSquared(Position, other.Position) < SamePlace &&
        (!turnMatters || MathF.Abs(Quaternion.Dot(Rotation, other.Rotation)) > 0.9999999f) &&
        Vector3.DistanceSquared(Scale, other.Scale) < 1e-10f;
}
