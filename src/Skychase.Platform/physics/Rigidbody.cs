using System.Globalization;
using System.Numerics;
using Jitter2.Dynamics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Physics;

/// <summary>
/// Puts its object under physics: the object's pose follows the simulated body, and moving the
/// transform from code moves the body there (a teleport). Colliders on the object and below it belong
/// to this body unless a nearer body sits between.
/// <para>Scene data: <c>mass</c> (1), <c>drag</c> (0) and <c>angularDrag</c> (0.05), the share of speed
/// lost per second, as <c>v *= 1 / (1 + drag * step)</c> each step; <c>useGravity</c> (true);
/// <c>isKinematic</c> (false); <c>freezePositionX/Y/Z</c> and <c>freezeRotationX/Y/Z</c>, world axes;
/// <c>continuousCollision</c> (false): its contacts are looked for along the way it moves in a step,
/// not only where the step ends, for a fast body that must meet thin things and corners as it
/// reaches them (a car at speed) rather than deep inside them.</para>
/// <para>A kinematic body is held by code: forces, impulses and contacts don't move it; it moves when
/// its transform is set, through <see cref="MovePosition"/>/<see cref="MoveRotation"/> (which sweep it
/// there over the next step, pushing what is in the way) or at a <see cref="Velocity"/> given to it.
/// It still triggers the volumes it touches. Making a body kinematic stops it.</para>
/// <para>A velocity, angular velocity, force, torque or impulse that is not finite, or that would
/// change the body's speed by more than <see cref="MaxSpeed"/> (its turn by more than
/// <see cref="MaxAngularSpeed"/>) at once, is refused and never reaches the simulation, which would
/// grind on such numbers for minutes; the first refusal of a body is logged with its object.</para>
/// </summary>
public sealed partial class Rigidbody : Component
{
    /// <summary>Units per second: three times a bullet's speed, far beyond anything that drives or flies.</summary>
    public const float MaxSpeed = 1000f;
    /// <summary>Radians per second: about 160 turns a second.</summary>
    public const float MaxAngularSpeed = 1000f;

    [ValueRange(0, 1000000, aboveMin: true)] private float mass = 1f;
    [ValueRange(0, 1000)] private float drag;
    [ValueRange(0, 1000)] private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool freezePositionX, freezePositionY, freezePositionZ;
    private bool freezeRotationX, freezeRotationY, freezeRotationZ;
    private bool continuousCollision;

    [RuntimeOnly] internal PhysicsBody? Body;
    [RuntimeOnly] private PhysicsWorld? world;
    [RuntimeOnly] internal Vector3? MoveTarget;
    [RuntimeOnly] internal Quaternion? TurnTarget;
    [RuntimeOnly] private bool refusalLogged;

