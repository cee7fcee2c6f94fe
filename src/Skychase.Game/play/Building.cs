using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>
/// A box building (a tower, a warehouse, a container, a wall) whose scene gives its
/// <see cref="size"/> once and places it where it stands: the box is scaled to the size and lifted
/// by half its height, and its <see cref="roof"/> clutter, when it has some, stands on the top a
/// quarter of the footprint from the centre at its own size. Without a size the instance scales
/// and centres the box itself.
/// </summary>
public sealed partial class Building : Component
{
    [ValueRange(0, 5000)] public Vector3 size;
    public GameObject? roof;
    // Copied with the object, so a copy of a building already standing isn't lifted again.
    private bool standing;

    protected override void OnCreate()
    {
        if (standing || size == Vector3.Zero) return;
        standing = true;
        Transform.LocalScale = size;
        Transform.LocalPosition += new Vector3(0f, size.Y * 0.5f, 0f);
        if (roof == null) return;
        // The box is scaled to the size: undo that for the roof unit, and stand it on the top face.
        roof.Transform.LocalPosition = new Vector3(0.25f, 0.5f, 0.25f);
        roof.Transform.LocalScale = new Vector3(1f / size.X, 1f / size.Y, 1f / size.Z);
    }
}
