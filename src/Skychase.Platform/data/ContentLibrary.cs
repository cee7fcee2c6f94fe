using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Skychase.Platform.Data;

/// <summary>
/// The game's content folder: the build order (scenes.yaml), named layers (layers.yaml), scenes
/// (scenes/NAME.yaml) and templates (templates/NAME.yaml). A scene is built from its file once and
/// kept by the engine for its later loads until the file is written again; templates and assets are
/// loaded once and shared. A broken file throws <see cref="ContentException"/>
/// with every error found in it, and nothing of it is kept.
/// </summary>
public sealed class ContentLibrary
{
    private const string ScenesFolder = "scenes", TemplatesFolder = "templates", AudioFolder = "audio", Extension = ".yaml";

    private readonly string contentRoot;
    private readonly ContentSetup setup;
    private readonly ContentAssembly[] assemblies;
    private readonly Dictionary<string, TemplateEntry> templates = new(StringComparer.Ordinal);
    // Templates being read right now, outermost first: a name met again is a cycle.
    private readonly List<string> templatesLoading = new();
    private readonly ReadAhead readAhead;

    /// <param name="componentAssemblies">The game's content types (the engine's are always there): <c>GameAssembly.Assembly</c>.</param>
    public ContentLibrary(string contentRoot, IEnumerable<ContentAssembly> componentAssemblies)
    {
        this.contentRoot = Path.GetFullPath(contentRoot);
        assemblies = componentAssemblies.ToArray();
        ComponentTypes = new ComponentTypeIndex(assemblies);
        Assets = new AssetCache(this.contentRoot);
        readAhead = new ReadAhead(name => ContentFile(TemplatesFolder, name, new ErrorList(TemplatesFolder)), ComponentTypes, Assets);
        setup = new ContentSetup(this.contentRoot, SceneNames());
    }

    /// <summary>The scenes of the build order, as content/scenes.yaml lists them; a scene's build index is its place here.</summary>
    public IReadOnlyList<string> BuildOrder => setup.BuildOrder;

    internal ComponentTypeIndex ComponentTypes { get; }
    internal AssetCache Assets { get; }

    /// <summary>
    /// Defines the engine's layers and adds every scene: the build order first, then the other scene
    /// files by name (loadable by name only). Templates become reachable through <see cref="TemplateSystem"/>.
    /// </summary>
    public void Register(Engine engine)
    {
        if (setup.Errors.Count > 0) throw new ContentException(setup.Errors);
        foreach (var (index, name) in setup.LayerNames) engine.Layers.Define(index, name);
        // A scene is built once and its copy put back at each later load, until its file is written again.
        foreach (var name in setup.BuildOrder) engine.Scenes.Add(name, _ => BuildScene(name), version: () => SceneVersion(name));
        foreach (var name in SceneNames())
            if (!engine.Scenes.Contains(name)) engine.Scenes.Add(name, _ => BuildScene(name), inBuildOrder: false, version: () => SceneVersion(name));
        engine.GetSystem<TemplateSystem>().Use(this);
    }

    /// <summary>When the scene's file was last written (0 when there is none): a scene kept from its last build is built again when this changes.</summary>
    private long SceneVersion(string name) =>
        ContentFile(ScenesFolder, name, new ErrorList(ScenesFolder)) is { } path && File.Exists(path) ? File.GetLastWriteTimeUtc(path).Ticks : 0;

    /// <summary>The detached root objects of a scene, built fresh from its file.</summary>
    public IReadOnlyList<GameObject> BuildScene(string name)
    {
        var errors = new ErrorList($"{ScenesFolder}/{name}{Extension}");
        var path = ContentFile(ScenesFolder, name, errors);
        if (path != null && !File.Exists(path)) errors.AddAtStart($"there is no scene '{name}'");
        errors.ThrowIfAny();
        var node = YamlNodes.ParseFile(path!, errors);
        if (node != null) readAhead.Start(node, isScene: true);
        var roots = node == null ? Array.Empty<GameObject>() : ObjectFileReader.ReadScene(this, node, errors);
        errors.ThrowIfAny();
        return roots;
    }

