using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Skychase.Platform.Core;

namespace Skychase.Platform.Data;

/// <summary>
/// The members content may set on a type, by the key a file writes, worked out once per type.
/// Components use the same fields that copies carry (<see cref="ComponentFields"/>), by exact name;
/// [Serializable] records every instance field that is not runtime state, by exact name, and every
/// public settable property, by its camel-case name ("FillRate" is written "fillRate").
/// <see cref="ContentKeyAttribute"/> names a member's key where the file's word differs.
/// </summary>
internal sealed class FieldTable
{
    private static readonly ConcurrentDictionary<Type, FieldTable> Cache = new();

    private readonly Dictionary<string, ContentMember> byKey = new(StringComparer.Ordinal);

    private FieldTable(IEnumerable<MemberInfo> members)
    {
        foreach (var m in members)
        {
            var member = new ContentMember(m);
            byKey.TryAdd(member.Key, member);
        }
        var mustBeGiven = new List<ContentMember>();
        foreach (var member in byKey.Values)
            if (member.MustBeGiven) mustBeGiven.Add(member);
        MustBeGiven = mustBeGiven;
    }

    public static FieldTable Of(Type type) => Cache.GetOrAdd(type, static t =>
        typeof(Component).IsAssignableFrom(t) ? new FieldTable(ComponentFields.Of(t)) : new FieldTable(RecordMembers(t)));

    public IEnumerable<string> Names => byKey.Keys;
    public IEnumerable<ContentMember> Members => byKey.Values;

    /// <summary>The members content must give (<see cref="ContentMember.MustBeGiven"/>), checked on every component of a scene.</summary>
    public IReadOnlyList<ContentMember> MustBeGiven { get; }

    /// <summary>The member, or an error at the key with the closest name as a hint.</summary>
    public ContentMember Find(string key, Type owner, YamlDotNet.RepresentationModel.YamlNode at) =>
        byKey.TryGetValue(key, out var m)
            ? m
            : throw new InvalidNodeException(at, $"{owner.Name} has no field '{key}'{NameSuggestions.Hint(key, Names)}");

    public ContentMember? TryFind(string key) => byKey.GetValueOrDefault(key);

    private static IEnumerable<MemberInfo> RecordMembers(Type type)
    {
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(RuntimeOnlyAttribute)) && !f.IsDefined(typeof(CompilerGeneratedAttribute)))
                    yield return f;
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                    yield return p;
        }
    }
}

/// <summary>One settable field or property of a component or record, with the rules content must keep for it.</summary>
internal sealed class ContentMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public ContentMember(MemberInfo member)
    {
        field = member as FieldInfo;
        property = member as PropertyInfo;
        Name = member.Name;
        Type = field?.FieldType ?? property!.PropertyType;
        // One look at the member's attributes, which a cold start pays for per member.
        string? key = null;
        foreach (var attribute in member.GetCustomAttributes(inherit: false))
            switch (attribute)
            {
                case ContentKeyAttribute k: key = k.Key; break;
                case ValueRangeAttribute r: Range = r; break;
                case LengthAttribute l: Length = l; break;
                case RequiredAttribute: IsRequired = true; break;
            }
        Key = key ?? (property != null ? char.ToLowerInvariant(Name[0]) + Name[1..] : Name);
    }

    /// <summary>The member's own name.</summary>
    public string Name { get; }
    /// <summary>The key content writes it under.</summary>
    public string Key { get; }
    public Type Type { get; }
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
        return count < length.Min ? $"needs {length.Describe(text: Type == typeof(string))}" : null;
    }

    public object? GetValue(object target) => field != null ? field.GetValue(target) : property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (field != null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }
}

/// <summary>The key a content file writes a member under, where it is not the member's own name ("gamepadAxis" for Gamepad).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentKeyAttribute(string key) : Attribute
{
    public string Key { get; } = key;
}
