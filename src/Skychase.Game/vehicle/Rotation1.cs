using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Game.Vehicle;

/// <summary>Spins its object about the world's Z axis, however the object is tilted: propellers and fans facing along Z.</summary>
public sealed class Rotation1 : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 500f;

    // A turn about Z keeps its sign between the game's left-handed frame and ours.
    protected override void OnFrame() => Transform.Rotate(Vector3.UnitZ, -speed * Time.DeltaTime, Space.World);
}
