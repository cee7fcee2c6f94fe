/*
 * Reads both settings files once, in the constructor, and afterwards only serves the results. Each
 * file gets its own ErrorList, whose Catch turns a thrown InvalidNodeException into a recorded
 * error, so one bad entry doesn't stop the entries after it. Accepted entries and errors are
 * therefore kept side by side, and a caller must look at Errors before relying on the lists. An
 * empty build order goes to NoScenes instead of Errors.
 */
using System.Globalization;
using Skychase.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Skychase.Platform.Data;

/// <summary>
/// The content folder's own settings: the build order from scenes.yaml ("build: [Demo, TestGround]")
/// and the named layers from layers.yaml ("layers: { 8: Player }", optional). Errors are kept, not
/// thrown, so a content check can report them with everything else.
/// </summary>
internal sealed class ContentSetup
{
    public const string BuildOrderFile = "scenes.yaml", LayersFile = "layers.yaml";

    private readonly List<string> buildOrder = new();
    /// <summary>
    /// Holds only the entries accepted from the file, in file order; built-in names are found
    /// through Layers.
    /// </summary>
    private readonly List<(int Index, string Name)> layerNames = new();
    private readonly List<ContentError> errors = new();

    public ContentSetup(string contentRoot, IReadOnlyList<string> sceneFiles)
    {
        ReadBuildOrder(Path.Combine(contentRoot, BuildOrderFile), sceneFiles);
        var layersPath = Path.Combine(contentRoot, LayersFile);
        if (File.Exists(layersPath)) ReadLayers(layersPath);
    }

    public IReadOnlyList<string> BuildOrder => buildOrder;
    public IReadOnlyList<(int Index, string Name)> LayerNames => layerNames;
    public IReadOnlyList<ContentError> Errors => errors;

    /// <summary>The build order is written but empty: content the game can't start with, which the content check reports.</summary>
    public ContentError? NoScenes { get; private set; }

    /// <summary>The built-in layers with the file's ones, for name look-ups.</summary>
    public Layers Layers { get; } = new();

    /// <summary>
    /// Evaluated lazily, in index order; slots without a name are skipped. The 32 slots match the 0
    /// to 31 that ReadLayers accepts.
    /// </summary>
    public IEnumerable<string> AllLayerNames()
    {
        for (var i = 0; i < 32; i++)
            if (Layers.NameOf(i) is { } name) yield return name;
    }

    private void ReadBuildOrder(string path, IReadOnlyList<string> sceneFiles)
    {
        var list = new ErrorList(BuildOrderFile);
        // A missing build order is an error, whereas the constructor skips a missing layers file.
        if (!File.Exists(path)) list.AddAtStart($"there is no build order (looked for {path})");
        else if (YamlNodes.ParseFile(path, list) is { } root)
            list.Catch(() =>
            {
                var top = YamlNodes.Mapping(root, BuildOrderFile);
                OnlyKey(top, "build", list);
                // Throwing here ends the outer step, so the build order stays empty and NoScenes
                // stays null.
                var build = YamlNodes.Find(top, "build") ?? throw new InvalidNodeException(top, "scenes.yaml needs 'build:', the scenes in build order");
                var scenes = YamlNodes.Sequence(build, "build").Children;
                // Scenes still load by name, as tests and --scene do; only the game's own start needs one.
                if (scenes.Count == 0) NoScenes = new ContentError(BuildOrderFile, (int)build.Start.Line, (int)build.Start.Column, "the build order lists no scene; the game starts with its first");
                // Each entry has its own Catch: with [A, missing, B] the order becomes A, B and
                // one error is recorded.
                foreach (var item in scenes)
                    list.Catch(() =>
                    {
                        var name = YamlNodes.Text(item, "a scene name");
                        // Compares with accepted names only, so an unknown scene listed twice gets
                        // the "no scene file" error both times.
                        if (buildOrder.Contains(name)) throw new InvalidNodeException(item, $"'{name}' is in the build order twice");
                        if (!sceneFiles.Contains(name))
                            throw new InvalidNodeException(item, $"there is no scene file scenes/{name}.yaml{NameSuggestions.Hint(name, sceneFiles)}");
                        buildOrder.Add(name);
                    });
            });
        errors.AddRange(list.Errors);
    }

    private void ReadLayers(string path)
    {
        var list = new ErrorList(LayersFile);
        if (YamlNodes.ParseFile(path, list) is { } root)
            list.Catch(() =>
            {
                var top = YamlNodes.Mapping(root, LayersFile);
                OnlyKey(top, "layers", list);
                var layers = YamlNodes.Find(top, "layers") ?? throw new InvalidNodeException(top, "layers.yaml needs 'layers:', a mapping of index to name");
                foreach (var (key, value) in YamlNodes.Mapping(layers, "layers").Children)
                    list.Catch(() =>
                    {
                        var text = YamlNodes.Key(key);
                        // NumberStyles.None takes digits alone, so "-1" and "+8" fail to parse and
                        // only the upper bound needs a test; "32" parses but is refused.
                        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index > 31)
                            throw new InvalidNodeException(key, $"a layer's index is a whole number from 0 to 31, not '{text}'");
                        var name = YamlNodes.Text(value, "a layer name");
                        var taken = Layers.IndexOf(name);
                        // Repeating a name at its own index is allowed. The check comes before
                        // Define, so a refused name leaves Layers unchanged.
                        if (taken >= 0 && taken != index) throw new InvalidNodeException(value, $"the layer name '{name}' is already layer {taken}");
                        Layers.Define(index, name);
                        layerNames.Add((index, name));
                    });
            });
        errors.AddRange(list.Errors);
    }

    /// <summary>
    /// Adds errors without throwing, so reading continues: a lone misspelt "biuld:" is reported as
    /// unknown, then 'build:' as missing. Keys that aren't scalars are passed over.
    /// </summary>
    private static void OnlyKey(YamlMappingNode top, string key, ErrorList list)
    {
        foreach (var (k, _) in top.Children)
            if (k is YamlScalarNode { Value: { } name } && name != key) list.Add(k, $"unknown key '{name}'; this file has only '{key}:'");
    }
}
