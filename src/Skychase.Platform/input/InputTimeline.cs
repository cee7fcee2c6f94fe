using System.Globalization;

namespace Skychase.Platform.Input;

/// <summary>Which device control a timeline line sets.</summary>
public enum TimelineControlKind { Key, GamepadButton, GamepadAxis, MouseButton, PointerX, PointerY, Wheel }

/// <summary>One line of a timeline: from <see cref="Time"/> seconds on, the control reads <see cref="Value"/>.</summary>
public readonly record struct TimelineEvent(double Time, TimelineControlKind Kind, int Control, float Value);

/// <summary>A timeline file that could not be read, naming the file and the line at fault.</summary>
public sealed class InputTimelineException : Exception
{
    public InputTimelineException(string message) : base(message) { }
}

/// <summary>
/// A recorded or written run of play: device controls and the values they take, by time.
/// One event a line, <c>SECONDS CONTROL VALUE</c>, blank lines and <c># comments</c> skipped:
/// <code>
/// 0.0   key.W          1      # held from here on
/// 2.5   key.W          0      # let go
/// 3.0   pad.LeftStickX -0.6   # a stick, -1..1 (triggers 0..1)
/// 4.0   pad.A          1      # a gamepad button, 1 down, 0 up
/// 5.0   mouse.left     1      # mouse buttons: left, right
/// 5.0   mouse.x        640    # the pointer, in window pixels
/// 6.0   mouse.wheel    1      # wheel notches, for that frame only
/// </code>
/// Times are seconds since the first frame read, never going back. Key and button names are those of
/// the input settings file.
/// </summary>
public sealed class InputTimeline
{
    private readonly TimelineEvent[] events;

    public InputTimeline(IEnumerable<TimelineEvent> events)
    {
        this.events = events.ToArray();
        for (var i = 1; i < this.events.Length; i++)
            if (this.events[i].Time < this.events[i - 1].Time) throw new ArgumentException("Timeline events must come in time order.", nameof(events));
    }

    public IReadOnlyList<TimelineEvent> Events => events;

    /// <summary>The time of the last event: the timeline's length.</summary>
    public double Duration => events.Length == 0 ? 0 : events[^1].Time;

    public static InputTimeline Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputTimelineException($"{path}: the input timeline couldn't be read: {ex.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Reads a timeline; the first mistake throws naming <paramref name="fileName"/> and its line.</summary>
    public static InputTimeline Parse(string text, string fileName)
    {
        var list = new List<TimelineEvent>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var fields = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length == 0) continue;
            string Where() => $"{fileName}:{n + 1}";
            if (fields.Length != 3)
                throw new InputTimelineException($"{Where()}: expected 'seconds control value', found {fields.Length} field{(fields.Length == 1 ? "" : "s")}");
            if (!double.TryParse(fields[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
                throw new InputTimelineException($"{Where()}: '{fields[0]}' is not a time in seconds (0 or more)");
            if (list.Count > 0 && time < list[^1].Time)
                throw new InputTimelineException($"{Where()}: time {fields[0]} goes back before the line above ({list[^1].Time.ToString(CultureInfo.InvariantCulture)})");
            if (!float.TryParse(fields[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
                throw new InputTimelineException($"{Where()}: '{fields[2]}' is not a number");
            var (kind, control) = ParseControl(fields[1]) ?? throw new InputTimelineException($"{Where()}: unknown control '{fields[1]}' (key.NAME, pad.BUTTON, pad.AXIS, mouse.left, mouse.right, mouse.x, mouse.y or mouse.wheel)");
            var problem = CheckValue(kind, value);
            if (problem != null) throw new InputTimelineException($"{Where()}: {fields[1]} {problem}, not {fields[2]}");
            list.Add(new TimelineEvent(time, kind, control, value));
        }
        return new InputTimeline(list);
    }

    private static (TimelineControlKind, int)? ParseControl(string text)
    {
        var dot = text.IndexOf('.');
        if (dot <= 0) return null;
        var device = text[..dot].ToLowerInvariant();
        var name = text[(dot + 1)..];
        switch (device)
        {
            case "key" when Enum.TryParse<Key>(name, true, out var key) && key != Key.None && Enum.IsDefined(key) && !char.IsDigit(name[0]):
                return (TimelineControlKind.Key, (int)key);
            case "pad" when Enum.TryParse<GamepadButton>(name, true, out var button) && Enum.IsDefined(button) && !char.IsDigit(name[0]):
                return (TimelineControlKind.GamepadButton, (int)button);
            case "pad" when Enum.TryParse<GamepadAxis>(name, true, out var axis) && Enum.IsDefined(axis) && !char.IsDigit(name[0]):
                return (TimelineControlKind.GamepadAxis, (int)axis);
            case "mouse":
                return name.ToLowerInvariant() switch
                {
                    "left" => (TimelineControlKind.MouseButton, 0),
                    "right" => (TimelineControlKind.MouseButton, 1),
                    "x" => (TimelineControlKind.PointerX, 0),
                    "y" => (TimelineControlKind.PointerY, 0),
                    "wheel" => (TimelineControlKind.Wheel, 0),
                    _ => null,
                };
            default:
                return null;
        }
    }

    private static string? CheckValue(TimelineControlKind kind, float value) => kind switch
    {
        TimelineControlKind.Key or TimelineControlKind.GamepadButton or TimelineControlKind.MouseButton when value is not (0f or 1f) => "takes 1 (down) or 0 (up)",
        TimelineControlKind.GamepadAxis when value is < -1f or > 1f => "takes a value from -1 to 1",
        _ => null,
    };
}
