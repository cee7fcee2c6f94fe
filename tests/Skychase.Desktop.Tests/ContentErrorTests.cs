/*
 * Builds a small valid content folder in a temporary directory, spoils one thing in it per test
 * and runs the game on it as a separate process. There are two ways in: --check-content, whose
 * findings are read from standard output, and a one-frame headless start, whose failure is read
 * from standard error. xUnit makes a new instance for each row of a theory, so the constructor and
 * Dispose give every row its own folder and no spoiled file reaches another test.
 */
namespace Skychase.Desktop.Tests;

/// <summary>Broken content, run through the real executable: located lines and exit 1, never a stack trace.</summary>
public sealed class ContentErrorTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("skychase-content-errors").FullName;

    /// <summary>
    /// Rows below expect errors at 2:11 and 3:16 of this text, so the order of its lines matters.
    /// gamePage names a shipped page, which ties this file to pages/about.html; the other three are
    /// web addresses.
    /// </summary>
    private const string Web = "publisherPage: https://a.example/\ngamePage: pages/about.html\nprivacyPolicy: https://a.example/p\ntermsOfUse: https://a.example/t\n";

    /// <summary>The least content that checks clean: a scene, the settings files the game needs, the fonts and a page.</summary>
    public ContentErrorTests()
    {
        Write("scenes.yaml", "build: [Start]\n");
        Write("scenes/Start.yaml", "objects:\n  - name: Ground\n");
        Write("settings/input.yaml", "axes:\n  Horizontal:\n    positive: [D]\n");
        Write("settings/ads.yaml", "networks: []\n");
        Write("settings/web.yaml", Web);
        Write("pages/about.html", "<p>Skychase</p>\n");
        // The word "font" is enough here: the clean run below accepts it, so the check doesn't
        // parse fonts, only asks that they be there as regular files.
        Write("fonts/DejaVuSans.ttf", "font");
        Write("fonts/DejaVuSans-Bold.ttf", "font");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Creates missing folders and overwrites an existing file, so a test replaces one of the
    /// constructor's files by writing the same path again.
    /// </summary>
    private void Write(string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// The data folder lies inside the content root, so Dispose removes what the run saved along
    /// with the content.
    /// </summary>
    private GameProcess.Result Run(params string[] args) =>
        GameProcess.RunWithoutDisplay(new[] { "--content", root, "--data-dir", Path.Combine(root, "data") }.Concat(args).ToArray());

    /// <summary>
    /// Places are line:column, both counted from 1. In "build: [Start, Nowhere]" the N is the 16th
    /// character, hence 1:16; the unclosed "[Start" is only noticed at the end of the text, after
    /// the line break, hence 2:1.
    /// </summary>
    [Theory]
    [InlineData("scenes.yaml", "build: [Start\n", "scenes.yaml:2:1: bad YAML:")]
    [InlineData("scenes.yaml", "build: [Start, Nowhere]\n", "scenes.yaml:1:16: there is no scene file scenes/Nowhere.yaml")]
    [InlineData("layers.yaml", "layers: { 40: Player }\n", "layers.yaml:1:11: a layer's index is a whole number from 0 to 31, not '40'")]
    [InlineData("layers.yaml", "layers:\n\t8: Player\n", "layers.yaml:2:1: bad YAML: a tab indents this line")]
    [InlineData("scenes/Start.yaml", "objects:\n  - name: Ground\n    scale: [1, NaN, 1]\n", "scenes/Start.yaml:3:16: scale: expected a finite number, got 'NaN'")]
    public void Broken_content_at_start_up_is_printed_with_its_place_and_exits_1(string file, string text, string expected)
    {
        Write(file, text);
        var run = Run("--headless", "--frames", "1");
        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith(expected, run.Errors.Trim());
        // A .NET stack trace starts its frames with "   at ", so this catches one printed after
        // the located line too.
        Assert.DoesNotContain("   at ", run.Errors);
    }

    /// <summary>
    /// Each row replaces a whole settings file or adds one. The web.yaml rows point gamePage at a
    /// web address, so the page they are about is publisherPage's alone.
    /// </summary>
    [Theory]
    [InlineData("settings/input.yaml", "axes:\n  Horizontal:\n    sensitivity: -1\n", "settings/input.yaml:3:18: axes.Horizontal.sensitivity: expected a number from 0 to 1000, got '-1'")]
    [InlineData("settings/quality.yaml", "levels:\n  - name: Low\n    fogDistanceScale: .inf\n", "settings/quality.yaml:3:23: levels[0].fogDistanceScale: expected a finite number, got '.inf'")]
    [InlineData("settings/ads.yaml", "networks:\n  - id: house\n    fillRate: 1.5\n", "settings/ads.yaml:3:15: networks[0].fillRate: expected a number from 0 to 1, got '1.5'")]
    [InlineData("settings/web.yaml", "publisherPage: \"javascript:alert(1)\"\ngamePage: https://a.example/\nprivacyPolicy: https://a.example/p\ntermsOfUse: https://a.example/t\n", "settings/web.yaml:1:16: publisherPage 'javascript:alert(1)' can't be opened: only http and https addresses and pages shipped in the content folder are opened")]
    [InlineData("settings/web.yaml", "publisherPage: pages/more.html\ngamePage: https://a.example/\nprivacyPolicy: https://a.example/p\ntermsOfUse: https://a.example/t\n", "settings/web.yaml:1:16: publisherPage 'pages/more.html' can't be opened: there is no page pages/more.html in the content folder")]
    [InlineData("settings/extra.yaml", "store: https://example.org\n", "settings/extra.yaml:1:1: nothing in the game reads this file")]
    public void The_content_check_reads_every_settings_file(string file, string text, string expected)
    {
        Write(file, text);
        var run = Run("--check-content");
        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith(expected, run.Output);
        // The count shows that one mistake is reported once and brings no follow-on errors from
        // the rest of the content.
        Assert.Contains("1 error in the content", run.Output);
    }

    /// <summary>
    /// The baseline for the other tests: only if the untouched folder gives no error does "1 error"
    /// elsewhere belong to the spoiled file.
    /// </summary>
    [Fact]
    public void The_least_content_checks_clean()
    {
        var run = Run("--check-content");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("content is fine", run.Output.Trim());
    }

    [Theory]
    [InlineData("settings/input.yaml", "settings/input.yaml:1:1: the file is missing")]
    [InlineData("settings/web.yaml", "settings/web.yaml:1:1: the file is missing")]
    [InlineData("settings/ads.yaml", "settings/ads.yaml:1:1: the file is missing")]
    [InlineData("fonts/DejaVuSans.ttf", "fonts/DejaVuSans.ttf:1:1: the file is missing")]
    [InlineData("pages/about.html", "settings/web.yaml:2:11: gamePage 'pages/about.html' can't be opened: there is no page pages/about.html")]
    public void The_content_check_reports_a_file_the_game_needs_that_is_missing(string file, string expected)
    {
        File.Delete(Path.Combine(root, file));
        var run = Run("--check-content");
        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith(expected, run.Output);
        Assert.Contains("1 error in the content", run.Output);
    }

    /// <summary>Content the game could not use, each reported with its place rather than passed (or waited on for ever).</summary>
    [Theory]
    [InlineData("an empty build order", "scenes.yaml:1:8: the build order lists no scene")]
    [InlineData("a page that is a FIFO", "settings/web.yaml:2:11: gamePage 'pages/about.html' can't be opened: the page pages/about.html is a FIFO, not a regular file")]
    [InlineData("a font that is a FIFO", "fonts/DejaVuSans-Bold.ttf:1:1: it is a FIFO, not a regular file")]
    [InlineData("a scene that is a FIFO", "scenes/Start.yaml:1:1: can't be read: it is a FIFO, not a regular file")]
    [InlineData("a sound that is a FIFO", "scenes/Start.yaml:5:15: AudioSource.clip: the AudioClip 'audio/hum.wav' couldn't be loaded: it is a FIFO, not a regular file")]
    [InlineData("a picture that is a FIFO", "scenes/Start.yaml:5:18: Image.picture: the Picture 'pictures/a.png' couldn't be loaded: it is a FIFO, not a regular file")]
    [InlineData("an address of 1 MB", "settings/web.yaml:3:16: privacyPolicy: expected at most 2048 characters, got 1048594")]
    [InlineData("a byte that is not UTF-8", "settings/web.yaml:1:1: bad text: the byte 0xFF is not UTF-8")]
    [InlineData("an absurd missile speed", "templates/Missile.yaml:5:12: EnemyMissileObject.Speed: expected a number from 0 to")]
    public void The_content_check_reports_content_the_game_cannot_use(string spoiled, string expected)
    {
        // A row whose name matches no case leaves the content clean, so the run exits with 0 and
        // the test fails instead of passing unnoticed.
        switch (spoiled)
        {
            case "an empty build order": Write("scenes.yaml", "build: []\n"); break;
            case "a page that is a FIFO": Fifo("pages/about.html"); break;
            case "a font that is a FIFO": Fifo("fonts/DejaVuSans-Bold.ttf"); break;
            case "a scene that is a FIFO": Fifo("scenes/Start.yaml"); break;
            case "a picture that is a FIFO":
                Write("scenes/Start.yaml", "objects:\n  - name: Sign\n    components:\n      - type: Image\n        picture: pictures/a.png\n");
                // Written first for the sake of its folder, which the constructor doesn't make:
                // File.Delete in Fifo throws when the directory is missing.
                Write("pictures/a.png", "");
                Fifo("pictures/a.png");
                break;
            case "a sound that is a FIFO":
                Write("scenes/Start.yaml", "objects:\n  - name: Horn\n    components:\n      - type: AudioSource\n        clip: audio/hum.wav\n");
                Write("audio/hum.wav", "");
                Fifo("audio/hum.wav");
                break;
            // Only privacyPolicy contains this address, so one value grows: 18 characters up to
            // the last slash plus 1,048,576 letters make the 1,048,594 in the message.
            case "an address of 1 MB": Write("settings/web.yaml", Web.Replace("https://a.example/p", "https://a.example/" + new string('p', 1 << 20))); break;
            // Written as raw bytes because Write takes a string and would encode it as valid
            // UTF-8, where 0xFF can't occur.
            case "a byte that is not UTF-8": File.WriteAllBytes(Path.Combine(root, "settings/web.yaml"), [0xFF, .. System.Text.Encoding.UTF8.GetBytes(Web)]); break;
            case "an absurd missile speed":
                // No scene uses this template, so the row also shows that templates are checked on
                // their own. The expected text stops before the upper limit, which can change
                // without breaking the test.
                Write("templates/Missile.yaml", "name: Missile\ncomponents:\n  - type: Rigidbody\n  - type: EnemyMissileObject\n    Speed: 99999999999999999999\n");
                break;
        }
        var run = Run("--check-content");
        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith(expected, run.Output);
        Assert.Contains("1 error in the content", run.Output);
    }

    /// <summary>Mistakes the game would only meet in play (an index into an empty list, a missing renderer), reported as the scene loads.</summary>
    [Theory]
    [InlineData("  - name: Effects\n    components:\n      - type: LevelCompletedEffects\n        LevelCompleted: Effects\n",
        "scenes/Start.yaml:5:9: LevelCompletedEffects.GoodEffect needs at least 1 entry")]
    [InlineData("  - name: Effects\n    components:\n      - type: LevelCompletedEffects\n        GoodEffect: [Effects, ~]\n        LevelCompleted: Effects\n",
        "scenes/Start.yaml:6:31: LevelCompletedEffects.GoodEffect[1] is required")]
    [InlineData("  - name: Killed\n    components:\n      - type: Image\n      - type: TotalKilledImages\n        totalKilled: [pictures/a.png, pictures/a.png]\n",
        "scenes/Start.yaml:7:22: TotalKilledImages.totalKilled: expected 4 entries, got 2")]
    [InlineData("  - name: Water\n    components:\n      - type: pani\n",
        "scenes/Start.yaml:5:15: pani needs a MeshRenderer on its object 'Water'")]
    public void Content_mistakes_that_would_fail_in_play_are_found_as_the_scene_loads(string objects, string expected)
    {
        Write("scenes/Start.yaml", "objects:\n  - name: Ground\n" + objects);
        // The totalKilled row lists this picture twice; it exists so that the wrong count, 2 for
        // 4, is what gets reported, not a missing file.
        Write("pictures/a.png", "");
        foreach (var run in new[] { Run("--check-content"), Run("--headless", "--frames", "1") })
        {
            Assert.Equal(1, run.ExitCode);
            // The check reports on standard output and the start on standard error; joining them
            // lets one assertion serve both, provided the headless run prints nothing to output
            // before it fails.
            Assert.StartsWith(expected, run.Output + run.Errors);
        }
    }

    private void Fifo(string path)
    {
        var full = Path.Combine(root, path);
        // The path must be free before a FIFO can be made there. Write can't be used on it
        // afterwards, as opening a FIFO for writing waits for a reader.
        File.Delete(full);
        OddFiles.Fifo(full);
    }
}
