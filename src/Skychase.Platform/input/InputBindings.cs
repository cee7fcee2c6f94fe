using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Skychase.Platform.Input;

/// <summary>Where a pointer-driven axis takes its value from.</summary>
public enum PointerAxis { None, X, Y, Wheel }

/// <summary>One named axis: keys that push it either way, a gamepad axis, or the pointer.</summary>
public sealed class AxisBinding
{
    public required string Name { get; init; }
    public Key[] Positive { get; init; } = Array.Empty<Key>();
    public Key[] Negative { get; init; } = Array.Empty<Key>();
    public GamepadAxis? Gamepad { get; init; }
    public bool Invert { get; init; }
    public PointerAxis Pointer { get; init; }
    /// <summary>Keys: units per second the value moves towards a held direction (0 = at once). Pointer: the scale of a pixel or a wheel notch.</summary>
    public float Sensitivity { get; init; } = 3f;
    /// <summary>Units per second the value falls back to 0 once the keys are released (0 = at once).</summary>
    public float Gravity { get; init; } = 3f;
    /// <summary>Gamepad values below this magnitude read 0; the rest is rescaled to start from 0.</summary>
    public float DeadZone { get; init; } = 0.2f;
    /// <summary>Pressing the opposite direction starts from 0 instead of easing through it.</summary>
    public bool Snap { get; init; } = true;
}

/// <summary>One named button: any of its keys, gamepad buttons, or a trigger pulled past half way.</summary>
public sealed class ButtonBinding
{
    public required string Name { get; init; }
    public Key[] Keys { get; init; } = Array.Empty<Key>();
    public GamepadButton[] GamepadButtons { get; init; } = Array.Empty<GamepadButton>();
    public GamepadAxis? GamepadAxis { get; init; }
}

/// <summary>A settings file that could not be read, with the file, line and column at fault.</summary>
public sealed class InputSettingsException : Exception
{
    public InputSettingsException(string message) : base(message) { }
}

/// <summary>The named axes and buttons, read from the input settings file (settings/input.yaml in content).</summary>
public sealed class InputBindings
{
    public const string ContentPath = "settings/input.yaml";

    private readonly Dictionary<string, AxisBinding> axes = new();
    private readonly Dictionary<string, ButtonBinding> buttons = new();

    public IReadOnlyDictionary<string, AxisBinding> Axes => axes;
    public IReadOnlyDictionary<string, ButtonBinding> Buttons => buttons;

    public void Add(AxisBinding axis) => axes[axis.Name] = axis;
    public void Add(ButtonBinding button) => buttons[button.Name] = button;

    public static InputBindings Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Reads bindings from YAML text; a mistake throws naming <paramref name="fileName"/>, line and column.</summary>
    public static InputBindings Parse(string yaml, string fileName)
    {
        var stream = new YamlStream();
        try { stream.Load(new StringReader(yaml)); }
        catch (YamlException ex) { throw new InputSettingsException($"{fileName}:{ex.Start.Line}:{ex.Start.Column}: {ex.InnerException?.Message ?? ex.Message}"); }

        var result = new InputBindings();
        if (stream.Documents.Count == 0) return result;
        var reader = new Reader(fileName);
        var root = reader.Mapping(stream.Documents[0].RootNode, "the top level");
        foreach (var (keyNode, value) in root.Children)
        {
            var section = reader.Scalar(keyNode);
            switch (section)
            {
                case "axes":
                    foreach (var (name, body) in reader.Mapping(value, "axes").Children)
                        result.Add(reader.Axis(reader.Scalar(name), body));
                    break;
                case "buttons":
                    foreach (var (name, body) in reader.Mapping(value, "buttons").Children)
                        result.Add(reader.Button(reader.Scalar(name), body));
                    break;
                default:
                    throw reader.Error(keyNode, $"unknown section '{section}' (expected axes or buttons)");
            }
        }
        return result;
    }

    private sealed class Reader(string fileName)
    {
        public InputSettingsException Error(YamlNode node, string what) =>
            new($"{fileName}:{node.Start.Line}:{node.Start.Column}: {what}");