    /// <summary>The detached template object, loaded once; spawn copies of it, never the template itself.</summary>
    public GameObject Template(string name)
    {
        if (templates.TryGetValue(name, out var entry))
            return entry.Root ?? throw new ContentException(entry.Errors!);
        var errors = new ErrorList($"{TemplatesFolder}/{name}{Extension}");
        var path = ContentFile(TemplatesFolder, name, errors);
        if (path != null && !File.Exists(path)) errors.AddAtStart($"there is no template '{name}'{NameSuggestions.Hint(name, TemplateNames())}");
        // A missing template is not remembered: the file may yet be written.
        errors.ThrowIfAny();

        GameObject? root = null;
        IReadOnlyList<LeftEmpty> leftEmpty = Array.Empty<LeftEmpty>();
        readAhead.Reading(name);
        templatesLoading.Add(name);
        try
        {
            var node = ParseTemplate(name, path!, errors);
            if (node != null) (root, leftEmpty) = ObjectFileReader.ReadTemplate(this, node, errors);
        }
        finally { templatesLoading.RemoveAt(templatesLoading.Count - 1); }

        templates[name] = errors.Any ? new TemplateEntry(null, errors.Errors.ToArray(), leftEmpty) : new TemplateEntry(root, null, leftEmpty);
        errors.ThrowIfAny();
        return root!;
    }

    /// <summary>A template file's tree, as read ahead when its text is still the same, else parsed now; either way read ahead for in turn.</summary>
    private YamlNode? ParseTemplate(string name, string path, ErrorList errors)
    {
        if (YamlNodes.ReadText(path, errors) is not { } text) return null;
        if (readAhead.Take(name, text) is { } ahead)
        {
            foreach (var e in ahead.Errors) errors.Add(e.Line, e.Column, e.Message);
            return ahead.Root;
        }
        var node = YamlNodes.Parse(text, errors);
        if (node != null) readAhead.Start(node, isScene: false);
        return node;
    }

    /// <summary>
    /// Loads every scene, template and settings file and returns every error found, each once,
    /// scenes.yaml and layers.yaml first. Loading a scene more than once is harmless: nothing is kept.
    /// <paramref name="neededFiles"/> are files the host reads itself (the window's fonts), each
    /// reported unless it is a regular file in the content folder.
    /// </summary>
    public IReadOnlyList<ContentError> CheckAll(IEnumerable<string>? neededFiles = null)
    {
        var found = new List<ContentError>();
        var seen = new HashSet<ContentError>();
        void Add(IEnumerable<ContentError> errors)
        {
            foreach (var e in errors) if (seen.Add(e)) found.Add(e);
        }
        Add(setup.Errors);
        if (setup.NoScenes is { } noScenes) Add(new[] { noScenes });
        foreach (var name in SceneNames())
        {
            try { BuildScene(name); }
            catch (ContentException ex) { Add(ex.Errors); }
        }
        foreach (var name in TemplateNames())
        {
            try { Template(name); }
            catch (ContentException ex) { Add(ex.Errors); }
        }
        Add(SettingsFiles.CheckAll(contentRoot, assemblies));
        // Every sound recipe, used by a scene or not yet.
        foreach (var name in FileNames(AudioFolder, SearchOption.AllDirectories, AudioClip.RecipeSuffix))
        {
            var errors = new ErrorList($"{AudioFolder}/{name}{AudioClip.RecipeSuffix}");
            if (YamlNodes.ReadText(Path.Combine(contentRoot, errors.File), errors) is { } text) SynthRecipe.Read(text, errors);
            Add(errors.Errors);
        }
        foreach (var file in neededFiles ?? Array.Empty<string>())
            if (NeededFileProblem(file) is { } problem) Add(new[] { new ContentError(file, 1, 1, problem) });
        return found;
    }