    public float Mass { get => mass; set { mass = value; Apply(); } }
    public float Drag { get => drag; set { drag = value; Apply(); } }
    public float AngularDrag { get => angularDrag; set { angularDrag = value; Apply(); } }
    public bool UseGravity { get => useGravity; set { useGravity = value; Apply(); } }
    public bool ContinuousCollision { get => continuousCollision; set { continuousCollision = value; Apply(); } }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            Apply();
            if (value && Body != null)
            {
                Body.Jitter.Velocity = default;
                Body.Jitter.AngularVelocity = default;
            }
        }
    }

    /// <summary>The frozen axes, the same flags as the six freeze fields of the scene data.</summary>
    public RigidbodyConstraints Constraints
    {
        get =>
            (freezePositionX ? RigidbodyConstraints.FreezePositionX : 0) | (freezePositionY ? RigidbodyConstraints.FreezePositionY : 0) |
            (freezePositionZ ? RigidbodyConstraints.FreezePositionZ : 0) | (freezeRotationX ? RigidbodyConstraints.FreezeRotationX : 0) |
            (freezeRotationY ? RigidbodyConstraints.FreezeRotationY : 0) | (freezeRotationZ ? RigidbodyConstraints.FreezeRotationZ : 0);
        set
        {
            freezePositionX = (value & RigidbodyConstraints.FreezePositionX) != 0;
            freezePositionY = (value & RigidbodyConstraints.FreezePositionY) != 0;
            freezePositionZ = (value & RigidbodyConstraints.FreezePositionZ) != 0;
            freezeRotationX = (value & RigidbodyConstraints.FreezeRotationX) != 0;
            freezeRotationY = (value & RigidbodyConstraints.FreezeRotationY) != 0;
            freezeRotationZ = (value & RigidbodyConstraints.FreezeRotationZ) != 0;
            Apply();
        }
    }

    /// <summary>World velocity in units per second (zero while the body is not in the world).</summary>
    public Vector3 Velocity
    {
        get => Body?.Jitter.Velocity.ToNumerics() ?? Vector3.Zero;
        set { if (Body != null && Sane(value, MaxSpeed, "a velocity", value)) Body.Jitter.Velocity = value.ToJitter(); }
    }

    /// <summary>World angular velocity in radians per second about each axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.Jitter.AngularVelocity.ToNumerics() ?? Vector3.Zero;
        set { if (Body != null && Sane(value, MaxAngularSpeed, "an angular velocity", value)) Body.Jitter.AngularVelocity = value.ToJitter(); }
    }

    /// <summary>The body's world position as the simulation holds it.</summary>
    public Vector3 Position => Body?.Jitter.Position.ToNumerics() ?? Transform.Position;

    public Quaternion Rotation => Body?.Jitter.Orientation.ToNumerics() ?? Transform.Rotation;

    /// <summary>
    /// True from the moment code sets the object's pose (or asks a dynamic body to be placed) until
    /// the next physics step puts the body there: the simulated pose is the old one meanwhile.
    /// </summary>
    internal bool PlacementPending => Body != null && (Transform.Version != Body.SeenVersion || (!isKinematic && (MoveTarget != null || TurnTarget != null)));

    /// <summary>True while the body rests and the simulation skips it; any push wakes it.</summary>
    public bool IsSleeping => Body != null && !Body.Jitter.IsActive;

    /// <summary>Pushes the body at its centre; only dynamic bodies respond.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || isKinematic) return;
        var jb = Body.Jitter;
        // The change of velocity the push makes within a step is what must stay sane.
        var change = mode switch
        {
            ForceMode.Force => force * (Time.FixedDeltaTime / (float)jb.Mass),
            ForceMode.Acceleration => force * Time.FixedDeltaTime,
            ForceMode.Impulse => force / (float)jb.Mass,
            _ => force,
        };
        if (!Sane(change, MaxSpeed, mode == ForceMode.Force ? "a force" : mode == ForceMode.Impulse ? "an impulse" : "a push", force)) return;
        var f = force.ToJitter();
        switch (mode)
        {
            case ForceMode.Force: jb.AddForce(f); break;
            case ForceMode.Acceleration: jb.Velocity += f * Time.FixedDeltaTime; break;
            case ForceMode.Impulse: jb.ApplyImpulse(f); break;
            case ForceMode.VelocityChange: jb.Velocity += f; break;
        }
    }

    /// <summary>An instant change of momentum: the same as <c>AddForce(impulse, ForceMode.Impulse)</c>.</summary>
    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>Turns the body about its centre; only dynamic bodies respond.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || isKinematic) return;
        var jb = Body.Jitter;
        var t = torque.ToJitter();
        var turned = Jitter2.LinearMath.JVector.Transform(t, jb.Data.InverseInertiaWorld).ToNumerics();
        var change = mode switch
        {
            ForceMode.Force => turned * Time.FixedDeltaTime,
            ForceMode.Acceleration => torque * Time.FixedDeltaTime,
            ForceMode.Impulse => turned,
            _ => torque,
        };
        if (!Sane(change, MaxAngularSpeed, "a torque", torque)) return;
        switch (mode)
        {
            case ForceMode.Force: jb.Torque += t; jb.SetActivationState(true); break;
            case ForceMode.Acceleration: jb.AngularVelocity += t * Time.FixedDeltaTime; break;
            case ForceMode.Impulse: jb.AngularVelocity += Jitter2.LinearMath.JVector.Transform(t, jb.Data.InverseInertiaWorld); break;
            case ForceMode.VelocityChange: jb.AngularVelocity += t; break;
        }
    }

    /// <summary>Moves the body to a world position in the next step: swept for a kinematic body, placed for a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z)) MoveTarget = position;
        else Refuse("a position to move to", Describe(position), "it is not a finite number");
    }

    /// <summary>Turns the body to a world rotation in the next step: swept for a kinematic body, placed for a dynamic one.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        var turn = Quaternion.Normalize(rotation);
        if (float.IsFinite(turn.X) && float.IsFinite(turn.Y) && float.IsFinite(turn.Z) && float.IsFinite(turn.W)) TurnTarget = turn;
        else Refuse("a rotation to turn to", new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W).ToString("G4", CultureInfo.InvariantCulture), "it is not a turn");
    }

    /// <summary>
    /// Whether the velocity, or the change of velocity, that <paramref name="handed"/> makes is finite
    /// and at most <paramref name="limit"/>; a refused one is logged as handed.
    /// </summary>
    private bool Sane(Vector3 change, float limit, string what, Vector3 handed)
    {
        // In double, so that a large finite value isn't mistaken for an infinite one.
        var length = Math.Sqrt((double)change.X * change.X + (double)change.Y * change.Y + (double)change.Z * change.Z);
        if (length <= limit) return true;
        Refuse(what, Describe(handed), double.IsFinite(length)
            ? $"it is beyond what a body takes at once ({limit.ToString(CultureInfo.InvariantCulture)} a second)"
            : "it is not a finite number");
        return false;
    }

    /// <summary>The first refusal of this body's life is written to the log, naming its object; later ones would say the same every step.</summary>
    private void Refuse(string what, string value, string reason)
    {
        if (refusalLogged) return;
        refusalLogged = true;
        Engine.Log.Write($"Rigidbody on '{GameObject.Path}' refused {what} of {value}: {reason}; the body keeps its motion (further refusals of this body are not logged).");
    }

    private static string Describe(Vector3 v) => v.ToString("G4", CultureInfo.InvariantCulture);

    /// <summary>Its body and its colliders' shapes wait in the world's spares, so taking part allocates nothing.</summary>
    protected internal override void OnPrepare() => Engine.GetSystem<PhysicsWorld>().Prepare(this);

    protected internal override void OnEnable()
    {
        world = Engine.GetSystem<PhysicsWorld>();
        world.AddRigidbody(this);
    }

    protected internal override void OnDisable() => world?.RemoveRigidbody(this);

    private void Apply()
    {
        if (Body != null) world!.ApplySettings(this);
    }

    internal MotionType MotionSetting => isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
    internal MotionAxes AllowedMotion => MotionAxes.All & ~(MotionAxes)(int)Constraints;
}
