using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Rendering;

namespace Skychase.Game.Vehicle;

/// <summary>
/// While the primary pointer button is held, circles the camera about the vertical line through
/// the target by the pointer's sideways motion: a fixed angle per unit of "Mouse X", whatever the
/// frame rate (the menus' vehicle showcase).
/// </summary>
public sealed partial class OrbitcameraRotation : Component
{
    [Required] public Camera? cameraObj;
    [Required] public GameObject? target;
    /// <summary>Degrees per unit of "Mouse X".</summary>
    [ValueRange(-3600, 3600)] public float speed = 3f;

    protected override void OnFrame() => RotateCamera();

    private void RotateCamera()
    {
        var input = Engine.GetSystem<InputSystem>();
        if (!input.PrimaryButton) return;
        // A positive angle turns clockwise seen from above in the tuning's sense; about our +Y that is negative.
        cameraObj!.Transform.RotateAround(target!.Transform.Position, Vector3.UnitY, -input.GetAxis("Mouse X") * speed);
    }
}
