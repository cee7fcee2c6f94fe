using System.Numerics;
using Skychase.Game.Enemies;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Game.Autopilot;

/// <summary>What a goal asks of the car.</summary>
internal enum GoalKind
{
    /// <summary>The golden ring that starts a city level: drive through it.</summary>
    StartRing,
    /// <summary>A donut or a kill cube: pass through its volume.</summary>
    Pickup,
    /// <summary>An enemy the stage counts: shoot it down.</summary>
    Enemy,
    /// <summary>A bus stop's yellow kerb: drive into it and wait while the passengers board.</summary>
    BoardingKerb,
    /// <summary>A drop-off's green kerb: drive into it.</summary>
    DropOffKerb,
    /// <summary>A mission's finish gate: pass under it.</summary>
    FinishGate,
}

/// <summary>
/// One thing on screen the current stage asks for, with the volume that must be touched as the
/// player sees it (the donut's ring, the kerb's box, the gate's opening).
/// </summary>
internal sealed class Goal(GoalKind kind, GameObject target, Collider? volume)
{
    public GoalKind Kind { get; } = kind;
    public GameObject Target { get; } = target;
    public Collider? Volume { get; } = volume;
    public CarDamageAi? Health { get; } = target.GetComponent<CarDamageAi>();

    /// <summary>Still there to be taken: a pick-up or kerb not yet used, an enemy not yet destroyed.</summary>
    public bool Open => Target.IsAlive && Target.ActiveInHierarchy && Health is not { IsDead: true };

    /// <summary>The middle of what is to be touched, in the world.</summary>
    public Vector3 Point => Volume == null ? Target.Transform.Position : Bounds.Centre;

    public WorldBox Bounds => Volume == null ? new WorldBox(Target.Transform.Position, Vector3.One) : WorldBox.Of(Volume);

    public override string ToString() => $"{Kind} {Target.Name}";
}

/// <summary>An axis-aligned box round a collider as it stands in the world.</summary>
internal readonly record struct WorldBox(Vector3 Centre, Vector3 HalfExtents)
{
    public float Bottom => Centre.Y - HalfExtents.Y;
    public float Top => Centre.Y + HalfExtents.Y;

    public static WorldBox Of(Collider collider)
    {
        var t = collider.Transform;
        var scale = t.LossyScale;
        switch (collider)
        {
            case SphereCollider s:
                var r = s.radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                return new WorldBox(t.TransformPoint(s.center), new Vector3(r));
            case BoxCollider b:
                var half = b.size * scale * 0.5f;
                var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
                var extents = new Vector3(
                    MathF.Abs(m.M11 * half.X) + MathF.Abs(m.M21 * half.Y) + MathF.Abs(m.M31 * half.Z),
                    MathF.Abs(m.M12 * half.X) + MathF.Abs(m.M22 * half.Y) + MathF.Abs(m.M32 * half.Z),
                    MathF.Abs(m.M13 * half.X) + MathF.Abs(m.M23 * half.Y) + MathF.Abs(m.M33 * half.Z));
                return new WorldBox(t.TransformPoint(b.center), extents);
            default:
                return new WorldBox(t.Position, Vector3.One);
        }
    }
}
