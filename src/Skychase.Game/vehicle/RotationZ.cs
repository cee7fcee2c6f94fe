using System.Numerics;

namespace Skychase.Game.Vehicle;

/// <summary>Spins its object about its own Z axis, in the negative direction: rotors, fans and blades that face along their object's Z.</summary>
public sealed partial class RotationZ : RotationTurn
{
    public RotationZ() => speed = 500f;

    protected override (Vector3 Axis, float Sign) GameTurn => (Vector3.UnitZ, -1f);
}
