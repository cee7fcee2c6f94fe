using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Game.Vehicle;

/// <summary>
/// The weapon mount's lock-on, on the object that carries the vehicle's detection volume. The enemy
/// ("VehicleAi") that entered the volume last is the target; while enemies are inside, the mount turns
/// to face it in the horizontal plane; once the target leaves, the mount goes back to its rest pose
/// every frame.
/// <para>An enemy that is destroyed inside the volume (removed or made inactive) leaves it as far as
/// the physics is concerned: the volume hears its exit in the next step, so the mount is released and
/// returns to rest rather than holding its aim on the wreck.</para>
/// <para>A destroyed lock is gone, not merely released: its wreck is never aimed at, and while there is
/// no live lock the stay of an enemy inside the volume locks on to it as its entry would. Without that,
/// the enemies already inside when the target blew up could never be locked until they left and came back.</para>
/// <para>The mount turns at most <see cref="turnRate"/> degrees a second (0: at once), so the gun is seen
/// to swing onto a target and shots fired while it swings go wide; and it aims only at an enemy within
/// <see cref="lockArc"/> degrees either side of the rest pose's forward, so the player still points the
/// car at the fight (180: all round). Out of the arc it turns back towards rest.</para>
/// </summary>
public sealed partial class AutoTargetDetection : Component
{
    public const string EnemyTag = "VehicleAi";

    [Required] public GameObject? GunMount;
    /// <summary>The rest marker: it takes the mount's pose at the first frame, and must move with the vehicle.</summary>
    [Required] public GameObject? StartingTransform;
    [RuntimeOnly] private Transform? EnemySelectedTransform;
    [RuntimeOnly] private Vector3 TargetPosition;
    [RuntimeOnly] private GameObject? PreviousIndicator;
    [RuntimeOnly] public bool EnemyLocked;
    [RuntimeOnly] private bool Initialized;
    /// <summary>Degrees a second the mount turns towards its aim; 0 turns it at once.</summary>
    [ValueRange(0, 3600)] public float turnRate;
    /// <summary>Degrees either side of the rest pose's forward within which the mount aims at an enemy.</summary>
    [ValueRange(0, 180)] public float lockArc = 180f;
    /// <summary>The physics step in which the mount last turned: one turn a step, however many enemies stay inside.</summary>
    [RuntimeOnly] private float turnedAt = float.NaN;

    protected override void OnFirstFrame()
    {
        var rest = StartingTransform!.Transform;
        var mount = GunMount!.Transform;
        rest.Rotation = mount.Rotation;
        rest.Position = mount.Position;
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        // The newest enemy always takes the lock, whatever is already locked.
        if (other.CompareTag(EnemyTag)) LockOn(other);
    }

    protected override void OnTriggerStay(GameObject other)
    {
        if (!other.CompareTag(EnemyTag)) return;
        var target = EnemySelectedTransform;
        if (target == null || !IsLive(target.GameObject))
        {
            // No live lock: an enemy inside takes it as if it had just entered.
            if (!IsLive(other)) return;
            LockOn(other);
            target = other.Transform;
        }
        var mount = GunMount!.Transform;
        var enemy = target.Position;
        // Aim at the enemy's point at the mount's own height: the mount turns about the vertical only.
        TargetPosition = new Vector3(enemy.X, mount.Position.Y, enemy.Z);
        if (turnRate <= 0f && lockArc >= 180f)
        {
            mount.LookAt(TargetPosition, Vector3.UnitY);
            return;
        }
        if (Time.Time == turnedAt) return;
        turnedAt = Time.Time;
        var rest = StartingTransform!.Transform.Rotation;
        var toEnemy = TargetPosition - mount.Position;
        var wanted = toEnemy.LengthSquared() > 1e-8f ? MathX.LookRotation(toEnemy, Vector3.UnitY) : mount.Rotation;
        if (AngleBetween(rest, wanted) > lockArc) wanted = rest;
        TurnTowards(mount, wanted, Time.DeltaTime);
    }

    /// <summary>Turns the mount towards <paramref name="wanted"/> by at most the turn rate over <paramref name="seconds"/>.</summary>
    private void TurnTowards(Transform mount, Quaternion wanted, float seconds)
    {
        var angle = AngleBetween(mount.Rotation, wanted);
        var most = turnRate > 0f ? turnRate * seconds : float.MaxValue;
        mount.Rotation = angle <= most ? wanted : Quaternion.Slerp(mount.Rotation, wanted, most / angle);
    }

    /// <summary>Degrees between two rotations.</summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    private void LockOn(GameObject enemy)
    {
        EnemyLocked = true;
        if (!IsLive(PreviousIndicator)) Initialized = true;
        PreviousIndicator = enemy;
        EnemySelectedTransform = enemy.Transform;
    }

    /// <summary>An enemy that can be aimed at: still in the scene and active (a destroyed one is made inactive before it goes).</summary>
    private static bool IsLive(GameObject? enemy) => enemy != null && enemy.IsAlive && enemy.ActiveInHierarchy;

    protected override void OnTriggerExit(GameObject other)
    {
        if (other.CompareTag(EnemyTag) && other == PreviousIndicator) EnemyLocked = false;
    }

    protected override void OnFrame()
    {
        if (!Initialized || EnemyLocked) return;
        if (turnRate <= 0f) ReturnToOriginalPosition();
        else
        {
            // Back to rest at the turn rate, as it swung out; its place on the car is the rest's.
            var rest = StartingTransform!.Transform;
            var mount = GunMount!.Transform;
            mount.Position = rest.Position;
            TurnTowards(mount, rest.Rotation, Time.DeltaTime);
        }
    }

    public void ReturnToOriginalPosition()
    {
        var rest = StartingTransform!.Transform;
        var mount = GunMount!.Transform;
        mount.Position = rest.Position;
        mount.Rotation = rest.Rotation;
    }
}
