using System.Globalization;
using Skychase.Platform.Data;
using Skychase.Platform.Storage;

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
/// Times are seconds since the first frame read, never going back. Control names are exactly those
/// of the input settings file (<see cref="Key"/>, <see cref="GamepadButton"/>, <see cref="GamepadAxis"/>),
/// case and all. A file holds at most <see cref="MaxFileBytes"/> and <see cref="MaxEvents"/> events.
/// </summary>
public sealed class InputTimeline
{
    /// <summary>Larger files are refused unread: a day of play written down comes nowhere near it.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    public const int MaxEvents = 1_000_000;

    private const string ControlForms = "key.NAME, pad.BUTTON, pad.AXIS, mouse.left, mouse.right, mouse.x, mouse.y or mouse.wheel";

    private static readonly Dictionary<string, (TimelineControlKind Kind, int Control)> Controls = ControlTable();
    private static readonly Dictionary<string, (TimelineControlKind Kind, int Control)>.AlternateLookup<ReadOnlySpan<char>> ControlBySpan =
        Controls.GetAlternateLookup<ReadOnlySpan<char>>();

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

    /// <summary>Reads a timeline file; a file that can't be read, or its first mistake, throws one line naming the file (and the line and column).</summary>
    public static InputTimeline Load(string path)
    {
        var content = SafeFile.ReadText(path, MaxFileBytes);
        return content.Outcome switch
        {
            FileReadOutcome.Read => Parse(content.Text!, path),
            FileReadOutcome.Missing => throw new InputTimelineException($"{path}: the input timeline couldn't be read: there is no such file"),
            _ => throw new InputTimelineException($"{path}: the input timeline couldn't be read: {content.Problem}"),
        };
    }

    /// <summary>Reads a timeline; the first mistake throws naming <paramref name="fileName"/>, its line and column.</summary>
    public static InputTimeline Parse(string text, string fileName)
    {
        var list = new List<TimelineEvent>();
        var rest = text.AsSpan();
        for (var lineNumber = 1; ; lineNumber++)
        {
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            ParseLine(line, lineNumber, fileName, list);
            if (end < 0) break;
            rest = rest[(end + 1)..];
        }
        return new InputTimeline(list);
    }

    private static void ParseLine(ReadOnlySpan<char> line, int lineNumber, string fileName, List<TimelineEvent> list)
    {
        Span<Range> fields = stackalloc Range[4];
        var count = Fields(line, fields);
        if (count == 0) return;
        InputTimelineException Fault(int column, string what) => new($"{fileName}:{lineNumber}:{column}: {what}");
        int ColumnOf(Range field) => field.Start.Value + 1;
        if (count != 3)
        {
            // Past the third field, the fourth is the one that shouldn't be there; short of it, the line's end.
            var column = count > 3 ? ColumnOf(fields[3]) : fields[count - 1].End.Value + 1;
            throw Fault(column, count > 3 ? "expected 'seconds control value', found more after the value" : $"expected 'seconds control value', found {count} field{(count == 1 ? "" : "s")}");
        }
        if (list.Count == MaxEvents) throw Fault(1, $"more than {MaxEvents.ToString("N0", CultureInfo.InvariantCulture)} events; a timeline holds at most that many");

        var timeText = line[fields[0]];
        if (!double.TryParse(timeText, NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
            throw Fault(ColumnOf(fields[0]), $"'{timeText}' is not a time in seconds (0 or more)");
        if (list.Count > 0 && time < list[^1].Time)
            throw Fault(ColumnOf(fields[0]), $"time {timeText} goes back before the line above ({list[^1].Time.ToString(CultureInfo.InvariantCulture)})");

        var controlText = line[fields[1]];
        if (!ControlBySpan.TryGetValue(controlText, out var control))
            throw Fault(ColumnOf(fields[1]), $"unknown control '{controlText}' ({ControlForms}){NameSuggestions.Hint(controlText.ToString(), Controls.Keys)}");

        var valueText = line[fields[2]];
        if (!float.TryParse(valueText, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw Fault(ColumnOf(fields[2]), $"'{valueText}' is not a number");
        if (CheckValue(control.Kind, value) is { } problem)
            throw Fault(ColumnOf(fields[2]), $"{controlText} {problem}, not {valueText}");
        list.Add(new TimelineEvent(time, control.Kind, control.Control, value));
    }

    /// <summary>The line's whitespace-separated fields, at most <paramref name="fields"/>' length of them (a count of that length means "that many or more").</summary>
    private static int Fields(ReadOnlySpan<char> line, Span<Range> fields)
    {
        var count = 0;
        var i = 0;
        while (count < fields.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            if (i == line.Length) break;
            var start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            fields[count++] = start..i;
        }
        return count;
    }

    /// <summary>Every control name a line may use, each spelt exactly as the input settings file spells it.</summary>
    private static Dictionary<string, (TimelineControlKind, int)> ControlTable()
    {
        var table = new Dictionary<string, (TimelineControlKind, int)>(StringComparer.Ordinal);
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) table.Add("key." + key, (TimelineControlKind.Key, (int)key));
        foreach (var button in Enum.GetValues<GamepadButton>()) table.Add("pad." + button, (TimelineControlKind.GamepadButton, (int)button));
        foreach (var axis in Enum.GetValues<GamepadAxis>()) table.Add("pad." + axis, (TimelineControlKind.GamepadAxis, (int)axis));
        table.Add("mouse.left", (TimelineControlKind.MouseButton, 0));
        table.Add("mouse.right", (TimelineControlKind.MouseButton, 1));
        table.Add("mouse.x", (TimelineControlKind.PointerX, 0));
        table.Add("mouse.y", (TimelineControlKind.PointerY, 0));
        table.Add("mouse.wheel", (TimelineControlKind.Wheel, 0));
        return table;
    }

    private static string? CheckValue(TimelineControlKind kind, float value) => kind switch
    {
        TimelineControlKind.Key or TimelineControlKind.GamepadButton or TimelineControlKind.MouseButton when value is not (0f or 1f) => "takes 1 (down) or 0 (up)",
        TimelineControlKind.GamepadAxis when value is < -1f or > 1f => "takes a value from -1 to 1",
        _ => null,
    };
}
