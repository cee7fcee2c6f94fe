using Skychase.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Skychase.Platform.Data;

/// <summary>
/// Resolves object paths written in one file: from the scene's roots in a scene file
/// ("Canvas/Pause/Resume"), from the root object in a template file, where "." is the root itself.
/// </summary>
internal sealed class ObjectScope
{
    private readonly IReadOnlyDictionary<string, GameObject>? rootsByName;
    private readonly GameObject? templateRoot;

    private ObjectScope(IReadOnlyDictionary<string, GameObject>? rootsByName, GameObject? templateRoot)
    {
        this.rootsByName = rootsByName;
        this.templateRoot = templateRoot;
    }

    /// <summary>A scene's scope: its root objects by name (the first of each name).</summary>
    public static ObjectScope ForScene(IReadOnlyDictionary<string, GameObject> rootsByName) => new(rootsByName, null);

    public static ObjectScope ForTemplate(GameObject root) => new(null, root);

    public GameObject Resolve(string path, YamlNode at)
    {
        if (path.Length == 0) throw new InvalidNodeException(at, "an empty object path names nothing");
        if (templateRoot != null) return path == "." ? templateRoot : Walk(templateRoot, path.Split('/'), 0, path, at);
        var parts = path.Split('/');
        return rootsByName!.TryGetValue(parts[0], out var root)
            ? Walk(root, parts, 1, path, at)
            : throw Dangling(path, parts[0], rootsByName.Keys, at);
    }

    private static GameObject Walk(GameObject from, string[] parts, int start, string path, YamlNode at)
    {
        var current = from;
        for (var i = start; i < parts.Length; i++)
        {
            var next = current.Transform.Find(parts[i]);
            if (next == null) throw Dangling(path, parts[i], current.Transform.Children.Select(c => c.GameObject.Name), at);
            current = next.GameObject;
        }
        return current;
    }

    private static InvalidNodeException Dangling(string path, string missing, IEnumerable<string> there, YamlNode at) =>
        new(at, $"there is no object '{path}': nothing is named '{missing}' there{NameSuggestions.Hint(missing, there)}");
}