        public YamlMappingNode Mapping(YamlNode node, string what) =>
            node as YamlMappingNode ?? throw Error(node, $"{what} must be a mapping");

        public string Scalar(YamlNode node) =>
            (node as YamlScalarNode)?.Value ?? throw Error(node, "expected a single value");

        public AxisBinding Axis(string name, YamlNode body)
        {
            Key[] positive = Array.Empty<Key>(), negative = Array.Empty<Key>();
            GamepadAxis? gamepad = null;
            bool invert = false, snap = true;
            var pointer = PointerAxis.None;
            float sensitivity = 3f, gravity = 3f, deadZone = 0.2f;
            foreach (var (k, v) in Mapping(body, $"axis '{name}'").Children)
            {
                switch (Scalar(k))
                {
                    case "positive": positive = List<Key>(v); break;
                    case "negative": negative = List<Key>(v); break;
                    case "gamepadAxis": gamepad = Enum<GamepadAxis>(v); break;
                    case "invert": invert = Bool(v); break;
                    case "pointer": pointer = Enum<PointerAxis>(v); break;
                    case "sensitivity": sensitivity = NonNegative(v); break;
                    case "gravity": gravity = NonNegative(v); break;
                    case "deadZone": deadZone = NonNegative(v); if (deadZone >= 1f) throw Error(v, "deadZone must be below 1"); break;
                    case "snap": snap = Bool(v); break;
                    default: throw Error(k, $"axis '{name}' has no setting '{Scalar(k)}' (expected positive, negative, gamepadAxis, invert, pointer, sensitivity, gravity, deadZone or snap)");
                }
            }
            return new AxisBinding
            {
                Name = name, Positive = positive, Negative = negative, Gamepad = gamepad, Invert = invert,
                Pointer = pointer, Sensitivity = sensitivity, Gravity = gravity, DeadZone = deadZone, Snap = snap,
            };
        }

        public ButtonBinding Button(string name, YamlNode body)
        {
            Key[] keys = Array.Empty<Key>();
            GamepadButton[] pads = Array.Empty<GamepadButton>();
            GamepadAxis? trigger = null;
            foreach (var (k, v) in Mapping(body, $"button '{name}'").Children)
            {
                switch (Scalar(k))
                {
                    case "keys": keys = List<Key>(v); break;
                    case "gamepad": pads = List<GamepadButton>(v); break;
                    case "gamepadAxis": trigger = Enum<GamepadAxis>(v); break;
                    default: throw Error(k, $"button '{name}' has no setting '{Scalar(k)}' (expected keys, gamepad or gamepadAxis)");
                }
            }
            return new ButtonBinding { Name = name, Keys = keys, GamepadButtons = pads, GamepadAxis = trigger };
        }

        private T[] List<T>(YamlNode node) where T : struct, System.Enum
        {
            if (node is YamlScalarNode) return new[] { Enum<T>(node) };
            if (node is not YamlSequenceNode seq) throw Error(node, $"expected a {typeof(T).Name} or a list of them");
            var result = new T[seq.Children.Count];
            for (var i = 0; i < result.Length; i++) result[i] = Enum<T>(seq.Children[i]);
            return result;
        }

        private T Enum<T>(YamlNode node) where T : struct, System.Enum
        {
            var text = Scalar(node);
            if (System.Enum.TryParse<T>(text, ignoreCase: false, out var value) && System.Enum.IsDefined(value) && !int.TryParse(text, out _))
                return value;
            throw Error(node, $"'{text}' is not a {typeof(T).Name} (one of {string.Join(", ", System.Enum.GetNames<T>())})");
        }

        private bool Bool(YamlNode node) => Scalar(node) switch
        {
            "true" => true,
            "false" => false,
            var other => throw Error(node, $"'{other}' is not true or false"),
        };

        private float NonNegative(YamlNode node)
        {
            var text = Scalar(node);
            if (!float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) || v < 0f || !float.IsFinite(v))
                throw Error(node, $"'{text}' is not a number of 0 or more");
            return v;
        }
    }
}
