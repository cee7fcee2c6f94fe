using System.Numerics;

namespace Skychase.Game.Vehicle;

/// <summary>Turns its object steadily about its own X axis: wheels, rollers, drums.</summary>
public sealed partial class RotationX : RotationTurn
{
    protected override (Vector3 Axis, float Sign) GameTurn => (Vector3.UnitX, 1f);
}
