using Skychase.Game.Frontend;
using Skychase.Platform.Core;
using Skychase.Platform.Data;

namespace Skychase.Game.Tests.Frontend;

/// <summary>The menus' own settings files: the web addresses in the content and the window settings in the data folder.</summary>
public sealed class SettingsFilesTests
{
    [Fact]
    public void The_shipped_web_addresses_are_all_https_pages()
    {
        var s = SettingsFiles.Read<WebLinkSettings>(Path.Combine(AppContext.BaseDirectory, "content"), out var errors);
        Assert.Empty(errors);
        Assert.All(new[] { s.publisherPage, s.gamePage, s.privacyPolicy, s.termsOfUse }, v => Assert.StartsWith("https://", v));
    }

    [Theory]
    [InlineData("publisherPage: \"javascript:alert(1)\"\ngamePage: https://a.example/\nprivacyPolicy: https://a.example/p\ntermsOfUse: https://a.example/t\n", "settings/web.yaml:1:16: publisherPage must be an http or https address")]
    [InlineData("publisherPage: https://a.example/\ngamePage: https://a.example/\nprivacyPolicy: https://a.example/p\n", "settings/web.yaml:1:1: termsOfUse is missing")]
    public void A_bad_web_address_is_reported_where_it_is_and_opens_nothing(string yaml, string expected)
    {
        var s = SettingsFiles.Parse<WebLinkSettings>(yaml, WebLinkSettings.ContentPath, out var errors);
        Assert.Contains(errors, e => e.ToString().StartsWith(expected, StringComparison.Ordinal));
        Assert.DoesNotContain(new[] { s.publisherPage, s.termsOfUse }, v => v.StartsWith("javascript", StringComparison.Ordinal));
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
