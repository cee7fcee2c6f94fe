using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Game.Enemies;

/// <summary>
/// An enemy missile that flies straight from its launch impulse and, on its first contact with the
/// player's vehicle (enter, stay or exit, whichever comes first), bursts above the vehicle and is
/// gone a moment later. It takes no health itself; it removes itself after <see cref="Lifetime"/>.
/// </summary>
[RequiresComponent(typeof(Rigidbody))]
public sealed partial class EnemyMissileObject : Component
{
    [ValueRange(0, 60)] public float Lifetime = 3f;
    [ValueRange(0, 1000)] public float Speed = 33f;
#pragma warning disable CS0414 // Configured in scenes; nothing reads it.
    [ValueRange(0, 100000)] public float PlayerDamageCounter;
#pragma warning restore CS0414
    public GameObject? HitParticles;
    [RuntimeOnly] private bool once;

    protected override void OnFirstFrame()
    {
        EnemyMissileLaunch.Push(this, Speed);
        Remove(GameObject, Lifetime);
    }

    protected override void OnTriggerEnter(GameObject other) => Hit(other);
    protected override void OnTriggerStay(GameObject other) => Hit(other);
    protected override void OnTriggerExit(GameObject other) => Hit(other);

    private void Hit(GameObject other)
    {
        if (!other.CompareTag(GameTags.Player) || once) return;
        once = true;
        if (HitParticles != null) Spawn(HitParticles, other.Transform.Position + new Vector3(0f, 3f, 0f), other.Transform.Rotation);
        Remove(GameObject, 0.1f);
    }
}

/// <summary>The launch both missiles share: one impulse along the missile's forward axis.</summary>
internal static class EnemyMissileLaunch
{
    public static void Push(Component missile, float speed) =>
        missile.GetComponent<Rigidbody>()!.AddImpulse(missile.Transform.Forward * speed);
}
