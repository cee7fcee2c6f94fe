using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>
/// A box standing on the ground at its object's position: a building, a wall, a container. The
/// scene gives its size once; the body is scaled to it and lifted by half its height, and the
/// roof clutter, when it has some, stands on top a quarter of the footprint from the centre.
/// </summary>
public sealed class Building : Component
{
    public Vector3 size = new(10f, 10f, 10f);
    public GameObject? body;
    public GameObject? roof;

    protected override void OnCreate()
    {
        body!.Transform.LocalScale = size;
        body.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        if (roof != null) roof.Transform.LocalPosition = new Vector3(size.X * 0.25f, size.Y, size.Z * 0.25f);
    }
}
