using System.Collections.Concurrent;
using YamlDotNet.RepresentationModel;

namespace Skychase.Platform.Data;

/// <summary>
/// Reads ahead, on the thread pool, what a content file just parsed will ask for while it is read:
/// the files of the templates it names (parsed, and in turn read ahead) and the assets its
/// components' fields name (loaded into the <see cref="AssetCache"/>). It only saves time: the
/// reader still asks for each file and asset in its own order, and takes what was read ahead only
/// when the file's text is still what was parsed; anything that failed ahead is done again in place.
/// </summary>
internal sealed class ReadAhead
{
    private readonly Func<string, string?> templatePath;
    private readonly ComponentTypeIndex componentTypes;
    private readonly AssetCache assets;
    // Every template name read ahead or loaded: each is parsed ahead at most once.
    private readonly ConcurrentDictionary<string, byte> seen = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Task<ParsedFile>> parsed = new(StringComparer.Ordinal);

    /// <param name="templatePath">The full path of a template's file, or null when there is none of that name.</param>
    public ReadAhead(Func<string, string?> templatePath, ComponentTypeIndex componentTypes, AssetCache assets)
    {
        this.templatePath = templatePath;
        this.componentTypes = componentTypes;
        this.assets = assets;
    }

    /// <summary>A template the library reads itself (it keeps what it read, or its errors): never read ahead again.</summary>
    public void Reading(string templateName) => seen.TryAdd(templateName, 0);

    /// <summary>
    /// Starts reading ahead for a parsed scene file ("objects:") or template file (one object): the
    /// walk is quick and done here, so every template it names is on its way before the reader meets it.
    /// </summary>
    public void Start(YamlNode file, bool isScene) =>
        Walk(() =>
        {
            if (!isScene) Object(file);
            else if (file is YamlMappingNode top && YamlNodes.Find(top, "objects") is YamlSequenceNode objects)
                foreach (var o in objects.Children) Object(o);
        });

    /// <summary>
    /// The tree and parse errors of a template file read ahead from exactly <paramref name="text"/>,
    /// or null when it wasn't read ahead, failed, or the file has changed since.
    /// </summary>
    public ParsedFile? Take(string templateName, string text)
    {
        if (!parsed.TryRemove(templateName, out var task)) return null;
        try
        {
            var file = task.GetAwaiter().GetResult();
            return file.Text == text ? file : null;
        }
        catch (Exception) { return null; }
    }

    // Walks an object node as the file reader will: its template, its components' asset fields, its children.
    private void Object(YamlNode node)
    {
        if (node is not YamlMappingNode mapping) return;
        if (YamlNodes.Find(mapping, "template") is YamlScalarNode { Value: { Length: > 0 } name }) Template(name);
        if (YamlNodes.Find(mapping, "components") is YamlSequenceNode components)
            foreach (var c in components.Children) Component(c);
        if (YamlNodes.Find(mapping, "children") is YamlSequenceNode children)
            foreach (var child in children.Children) Object(child);
    }

    private void Component(YamlNode node)
    {
        if (node is not YamlMappingNode mapping || YamlNodes.Find(mapping, "type") is not YamlScalarNode { Value: { } typeName }) return;
        if (componentTypes.TryFind(typeName) is not { } type) return;
        var fields = type.Fields;
        foreach (var (key, value) in mapping.Children)
        {
            if (key is not YamlScalarNode { Value: { } k } || fields.TryFind(k) is not { } member) continue;
            if (value is YamlScalarNode { Value: { Length: > 0 } reference } && !YamlNodes.IsNull(value) && member.Shape is AssetShape asset)
                assets.Prefetch(asset, reference);
        }
    }

    private void Template(string name)
    {
        if (!seen.TryAdd(name, 0)) return;
        string? path;
        try { path = templatePath(name); }
        catch (Exception) { return; }
        if (path == null || !File.Exists(path)) return;
        parsed[name] = Task.Run(() =>
        {
            var errors = new ErrorList(name);
            // A file that can't be read is read again in place, where its error is reported.
            var text = YamlNodes.ReadText(path, errors) ?? throw new IOException(errors.Errors[0].Message);
            var root = YamlNodes.Parse(text, errors);
            if (root != null) Walk(() => Object(root));
            return new ParsedFile(text, root, errors.Errors);
        });
    }

    /// <summary>Runs a walk whose failure (a type that can't be looked at) costs only what it would have read ahead.</summary>
    private static void Walk(Action walk)
    {
        try { walk(); }
        catch (Exception) { }
    }
}

/// <summary>A file's text and what parsing it gave: the tree, or null, and the errors (their file named as the reader's own list names it).</summary>
internal sealed record ParsedFile(string Text, YamlNode? Root, IReadOnlyList<ContentError> Errors);
