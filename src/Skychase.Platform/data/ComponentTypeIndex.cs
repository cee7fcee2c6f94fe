using Skychase.Platform.Core;

namespace Skychase.Platform.Data;

/// <summary>Component classes by simple name, as scene files name them ("type: DirectionalLight"), from the build's catalogs.</summary>
internal sealed class ComponentTypeIndex
{
    private readonly Dictionary<string, List<ComponentType>> byName = new(StringComparer.Ordinal);

    public ComponentTypeIndex(IEnumerable<ContentAssembly> assemblies)
    {
        foreach (var assembly in ContentAssembly.WithEngine(assemblies))
            foreach (var type in assembly.Components)
            {
                if (!byName.TryGetValue(type.Name, out var list)) byName[type.Name] = list = new List<ComponentType>(1);
                list.Add(type);
            }
    }

    public IEnumerable<string> Names => byName.Keys;

    /// <summary>The class of that simple name; an unknown or ambiguous name is an error at <paramref name="at"/>.</summary>
    public ComponentType Find(string name, YamlDotNet.RepresentationModel.YamlNode at)
    {
        if (!byName.TryGetValue(name, out var types))
            throw new InvalidNodeException(at, $"unknown component type '{name}'{NameSuggestions.Hint(name, Names)}");
        if (types.Count > 1)
            throw new InvalidNodeException(at, $"the component name '{name}' is ambiguous: it names {string.Join(" and ", types.Select(t => t.FullName).Order(StringComparer.Ordinal))}");
        return types[0];
    }

    /// <summary>The class of that simple name, or null when the name is unknown or ambiguous.</summary>
    public ComponentType? TryFind(string name) => byName.TryGetValue(name, out var types) && types.Count == 1 ? types[0] : null;
}
