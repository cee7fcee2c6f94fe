using Skychase.Platform.Core;
using Skychase.Platform.Data;

namespace Skychase.Platform.Rendering;

/// <summary>
/// The quality levels from content/settings/quality.yaml and the one in use. The level lasts as
/// long as the run. Each start begins at the file's default level; once the window knows what
/// draws it, <see cref="StartOnRenderer"/> moves a start on a software rasterizer to the file's
/// lighter software default, unless a level was chosen already. A missing or broken file is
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

    /// <summary>The built-in levels' defaults: High where a graphics card draws, Medium on a software rasterizer.</summary>
    public const int BuiltInDefault = 2, BuiltInSoftwareDefault = 1;

    private IReadOnlyList<QualityLevel> levels = BuiltInLevels;
    private int softwareDefault = BuiltInSoftwareDefault;
    private bool chosen;

    public IReadOnlyList<QualityLevel> Levels => levels;
    public int CurrentIndex { get; private set; } = BuiltInDefault;
    public QualityLevel Current => levels[CurrentIndex];

    /// <summary>A level was set in this run (by the settings screen, a benchmark): the renderer's default no longer applies.</summary>
    public bool Chosen => chosen;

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
        (levels, CurrentIndex, softwareDefault) = SettingsFiles.Read<QualityFile>(Engine.Options.ContentRoot, Engine.Log.Write).Result();
    }

    /// <summary>
    /// The start's level for what draws the window: the software default on a software rasterizer,
    /// the default otherwise. A level chosen before (by the settings screen, a benchmark) stays.
    /// Returns the level in force.
    /// </summary>
    public QualityLevel StartOnRenderer(bool softwareRasterizer)
    {
        if (!chosen && softwareRasterizer && softwareDefault != CurrentIndex)
        {
            CurrentIndex = softwareDefault;
            Changed?.Invoke(Current);
        }
        return Current;
    }

    /// <summary>Switches to the level with this index; one out of range is logged and clamped, as the settings screen passes raw indices.</summary>
    public void SetQualityLevel(int index)
    {
        var clamped = Math.Clamp(index, 0, levels.Count - 1);
        if (clamped != index) Engine.Log.Write($"Quality level {index} doesn't exist (there are {levels.Count}); using {levels[clamped].Name}.");
        chosen = true;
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
    public static (IReadOnlyList<QualityLevel> Levels, int DefaultIndex, int SoftwareDefaultIndex) Parse(string text, string fileName, out IReadOnlyList<ContentError> errors) =>
        SettingsFiles.Parse<QualityFile>(text, fileName, out errors).Result();
}

/// <summary>The levels file as written: the default levels' names and the levels, lowest first.</summary>
internal sealed partial class QualityFile : ISettingsFile<QualityFile>
{
    // Named as the file's keys.
    private string? @default;
    private string? softwareDefault;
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
        @default = Known(@default, "default", "the default level", problems);
        softwareDefault = Known(softwareDefault, "softwareDefault", "the software rasterizer's default level", problems);
    }

    private string? Known(string? name, string key, string what, ContentProblems problems)
    {
        if (name == null || levels.Count == 0 || IndexOf(name) >= 0) return name;
        problems.At(key, $"{what} '{name}' is not among the levels");
        return null;
    }

    private int IndexOf(string name) => levels.FindIndex(l => string.Equals(l.name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The levels and the defaults' indexes; the built-in levels when the file leaves none. Without a
    /// default the highest level is the start; without a software default, the level below the default.
    /// </summary>
    public (IReadOnlyList<QualityLevel> Levels, int DefaultIndex, int SoftwareDefaultIndex) Result()
    {
        if (levels.Count == 0) return (QualitySettings.BuiltInLevels, QualitySettings.BuiltInDefault, QualitySettings.BuiltInSoftwareDefault);
        var result = levels.Select(l => new QualityLevel(l.name!, l.antiAliasing, l.fogDistanceScale, l.meshDetail, l.shadowResolution)).ToArray();
        var index = @default == null ? result.Length - 1 : IndexOf(@default);
        var software = softwareDefault == null ? Math.Max(index - 1, 0) : IndexOf(softwareDefault);
        return (result, index, software);
    }
}

/// <summary>One level as the file writes it.</summary>
[Serializable]
internal sealed partial class LevelEntry
{
    public const int DefaultShadowResolution = 1024;

    public string? name;
    public bool antiAliasing = true;
    [ValueRange(0, 100, aboveMin: true)] public float fogDistanceScale = 1f;
    [ValueRange(QualityLevel.MinMeshDetail, QualityLevel.MaxMeshDetail)] public int meshDetail = 16;
    public int shadowResolution = DefaultShadowResolution;
}
