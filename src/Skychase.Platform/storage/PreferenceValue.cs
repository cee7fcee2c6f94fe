namespace Skychase.Platform.Storage;

internal enum PreferenceKind : byte { Int, Float, String }

/// <summary>One stored value: a key holds exactly one of the three kinds.</summary>
internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    private PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public PreferenceKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string? String { get; }

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);

    /// <summary>A float that is exactly an int: finite, whole, and within the int's range.</summary>
    public static bool IsWholeInt(float value) =>
        float.IsFinite(value) && value == MathF.Truncate(value) && value >= int.MinValue && value < 2147483648f;

    /// <summary>"an int", "a float", "a string": a kind as a sentence names it.</summary>
    public static string Describe(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "an int",
        PreferenceKind.Float => "a float",
        _ => "a string",
    };

    // Floats compare by their bits, so that writing NaN again, or -0 over 0, is seen for what it is.
    public bool Equals(PreferenceValue other) =>
        Kind == other.Kind && Int == other.Int &&
        BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float) &&
        string.Equals(String, other.String, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Kind, Int, BitConverter.SingleToInt32Bits(Float), String);
}
