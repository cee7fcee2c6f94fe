/*
 * Checks the content library from both ends: what an engine can do once Register has run, and
 * which errors come out when files are broken. The engine tests register first, then start or load
 * a scene and run frames to see its effect. The CheckAll tests need no engine; they overwrite
 * files and compare the whole error list, text and order. Errors read as path:line:column:
 * message, so shifting a line or an indent in a YAML text here also shifts the expected numbers.
 */
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Services;

namespace Skychase.Platform.Tests.Data;

/// <summary>The library over a content folder: registering with an engine, loading through it, and checking everything.</summary>
public sealed class ContentLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each starts from these files and can overwrite
    /// them without touching another. Sandbox is left out of the build list, and Title names a
    /// layer that only layers.yaml defines.
    /// </summary>
    private readonly ContentFolder content = new(
        ("scenes.yaml", "build:\n  - Menu\n  - Level\n"),
        ("layers.yaml", "layers:\n  8: Player\n  9: Enemy\n"),
        ("scenes/Menu.yaml", """
            objects:
              - name: Music
                keepAcrossLoads: true
                components:
                  - type: Spinner
              - name: Title
                layer: Enemy
                components:
                  - type: Spinner
            """),
        ("scenes/Level.yaml", "objects:\n  - name: Road\n"),
        ("scenes/Sandbox.yaml", "objects:\n  - name: Box\n"));

    public void Dispose() => content.Dispose();

    [Fact]
    public void Registering_defines_layers_and_scenes_with_the_build_order_first()
    {
        var engine = content.Engine();
        var library = content.Library();
        library.Register(engine);

        Assert.Equal(new[] { "Menu", "Level" }, library.BuildOrder);
        Assert.Equal(new[] { "Menu", "Level" }, engine.Scenes.BuildOrder);
        Assert.Equal(8, engine.Layers.IndexOf("Player"));
        Assert.Equal(9, engine.Layers.IndexOf("Enemy"));
        Assert.True(engine.Scenes.Contains("Sandbox"));
        // A scene file outside the build list is known by name but has no index, which -1 stands
        // for.
        Assert.Equal(-1, engine.Scenes.BuildIndexOf("Sandbox"));
    }

    [Fact]
    public void A_registered_scene_loads_through_the_engine_and_runs()
    {
        var engine = content.Engine();
        content.Library().Register(engine);

        engine.StartScene("Menu");
        engine.RunFrame(1 / 60f);
        Assert.Equal(0, engine.ActiveSceneBuildIndex);
        var title = engine.Find("Title")!;
        Assert.Equal(9, title.Layer);
        Assert.Equal(1, title.GetComponent<Spinner>()!.frames);

        // Index 1 is the second entry of the build list, Level. A frame is run before the checks
        // so that the load is done by then.
        engine.LoadScene(1);
        engine.RunFrame(1 / 60f);
        Assert.Equal("Level", engine.ActiveSceneName);
        // Music has keepAcrossLoads and so joins Level's own Road, while Title goes with Menu.
        // Sorting by name keeps the order of the roots out of the check.
        Assert.Equal(new[] { "Music", "Road" }, engine.Roots.Select(r => r.Name).Order());
        Assert.False(title.IsAlive);
    }

    [Fact]
    public void A_broken_scene_leaves_the_running_scene_as_it_was()
    {
        var log = new MemoryLogSink();
        // With fatal off, the failed load ends as a log line and the frames go on, which the
        // checks below depend on.
        var engine = content.Engine(log, fatal: false);
        content.Library().Register(engine);
        engine.StartScene("Menu");
        var before = engine.Roots.ToArray();
        // This is written after Register, yet the load meets the new text: a scene file is read
        // when it is loaded, not when it is registered.
        content.Write("scenes/Level.yaml", "objects:\n  - name: Road\n    components:\n      - type: Asphalt\n");

        engine.LoadScene("Level");
        engine.RunFrame(1 / 60f);
        engine.RunFrame(1 / 60f);

        Assert.Contains("Scene 'Level' couldn't be loaded: scenes/Level.yaml:4:15: unknown component type 'Asphalt'", log.Lines);
        Assert.Equal("Menu", engine.ActiveSceneName);
        Assert.Equal(before, engine.Roots);
        // Two frames ran and the count is 2, so Title neither missed a frame nor was built anew.
        Assert.Equal(2, engine.Find("Title")!.GetComponent<Spinner>()!.frames);
    }

    [Fact]
    public void StartScene_of_a_broken_scene_throws_the_content_errors()
    {
        var engine = content.Engine();
        content.Write("scenes/Level.yaml", "objects: [\n");
        content.Library().Register(engine);
        var ex = Assert.Throws<ContentException>(() => engine.StartScene("Level"));
        Assert.StartsWith("scenes/Level.yaml:2:1: bad YAML", ex.Message);
        Assert.Empty(engine.Roots);
    }

    [Fact]
    public void CheckAll_reports_every_error_of_every_file_once()
    {
        content.Write("scenes.yaml", "build:\n  - Menu\n  - Levle\n");
        content.Write("scenes/Level.yaml", """
            objects:
              - name: Road
                position: [0, 0]
                components:
                  - type: Marker
                    id: one
                    other: Nowhere
              - template: Gate
            """);
        content.Write("scenes/Sandbox.yaml", "objects:\n  - template: Gate\n");
        // The misspelt field makes the template itself fail, so each scene using it must also
        // report the failure at its own place.
        content.Write("templates/Gate.yaml", "name: Gate\ncomponents:\n  - type: Spinner\n    rat: 3\n");
        content.Write("settings/ads.yaml", "networks:\n  - { id: house, kinds: [Popup] }\n");
        content.Write("settings/input.yaml", "axes:\n  Steer:\n    deadZone: -0.1\n");
        // The YAML is valid here; it is the file's name that no settings reader knows.
        content.Write("settings/window.yaml", "width: 800\n");
        content.Write("audio/hum.synth.yaml", "layers:\n  - { wave: hum, notes: \"A4\" }\n");
        // Each layer has its own fault: H4 is no note, and the second list opens with a '-' that
        // has no note before it to hold.
        content.Write("audio/tune.synth.yaml", "layers:\n  - { wave: sine, notes: \"A4 H4\" }\n  - { wave: saw, notes: \"- C4\" }\n");

        var errors = content.Library().CheckAll().Select(e => e.ToString()).ToArray();

        Assert.Equal(new[]
        {
            "scenes.yaml:3:5: there is no scene file scenes/Levle.yaml (did you mean 'Level'?)",
            "scenes/Level.yaml:3:15: position: expected [x, y, z], got 2 values",
            "templates/Gate.yaml:4:5: Spinner has no field 'rat' (did you mean 'rate'?)",
            "scenes/Level.yaml:8:15: the template 'Gate' couldn't be loaded",
            "scenes/Level.yaml:6:13: Marker.id: expected a whole number, got 'one'",
            "scenes/Level.yaml:7:16: there is no object 'Nowhere': nothing is named 'Nowhere' there",
            "scenes/Sandbox.yaml:2:15: the template 'Gate' couldn't be loaded",
            "settings/ads.yaml:2:26: networks[0].kinds[0]: 'Popup' is not an AdKind; expected one of Banner, Interstitial, RewardedVideo",
            "settings/input.yaml:3:15: axes.Steer.deadZone: expected a number 0 or more and below 1, got '-0.1'",
            "settings/window.yaml:1:1: nothing in the game reads this file; the settings files are settings/ads.yaml, settings/input.yaml, settings/quality.yaml",
            "audio/hum.synth.yaml:2:13: layers[0].wave: 'hum' is not a SynthWave; expected one of Sine, Square, Saw, Triangle, Noise",
            "audio/tune.synth.yaml:2:26: 'H4' in notes is neither a note name (such as A4, C#5, Eb3) nor a frequency in Hz",
            "audio/tune.synth.yaml:3:25: '-' at step 1 holds nothing: it must follow a note or another '-'.",
        }, errors);
    }

    [Fact]
    public void CheckAll_of_good_content_finds_nothing()
    {
        // Input and ads settings are required, so both are written even with little in them. The
        // font passes with the text "font", so the check doesn't look inside it.
        content.Write("settings/input.yaml", "axes:\n  Steer:\n    positive: [D]\n");
        content.Write("settings/ads.yaml", "networks: []\n");
        content.Write("fonts/Body.ttf", "font");
        Assert.Empty(content.Library().CheckAll(["fonts/Body.ttf"]));
    }

    [Fact]
    public void CheckAll_reports_each_file_the_game_needs_that_is_missing_and_no_optional_one()
    {
        content.Write("scenes.yaml", "build: []\n");
        // A folder bearing the needed file's name shows that it isn't enough for something to
        // exist at the path.
        Directory.CreateDirectory(Path.Combine(content.Root, "fonts/Folder.ttf"));
        var errors = content.Library().CheckAll(["fonts/Body.ttf", "fonts/Folder.ttf"]).Select(e => e.ToString());
        // settings/quality.yaml is absent as well but isn't listed, being optional.
        Assert.Equal(new[]
        {
            "scenes.yaml:1:8: the build order lists no scene; the game starts with its first",
            "settings/ads.yaml:1:1: the file is missing",
            "settings/input.yaml:1:1: the file is missing",
            "fonts/Body.ttf:1:1: the file is missing; the game reads it",
            "fonts/Folder.ttf:1:1: it is a folder; the game reads a file here",
        }, errors);
    }

    /// <summary>
    /// The place is that of the second Menu: "build: [" fills 8 columns and "Menu, " 6 more, which
    /// gives column 15. Only the first error is compared.
    /// </summary>
    [Theory]
    [InlineData("build: [Menu, Menu]\n", "scenes.yaml:1:15: 'Menu' is in the build order twice")]
    [InlineData("order: [Menu]\n", "scenes.yaml:1:1: unknown key 'order'; this file has only 'build:'")]
    public void A_broken_build_order_stops_registration(string buildOrder, string expected)
    {
        content.Write("scenes.yaml", buildOrder);
        var ex = Assert.Throws<ContentException>(() => content.Library().Register(content.Engine()));
        Assert.Equal(expected, ex.Errors[0].ToString());
    }

    /// <summary>
    /// Index 40 lies past the highest, 31. For the doubled name the place is the second Player at
    /// column 25, not its index at column 22.
    /// </summary>
    [Theory]
    [InlineData("layers: { 40: Far }\n", "layers.yaml:1:11: a layer's index is a whole number from 0 to 31, not '40'")]
    [InlineData("layers: { 8: Player, 9: Player }\n", "layers.yaml:1:25: the layer name 'Player' is already layer 8")]
    public void A_broken_layer_list_stops_registration(string layers, string expected)
    {
        content.Write("layers.yaml", layers);
        var ex = Assert.Throws<ContentException>(() => content.Library().Register(content.Engine()));
        Assert.Equal(expected, Assert.Single(ex.Errors).ToString());
    }

    /// <summary>
    /// The second name would climb out of scenes/, so it is refused as a name rather than reported
    /// as missing. The extension is added to the name as given, hence scenes.yaml.yaml.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "scenes/Nowhere.yaml:1:1: there is no scene 'Nowhere'")]
    [InlineData("../scenes.yaml", "scenes/../scenes.yaml.yaml:1:1: '../scenes.yaml' is not a name in scenes/")]
    public void A_scene_name_outside_the_scene_files_is_refused(string name, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => content.Library().BuildScene(name));
        Assert.Equal(expected, Assert.Single(ex.Errors).ToString());
    }
}
