/*
 * Checks reading, error reporting and saving for two settings files. The web address tests call
 * SettingsFiles directly, while the window tests start a GameWorld on a temporary data folder and
 * go through its WindowOptions system, reading problems from the log. Errors carry a path, line
 * and column, both counted from 1, and the tests compare those places exactly. A second GameWorld
 * on the same folder plays the part of the next start.
 */
using Skychase.Game.Frontend;
using Skychase.Platform.Core;
using Skychase.Platform.Data;

namespace Skychase.Game.Tests.Frontend;

/// <summary>The menus' own settings files: the web addresses in the content and the window settings in the data folder.</summary>
public sealed class SettingsFilesTests
{
    /// <summary>
    /// Looks beside the test binaries, so the content folder has to be present in the build output.
    /// </summary>
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_shipped_web_addresses_are_the_games_own_pages_and_each_one_exists()
    {
        var s = SettingsFiles.Read<WebLinkSettings>(Content, out var errors);
        // An address to a page that isn't there is reported as an error, so an empty list also
        // proves that the four pages exist.
        Assert.Empty(errors);
        Assert.Equal(new[] { "pages/more-games.html", "pages/about.html", "pages/privacy.html", "pages/terms.html" },
            new[] { s.publisherPage, s.gamePage, s.privacyPolicy, s.termsOfUse });
    }

    /// <summary>
    /// "publisherPage: " takes 15 characters, so a bad value is reported at column 16. A missing
    /// entry has no place of its own and is reported at 1:1. Expected texts are compared as
    /// beginnings, which leaves the rest of a message free to change.
    /// </summary>
    [Theory]
    [InlineData("publisherPage: \"javascript:alert(1)\"\n", "settings/web.yaml:1:16: publisherPage 'javascript:alert(1)' can't be opened: only http and https addresses and pages shipped in the content folder are opened")]
    [InlineData("publisherPage: pages/gone.html\n", "settings/web.yaml:1:16: publisherPage 'pages/gone.html' can't be opened: there is no page pages/gone.html in the content folder")]
    [InlineData("publisherPage: ../README.md\n", "settings/web.yaml:1:16: publisherPage '../README.md' can't be opened: a page's path is plain folder")]
    [InlineData("gamePage: https://a.example/\n", "settings/web.yaml:1:1: publisherPage is missing")]
    public void A_bad_web_address_is_reported_where_it_is_and_opens_nothing(string yaml, string expected)
    {
        // The content folder is passed along so that page paths can be checked against real files.
        var s = SettingsFiles.Parse<WebLinkSettings>(yaml, WebLinkSettings.ContentPath, out var errors, Content);
        Assert.Contains(errors, e => e.ToString().StartsWith(expected, StringComparison.Ordinal));
        Assert.Equal("", s.publisherPage);
    }

    [Fact]
    public void Window_settings_are_kept_in_their_own_file_and_read_at_the_next_start()
    {
        using var folder = new TempFolder("window");
        var data = folder.Path;
        var first = new GameWorld(data);
        var options = first.Engine.GetSystem<WindowOptions>();
        Assert.Equal((false, true), (options.FullScreen, options.Vsync));
        // No save is called after these two lines, so setting a property must write the file
        // itself for the second world to see it.
        options.FullScreen = true;
        options.Vsync = false;
        // The player's preferences must not receive a copy; the window file is the one place for
        // these values.
        Assert.False(first.Prefs.HasKey("fullScreen"));

        var second = new GameWorld(data).Engine.GetSystem<WindowOptions>();
        Assert.Equal((true, false), (second.FullScreen, second.Vsync));
    }

    [Fact]
    public void A_broken_window_file_is_logged_set_aside_at_the_next_save_and_the_defaults_apply()
    {
        using var folder = new TempFolder("window");
        var data = folder.Path;
        var path = Path.Combine(data, WindowOptions.FileName);
        // "fullScreen: " takes 12 characters, so the bad value is reported at 1:13.
        File.WriteAllText(path, "fullScreen: maybe\n");
        var w = new GameWorld(data);
        var options = w.Engine.GetSystem<WindowOptions>();
        Assert.Equal((false, true), (options.FullScreen, options.Vsync));
        Assert.Contains(w.Log.Lines, l => l.StartsWith($"Window settings: {path}:1:13: ", StringComparison.Ordinal));
        Assert.Equal("fullScreen: maybe\n", File.ReadAllText(path)); // nothing lost until the player changes a setting

        // Changing a setting triggers the save. The unreadable text moves to a file with ".bad"
        // added to its name, and the new file holds the default fullScreen together with the
        // changed vsync.
        options.Vsync = false;
        Assert.Equal("fullScreen: maybe\n", File.ReadAllText(path + ".bad"));
        var saved = SettingsFiles.Parse<WindowSettingsFile>(File.ReadAllText(path), path, out var errors);
        Assert.Empty(errors);
        Assert.Equal((false, false), (saved.fullScreen, saved.vsync));
    }

    /// <summary>
    /// A bad value or a misspelt key costs just that entry: in the first two rows vsync: false
    /// still counts. An unclosed list, noticed at 2:1 where the text ends, or a list in place of
    /// named entries leaves nothing usable, so vsync goes back to its default of true.
    /// </summary>
    [Theory]
    [InlineData("vsync: false\nfullScreen: 7\n", false, false, "2:13")]
    [InlineData("fullscreen: true\nvsync: false\n", false, false, "1:1")]
    [InlineData("fullScreen: [true\n", false, true, "2:1")]
    [InlineData("- true\n", false, true, "1:1")]
    public void A_bad_entry_in_the_window_file_is_logged_at_its_place_and_keeps_its_default(string text, bool fullScreen, bool vsync, string place)
    {
        using var folder = new TempFolder("window");
        var data = folder.Path;
        var path = Path.Combine(data, WindowOptions.FileName);
        File.WriteAllText(path, text);
        var w = new GameWorld(data);
        var options = w.Engine.GetSystem<WindowOptions>();
        Assert.Equal((fullScreen, vsync), (options.FullScreen, options.Vsync));
        // Single also demands that one bad entry produces one log line and no follow-up errors.
        var line = Assert.Single(w.Log.Lines, l => l.StartsWith("Window settings: ", StringComparison.Ordinal));
        Assert.StartsWith($"Window settings: {path}:{place}: ", line);
        Assert.EndsWith("(left out; the default applies)", line);
    }
}
