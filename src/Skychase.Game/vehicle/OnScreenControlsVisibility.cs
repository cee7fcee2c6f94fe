using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Ui;

namespace Skychase.Game.Vehicle;

/// <summary>
/// Hides the on-screen controls (the canvas on this object) while the player drives with the
/// keyboard or a gamepad, and brings them back at the first touch or click on a place where one of
/// them would be. The controls' objects stay as they are, so flying and landing still swap their
/// panels while they are hidden.
/// </summary>
[RequiresComponent(typeof(Canvas))]
public sealed partial class OnScreenControlsVisibility : Component
{
    /// <summary>The device inputs whose use hides the controls.</summary>
    public string[] deviceInputs = Array.Empty<string>();

    protected override void OnFrame()
    {
        var canvas = GetComponent<Canvas>()!;
        var input = Engine.GetSystem<InputSystem>();
        if (canvas.Enabled)
        {
            if (DeviceInUse(input)) canvas.Enabled = false;
        }
        else if (input.PrimaryButtonDown) canvas.Enabled = WouldTake(canvas, input);
    }

    private bool DeviceInUse(InputSystem input)
    {
        foreach (var name in deviceInputs)
        {
            if (input.HasAxis(name) && !input.IsPointerAxis(name) && MathF.Abs(input.GetAxis(name)) > 0.01f) return true;
            if (input.HasButton(name) && input.GetButton(name)) return true;
        }
        return false;
    }

    /// <summary>Whether a control of this canvas lies under the pointer, laid out as it would be shown.</summary>
    private static bool WouldTake(Canvas canvas, InputSystem input)
    {
        var ui = canvas.Engine.GetSystem<UiSystem>();
        canvas.Enabled = true;
        ui.Layout();
        return ui.HitTest(input.PointerPosition) is { } hit && hit.GameObject.GetComponentInParent<Canvas>() == canvas;
    }
}