    private string? NeededFileProblem(string file)
    {
        var path = Path.Combine(contentRoot, file);
        if (!File.Exists(path)) return Directory.Exists(path) ? "it is a folder; the game reads a file here" : "the file is missing; the game reads it";
        return Storage.FileKind.NotRegular(path) is { } kind ? $"it is {kind}, not a regular file" : null;
    }

    /// <summary>A template named by another file: an unknown name, a cycle or a broken template is an error at <paramref name="at"/>.</summary>
    internal GameObject TemplateFor(string name, YamlNode at, ErrorList errors)
    {
        var loop = templatesLoading.IndexOf(name);
        if (loop >= 0)
            throw new InvalidNodeException(at, $"template cycle: {string.Join(" -> ", templatesLoading.Skip(loop))} -> {name}");
        if (!templates.ContainsKey(name) && !IsTemplateName(name))
            throw new InvalidNodeException(at, $"unknown template '{name}'{NameSuggestions.Hint(name, TemplateNames())}");
        try { return Template(name); }
        catch (ContentException ex)
        {
            errors.AddFrom(ex.Errors);
            throw new InvalidNodeException(at, $"the template '{name}' couldn't be loaded");
        }
    }

    /// <summary>A layer's index from its name in layers.yaml (or a built-in one).</summary>
    internal int LayerIndex(string name, YamlNode at)
    {
        var index = setup.Layers.IndexOf(name);
        return index >= 0 ? index : throw new InvalidNodeException(at, $"there is no layer named '{name}'{NameSuggestions.Hint(name, setup.AllLayerNames())}");
    }

    /// <summary>The full path of a scene or template file; a name that would lead out of its folder is an error.</summary>
    private string? ContentFile(string folder, string name, ErrorList errors)
    {
        var folderPath = Path.Combine(contentRoot, folder) + Path.DirectorySeparatorChar;
        try
        {
            var path = ContentPaths.Resolve(contentRoot, $"{folder}/{name}{Extension}");
            if (path.StartsWith(folderPath, StringComparison.Ordinal)) return path;
        }
        catch (ArgumentException) { }
        errors.AddAtStart($"'{name}' is not a name in {folder}/");
        return null;
    }

    /// <summary>Scene names: the .yaml files directly in scenes/, by ordinal name.</summary>
    private List<string> SceneNames() => FileNames(ScenesFolder, SearchOption.TopDirectoryOnly);

    // PERF: a scene names dozens of templates; the folder is listed again only for a name the last listing lacked.
    private HashSet<string>? knownTemplateNames;

    /// <summary>Whether a template file of that name is there; a name not seen before lists the folder again, as a file may have been written since.</summary>
    private bool IsTemplateName(string name)
    {
        if (knownTemplateNames != null && knownTemplateNames.Contains(name)) return true;
        knownTemplateNames = new HashSet<string>(TemplateNames(), StringComparer.Ordinal);
        return knownTemplateNames.Contains(name);
    }

    /// <summary>Template names: paths under templates/ without the extension ("ui/Dialog").</summary>
    private List<string> TemplateNames() => FileNames(TemplatesFolder, SearchOption.AllDirectories);

    private List<string> FileNames(string folder, SearchOption depth, string extension = Extension)
    {
        var dir = Path.Combine(contentRoot, folder);
        if (!Directory.Exists(dir)) return new List<string>();
        var names = Directory.GetFiles(dir, "*" + extension, depth)
            .Select(f => Path.GetRelativePath(dir, f)[..^extension.Length].Replace(Path.DirectorySeparatorChar, '/'))
            .ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>The required members a loaded template writes as ~, for the scene that sets them; none for a template not loaded.</summary>
    internal IReadOnlyList<LeftEmpty> LeftEmptyBy(string name) =>
        templates.TryGetValue(name, out var entry) ? entry.LeftEmpty : Array.Empty<LeftEmpty>();

    private sealed record TemplateEntry(GameObject? Root, IReadOnlyList<ContentError>? Errors, IReadOnlyList<LeftEmpty> LeftEmpty);
}
