namespace Skychase.Platform.Core;

/// <summary>Builds the root objects of a scene, detached; throws on a broken scene, leaving nothing behind.</summary>
public delegate IReadOnlyList<GameObject> SceneBuilder(Engine engine);

/// <summary>
/// The scenes an engine can load: the build order, which gives each listed scene its build
/// index, and a builder per scene. Scenes off the build order can be loaded by name only.
/// </summary>
public sealed class SceneCatalog
{
    private readonly List<string> buildOrder = new();
    private readonly Dictionary<string, SceneBuilder> builders = new();

    public IReadOnlyList<string> BuildOrder => buildOrder;
    public IEnumerable<string> Names => builders.Keys;

    public void Add(string name, SceneBuilder build, bool inBuildOrder = true)
    {
        builders[name] = build;
        if (inBuildOrder && !buildOrder.Contains(name)) buildOrder.Add(name);
    }

    public bool Contains(string name) => builders.ContainsKey(name);
    public int BuildIndexOf(string name) => buildOrder.IndexOf(name);
    public string? NameAt(int buildIndex) => buildIndex >= 0 && buildIndex < buildOrder.Count ? buildOrder[buildIndex] : null;
    internal SceneBuilder BuilderOf(string name) => builders[name];
}
