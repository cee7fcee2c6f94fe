using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Game.Vehicle;

/// <summary>Spins its object about the world's Z axis, in the negative direction, however the object is tilted: propellers and fans facing along Z.</summary>
public sealed partial class Rotation1 : RotationTurn
{
    public Rotation1() => speed = 500f;

    protected override (Vector3 Axis, float Sign) GameTurn => (Vector3.UnitZ, -1f);

    protected override Space TurnSpace => Space.World;
}
