using Skychase.Platform.Core;
using Skychase.Platform.Data;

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
        (levels, CurrentIndex) = SettingsFiles.Read<QualityFile>(Engine.Options.ContentRoot, Engine.Log.Write).Result();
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

    /// <summary>
    /// Reads the levels file. Each mistake is in <paramref name="errors"/> as "file:line:column: what"
    /// and costs its own entry only: a bad value keeps its default, a level without a name or with a
    /// name used before is left out; with no level left the built-in ones apply.
    /// </summary>
    public static (IReadOnlyList<QualityLevel> Levels, int DefaultIndex) Parse(string text, string fileName, out IReadOnlyList<ContentError> errors) =>
        SettingsFiles.Parse<QualityFile>(text, fileName, out errors).Result();
}

/// <summary>The levels file as written: the default level's name and the levels, lowest first.</summary>
internal sealed class QualityFile : ISettingsFile<QualityFile>
{
    // Named as the file's keys.
    private string? @default;
    private List<LevelEntry> levels = new();

    public static string ContentPath => QualitySettings.FilePath;
    // Without the file the game has its built-in Low, Medium and High.
    public static bool IsOptional => true;

    public void CheckSettings(ContentProblems problems)
    {
        if (levels.Count == 0) problems.At("levels", "there must be at least one level under 'levels'");
        var kept = new List<LevelEntry>();
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (!QualityLevel.IsShadowResolution(level.shadowResolution))
            {
                problems.At($"levels[{i}].shadowResolution", $"shadowResolution takes 0 (no shadows) or a power of two from 256 to 4096, not '{level.shadowResolution}'");
                level.shadowResolution = LevelEntry.DefaultShadowResolution;
            }
            if (string.IsNullOrWhiteSpace(level.name)) problems.At($"levels[{i}]", "a level needs a name");
            else if (kept.Exists(l => string.Equals(l.name, level.name, StringComparison.OrdinalIgnoreCase))) problems.At($"levels[{i}].name", $"the level name '{level.name}' is used twice");
            else kept.Add(level);
        }
        levels = kept;
        if (@default != null && levels.Count > 0 && !levels.Exists(l => string.Equals(l.name, @default, StringComparison.OrdinalIgnoreCase)))
        {
            problems.At("default", $"the default level '{@default}' is not among the levels");
            @default = null;
        }
    }

    /// <summary>The levels and the default's index; the built-in levels when the file leaves none.</summary>
    public (IReadOnlyList<QualityLevel> Levels, int DefaultIndex) Result()
    {
        if (levels.Count == 0) return (QualitySettings.BuiltInLevels, 1);
        var result = levels.Select(l => new QualityLevel(l.name!, l.antiAliasing, l.fogDistanceScale, l.meshDetail, l.shadowResolution)).ToArray();
        var index = @default == null ? result.Length / 2 : Array.FindIndex(result, l => string.Equals(l.Name, @default, StringComparison.OrdinalIgnoreCase));
        return (result, index);
    }
}

/// <summary>One level as the file writes it.</summary>
[Serializable]
internal sealed class LevelEntry
{
    public const int DefaultShadowResolution = 1024;

    public string? name;
    public bool antiAliasing = true;
    [ValueRange(0, 100, aboveMin: true)] public float fogDistanceScale = 1f;
    [ValueRange(QualityLevel.MinMeshDetail, QualityLevel.MaxMeshDetail)] public int meshDetail = 16;
    public int shadowResolution = DefaultShadowResolution;
}
