using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Game.Vehicle;

/// <summary>
/// The turning family's one motion: every frame its object turns by <see cref="speed"/> × the frame
/// time (so not at all while the game is frozen) about one axis, in one space, with one sign.
/// </summary>
public abstract partial class RotationTurn : Component
{
    /// <summary>Degrees per second.</summary>
    [ValueRange(-3600, 3600)] public float speed;

    /// <summary>The axis and the direction of the turn as the game gives them, in its left-handed frame.</summary>
    protected abstract (Vector3 Axis, float Sign) GameTurn { get; }

    protected virtual Space TurnSpace => Space.Self;

    // Our frame is the game's mirrored on Z: a turn about (x, y, z) by an angle is one about (x, y, -z)
    // by minus that angle, which flips turns about X and Y and keeps those about Z.
    protected override void OnFrame()
    {
        var (axis, sign) = GameTurn;
        Transform.Rotate(axis with { Z = -axis.Z }, -sign * speed * Time.DeltaTime, TurnSpace);
    }
}
