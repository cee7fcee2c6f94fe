/*
 * Runs the built game as a separate process on a small content folder in which one file is broken,
 * and checks the exit code and how the message begins. The constructor lays down a minimal set of
 * scenes, a theory case then replaces or adds one file, and Run starts the game on the result.
 * Start-up errors are looked for on standard error, those of --check-content on standard output.
 * xUnit makes a new instance for each case, so no case sees another's broken file.
 */
namespace Skychase.Desktop.Tests;

/// <summary>Broken content, run through the real executable: located lines and exit 1, never a stack trace.</summary>
public sealed class ContentErrorTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("skychase-content-errors").FullName;

    public ContentErrorTests()
    {
        Write("scenes.yaml", "build: [Start]\n");
        Write("scenes/Start.yaml", "objects:\n  - name: Ground\n");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Replaces a file that exists, which is how a case breaks the constructor's scenes, and
    /// creates missing folders first, so a case can also name a file under settings.
    /// </summary>
    private void Write(string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// The data directory lies inside root, so Dispose removes what the game writes there along
    /// with the content.
    /// </summary>
    private GameProcess.Result Run(params string[] args) =>
        GameProcess.RunWithoutDisplay(new[] { "--content", root, "--data-dir", Path.Combine(root, "data") }.Concat(args).ToArray());

    /// <summary>
    /// Places are file:line:column, both counted from 1: in "build: [Start, Nowhere]" the N of
    /// Nowhere is the 16th character, hence 1:16.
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
        // .NET begins each frame of a printed stack trace with these characters.
        Assert.DoesNotContain("   at ", run.Errors);
    }

    [Theory]
    [InlineData("settings/input.yaml", "axes:\n  Horizontal:\n    sensitivity: -1\n", "settings/input.yaml:3:18: axes.Horizontal.sensitivity: expected a number 0 or more, got '-1'")]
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
        // The constructor's scenes must pass the check themselves, or their errors would raise
        // this count.
        Assert.Contains("1 error in the content", run.Output);
    }
}
