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
/// </summary>
public sealed class AutoTargetDetection : Component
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
        if (!other.CompareTag(EnemyTag)) return;
        EnemyLocked = true;
        // The newest enemy always takes the lock, whatever is already locked.
        if (!(PreviousIndicator != null && PreviousIndicator.IsAlive)) Initialized = true;
        PreviousIndicator = other;
        EnemySelectedTransform = other.Transform;
    }

    protected override void OnTriggerStay(GameObject other)
    {
        if (!other.CompareTag(EnemyTag) || EnemySelectedTransform == null || !EnemySelectedTransform.GameObject.IsAlive) return;
        var mount = GunMount!.Transform;
        var enemy = EnemySelectedTransform.Position;
        // Aim at the enemy's point at the mount's own height: the mount turns about the vertical only.
        TargetPosition = new Vector3(enemy.X, mount.Position.Y, enemy.Z);
        mount.LookAt(TargetPosition, Vector3.UnitY);
    }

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
