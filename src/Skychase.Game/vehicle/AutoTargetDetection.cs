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
        mount.LookAt(TargetPosition, Vector3.UnitY);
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
        if (Initialized && !EnemyLocked) ReturnToOriginalPosition();
    }

    public void ReturnToOriginalPosition()
    {
        var rest = StartingTransform!.Transform;
        var mount = GunMount!.Transform;
        mount.Position = rest.Position;
        mount.Rotation = rest.Rotation;
    }
}
