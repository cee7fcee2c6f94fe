using Skychase.Platform.Input;

namespace Skychase.Game.Autopilot;

/// <summary>What the autopilot wants of the controls in one frame, in the game's own terms.</summary>
internal struct Intent
{
    /// <summary>Gas (+) or reverse and brake (−), −1..1: the "Vertical" axis, forward thrust in flight.</summary>
    public float Throttle;
    /// <summary>Steering, right is +, −1..1: the "Horizontal" axis, the turn in flight.</summary>
    public float Steer;
    public bool Brake;
    public bool Climb;
    public bool Sink;
    public bool Fire;
    /// <summary>One press of the take-off and landing button.</summary>
    public bool ToggleFlight;
    public bool SwitchWeapon;
    /// <summary>One press of the button that closes the objective box.</summary>
    public bool Continue;
    /// <summary>A click of the pointer at this point of the window (an advertisement's Close).</summary>
    public System.Numerics.Vector2? Click;
}

/// <summary>
/// Holds a gamepad as a player does: the left stick for gas and steering, the face buttons and the
/// D-pad for the rest, the right trigger to fire. The stick is pushed past its dead zone by as much as
/// the binding takes away, so what the game reads is what the autopilot meant. A press is a button
/// going down for one frame and up for the next, so two presses in a row are two.
/// </summary>
internal sealed class GamepadHands
{
    // The controls of content/settings/input.yaml that the autopilot uses.
    private const GamepadButton BrakeButton = GamepadButton.X, ClimbButton = GamepadButton.DPadUp, SinkButton = GamepadButton.DPadDown;
    private const GamepadButton FlightButton = GamepadButton.Y, WeaponButton = GamepadButton.RightBumper, ContinueButton = GamepadButton.A;

    private readonly float steerDeadZone, throttleDeadZone;
    private bool flightWasDown, weaponWasDown, continueWasDown, clickWasDown;

    public GamepadHands(InputBindings bindings)
    {
        steerDeadZone = DeadZone(bindings, "Horizontal");
        throttleDeadZone = DeadZone(bindings, "Vertical");
    }

    private static float DeadZone(InputBindings bindings, string axis) =>
        bindings.Axes.TryGetValue(axis, out var a) ? a.DeadZone : 0f;

    /// <summary>Lets go of everything, the stick centred: what the devices read while the autopilot waits.</summary>
    public void Release(InputState state)
    {
        state.ReleaseAll();
        state.GamepadConnected = true;
        flightWasDown = weaponWasDown = continueWasDown = clickWasDown = false;
    }

    public void Apply(in Intent intent, InputState state)
    {
        state.ReleaseAll();
        state.GamepadConnected = true;
        state.SetAxis(GamepadAxis.LeftStickX, Stick(intent.Steer, steerDeadZone));
        state.SetAxis(GamepadAxis.LeftStickY, Stick(intent.Throttle, throttleDeadZone));
        state.SetAxis(GamepadAxis.RightTrigger, intent.Fire ? 1f : 0f);
        state.SetButton(BrakeButton, intent.Brake);
        state.SetButton(ClimbButton, intent.Climb);
        state.SetButton(SinkButton, intent.Sink);
        state.SetButton(FlightButton, Press(intent.ToggleFlight, ref flightWasDown));
        state.SetButton(WeaponButton, Press(intent.SwitchWeapon, ref weaponWasDown));
        state.SetButton(ContinueButton, Press(intent.Continue, ref continueWasDown));
        if (intent.Click is { } at) state.PointerPosition = at;
        state.PrimaryButton = Press(intent.Click != null, ref clickWasDown);
    }

    /// <summary>Down this frame when asked and it was up the last; a button held down reads as one press.</summary>
    private static bool Press(bool wanted, ref bool wasDown)
    {
        var down = wanted && !wasDown;
        wasDown = down;
        return down;
    }

    /// <summary>The raw stick position the binding reads as <paramref name="value"/>.</summary>
    private static float Stick(float value, float deadZone)
    {
        var v = Math.Clamp(value, -1f, 1f);
        if (MathF.Abs(v) < 1e-3f) return 0f;
        return MathF.Sign(v) * (deadZone + (1f - deadZone) * MathF.Abs(v));
    }
}
