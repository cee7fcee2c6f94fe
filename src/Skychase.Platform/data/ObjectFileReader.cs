using Skychase.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Skychase.Platform.Data;

/// <summary>
/// Builds the detached objects of one scene or template file, in two passes: first every object
/// and component (so any path can be resolved), then every field value and override. Each problem
/// is recorded at its node and reading goes on; the caller throws the lot away if there was one.
/// </summary>
internal sealed class ObjectFileReader
{
    private static readonly string[] ObjectKeys =
        { "name", "tag", "layer", "active", "position", "rotation", "scale", "keepAcrossLoads", "pool", "components", "children", "template", "set" };
    /// <summary>Enough for any effect's pieces; a bigger figure is a typing slip that would cost the load seconds.</summary>
    private const int MaxPoolSize = 10_000;
    /// <summary>An object's scale, each way: far beyond any level's needs, well inside what the physics can place.</summary>
    private static readonly ValueRangeAttribute ScaleRange = new(-100_000, 100_000);
    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "enabled" };

    private readonly ContentLibrary library;
    private readonly ErrorList errors;
    private readonly bool isTemplateFile;
    private readonly List<(Component Component, YamlMappingNode Node)> componentFields = new();
    private readonly List<(GameObject Instance, YamlMappingNode Node)> overrides = new();
    // The fields that instances' "set:" wrote, so a required one written as ~ is reported there.
    private readonly List<(Component Component, string Field, YamlNode Value)> overridden = new();
    // Required fields the templates of this file's instances wrote as ~, on the copies, so a scene
    // that sets none reports them at the template's line.
    private readonly List<(Component Component, string Field, ValuePlace At)> leftEmptyByTemplates = new();
    // Where each object of this file was written, so a duplicate path can point at the first one.
    private readonly Dictionary<GameObject, YamlNode> written = new(ReferenceEqualityComparer.Instance);
    // PERF: roots by name, so big scenes check duplicates and resolve paths without scanning every root.
    private readonly Dictionary<string, GameObject> rootsByName = new(StringComparer.Ordinal);

    private ObjectFileReader(ContentLibrary library, ErrorList errors, bool isTemplateFile)
    {
        this.library = library;
        this.errors = errors;
        this.isTemplateFile = isTemplateFile;
    }

    /// <summary>The roots of a scene file (a mapping with "objects:").</summary>
    public static IReadOnlyList<GameObject> ReadScene(ContentLibrary library, YamlNode file, ErrorList errors)
    {
        var reader = new ObjectFileReader(library, errors, isTemplateFile: false);
        var roots = new List<GameObject>();
        errors.Catch(() =>
        {
            var top = YamlNodes.Mapping(file, "a scene file");
            foreach (var (key, _) in top.Children)
                if (YamlNodes.Key(key) != "objects")
                    errors.Add(key, $"a scene file has only 'objects:', not '{YamlNodes.Key(key)}'");
            var objects = YamlNodes.Find(top, "objects") ?? throw new InvalidNodeException(top, "a scene file needs 'objects:'");
            foreach (var node in YamlNodes.Sequence(objects, "objects").Children)
                reader.Build(node, parent: null, roots);
        });
        reader.CheckCompanions();
        reader.ApplyValues(ObjectScope.ForScene(reader.rootsByName));
        // Templates may leave a required reference to the scene that uses them: a scene is checked whole.
        reader.CheckRequired(roots);
        return roots;
    }

    /// <summary>
    /// The root object of a template file (a single object node), or null when it couldn't be built,
    /// with the required fields it writes as ~ for the scene to set.
    /// </summary>
    public static (GameObject? Root, IReadOnlyList<LeftEmpty> LeftEmpty) ReadTemplate(ContentLibrary library, YamlNode file, ErrorList errors)
    {
        var reader = new ObjectFileReader(library, errors, isTemplateFile: true);
        var roots = new List<GameObject>(1);
        reader.Build(file, parent: null, roots);
        if (roots.Count == 0) return (null, Array.Empty<LeftEmpty>());
        reader.CheckCompanions();
        reader.ApplyValues(ObjectScope.ForTemplate(roots[0]));
        return (roots[0], reader.LeftEmptyIn(roots[0]));
    }

    // First pass: objects and components.

    private void Build(YamlNode node, GameObject? parent, List<GameObject> roots)
    {
        YamlMappingNode mapping;
        try { mapping = YamlNodes.Mapping(node, "an object"); }
        catch (InvalidNodeException ex) { errors.Add(ex.Node, ex.Message); return; }

        CheckKeys(mapping);
        var go = Instantiate(mapping);
        ApplyObjectKeys(go, mapping, parent);
        Attach(go, mapping, parent, roots);
        written[go] = mapping;

        if (YamlNodes.Find(mapping, "components") is { } components)
            errors.Catch(() =>
            {
                foreach (var c in YamlNodes.Sequence(components, "components").Children) errors.Catch(() => AddComponent(go, c));
            });
        if (YamlNodes.Find(mapping, "children") is { } children)
            errors.Catch(() =>
            {
                foreach (var c in YamlNodes.Sequence(children, "children").Children) Build(c, go, roots);
            });
    }

    private void CheckKeys(YamlMappingNode mapping)
    {
        foreach (var (key, _) in mapping.Children)
            errors.Catch(() =>
            {
                var name = YamlNodes.Key(key);
                if (Array.IndexOf(ObjectKeys, name) < 0)
                    errors.Add(key, $"an object has no key '{name}'{NameSuggestions.Hint(name, ObjectKeys)}");
            });
    }

    /// <summary>A copy of the template for an instance node, or a new object.</summary>
    private GameObject Instantiate(YamlMappingNode mapping)
    {
        var templateNode = YamlNodes.Find(mapping, "template");
        var setNode = YamlNodes.Find(mapping, "set");
        if (templateNode == null)
        {
            if (setNode != null) errors.Add(setNode, "'set:' overrides fields of a template instance; this object has no 'template:'");
            if (YamlNodes.Find(mapping, "name") == null) errors.Add(mapping, "an object needs a 'name:' (only a template instance may leave it out)");
            return new GameObject("");
        }
        string name;
        try { name = YamlNodes.Text(templateNode, "template"); }
        catch (InvalidNodeException ex) { errors.Add(ex.Node, ex.Message); return new GameObject(""); }
        try
        {
            var copy = Engine.Copy(library.TemplateFor(name, templateNode, errors));
            foreach (var empty in library.LeftEmptyBy(name))
                leftEmptyByTemplates.Add((empty.On(copy), empty.Field, empty.At));
            if (setNode != null) errors.Catch(() => overrides.Add((copy, YamlNodes.Mapping(setNode, "set"))));
            return copy;
        }
        catch (InvalidNodeException ex)
        {
            errors.Add(ex.Node, ex.Message);
            // A stand-in keeps the instance's children and the paths through it checkable.
            return new GameObject(name);
        }
    }

    private void ApplyObjectKeys(GameObject go, YamlMappingNode mapping, GameObject? parent)
    {
        foreach (var (keyNode, value) in mapping.Children)
            errors.Catch(() =>
            {
                switch (YamlNodes.Key(keyNode))
                {
                    case "name":
                        var name = YamlNodes.Text(value, "name");
                        if (name.Contains('/')) throw new InvalidNodeException(value, $"the name '{name}' can't hold '/', which separates the names of a path");
                        go.Name = name;
                        break;
                    case "tag": go.Tag = YamlNodes.Text(value, "tag"); break;
                    case "layer": go.Layer = library.LayerIndex(YamlNodes.Text(value, "layer"), value); break;
                    case "active": go.SetActive(YamlNodes.Bool(value, "active")); break;
                    case "position": go.Transform.LocalPosition = ValueReader.Vector3Value(value, "position"); break;
                    case "rotation": go.Transform.LocalRotation = ValueReader.EulerValue(value, "rotation"); break;
                    case "scale": go.Transform.LocalScale = ValueReader.Vector3Value(value, "scale", ScaleRange); break;
                    case "pool":
                        var size = ValueReader.IntValue(value, "pool");
                        if (size is < 0 or > MaxPoolSize) throw new InvalidNodeException(value, $"pool: {size} copies is out of range (0 to {MaxPoolSize})");
                        go.PoolSize = size;
                        break;
                    case "keepAcrossLoads":
                        var keep = YamlNodes.Bool(value, "keepAcrossLoads");
                        if (parent != null || isTemplateFile)
                            throw new InvalidNodeException(keyNode, "keepAcrossLoads is for a scene's root objects only");
                        if (keep) go.SetSurvivesLoads();
                        break;
                }
            });
    }

    /// <summary>Places the object under its parent (or among the roots); a sibling of the same name makes a duplicate path.</summary>
    private void Attach(GameObject go, YamlMappingNode mapping, GameObject? parent, List<GameObject> roots)
    {
        GameObject? same = null;
        if (parent == null) rootsByName.TryGetValue(go.Name, out same);
        else same = parent.Transform.Find(go.Name)?.GameObject;
        if (same != null && go.Name.Length > 0)
        {
            var where = written.TryGetValue(same, out var first) ? $" (the first is at {first.Start.Line}:{first.Start.Column})" : " (the first comes from the template)";
            var path = parent == null ? go.Name : parent.Path + "/" + go.Name;
            errors.Add(YamlNodes.Find(mapping, "name") ?? mapping, $"two objects have the path '{path}'{where}");
        }
        if (parent == null)
        {
            roots.Add(go);
            rootsByName.TryAdd(go.Name, go);
        }
        else go.Transform.SetParent(parent.Transform, keepWorld: false);
    }

    private void AddComponent(GameObject go, YamlNode node)
    {
        var mapping = YamlNodes.Mapping(node, "a component");
        var typeNode = YamlNodes.Find(mapping, "type") ?? throw new InvalidNodeException(mapping, "a component needs a 'type:'");
        var type = library.ComponentTypes.Find(YamlNodes.Text(typeNode, "type"), typeNode);
        if (!type.CanCreate) throw new InvalidNodeException(typeNode, $"{type.Name} has no public parameterless constructor");
        Component component;
        try { component = type.Create(); }
        catch (Exception ex) { throw new InvalidNodeException(typeNode, $"{type.Name}'s constructor failed: {ex.Message}"); }
        if (YamlNodes.Find(mapping, "enabled") is { } enabled) component.Enabled = YamlNodes.Bool(enabled, $"{type.Name}.enabled");
        go.AddComponent(component);
        componentFields.Add((component, mapping));
    }

    // Second pass: values, now that every object of the file exists.

    private void ApplyValues(ObjectScope scope)
    {
        var values = new ValueReader(library, scope, errors);
        foreach (var (component, node) in componentFields)
            values.SetFields(component, component.TypeInfo.Fields, component.TypeInfo.Name, node, component.TypeInfo.Name, ComponentKeys);
        foreach (var (instance, node) in overrides)
            foreach (var (key, value) in node.Children)
                errors.Catch(() => Override(values, instance, key, value));
    }

    /// <summary>One "[ChildPath/]ComponentType.field: value" override of a template instance.</summary>
    private void Override(ValueReader values, GameObject instance, YamlNode keyNode, YamlNode value)
    {
        var key = YamlNodes.Key(keyNode);
        var slash = key.LastIndexOf('/');
        var dot = key.IndexOf('.', slash + 1);
        if (dot <= slash + 1 || dot == key.Length - 1)
            throw new InvalidNodeException(keyNode, $"the override '{key}' must be written \"[ChildPath/]ComponentType.field\"");
        var target = instance;
        if (slash > 0)
        {
            var childPath = key[..slash];
            target = instance.Transform.Find(childPath)?.GameObject
                ?? throw new InvalidNodeException(keyNode, $"the instance '{instance.Name}' has no child '{childPath}'");
        }
        var componentName = key[(slash + 1)..dot];
        var fieldName = key[(dot + 1)..];
        Component? component = null;
        foreach (var c in target.Components)
            if (c.TypeInfo.Name == componentName) { component = c; break; }
        if (component == null)
            throw new InvalidNodeException(keyNode, $"'{target.Path}' has no {componentName}{NameSuggestions.Hint(componentName, target.Components.Select(c => c.TypeInfo.Name))}");
        if (fieldName == "enabled")
        {
            component.Enabled = YamlNodes.Bool(value, $"{componentName}.enabled");
            return;
        }
        values.SetMember(component, component.TypeInfo.Fields.Find(fieldName, componentName, keyNode), value, $"{componentName}.{fieldName}");
        overridden.Add((component, fieldName, value));
    }

    /// <summary>
    /// Every component of the scene, its own or copied from a template, has what its members must be
    /// given (a required reference, a list's least entries). A missing one is reported where it was
    /// written as ~, in this file or in the template that wrote it so, else at the component (or at
    /// the template instance that brought it).
    /// </summary>
    private void CheckRequired(IReadOnlyList<GameObject> roots)
    {
        var ownNodes = OwnNodes();
        var stack = new Stack<GameObject>(roots);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            foreach (var c in go.Transform.Children) stack.Push(c.GameObject);
            foreach (var component in go.Components)
                foreach (var member in component.TypeInfo.Fields.MustBeGiven)
                {
                    if (member.Unmet(member.GetValue(component)) is not { } unmet) continue;
                    var own = ownNodes.GetValueOrDefault(component);
                    var written = WrittenHere(component, member, own);
                    // A value written but refused has its own error already.
                    if (written != null && !YamlNodes.IsNull(written)) continue;
                    var what = $"{component.TypeInfo.Name}.{member.Key} {unmet}";
                    if (written == null && LeftEmptyByTemplate(component, member) is { } there)
                    {
                        errors.AddFrom(new[] { new ContentError(there.File, there.Line, there.Column, $"{what} (on '{go.Path}' in {errors.File}, which sets none)") });
                        continue;
                    }
                    var at = written ?? (YamlNode?)own ?? WrittenAncestor(go);
                    if (own == null && written == null) what += $" (on '{go.Path}', from its template)";
                    if (at != null) errors.Add(at, what);
                    else errors.AddAtStart(what);
                }
        }
    }

    /// <summary>The members of a template's components that it writes as ~ (or that templates inside it do and it sets none of), for the scenes that use it.</summary>
    private IReadOnlyList<LeftEmpty> LeftEmptyIn(GameObject root)
    {
        var ownNodes = OwnNodes();
        var found = new List<LeftEmpty>();
        var stack = new Stack<GameObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            foreach (var c in go.Transform.Children) stack.Push(c.GameObject);
            for (var index = 0; index < go.Components.Count; index++)
            {
                var component = go.Components[index];
                foreach (var member in component.TypeInfo.Fields.MustBeGiven)
                {
                    if (member.Unmet(member.GetValue(component)) == null) continue;
                    var written = WrittenHere(component, member, ownNodes.GetValueOrDefault(component));
                    ValuePlace? at = written == null ? LeftEmptyByTemplate(component, member)
                        : YamlNodes.IsNull(written) ? new ValuePlace(errors.File, (int)written.Start.Line, (int)written.Start.Column) : null;
                    if (at != null) found.Add(new LeftEmpty(PathFrom(root, go), index, member.Key, at));
                }
            }
        }
        return found;
    }

    private Dictionary<Component, YamlMappingNode> OwnNodes()
    {
        var ownNodes = new Dictionary<Component, YamlMappingNode>(ReferenceEqualityComparer.Instance);
        foreach (var (component, node) in componentFields) ownNodes[component] = node;
        return ownNodes;
    }

    /// <summary>Where this file writes the member: the last "set:" of it, else the component's own key; null when it doesn't.</summary>
    private YamlNode? WrittenHere(Component component, ContentMember member, YamlMappingNode? own)
    {
        for (var i = overridden.Count - 1; i >= 0; i--)
            if (ReferenceEquals(overridden[i].Component, component) && overridden[i].Field == member.Key) return overridden[i].Value;
        return own == null ? null : YamlNodes.Find(own, member.Key);
    }

    private ValuePlace? LeftEmptyByTemplate(Component component, ContentMember member)
    {
        foreach (var (c, field, at) in leftEmptyByTemplates)
            if (ReferenceEquals(c, component) && field == member.Key) return at;
        return null;
    }

    private static string PathFrom(GameObject root, GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null && t.GameObject != root; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Each component this file writes has the companions its class declares on the same object (<see cref="RequiresComponentAttribute"/>).</summary>
    private void CheckCompanions()
    {
        foreach (var (component, node) in componentFields)
            foreach (var needed in component.TypeInfo.Companions)
                if (component.GameObject.GetComponent(needed) == null)
                    errors.Add(YamlNodes.Find(node, "type") ?? node,
                        $"{component.TypeInfo.Name} needs a {needed.Name} on its object '{component.GameObject.Path}'");
    }

    private YamlNode? WrittenAncestor(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (written.TryGetValue(t.GameObject, out var node)) return node;
        return null;
    }
}

/// <summary>A place in a content file, relative to the content root, 1-based.</summary>
// A class, so the lists and tuples holding it share the framework's compiled code for references
// instead of compiling their own on the main thread as the first scene loads.
internal sealed record ValuePlace(string File, int Line, int Column);

/// <summary>
/// A member a template writes as ~ though it must be given, left to the scene that uses the
/// template: on the object at <see cref="Path"/> from the template's root ("" for the root), its
/// component number <see cref="Component"/>.
/// </summary>
internal sealed record LeftEmpty(string Path, int Component, string Field, ValuePlace At)
{
    /// <summary>The same component on a copy of the template.</summary>
    public Component On(GameObject copy) => (Path.Length == 0 ? copy : copy.Transform.Find(Path)!.GameObject).Components[Component];
}
