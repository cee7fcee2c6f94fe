using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Game.Enemies;

/// <summary>
/// An enemy missile that flies straight from its launch impulse and takes 2.5 health from the
/// player's vehicle each time it enters it; a hit does not stop it. It is gone after
/// <see cref="Lifetime"/> seconds.
/// </summary>
[RequiresComponent(typeof(Rigidbody))]
public sealed partial class EnemyMissileObject_1 : Component
{
    public const float Damage = 2.5f;

    [ValueRange(0, 60)] public float Lifetime = 2f;
    [ValueRange(0, 1000)] public float Speed = 33f;

    protected override void OnFirstFrame()
    {
        EnemyMissileLaunch.Push(this, Speed);
        Invoke(nameof(delaydestroy), Lifetime);
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (other.CompareTag(GameTags.Player)) GameManager.Instance!.ReducePlayerHealth(Damage);
    }

    public void delaydestroy() => Remove(GameObject);
}
