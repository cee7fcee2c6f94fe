namespace Skychase.Platform.Input;

public enum InputControlKind { Key, GamepadButton, GamepadAxis }

/// <summary>
/// One control of a device a binding can hold: a key, a gamepad button, or a gamepad axis pushed one
/// way (a stick left or right, a trigger pulled: <see cref="Direction"/> +1 or -1).
/// </summary>
public readonly record struct InputControl(InputControlKind Kind, int Code, int Direction = 1)
{
    public static InputControl Of(Key key) => new(InputControlKind.Key, (int)key);
    public static InputControl Of(GamepadButton button) => new(InputControlKind.GamepadButton, (int)button);
    public static InputControl Of(GamepadAxis axis, int direction) => new(InputControlKind.GamepadAxis, (int)axis, Math.Sign(direction));

    public Key Key => (Key)Code;
    public GamepadButton Button => (GamepadButton)Code;
    public GamepadAxis Axis => (GamepadAxis)Code;

    public bool IsGamepad => Kind != InputControlKind.Key;
    /// <summary>A stick's axis, which has two directions (a trigger has one).</summary>
    public bool IsStick => Kind == InputControlKind.GamepadAxis && Axis is not (GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger);

    /// <summary>What the player reads on the controls screen: "W", "L-CTRL", "RT", "L-STICK ←".</summary>
    public string Label => Kind switch
    {
        InputControlKind.Key => ControlLabels.Of(Key),
        InputControlKind.GamepadButton => ControlLabels.Of(Button),
        _ => ControlLabels.Of(Axis, Direction),
    };

    public override string ToString() => Label;
}

/// <summary>The controls' names as the controls screen shows them: short, upper case, as printed on keys and pads.</summary>
public static class ControlLabels
{
    public static string Of(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "NUM " + (char)('0' + (key - Key.Keypad0)),
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Escape => "ESC",
        Key.Backspace => "BACKSPACE",
        Key.Delete => "DEL",
        Key.Insert => "INS",
        Key.PageUp => "PG UP",
        Key.PageDown => "PG DN",
        Key.LeftShift => "L-SHIFT",
        Key.RightShift => "R-SHIFT",
        Key.LeftCtrl => "L-CTRL",
        Key.RightCtrl => "R-CTRL",
        Key.LeftAlt => "L-ALT",
        Key.RightAlt => "R-ALT",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.KeypadEnter => "NUM ENTER",
        Key.KeypadPlus => "NUM +",
        Key.KeypadMinus => "NUM -",
        _ => key.ToString().ToUpperInvariant(),
    };

    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftStick => "L-STICK PRESS",
        GamepadButton.RightStick => "R-STICK PRESS",
        GamepadButton.DPadUp => "D-PAD ↑",
        GamepadButton.DPadDown => "D-PAD ↓",
        GamepadButton.DPadLeft => "D-PAD ←",
        GamepadButton.DPadRight => "D-PAD →",
        _ => button.ToString().ToUpperInvariant(),
    };

    public static string Of(GamepadAxis axis, int direction) => axis switch
    {
        GamepadAxis.LeftTrigger => "LT",
        GamepadAxis.RightTrigger => "RT",
        GamepadAxis.LeftStickX => direction > 0 ? "L-STICK →" : "L-STICK ←",
        GamepadAxis.LeftStickY => direction > 0 ? "L-STICK ↑" : "L-STICK ↓",
        GamepadAxis.RightStickX => direction > 0 ? "R-STICK →" : "R-STICK ←",
        _ => direction > 0 ? "R-STICK ↑" : "R-STICK ↓",
    };
}
