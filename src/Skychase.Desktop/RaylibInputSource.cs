using Raylib_cs;
using Skychase.Platform.Input;
using Key = Skychase.Platform.Input.Key;
using PadAxis = Skychase.Platform.Input.GamepadAxis;
using PadButton = Skychase.Platform.Input.GamepadButton;

namespace Skychase.Desktop;

/// <summary>
/// Reads the keyboard, the mouse and the first gamepad from raylib, once per frame.
/// <para>raylib's key state is the last event of the frame, so a key tapped between two frames
/// (pressed and let go before the next) would never show as down; its queue of pressed keys still
/// holds the tap, and a <see cref="QuickPressLatch"/> shows it down for a frame. The mouse buttons and
/// the gamepad have no such record in raylib: a press let go within one frame leaves no trace there.</para>
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private const int Gamepad = 0;

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();
    private static readonly Dictionary<KeyboardKey, int> KeyIndex = Keys.Select((k, i) => (k.Raylib, i)).ToDictionary(e => e.Raylib, e => e.i);

    private readonly QuickPressLatch keyLatch = new(Keys.Length);
    private readonly bool[] keyPressed = new bool[Keys.Length];

    private static readonly (PadButton Button, Raylib_cs.GamepadButton Raylib)[] Buttons =
    {
        (PadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (PadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (PadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (PadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (PadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (PadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (PadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    };

    public void Poll(InputState state)
    {
        Array.Clear(keyPressed);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (KeyIndex.TryGetValue((KeyboardKey)k, out var i)) keyPressed[i] = true;
        for (var i = 0; i < Keys.Length; i++) state.SetKey(Keys[i].Key, keyLatch.Shown(i, Raylib.IsKeyDown(Keys[i].Raylib), keyPressed[i]));
        state.PointerPosition = Raylib.GetMousePosition();
        state.PrimaryButton = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.SecondaryButton = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.Wheel = Raylib.GetMouseWheelMove();

        var connected = Raylib.IsGamepadAvailable(Gamepad);
        state.GamepadConnected = connected;
        foreach (var (button, raylib) in Buttons) state.SetButton(button, connected && Raylib.IsGamepadButtonDown(Gamepad, raylib));
        // raylib's sticks grow downwards and its triggers run -1..1; ours grow upwards and run 0..1.
        state.SetAxis(PadAxis.LeftStickX, connected ? Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.LeftX) : 0f);
        state.SetAxis(PadAxis.LeftStickY, connected ? -Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.LeftY) : 0f);
        state.SetAxis(PadAxis.RightStickX, connected ? Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.RightX) : 0f);
        state.SetAxis(PadAxis.RightStickY, connected ? -Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.RightY) : 0f);
        state.SetAxis(PadAxis.LeftTrigger, connected ? Trigger(Raylib_cs.GamepadAxis.LeftTrigger) : 0f);
        state.SetAxis(PadAxis.RightTrigger, connected ? Trigger(Raylib_cs.GamepadAxis.RightTrigger) : 0f);
    }

    private static float Trigger(Raylib_cs.GamepadAxis axis) => (Raylib.GetGamepadAxisMovement(Gamepad, axis) + 1f) * 0.5f;

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++) table.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) table.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (var i = 0; i < 10; i++) table.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        table.AddRange(new[]
        {
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftCtrl, KeyboardKey.LeftControl), (Key.RightCtrl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
        });
        return table.ToArray();
    }
}

/// <summary>
/// What a frame shows of a set of controls when the device also tells of presses since the last poll:
/// a press already let go by the poll counts as down for that frame and up the frame after, so a tap
/// between two frames is still one press and one release. A new press in the frame that shows such a
/// release waits for the next frame, so two taps stay two.
/// </summary>
internal sealed class QuickPressLatch(int count)
{
    private readonly bool[] releaseDue = new bool[count];
    private readonly bool[] pressDue = new bool[count];

    /// <summary>Whether control <paramref name="index"/> shows as down this frame, given its state now and whether it was pressed since the last poll.</summary>
    public bool Shown(int index, bool down, bool pressed)
    {
        if (releaseDue[index])
        {
            releaseDue[index] = false;
            pressDue[index] = pressed;
            return false;
        }
        pressed |= pressDue[index];
        pressDue[index] = false;
        if (pressed && !down)
        {
            releaseDue[index] = true;
            return true;
        }
        return down;
    }
}
