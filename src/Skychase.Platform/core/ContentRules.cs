namespace Skychase.Platform.Core;

/// <summary>
/// Marks a reference that content must give: a scene whose component leaves it out or writes ~
/// fails to load with "file:line:column: Type.field is required".
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute { }

/// <summary>
/// The numbers a content value may take: a number, or every component of a vector, from
/// <see cref="Min"/> to <see cref="Max"/>. A value outside is refused at load where it is written,
/// so a value that cannot work never reaches the code that would mend or trip over it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public class ValueRangeAttribute : Attribute
{
    public ValueRangeAttribute(double min, double max = double.PositiveInfinity)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }
    public double Max { get; }
    /// <summary>The minimum itself is refused: "above 0" rather than "0 or more".</summary>
    public bool AboveMin { get; init; }
    /// <summary>The maximum itself is refused: "below 1" rather than "at most 1".</summary>
    public bool BelowMax { get; init; }

    public bool Allows(double value) =>
        (AboveMin ? value > Min : value >= Min) && (BelowMax ? value < Max : value <= Max);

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

/// <summary>Sizes, radii and masses: a number (or every component) above 0.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PositiveAttribute : ValueRangeAttribute
{
    public PositiveAttribute() : base(0) => AboveMin = true;
}
