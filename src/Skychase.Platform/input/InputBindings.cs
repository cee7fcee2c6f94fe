using Skychase.Platform.Core;
using Skychase.Platform.Data;

namespace Skychase.Platform.Input;

/// <summary>Where a pointer-driven axis takes its value from.</summary>
public enum PointerAxis { None, X, Y, Wheel }

/// <summary>One named axis: keys that push it either way, a gamepad axis, or the pointer.</summary>
[Serializable]
public sealed partial record AxisBinding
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

    /// <summary>The keys of one side: +1 the positive keys, -1 the negative ones.</summary>
    public Key[] KeysOf(int side) => side > 0 ? Positive : Negative;

    /// <summary>A copy with one side's keys replaced.</summary>
    public AxisBinding WithKeys(int side, Key[] keys) => side > 0 ? this with { Positive = keys } : this with { Negative = keys };
}

/// <summary>One named button: any of its keys, gamepad buttons, or a trigger pulled past half way.</summary>
[Serializable]
public sealed partial record ButtonBinding
{
    /// <summary>The key the button is written under in the settings file.</summary>
    public required string Name { get; init; }
    public Key[] Keys { get; init; } = Array.Empty<Key>();
    [ContentKey("gamepad")] public GamepadButton[] GamepadButtons { get; init; } = Array.Empty<GamepadButton>();
    public GamepadAxis? GamepadAxis { get; init; }
}

/// <summary>
/// A row of the controls screen: the words the player sees, the bindings it changes, and when it is
/// used. A binding is a button's name ("Fire"), or an axis's name and side ("Vertical+" is the keys
/// that push Vertical towards +1); a row naming two ("Fly", "Land") changes both alike. Two rows may
/// share a key when their <see cref="use"/>s differ (the brake on the road, climbing in the air).
/// </summary>
[Serializable]
public sealed partial class InputAction
{
    public string label = "";
    public string[] bindings = Array.Empty<string>();
    /// <summary>When the action is used ("driving", "flying"); empty for always.</summary>
    public string use = "";

    /// <summary>Whether the two actions can be wanted at the same moment, so may not share a control.</summary>
    public bool UsedWith(InputAction other) => use.Length == 0 || other.use.Length == 0 || use == other.use;
}

/// <summary>
/// The named axes and buttons, read from the input settings file (settings/input.yaml in content):
/// <c>axes:</c> and <c>buttons:</c>, each a mapping of names to their settings, and <c>actions:</c>,
/// the rows the controls screen lists. A bad setting costs that setting only; the rest of the file
/// still binds.
/// </summary>
public sealed partial class InputBindings : ISettingsFile<InputBindings>
{
    public const string ContentPath = "settings/input.yaml";

    // Named as the file's sections.
    private Dictionary<string, AxisBinding> axes = new();
    private Dictionary<string, ButtonBinding> buttons = new();
    private List<InputAction> actions = new();

    static string ISettingsFile<InputBindings>.ContentPath => ContentPath;

    public IReadOnlyDictionary<string, AxisBinding> Axes => axes;
    public IReadOnlyDictionary<string, ButtonBinding> Buttons => buttons;
    public IReadOnlyList<InputAction> Actions => actions;

    public void Add(AxisBinding axis) => axes[axis.Name] = axis;
    public void Add(ButtonBinding button) => buttons[button.Name] = button;
    public void Add(InputAction action) => actions.Add(action);

    /// <summary>A copy whose entries can be replaced without touching these.</summary>
    public InputBindings Copy() => new()
    {
        axes = new Dictionary<string, AxisBinding>(axes),
        buttons = new Dictionary<string, ButtonBinding>(buttons),
        actions = new List<InputAction>(actions),
    };

    /// <summary>Reads bindings from YAML text; each mistake is in <paramref name="errors"/> as <paramref name="fileName"/>:line:column.</summary>
    public static InputBindings Parse(string yaml, string fileName, out IReadOnlyList<ContentError> errors) =>
        SettingsFiles.Parse<InputBindings>(yaml, fileName, out errors);

    /// <summary>Rows naming a binding the file doesn't have, or an axis without its side, are left out.</summary>
    void ISettingsFile<InputBindings>.CheckSettings(ContentProblems problems)
    {
        var kept = new List<InputAction>();
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            var problem = action.label.Length == 0 ? "has no label"
                : action.bindings.Length == 0 ? "names no binding"
                : action.bindings.Select(BindingProblem).FirstOrDefault(p => p != null);
            if (problem == null) kept.Add(action);
            else problems.At($"actions[{i}]", $"actions[{i}] {problem}; the controls screen leaves it out");
        }
        actions = kept;
    }

    private string? BindingProblem(string binding)
    {
        if (AxisSide.TryParse(binding, out var axis, out _))
            return axes.ContainsKey(axis) ? null : $"names the axis '{axis}', which isn't among the axes";
        if (buttons.ContainsKey(binding)) return null;
        return axes.ContainsKey(binding)
            ? $"names the axis '{binding}' without its side: write '{binding}+' or '{binding}-'"
            : $"names '{binding}', which is no button{NameSuggestions.Hint(binding, buttons.Keys)}";
    }
}

/// <summary>"Vertical+" and "Vertical-": an axis's name and the side of it a controls row binds.</summary>
public static class AxisSide
{
    public static bool TryParse(string binding, out string axis, out int side)
    {
        side = binding.Length > 1 ? binding[^1] switch { '+' => 1, '-' => -1, _ => 0 } : 0;
        axis = side == 0 ? "" : binding[..^1];
        return side != 0;
    }
}
