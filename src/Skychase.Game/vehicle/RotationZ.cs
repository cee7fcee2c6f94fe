using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Game.Vehicle;

/// <summary>Spins its object about its own Z axis: rotors, fans and blades that face along their object's Z.</summary>
public sealed class RotationZ : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 500f;

    // A turn about Z keeps its sign between the game's left-handed frame and ours.
    protected override void OnFrame() => Transform.Rotate(Vector3.UnitZ, -speed * Time.DeltaTime, Space.Self);
}
