using System.Numerics;

namespace Skychase.Platform.Input;

/// <summary>
/// Everything the devices report for one frame, filled by an <see cref="IInputSource"/>.
/// The pointer is in window pixels with the origin at the top left.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] gamepadButtons = new bool[ButtonCount];
    private readonly float[] gamepadAxes = new float[AxisCount];

    public Vector2 PointerPosition { get; set; }
    public bool PrimaryButton { get; set; }
    public bool SecondaryButton { get; set; }
    /// <summary>Wheel notches turned this frame; positive away from the player.</summary>
    public float Wheel { get; set; }
    public bool GamepadConnected { get; set; }

    public bool IsDown(Key key) => keys[(int)key];
    public void SetKey(Key key, bool down) => keys[(int)key] = down;

    public bool IsDown(GamepadButton button) => gamepadButtons[(int)button];
    public void SetButton(GamepadButton button, bool down) => gamepadButtons[(int)button] = down;

    public float Axis(GamepadAxis axis) => gamepadAxes[(int)axis];
    public void SetAxis(GamepadAxis axis, float value) => gamepadAxes[(int)axis] = value;

    /// <summary>Releases every key and button, centres every axis, keeps the pointer where it is.</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(gamepadButtons);
        Array.Clear(gamepadAxes);
        PrimaryButton = SecondaryButton = false;
        Wheel = 0f;
    }

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.keys, keys, keys.Length);
        Array.Copy(other.gamepadButtons, gamepadButtons, gamepadButtons.Length);
        Array.Copy(other.gamepadAxes, gamepadAxes, gamepadAxes.Length);
        PointerPosition = other.PointerPosition;
        PrimaryButton = other.PrimaryButton;
        SecondaryButton = other.SecondaryButton;
        Wheel = other.Wheel;
        GamepadConnected = other.GamepadConnected;
    }
}

/// <summary>A device backend: writes the current state of keyboard, pointer and gamepad into <paramref name="state"/>.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
