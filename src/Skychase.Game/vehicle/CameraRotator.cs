using Skychase.Platform.Core;

namespace Skychase.Game.Vehicle;

/// <summary>Turns its object about its own vertical axis at a constant rate.</summary>
public sealed partial class CameraRotator : Component
{
    /// <summary>Degrees per second; positive turns clockwise seen from above.</summary>
    [ValueRange(-3600, 3600)] public float speed;

    // Clockwise from above is a negative turn about our +Y.
    protected override void OnFrame() => Transform.Rotate(System.Numerics.Vector3.UnitY, -speed * Time.DeltaTime, Space.Self);
}
