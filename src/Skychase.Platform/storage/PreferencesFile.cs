using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skychase.Platform.Storage;

/// <summary>
/// The preferences file's format, kept stable because players keep these files:
/// <code>
/// {
///   "version": 1,
///   "values": {
///     "MusicSensitivity": { "float": 0.75 },
///     "playerName": { "string": "Ada" },
///     "totalGolds": { "int": 200 }
///   }
/// }
/// </code>
/// Each value is an object with one member named after its kind. Keys are written in ordinal
/// order so that the file changes only where a value did. A float that is not finite is written
/// as the string "NaN", "Infinity" or "-Infinity".
/// </summary>
internal sealed class PreferencesFile
{
    public const int Version = 1;

    private const string IntName = "int", FloatName = "float", StringName = "string";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is read by people, not embedded in a web page: keep non-ASCII text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // PERF: the buffer, the writer and the key list are made with the file and reused by every save.
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly List<string> sortedKeys = new();
    private readonly Utf8JsonWriter writer;

    // A comparison made once: sorting with a comparer object makes a delegate of it at every sort.
    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

    public PreferencesFile() => writer = new Utf8JsonWriter(buffer, WriterOptions);

    /// <summary>Serialises <paramref name="values"/> into a buffer reused from save to save.</summary>
    public ReadOnlySpan<byte> Write(Dictionary<string, PreferenceValue> values)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);

        sortedKeys.Clear();
        sortedKeys.EnsureCapacity(values.Count);
        foreach (var key in values.Keys) sortedKeys.Add(key);
        sortedKeys.Sort(OrdinalOrder);

        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteStartObject("values");
        foreach (var key in sortedKeys)
        {
            var value = values[key];
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber(IntName, value.Int);
                    break;
                case PreferenceKind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber(FloatName, value.Float);
                    break;
                case PreferenceKind.Float:
                    writer.WriteString(FloatName, value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString(StringName, value.String);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>
    /// Reads a whole file into <paramref name="values"/>; on failure <paramref name="values"/> is
    /// left empty and <paramref name="problem"/> says what is wrong and where.
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, Dictionary<string, PreferenceValue> values, out string problem)
    {
        values.Clear();
        // A byte-order mark is how some editors save UTF-8; the text after it is what counts.
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (!System.Text.Unicode.Utf8.IsValid(bytes.Span))
        {
            problem = "not UTF-8 text";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(bytes);
            problem = ReadRoot(document.RootElement, values);
        }
        catch (JsonException ex)
        {
            problem = ex.LineNumber is long line
                ? $"line {line + 1}, byte {ex.BytePositionInLine + 1}: not valid JSON"
                : "not valid JSON";
        }
        catch (InvalidOperationException ex)
        {
            // An escape that is valid JSON but no text, such as a lone surrogate "\ud800", in a key or a string.
            problem = $"a key or a string can't be read as text ({ex.Message})";
        }
        if (problem.Length == 0) return true;
        values.Clear();
        return false;
    }

    private static string ReadRoot(JsonElement root, Dictionary<string, PreferenceValue> values)
    {
        if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
        var sawVersion = false;
        var sawValues = false;
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case "version":
                    if (!TryGetInt(member.Value, out var version) || version != Version)
                        return $"\"version\" is {member.Value.GetRawText()}, this game reads version {Version}";
                    sawVersion = true;
                    break;
                case "values":
                    if (member.Value.ValueKind != JsonValueKind.Object) return "\"values\" is not an object";
                    var problem = ReadValues(member.Value, values);
                    if (problem.Length > 0) return problem;
                    sawValues = true;
                    break;
                default:
                    return $"unknown member \"{member.Name}\" at the top level";
            }
        }
        if (!sawVersion) return "\"version\" is missing";
        if (!sawValues) return "\"values\" is missing";
        return "";
    }

    private static string ReadValues(JsonElement node, Dictionary<string, PreferenceValue> values)
    {
        foreach (var entry in node.EnumerateObject())
        {
            if (!TryReadValue(entry.Value, out var value))
                return $"the value of \"{entry.Name}\" is {entry.Value.GetRawText()}, not {{\"int\": n}}, {{\"float\": x}} or {{\"string\": \"s\"}}";
            if (!values.TryAdd(entry.Name, value)) return $"the key \"{entry.Name}\" appears twice";
        }
        return "";
    }

    private static bool TryReadValue(JsonElement node, out PreferenceValue value)
    {
        value = default;
        if (node.ValueKind != JsonValueKind.Object) return false;
        using var members = node.EnumerateObject();
        if (!members.MoveNext()) return false;
        var only = members.Current;
        if (members.MoveNext()) return false;
        var v = only.Value;
        switch (only.Name)
        {
            case IntName when TryGetInt(v, out var i):
                value = PreferenceValue.Of(i);
                return true;
            case FloatName when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f):
                value = PreferenceValue.Of(f);
                return true;
            case FloatName when v.ValueKind == JsonValueKind.String && TryParseNonFinite(v.GetString()!, out var nf):
                value = PreferenceValue.Of(nf);
                return true;
            case StringName when v.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(v.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static bool TryGetInt(JsonElement element, out int value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    private static bool TryParseNonFinite(string text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return !float.IsFinite(value);
    }
}
