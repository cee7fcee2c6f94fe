namespace Skychase.Platform.Core;

/// <summary>
/// Marks a reference that content must give: a scene whose component leaves it out or writes ~
/// fails to load with "file:line:column: Type.field is required". On a list or array, each entry
/// written must name something too ("Type.field[1] is required").
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute { }

/// <summary>
/// The numbers a content value may take: a number, or every component of a vector, or every entry
/// of a list of them, from <see cref="Min"/> to <see cref="Max"/>. A value outside is refused at load where it is written,
/// so a value that cannot work never reaches the code that would mend or trip over it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public class ValueRangeAttribute : Attribute
{
    // Constructor arguments only: a named property would be set through reflection as each field's
    // attribute is first read, compiling a setter stub on the main thread as the first scene loads.
    public ValueRangeAttribute(double min, double max = double.PositiveInfinity, bool aboveMin = false, bool belowMax = false)
    {
        Min = min;
        Max = max;
        AboveMin = aboveMin;
        BelowMax = belowMax;
    }

    public double Min { get; }
    public double Max { get; }
    /// <summary>The minimum itself is refused: "above 0" rather than "0 or more".</summary>
    public bool AboveMin { get; }
    /// <summary>The maximum itself is refused: "below 1" rather than "at most 1".</summary>
    public bool BelowMax { get; }

    /// <summary>
    /// Whether the value is in the range. A float is held to the bounds as floats, so a float field
    /// written as its bound (0.01, which no float is exactly) is in its range.
    /// </summary>
    public bool Allows(double value, bool single = false)
    {
        var min = single ? (float)Min : Min;
        var max = single ? (float)Max : Max;
        return (AboveMin ? value > min : value >= min) && (BelowMax ? value < max : value <= max);
    }

    /// <summary>The rule in words, for messages: "above 0", "from 0 to 1", "0 or more".</summary>
    public string Describe()
    {
        static string N(double v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var low = AboveMin ? $"above {N(Min)}" : $"{N(Min)} or more";
        if (double.IsPositiveInfinity(Max)) return low;
        if (!AboveMin && !BelowMax) return $"from {N(Min)} to {N(Max)}";
        return $"{low} and {(BelowMax ? $"below {N(Max)}" : $"at most {N(Max)}")}";
    }
}

/// <summary>
/// How many entries a list, array or mapping may hold, or how many characters a text: from
/// <see cref="Min"/> to <see cref="Max"/>. A value written outside is refused where it is written;
/// a field with a minimum that a scene leaves out (or writes ~) is reported like a required one,
/// on the whole scene, as a template may leave it to the scene.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LengthAttribute : Attribute
{
    public LengthAttribute(int min, int max = int.MaxValue)
    {
        Min = min;
        Max = max;
    }

    public int Min { get; }
    public int Max { get; }

    public bool Allows(int count) => count >= Min && count <= Max;

    /// <summary>The rule in words, for a text in characters, else in entries: "at least 1 entry", "4 entries", "at most 2048 characters".</summary>
    public string Describe(bool text)
    {
        string Count(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " "
            + (text ? (n == 1 ? "character" : "characters") : (n == 1 ? "entry" : "entries"));
        if (Min == Max) return Count(Min);
        if (Max == int.MaxValue) return $"at least {Count(Min)}";
        return Min == 0 ? $"at most {Count(Max)}" : $"from {Min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {Count(Max)}";
    }
}

/// <summary>
/// The component works with another one on its own object (a scrolling texture needs the object's
/// renderer): a scene or template that puts it on an object without one doesn't load.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequiresComponentAttribute : Attribute
{
    public RequiresComponentAttribute(Type component) => Component = component;

    public Type Component { get; }
}
