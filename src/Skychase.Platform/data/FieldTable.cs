using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Skychase.Platform.Core;

namespace Skychase.Platform.Data;

/// <summary>
/// The fields scene data may set on a type, by exact name, worked out once per type. Components use
/// the same set that copies carry (<see cref="ComponentFields"/>); [Serializable] records every
/// instance field that is not runtime state.
/// </summary>
internal sealed class FieldTable
{
    private static readonly ConcurrentDictionary<Type, FieldTable> Cache = new();

    private readonly Dictionary<string, FieldInfo> byName;

    private FieldTable(IEnumerable<FieldInfo> fields)
    {
        byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in fields) byName.TryAdd(f.Name, f);
    }

    public static FieldTable Of(Type type) => Cache.GetOrAdd(type, static t =>
        typeof(Component).IsAssignableFrom(t) ? new FieldTable(ComponentFields.Of(t)) : new FieldTable(RecordFields(t)));

    public IEnumerable<string> Names => byName.Keys;

    /// <summary>The field, or an error at the key with the closest name as a hint.</summary>
    public FieldInfo Find(string name, Type owner, YamlDotNet.RepresentationModel.YamlNode at) =>
        byName.TryGetValue(name, out var f)
            ? f
            : throw new InvalidNodeException(at, $"{owner.Name} has no field '{name}'{NameSuggestions.Hint(name, Names)}");

    private static IEnumerable<FieldInfo> RecordFields(Type type)
    {
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(RuntimeOnlyAttribute)) && !f.IsDefined(typeof(CompilerGeneratedAttribute)))
                    yield return f;
    }
}
