using Skychase.Platform.Core;

namespace Skychase.Platform.Weapons;

/// <summary>
/// The root of a short-lived effect (a muzzle flash, an impact, an explosion, a smoke puff): it
/// removes its object once <see cref="lifetime"/> seconds of game time have passed, and gives its
/// <see cref="EffectPart"/>s the progress they animate by. A paused game holds its effects.
/// </summary>
public sealed partial class Effect : Component
{
    [ValueRange(0, 60)] public float lifetime = 0.5f;

    [RuntimeOnly] private float age;

    /// <summary>0 when the effect starts, 1 at its end.</summary>
    public float Progress => lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;

    protected internal override void OnFrame()
    {
        age += Time.DeltaTime;
        if (age >= lifetime) Remove(GameObject);
    }
}
