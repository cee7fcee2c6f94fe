using System.Globalization;
using Skychase.Platform.Core;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Skychase.Platform.Rendering;

/// <summary>
/// The quality levels from content/settings/quality.yaml and the one in use. The level lasts as
/// long as the run; each start begins at the file's default level. A missing or broken file is
/// reported in the log (with file, line and column) and the built-in Low, Medium and High apply.
/// </summary>
public sealed class QualitySettings : EngineSystem
{
    public const string FilePath = "settings/quality.yaml";

    public static readonly IReadOnlyList<QualityLevel> BuiltInLevels = new[]
    {
        new QualityLevel("Low", false, 0.6f, 8, 0),
        new QualityLevel("Medium", false, 0.8f, 12, 1024),
        new QualityLevel("High", true, 1f, 24, 2048),
    };

    private IReadOnlyList<QualityLevel> levels = BuiltInLevels;

    public IReadOnlyList<QualityLevel> Levels => levels;
    public int CurrentIndex { get; private set; } = 1;
    public QualityLevel Current => levels[CurrentIndex];

    /// <summary>Raised after the level changed, with the new level.</summary>
    public event Action<QualityLevel>? Changed;

    protected internal override void OnAttach()
    {
        var path = Path.Combine(Engine.Options.ContentRoot, FilePath);
        if (!File.Exists(path))
        {
            Engine.Log.Write($"Quality levels: {path} is missing; using the built-in Low, Medium and High.");
            return;
        }
        try
        {
            (levels, CurrentIndex) = Parse(File.ReadAllText(path), path);
        }
        catch (FormatException ex)
        {
            Engine.Log.Write($"Quality levels: {ex.Message}; using the built-in Low, Medium and High.");
        }
    }

    /// <summary>Switches to the level with this index; one out of range is logged and clamped, as the settings screen passes raw indices.</summary>
    public void SetQualityLevel(int index)
    {
        var clamped = Math.Clamp(index, 0, levels.Count - 1);
        if (clamped != index) Engine.Log.Write($"Quality level {index} doesn't exist (there are {levels.Count}); using {levels[clamped].Name}.");
        if (clamped == CurrentIndex) return;
        CurrentIndex = clamped;
        Changed?.Invoke(Current);
    }

    /// <summary>Switches to the level with this name; false (and no change) when there is none.</summary>
    public bool SetQualityLevel(string name)
    {
        for (var i = 0; i < levels.Count; i++)
            if (string.Equals(levels[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                SetQualityLevel(i);
                return true;
            }
        return false;
    }

    /// <summary>Reads the levels file; a mistake throws a FormatException starting "file:line:column:".</summary>
    public static (IReadOnlyList<QualityLevel> Levels, int DefaultIndex) Parse(string text, string fileName)
    {
        var stream = new YamlStream();
        try { stream.Load(new StringReader(text)); }
        catch (YamlException ex) { throw Error(fileName, ex.Start, ex.Message); }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new FormatException($"{fileName}:1:1: expected a mapping with 'levels:'");

        string? defaultName = null;
        YamlSequenceNode? list = null;
        foreach (var (key, value) in root.Children)
            switch (Scalar(key, fileName))
            {
                case "default": defaultName = Scalar(value, fileName); break;
                case "levels": list = value as YamlSequenceNode ?? throw Error(fileName, value.Start, "'levels' must be a list"); break;
                default: throw Error(fileName, key.Start, $"unknown key '{Scalar(key, fileName)}' (expected 'default' or 'levels')");
            }
        if (list == null || list.Children.Count == 0) throw Error(fileName, root.Start, "there must be at least one level under 'levels'");

        var result = new List<QualityLevel>();
        foreach (var node in list.Children)
        {
            var level = ParseLevel(node, fileName);
            if (result.Exists(l => string.Equals(l.Name, level.Name, StringComparison.OrdinalIgnoreCase)))
                throw Error(fileName, node.Start, $"the level name '{level.Name}' is used twice");
            result.Add(level);
        }

        var defaultIndex = result.Count / 2;
        if (defaultName != null)
        {
            defaultIndex = result.FindIndex(l => string.Equals(l.Name, defaultName, StringComparison.OrdinalIgnoreCase));
            if (defaultIndex < 0) throw Error(fileName, root.Start, $"the default level '{defaultName}' is not among the levels");
        }
        return (result, defaultIndex);
    }

    private static QualityLevel ParseLevel(YamlNode node, string fileName)
    {
        if (node is not YamlMappingNode map) throw Error(fileName, node.Start, "a level is a mapping (name, antiAliasing, fogDistanceScale, meshDetail, shadowResolution)");
        string? name = null;
        bool? aa = null;
        float? fog = null;
        int? detail = null;
        int? shadows = null;
        foreach (var (key, value) in map.Children)
        {
            var text = Scalar(value, fileName);
            switch (Scalar(key, fileName))
            {
                case "name":
                    name = text;
                    break;
                case "antiAliasing":
                    aa = bool.TryParse(text, out var b) ? b : throw Error(fileName, value.Start, $"antiAliasing takes true or false, not '{text}'");
                    break;
                case "fogDistanceScale":
                    fog = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0f && float.IsFinite(f)
                        ? f : throw Error(fileName, value.Start, $"fogDistanceScale takes a number above 0, not '{text}'");
                    break;
                case "meshDetail":
                    detail = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var d) && d is >= QualityLevel.MinMeshDetail and <= QualityLevel.MaxMeshDetail
                        ? d : throw Error(fileName, value.Start, $"meshDetail takes a whole number from {QualityLevel.MinMeshDetail} to {QualityLevel.MaxMeshDetail}, not '{text}'");
                    break;
                case "shadowResolution":
                    shadows = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var r) && QualityLevel.IsShadowResolution(r)
                        ? r : throw Error(fileName, value.Start, $"shadowResolution takes 0 (no shadows) or a power of two from 256 to 4096, not '{text}'");
                    break;
                default:
                    throw Error(fileName, key.Start, $"unknown level key '{Scalar(key, fileName)}'");
            }
        }
        if (string.IsNullOrWhiteSpace(name)) throw Error(fileName, map.Start, "a level needs a name");
        return new QualityLevel(name, aa ?? true, fog ?? 1f, detail ?? 16, shadows ?? 1024);
    }

    private static string Scalar(YamlNode node, string fileName) =>
        node is YamlScalarNode s ? s.Value ?? "" : throw Error(fileName, node.Start, "expected a single value here");

    private static FormatException Error(string fileName, Mark at, string what) => new($"{fileName}:{at.Line}:{at.Column}: {what}");
}
