using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skychase.Platform.Core;

namespace Skychase.Platform.Physics;

/// <summary>
/// One Jitter body and the colliders on it: a <see cref="Rigidbody"/>'s body, or the static body of a
/// collider that has no rigid body above it.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody jitter, Transform follows, Rigidbody? owner)
    {
        Jitter = jitter;
        Follows = follows;
        Owner = owner;
        jitter.Tag = this;
    }

    public RigidBody Jitter { get; }

    /// <summary>The transform whose world pose is the body's pose.</summary>
    public Transform Follows { get; private set; }

    /// <summary>The rigid body component, or null for static world geometry.</summary>
    public Rigidbody? Owner { get; private set; }

    /// <summary>A spare body (no colliders, at rest) taken into use for another rigid body or static collider, its bookkeeping as a new one's.</summary>
    public PhysicsBody Reuse(Transform follows, Rigidbody? owner)
    {
        Follows = follows;
        Owner = owner;
        TriggerCount = 0;
        SeenVersion = 0;
        Moved = movedLastStep = false;
        markPosition = new JVector(float.NaN);
        markOrientation = default;
        Sweeping = false;
        VelocityBeforeSweep = AngularVelocityBeforeSweep = JVector.Zero;
        Swept = SweptBefore = false;
        return this;
    }

    public bool IsStatic => Owner == null;

    public readonly List<Collider> Colliders = new();

    /// <summary>How many of <see cref="Colliders"/> are triggers; lets the pair filter skip bodies without any.</summary>
    public int TriggerCount;

    /// <summary>The transform version the body's pose was last synchronised at.</summary>
    public int SeenVersion;

    /// <summary>
    /// True when one of the last two steps moved the body beyond <see cref="MoveTolerance"/> from where
    /// it last counted as moved; the trigger pass keeps the last answer of pairs whose bodies have not.
    /// Two steps, because Jitter pairs shapes by where they stood when a step began: a body that moved
    /// into a volume is offered with it one step later.
    /// </summary>
    public bool Moved;

    private bool movedLastStep;

    /// <summary>How far a body may drift, at its origin or at a unit's reach by turning, before its overlaps are tested again.</summary>
    public const float MoveTolerance = 1e-4f;

    private JVector markPosition = new(float.NaN);
    private JQuaternion markOrientation;

    /// <summary>Sets <see cref="Moved"/> from the body's pose after a step, and marks the pose when it has.</summary>
    public void NoteMotion()
    {
        var p = Jitter.Position;
        var q = Jitter.Orientation;
        var d = p - markPosition;
        var same = new JQuaternion(q.X - markOrientation.X, q.Y - markOrientation.Y, q.Z - markOrientation.Z, q.W - markOrientation.W);
        var flipped = new JQuaternion(q.X + markOrientation.X, q.Y + markOrientation.Y, q.Z + markOrientation.Z, q.W + markOrientation.W);
        // q and -q are the same turn; a quaternion difference of e is a turn of about 2e.
        var turn = MathF.Min(LengthSquared(same), LengthSquared(flipped));
        const float limit = MoveTolerance * MoveTolerance;
        var movedNow = !(JVector.Dot(d, d) <= limit) || turn * 4f > limit;
        Moved = movedNow || movedLastStep;
        movedLastStep = movedNow;
        if (!movedNow) return;
        markPosition = p;
        markOrientation = q;
    }

    private static float LengthSquared(in JQuaternion q) => q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W;

    /// <summary>
    /// A collider without a rigid body, moved by code: whether it was swept in its latest step (carried
    /// over it as a kinematic body), and in the one before. <see cref="Moved"/> follows, as for a body in motion.
    /// </summary>
    public bool Swept, SweptBefore;

    /// <summary>This step's sweep, or none.</summary>
    public void NoteSweep(bool swept)
    {
        SweptBefore = Swept;
        Swept = swept;
        Moved = swept || SweptBefore;
    }

    /// <summary>Where the body stood as the step began, after what code moved it to: the trigger pass sweeps a fast body from there.</summary>
    public JVector StepStart;

    /// <summary>Set for the step in which a kinematic move sweeps the body; restored afterwards.</summary>
    public bool Sweeping;
    public JVector VelocityBeforeSweep, AngularVelocityBeforeSweep;
}
