using Skychase.Platform.Core;

namespace Skychase.Platform.Weapons;

/// <summary>
/// Leaves copies of an effect template behind its object as it moves (a rocket's smoke), one every
/// <see cref="interval"/> seconds of game time. The copies stand in the world, so they stay and fade
/// on their own after the emitter is gone.
/// </summary>
public sealed class TrailEmitter : Component
{
    public GameObject? puffTemplate;
    public float interval = 0.04f;

    [RuntimeOnly] private float untilNext;

    protected internal override void OnFrame()
    {
        if (puffTemplate == null || !(interval > 0f)) return;
        untilNext -= Time.DeltaTime;
        while (untilNext <= 0f)
        {
            untilNext += interval;
            Spawn(puffTemplate, Transform.Position, Transform.Rotation);
        }
    }
}
