using Skychase.Game.Frontend;
using Skychase.Platform.Core;

namespace Skychase.Game.Tests.Frontend;

/// <summary>The menus' own settings files: the web addresses in the content and the window settings in the data folder.</summary>
public sealed class SettingsFilesTests
{
    private static string ContentWith(string webYaml)
    {
        var root = Directory.CreateTempSubdirectory("skychase-web").FullName;
        Directory.CreateDirectory(Path.Combine(root, "settings"));
        File.WriteAllText(Path.Combine(root, WebLinks.FilePath), webYaml);
        return root;
    }

    [Fact]
    public void The_shipped_web_addresses_are_all_https_pages()
    {
        var errors = WebLinks.Check(Path.Combine(AppContext.BaseDirectory, "content"), out var values);
        Assert.Empty(errors);
        Assert.Equal(4, values.Count);
        Assert.All(values.Values, v => Assert.StartsWith("https://", v));
    }

    [Theory]
    [InlineData("publisherPage: \"javascript:alert(1)\"\ngamePage: https://a.example/\nprivacyPolicy: https://a.example/p\ntermsOfUse: https://a.example/t\n", "settings/web.yaml:1:16: publisherPage must be an http or https address")]
    [InlineData("publisherPage: https://a.example/\ngamePage: https://a.example/\nprivacyPolicy: https://a.example/p\ntermsOfUse: https://a.example/t\nhomePage: https://a.example/\n", "settings/web.yaml:5:1: unknown key 'homePage'")]
    [InlineData("publisherPage: https://a.example/\ngamePage: https://a.example/\nprivacyPolicy: https://a.example/p\n", "settings/web.yaml:1:1: termsOfUse is missing")]
    [InlineData("publisherPage: [https://a.example/\n", "settings/web.yaml:2:1: bad YAML")]
    public void A_broken_web_addresses_file_is_reported_where_it_is_wrong(string yaml, string expected)
    {
        var errors = WebLinks.Check(ContentWith(yaml), out _);
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_web_addresses_file_opens_nothing_and_says_why_in_the_log()
    {
        var root = ContentWith("publisherPage: file:///etc/passwd\n");
        var engine = new Engine(new EngineOptions { ContentRoot = root, DataDirectory = Directory.CreateTempSubdirectory("skychase-web-data").FullName });
        var log = new Skychase.Platform.Services.MemoryLogSink();
        engine.Log.AddSink(log);
        Assert.Equal("", WebLinks.Of(engine).PublisherPage);
        Assert.Contains(log.Lines, l => l.StartsWith("Web addresses: settings/web.yaml:1:16: publisherPage must be", StringComparison.Ordinal));
    }

    [Fact]
    public void Window_settings_are_kept_in_their_own_file_and_read_at_the_next_start()
    {
        var data = Directory.CreateTempSubdirectory("skychase-window").FullName;
        var first = new GameWorld(data);
        var options = first.Engine.GetSystem<WindowOptions>();
        Assert.Equal((false, true), (options.FullScreen, options.Vsync));
        options.FullScreen = true;
        options.Vsync = false;
        Assert.False(first.Prefs.HasKey("fullScreen"));

        var second = new GameWorld(data).Engine.GetSystem<WindowOptions>();
        Assert.Equal((true, false), (second.FullScreen, second.Vsync));
    }

    [Fact]
    public void A_broken_window_file_is_logged_set_aside_at_the_next_save_and_the_defaults_apply()
    {
        var data = Directory.CreateTempSubdirectory("skychase-window").FullName;
        var path = Path.Combine(data, WindowOptions.FileName);
        File.WriteAllText(path, "fullScreen: maybe\n");
        var w = new GameWorld(data);
        var options = w.Engine.GetSystem<WindowOptions>();
        Assert.Equal((false, true), (options.FullScreen, options.Vsync));
        Assert.Contains(w.Log.Lines, l => l.Contains("window.yaml:1:13: fullScreen takes true or false, not 'maybe'"));
        Assert.Equal("fullScreen: maybe\n", File.ReadAllText(path)); // nothing lost until the player changes a setting

        options.Vsync = false;
        Assert.Equal("fullScreen: maybe\n", File.ReadAllText(path + ".bad"));
        Assert.Equal((false, false), WindowOptions.Parse(File.ReadAllText(path)));
    }
}
