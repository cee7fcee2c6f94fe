using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Weapons;

/// <summary>
/// Leaves copies of an effect template behind its object as it moves (a rocket's smoke), one every
/// <see cref="spacing"/> metres of the way it goes, so the trail is even however the object's steps
/// and the frames fall. The copies stand in the world, so they stay and fade on their own after the
/// emitter is gone.
/// </summary>
public sealed partial class TrailEmitter : Component
{
    public GameObject? puffTemplate;
    [ValueRange(0.05, 100)] public float spacing = 0.6f;

    [RuntimeOnly] private Vector3 lastPuff;

    protected internal override void OnCreate() => lastPuff = Transform.Position;

    protected internal override void OnFrame()
    {
        if (puffTemplate == null || !(spacing > 0f)) return;
        var now = Transform.Position;
        var way = now - lastPuff;
        var length = way.Length();
        if (length < spacing) return;
        var step = way / length * spacing;
        for (var gone = spacing; gone <= length; gone += spacing)
        {
            lastPuff += step;
            Spawn(puffTemplate, lastPuff, Transform.Rotation);
        }
    }
}
