using Skychase.Platform.Core;

namespace Skychase.Platform.Data;

/// <summary>
/// The members content may set on a component or record, by the key a file writes: written by the
/// build for each type (<see cref="ComponentType.Fields"/>, <see cref="RecordType.Fields"/>).
/// Components: every instance field, public or private, that isn't runtime state, by its exact
/// name. Records and settings files: the same, and every public settable property, by its
/// camel-case name ("FillRate" is written "fillRate"). <see cref="ContentKeyAttribute"/> names a
/// member's key where the file's word differs.
/// </summary>
public sealed class FieldTable
{
    private readonly Dictionary<string, ContentMember> byKey = new(StringComparer.Ordinal);
    private readonly List<ContentMember> members = new();

    internal FieldTable(IEnumerable<ContentMember> all)
    {
        var mustBeGiven = new List<ContentMember>();
        var spawnSources = new List<ContentMember>();
        foreach (var member in all)
        {
            if (!byKey.TryAdd(member.Key, member)) continue;
            members.Add(member);
            if (member.MustBeGiven) mustBeGiven.Add(member);
            if (member.Shape.NamesObjects) spawnSources.Add(member);
        }
        MustBeGiven = mustBeGiven;
        SpawnSources = spawnSources;
    }

    public IEnumerable<string> Names => byKey.Keys;
    public IReadOnlyList<ContentMember> Members => members;

    /// <summary>The members content must give (<see cref="ContentMember.MustBeGiven"/>), checked on every component of a scene.</summary>
    public IReadOnlyList<ContentMember> MustBeGiven { get; }

    /// <summary>The members that can name a spawn source: an object, or an array or list of them.</summary>
    internal IReadOnlyList<ContentMember> SpawnSources { get; }

    /// <summary>The member, or an error at the key with the closest name as a hint.</summary>
    internal ContentMember Find(string key, string owner, YamlDotNet.RepresentationModel.YamlNode at) =>
        byKey.TryGetValue(key, out var m)
            ? m
            : throw new InvalidNodeException(at, $"{owner} has no field '{key}'{NameSuggestions.Hint(key, Names)}");

    public ContentMember? TryFind(string key) => byKey.GetValueOrDefault(key);
}

/// <summary>One settable field or property of a component or record, with the rules content must keep for it.</summary>
public sealed class ContentMember
{
    private readonly Func<object, object?> get;
    private readonly Action<object, object?> set;

    /// <summary>Made by the generated code of each content type.</summary>
    public ContentMember(string name, string key, ValueShape shape, Func<object, object?> get, Action<object, object?> set,
        ValueRangeAttribute? range = null, LengthAttribute? length = null, bool required = false)
    {
        Name = name;
        Key = key;
        Shape = shape;
        this.get = get;
        this.set = set;
        Range = range;
        Length = length;
        IsRequired = required;
    }

    /// <summary>The member's own name.</summary>
    public string Name { get; }
    /// <summary>The key content writes it under.</summary>
    public string Key { get; }
    /// <summary>How a file writes its value.</summary>
    public ValueShape Shape { get; }
    public Type Type => Shape.Type;
    public ValueRangeAttribute? Range { get; }
    public LengthAttribute? Length { get; }
    public bool IsRequired { get; }

    /// <summary>Leaving the member out can be wrong: it is required, or a list with a least number of entries.</summary>
    public bool MustBeGiven => IsRequired || Length is { Min: > 0 };

    /// <summary>What a member must be given is missing from <paramref name="value"/> (left out or written ~): "is required", "needs 4 entries"; else null.</summary>
    public string? Unmet(object? value)
    {
        if (IsRequired && value == null) return "is required";
        if (Length is not { Min: > 0 } length) return null;
        var count = value switch { string text => text.Length, System.Collections.ICollection items => items.Count, _ => 0 };
        return count < length.Min ? $"needs {length.Describe(text: Shape.Kind == ValueKind.Text)}" : null;
    }

    public object? GetValue(object target) => get(target);

    public void SetValue(object target, object? value) => set(target, value);

    public override string ToString() => Key;
}

/// <summary>The key a content file writes a member under, where it is not the member's own name ("gamepadAxis" for Gamepad).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentKeyAttribute(string key) : Attribute
{
    public string Key { get; } = key;
}
