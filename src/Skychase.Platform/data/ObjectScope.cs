using Skychase.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Skychase.Platform.Data;

/// <summary>
/// Resolves object paths written in one file: from the scene's roots in a scene file
/// ("Canvas/Pause/Resume"), from the root object in a template file, where "." is the root itself.
/// </summary>
internal sealed class ObjectScope
{
    private readonly IReadOnlyList<GameObject> roots;
    private readonly bool isTemplate;

    private ObjectScope(IReadOnlyList<GameObject> roots, bool isTemplate)
    {
        this.roots = roots;
        this.isTemplate = isTemplate;
    }

    public static ObjectScope ForScene(IReadOnlyList<GameObject> roots) => new(roots, isTemplate: false);

    public static ObjectScope ForTemplate(GameObject root) => new(new[] { root }, isTemplate: true);

    public GameObject Resolve(string path, YamlNode at)
    {
        if (path.Length == 0) throw new InvalidNodeException(at, "an empty object path names nothing");
        if (isTemplate)
        {
            var root = roots[0];
            return path == "." ? root : Walk(root, path.Split('/'), 0, path, at);
        }
        var parts = path.Split('/');
        foreach (var r in roots)
            if (r.Name == parts[0]) return Walk(r, parts, 1, path, at);
        throw Dangling(path, parts[0], roots.Select(r => r.Name), at);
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
