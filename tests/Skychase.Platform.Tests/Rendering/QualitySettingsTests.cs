/*
 * Checks how quality levels are read from YAML, which one a game starts at, and how they are
 * switched. Some tests build an engine over a content folder (the repository's, a missing one or a
 * temporary one) and look at its QualitySettings and log. The others hand text straight to
 * QualitySettings.Parse, which returns the levels, the default index and the software index, and
 * gives its errors through an out parameter.
 */
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;
using Skychase.Platform.Services;

namespace Skychase.Platform.Tests.Rendering;

public class QualitySettingsTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until one holds Skychase.sln, so the tests read
    /// the game's real settings wherever the build puts its output. Past the root, Parent is null
    /// and the loop ends in the exception.
    /// </summary>
    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skychase.sln"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("The repository's content folder wasn't found above the test binaries.");
    }

    /// <summary>
    /// The log comes back with the engine because mistakes in the settings file are reported there
    /// and not thrown.
    /// </summary>
    private static (Engine Engine, MemoryLogSink Log) EngineWithContent(string contentRoot)
    {
        var fixture = new TestEngine(seed: 1, contentRoot: contentRoot);
        return (fixture.Engine, fixture.Log);
    }

    [Fact]
    public void The_games_levels_run_from_low_to_high_and_start_at_high_or_at_medium_in_software()
    {
        var (engine, log) = EngineWithContent(RepositoryContent());
        var q = engine.GetSystem<QualitySettings>();

        Assert.Equal(new[] { "Low", "Medium", "High" }, q.Levels.Select(l => l.Name));
        Assert.Equal("High", q.Current.Name);
        Assert.Equal("High", q.StartOnRenderer(softwareRasterizer: false).Name);
        // A second engine, so the software start is asked of settings on which no start has been
        // made yet.
        var (other, _) = EngineWithContent(RepositoryContent());
        Assert.Equal("Medium", other.GetSystem<QualitySettings>().StartOnRenderer(softwareRasterizer: true).Name);
        // An empty log means that the game's own file was found and read without a mistake.
        Assert.Empty(log.Lines);
        var (low, high) = (q.Levels[0], q.Levels[2]);
        Assert.True(low.MeshDetail < high.MeshDetail);
        Assert.True(low.FogDistanceScale < high.FogDistanceScale);
        Assert.False(low.AntiAliasing);
        // 0 stands for no shadows at all, not for a very small shadow map.
        Assert.Equal(0, low.ShadowResolution);
        Assert.True(high.AntiAliasing);
    }

    /// <summary>
    /// Starts at High, the file's default, so the first switch to Low is a real change.
    /// </summary>
    [Fact]
    public void Switching_levels_by_index_or_name_announces_the_new_one_and_clamps_strays()
    {
        var (engine, log) = EngineWithContent(RepositoryContent());
        var q = engine.GetSystem<QualitySettings>();
        var seen = new List<string>();
        q.Changed += l => seen.Add(l.Name);

        q.SetQualityLevel(0);
        // Repeated on purpose: the level is already in force, so "Low" must appear only once in
        // the list.
        q.SetQualityLevel(0);
        // Names match without regard to case. An unknown name returns false, and the list below
        // shows that it announces nothing.
        Assert.True(q.SetQualityLevel("medium"));
        Assert.False(q.SetQualityLevel("Ultra"));
        // Index 7 is beyond the last level, 2, so High is taken and the log names both the number
        // asked for and the level given.
        q.SetQualityLevel(7);

        Assert.Equal(new[] { "Low", "Medium", "High" }, seen);
        Assert.Contains(log.Lines, l => l.Contains("Quality level 7") && l.Contains("High"));
    }

    [Fact]
    public void A_level_chosen_before_the_window_opens_outlasts_the_renderers_default()
    {
        var (engine, _) = EngineWithContent(RepositoryContent());
        var q = engine.GetSystem<QualitySettings>();
        var seen = new List<string>();
        q.Changed += l => seen.Add(l.Name);

        // Choosing the level already in force is a choice too.
        q.SetQualityLevel("High");
        // On a software renderer the start would be Medium, as the first test shows; the explicit
        // choice keeps High.
        Assert.Equal("High", q.StartOnRenderer(softwareRasterizer: true).Name);
        // High was in force all along, so neither the choice nor the start announces a change.
        Assert.Empty(seen);
    }

    /// <summary>
    /// In the first row B is the default, index 1, so software starts at 0. In the third the
    /// default is already the lowest, so both are 0. In the last, "a" finds level A despite its
    /// case.
    /// </summary>
    [Theory]
    // Without a software default the level below the default is the software start; without either, the highest level and the one below.
    [InlineData("default: B\nlevels: [{name: A}, {name: B}, {name: C}]\n", 1, 0)]
    [InlineData("levels: [{name: A}, {name: B}, {name: C}]\n", 2, 1)]
    [InlineData("default: A\nlevels: [{name: A}, {name: B}]\n", 0, 0)]
    [InlineData("default: C\nsoftwareDefault: a\nlevels: [{name: A}, {name: B}, {name: C}]\n", 2, 0)]
    public void The_defaults_fall_back_to_the_best_level_and_the_one_below(string text, int defaultIndex, int softwareIndex)
    {
        var (_, index, software) = QualitySettings.Parse(text, "q.yaml", out var errors);
        Assert.Empty(errors);
        Assert.Equal((defaultIndex, softwareIndex), (index, software));
    }

    [Fact]
    public void A_missing_file_is_logged_and_the_built_in_levels_apply()
    {
        // The new Guid gives a folder name that doesn't exist, and the test doesn't create it.
        var (engine, log) = EngineWithContent(Path.Combine(Path.GetTempPath(), "skychase-no-content-" + Guid.NewGuid().ToString("N")));
        var q = engine.GetSystem<QualitySettings>();
        // Same object, not just equal levels: the built-in list itself is put in force.
        Assert.Same(QualitySettings.BuiltInLevels, q.Levels);
        Assert.Contains(log.Lines, l => l.Contains("quality.yaml is missing"));
    }

    /// <summary>
    /// Each expected text opens with file, line and column, counted from 1. In "    meshDetail: 2"
    /// the value follows 16 characters, so it stands at column 17. A wrong value is marked where
    /// the value begins, an unknown field where its key begins, at column 5.
    /// </summary>
    [Theory]
    [InlineData("levels: [\n", "q.yaml:2:1: bad YAML: While parsing")]
    [InlineData("levels:\n  - name: Low\n    meshDetail: 2\n", "q.yaml:3:17: levels[0].meshDetail: expected a number from 3 to 64, got '2'")]
    [InlineData("levels:\n  - name: Low\n    shadowResolution: 1000\n", "q.yaml:3:23: shadowResolution takes 0 (no shadows) or a power of two")]
    [InlineData("levels:\n  - name: Low\n    antiAliasing: maybe\n", "q.yaml:3:19: levels[0].antiAliasing: expected true or false, got 'maybe'")]
    [InlineData("levels:\n  - name: Low\n    fogDistanceScale: -1\n", "q.yaml:3:23: levels[0].fogDistanceScale: expected a number above 0 and at most 100, got '-1'")]
    [InlineData("levels:\n  - name: Low\n    fogDistanceScale: 1e39\n", "q.yaml:3:23: levels[0].fogDistanceScale: 1e39 is out of range for a Single")]
    [InlineData("levels:\n  - name: Low\n    sparkle: 3\n", "q.yaml:3:5: LevelEntry has no field 'sparkle'")]
    [InlineData("levels:\n  - name: Low\n  - name: low\n", "q.yaml:3:11: the level name 'low' is used twice")]
    [InlineData("levels:\n  - meshDetail: 8\n", "q.yaml:2:5: a level needs a name")]
    [InlineData("default: Ultra\nlevels:\n  - name: Low\n", "q.yaml:1:10: the default level 'Ultra' is not among the levels")]
    [InlineData("softwareDefault: Lo\nlevels:\n  - name: Low\n", "q.yaml:1:18: the software rasterizer's default level 'Lo' is not among the levels")]
    [InlineData("levels: []\n", "q.yaml:1:9: there must be at least one level")]
    [InlineData("- Low\n", "q.yaml:1:1: a settings file must be a mapping")]
    public void A_broken_levels_file_names_the_place_and_the_mistake(string text, string expected)
    {
        QualitySettings.Parse(text, "q.yaml", out var errors);
        // Each text must give exactly one error. Only the start is compared, since the YAML
        // parser's own message goes on after "While parsing".
        Assert.StartsWith(expected, Assert.Single(errors).ToString());
    }

    /// <summary>
    /// The two kinds of mistake are treated differently. "lots" costs Low only that value, which
    /// falls back to 16, while the entry without a name is dropped whole.
    /// </summary>
    [Fact]
    public void A_bad_level_is_left_out_and_a_bad_value_keeps_its_default()
    {
        var (levels, defaultIndex, _) = QualitySettings.Parse(
            "default: High\nlevels:\n  - name: Low\n    meshDetail: lots\n  - meshDetail: 8\n  - name: High\n    meshDetail: 20\n",
            "q.yaml", out var errors);
        Assert.Equal(2, errors.Count);
        Assert.Equal(new[] { ("Low", 16), ("High", 20) }, levels.Select(l => (l.Name, l.MeshDetail)));
        // The index counts the levels that were kept: High is the third entry in the text but the
        // second in the list.
        Assert.Equal(1, defaultIndex);
    }

    [Fact]
    public void A_broken_file_in_content_is_logged_and_loses_nothing()
    {
        using var folder = new TempFolder("quality");
        var root = folder.Path;
        // WriteAllText doesn't create folders, so the settings folder must be there first.
        Directory.CreateDirectory(Path.Combine(root, "settings"));
        var path = Path.Combine(root, QualitySettings.FilePath);
        const string broken = "levels:\n  - name: Low\n    meshDetail: lots\n";
        File.WriteAllText(path, broken);
        try
        {
            // Built only after the file is written, so that the settings find it when they load.
            var (engine, log) = EngineWithContent(root);
            var q = engine.GetSystem<QualitySettings>();

            Assert.Equal("Low", Assert.Single(q.Levels).Name);
            Assert.Contains(log.Lines, l => l.Contains("settings/quality.yaml:3:17: levels[0].meshDetail"));
            // Loading must leave the file as it was, so its author's text is still there to be
            // corrected.
            Assert.Equal(broken, File.ReadAllText(path));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
