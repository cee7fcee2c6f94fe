using System.Reflection;
using Skychase.Platform.Core;

namespace Skychase.Platform.Data;

/// <summary>Component classes by simple name, as scene files name them ("type: DirectionalLight").</summary>
internal sealed class ComponentTypeIndex
{
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    public ComponentTypeIndex(IEnumerable<Assembly> assemblies)
    {
        var seen = new HashSet<Assembly> { typeof(Component).Assembly };
        foreach (var a in assemblies) seen.Add(a);
        foreach (var assembly in seen)
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
                if (!byName.TryGetValue(type.Name, out var list)) byName[type.Name] = list = new List<Type>(1);
                list.Add(type);
            }
    }

    public IEnumerable<string> Names => byName.Keys;

    /// <summary>The class of that simple name; an unknown or ambiguous name is an error at <paramref name="at"/>.</summary>
    public Type Find(string name, YamlDotNet.RepresentationModel.YamlNode at)
    {
        if (!byName.TryGetValue(name, out var types))
            throw new InvalidNodeException(at, $"unknown component type '{name}'{NameSuggestions.Hint(name, Names)}");
        if (types.Count > 1)
            throw new InvalidNodeException(at, $"the component name '{name}' is ambiguous: it names {string.Join(" and ", types.Select(t => t.FullName).Order(StringComparer.Ordinal))}");
        return types[0];
    }

    /// <summary>The class of that simple name, or null when the name is unknown or ambiguous.</summary>
    public Type? TryFind(string name) => byName.TryGetValue(name, out var types) && types.Count == 1 ? types[0] : null;

    /// <summary>The types of an assembly that can be loaded, even when some of them can't.</summary>
    internal static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t != null)!; }
    }
}
