using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Game.Vehicle;

/// <summary>Turns its object steadily about its own vertical axis: signs, pick-ups, turntables. Positive is clockwise seen from above.</summary>
public sealed class Rotation : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed;

    // The game's turn rates are left-handed: a positive turn about Y is a negative one in our frame.
    protected override void OnFrame() => Transform.Rotate(Vector3.UnitY, -speed * Time.DeltaTime, Space.Self);
}
