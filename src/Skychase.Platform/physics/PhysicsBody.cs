using Jitter2.Dynamics;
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
    public Transform Follows { get; }

    /// <summary>The rigid body component, or null for static world geometry.</summary>
    public Rigidbody? Owner { get; }

    public bool IsStatic => Owner == null;

    public readonly List<Collider> Colliders = new();

    /// <summary>How many of <see cref="Colliders"/> are triggers; lets the pair filter skip bodies without any.</summary>
    public int TriggerCount;

    /// <summary>The transform version the body's pose was last synchronised at.</summary>
    public int SeenVersion;

    /// <summary>Set for the step in which a kinematic move sweeps the body; restored afterwards.</summary>
    public bool Sweeping;
    public Jitter2.LinearMath.JVector VelocityBeforeSweep, AngularVelocityBeforeSweep;
}
