using System.Numerics;

namespace Skychase.Game.Vehicle;

/// <summary>Turns its object steadily about its own vertical axis: signs, pick-ups, turntables. Positive is clockwise seen from above.</summary>
public sealed partial class Rotation : RotationTurn
{
    protected override (Vector3 Axis, float Sign) GameTurn => (Vector3.UnitY, 1f);
}
