namespace Skychase.Platform.Core;

/// <summary>
/// Builds the root objects of a scene, detached; throws on a broken scene, leaving nothing behind. A
/// load over a fade runs it on the thread pool while frames go on: it touches nothing of the engine
/// but its options, and no two run at once.
/// </summary>
public delegate IReadOnlyList<GameObject> SceneBuilder(Engine engine);

/// <summary>
/// The scenes an engine can load: the build order, which gives each listed scene its build
/// index, and a builder per scene. Scenes off the build order can be loaded by name only.
/// <para>A scene added with a version (a scene file's time of writing) is built once and kept: each
/// load plays a copy of it, and a later load puts that copy back in place instead of building the
/// scene again, as long as the version is what it was at the build. Without one a scene is built
/// anew at every load.</para>
/// </summary>
public sealed class SceneCatalog
{
    private readonly List<string> buildOrder = new();
    private readonly Dictionary<string, (SceneBuilder Build, Func<long>? Version)> builders = new();

    public IReadOnlyList<string> BuildOrder => buildOrder;
    public IEnumerable<string> Names => builders.Keys;

    /// <param name="version">Kept while this gives what it gave at the build; null: built anew at every load.</param>
    public void Add(string name, SceneBuilder build, bool inBuildOrder = true, Func<long>? version = null)
    {
        builders[name] = (build, version);
        if (inBuildOrder && !buildOrder.Contains(name)) buildOrder.Add(name);
    }

    public bool Contains(string name) => builders.ContainsKey(name);
    public int BuildIndexOf(string name) => buildOrder.IndexOf(name);
    public string? NameAt(int buildIndex) => buildIndex >= 0 && buildIndex < buildOrder.Count ? buildOrder[buildIndex] : null;
    internal SceneBuilder BuilderOf(string name) => builders[name].Build;
    internal Func<long>? VersionOf(string name) => builders[name].Version;
}
