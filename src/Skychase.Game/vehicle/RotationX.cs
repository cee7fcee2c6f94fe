using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Game.Vehicle;

/// <summary>Turns its object steadily about its own X axis: wheels, rollers, drums.</summary>
public sealed class RotationX : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed;

    // The game's turn rates are left-handed: a positive turn about X is a negative one in our frame.
    protected override void OnFrame() => Transform.Rotate(Vector3.UnitX, -speed * Time.DeltaTime, Space.Self);
}
