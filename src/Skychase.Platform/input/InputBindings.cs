using Skychase.Platform.Core;
using Skychase.Platform.Data;

namespace Skychase.Platform.Input;

/// <summary>Where a pointer-driven axis takes its value from.</summary>
public enum PointerAxis { None, X, Y, Wheel }

/// <summary>One named axis: keys that push it either way, a gamepad axis, or the pointer.</summary>
[Serializable]
public sealed class AxisBinding
{
    /// <summary>The key the axis is written under in the settings file.</summary>
    public required string Name { get; init; }
    public Key[] Positive { get; init; } = Array.Empty<Key>();
    public Key[] Negative { get; init; } = Array.Empty<Key>();
    [ContentKey("gamepadAxis")] public GamepadAxis? Gamepad { get; init; }
    public bool Invert { get; init; }
    public PointerAxis Pointer { get; init; }
    /// <summary>Keys: units per second the value moves towards a held direction (0 = at once). Pointer: the scale of a pixel or a wheel notch.</summary>
    [ValueRange(0, 1000)] public float Sensitivity { get; init; } = 3f;
    /// <summary>Units per second the value falls back to 0 once the keys are released (0 = at once).</summary>
    [ValueRange(0, 1000)] public float Gravity { get; init; } = 3f;
    /// <summary>Gamepad values below this magnitude read 0; the rest is rescaled to start from 0.</summary>
    [ValueRange(0, 1, belowMax: true)] public float DeadZone { get; init; } = 0.2f;
    /// <summary>Pressing the opposite direction starts from 0 instead of easing through it.</summary>
    public bool Snap { get; init; } = true;
}

/// <summary>One named button: any of its keys, gamepad buttons, or a trigger pulled past half way.</summary>
[Serializable]
public sealed class ButtonBinding
{
    /// <summary>The key the button is written under in the settings file.</summary>
    public required string Name { get; init; }
    public Key[] Keys { get; init; } = Array.Empty<Key>();
    [ContentKey("gamepad")] public GamepadButton[] GamepadButtons { get; init; } = Array.Empty<GamepadButton>();
    public GamepadAxis? GamepadAxis { get; init; }
}

/// <summary>
/// The named axes and buttons, read from the input settings file (settings/input.yaml in content):
/// <c>axes:</c> and <c>buttons:</c>, each a mapping of names to their settings. A bad setting
/// costs that setting only; the rest of the file still binds.
/// </summary>
public sealed class InputBindings : ISettingsFile<InputBindings>
{
    public const string ContentPath = "settings/input.yaml";

    // Named as the file's sections.
    private Dictionary<string, AxisBinding> axes = new();
    private Dictionary<string, ButtonBinding> buttons = new();

    static string ISettingsFile<InputBindings>.ContentPath => ContentPath;

    public IReadOnlyDictionary<string, AxisBinding> Axes => axes;
    public IReadOnlyDictionary<string, ButtonBinding> Buttons => buttons;

    public void Add(AxisBinding axis) => axes[axis.Name] = axis;
    public void Add(ButtonBinding button) => buttons[button.Name] = button;

    /// <summary>Reads bindings from YAML text; each mistake is in <paramref name="errors"/> as <paramref name="fileName"/>:line:column.</summary>
    public static InputBindings Parse(string yaml, string fileName, out IReadOnlyList<ContentError> errors) =>
        SettingsFiles.Parse<InputBindings>(yaml, fileName, out errors);
}
