/*
 * Checks how the web addresses and the window settings are read, reported and saved. The web part
 * parses YAML directly through SettingsFiles; the window part gets WindowOptions from a GameWorld
 * on a temporary folder, so loading, logging and saving are tested together. The file must be in
 * place before GetSystem is called, because WindowOptions reads it then, and setting one of its
 * properties saves without a further call. Bad entries cost only their own value, while a file
 * that can't be used at all is moved aside and the defaults, windowed with vsync on, apply.
 */
using Skychase.Game.Frontend;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Storage;

namespace Skychase.Game.Tests.Frontend;

/// <summary>The menus' own settings files: the web addresses in the content and the window settings in the data folder.</summary>
public sealed class SettingsFilesTests
{
    /// <summary>
    /// The content folder beside the test program, so the shipped pages are checked and not
    /// samples.
    /// </summary>
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_shipped_web_addresses_are_the_games_own_pages_and_each_one_exists()
    {
        var s = SettingsFiles.Read<WebLinkSettings>(Content, out var errors);
        // No errors also means that all the pages exist, since a missing page is reported as one.
        Assert.Empty(errors);
        Assert.Equal(new[] { "pages/more-games.html", "pages/about.html", "pages/privacy.html", "pages/terms.html" },
            new[] { s.publisherPage, s.gamePage, s.privacyPolicy, s.termsOfUse });
    }

    /// <summary>
    /// Each expected text begins with the file, line and column. "publisherPage: " takes 15
    /// characters, so a bad value is reported at column 16; a key that is missing has no place of
    /// its own and is reported at 1:1.
    /// </summary>
    [Theory]
    [InlineData("publisherPage: \"javascript:alert(1)\"\n", "settings/web.yaml:1:16: publisherPage 'javascript:alert(1)' can't be opened: only http and https addresses and pages shipped in the content folder are opened")]
    [InlineData("publisherPage: pages/gone.html\n", "settings/web.yaml:1:16: publisherPage 'pages/gone.html' can't be opened: there is no page pages/gone.html in the content folder")]
    [InlineData("publisherPage: ../README.md\n", "settings/web.yaml:1:16: publisherPage '../README.md' can't be opened: a page's path is plain folder")]
    [InlineData("gamePage: https://a.example/\n", "settings/web.yaml:1:1: publisherPage is missing")]
    public void A_bad_web_address_is_reported_where_it_is_and_opens_nothing(string yaml, string expected)
    {
        var s = SettingsFiles.Parse<WebLinkSettings>(yaml, WebLinkSettings.ContentPath, out var errors, Content);
        // Compares only the beginning, among all the errors, so further messages about other
        // entries don't matter.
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
        // There is no save call in this test: each assignment has to reach the file by itself for
        // the second world to see it.
        options.FullScreen = true;
        options.Vsync = false;
        // The general preferences must not hold the value as well, or there would be two sources
        // for it.
        Assert.False(first.Prefs.HasKey("fullScreen"));

        var second = new GameWorld(data).Engine.GetSystem<WindowOptions>();
        Assert.Equal((true, false), (second.FullScreen, second.Vsync));
    }

    [Fact]
    public void A_broken_window_file_is_logged_set_aside_and_what_could_be_read_is_kept()
    {
        using var folder = new TempFolder("window");
        var data = folder.Path;
        var path = Path.Combine(data, WindowOptions.FileName);
        File.WriteAllText(path, "fullScreen: maybe\nvsync: false\n");
        var w = new GameWorld(data);
        var options = w.Engine.GetSystem<WindowOptions>();
        Assert.Equal((false, false), (options.FullScreen, options.Vsync));
        Assert.Contains(w.Log.Lines, l => l.StartsWith($"Window settings: {path}:1:13: ", StringComparison.Ordinal));

        // Nothing is lost: the player's file is kept beside, and the values in use are in a good one.
        var aside = Assert.Single(Directory.GetFiles(data, "window.corrupt-*.yaml"));
        Assert.Matches(@"window\.corrupt-\d{8}-\d{6}\.yaml$", aside);
        // Compared as a whole, so the bad line survives too and can be put right by hand.
        Assert.Equal("fullScreen: maybe\nvsync: false\n", File.ReadAllText(aside));
        Assert.Contains(w.Log.Lines, l => l.Contains($"moved it to '{aside}' and kept the entries that could be read", StringComparison.Ordinal));
        // Reads the rewritten file again: it must parse without errors and hold the values in use,
        // or the next start would complain once more.
        var saved = SettingsFiles.Parse<WindowSettingsFile>(File.ReadAllText(path), path, out var errors);
        Assert.Empty(errors);
        Assert.Equal((false, false), (saved.fullScreen, saved.vsync));
    }

    /// <summary>Paths that name no file the game can use, made as a player's (or an attacker's) tools would.</summary>
    public static TheoryData<string, string> UnusableWindowFiles() => new()
    {
        { "a FIFO", "it is a FIFO, not a regular file" },
        { "a link to /dev/zero", "it is a character device, not a regular file" },
        { "a file of 100 MB", "it is larger than 1 MB" },
        { "Latin-1 text", "it is not UTF-8 text" },
    };

    [Theory]
    [MemberData(nameof(UnusableWindowFiles))]
    public async Task A_window_file_that_cannot_be_used_is_set_aside_unread_and_the_defaults_apply(string what, string problem)
    {
        // The odd files and the wording of the problems are specific to Linux; elsewhere the test
        // passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder("window");
        var path = Path.Combine(folder.Path, WindowOptions.FileName);
        switch (what)
        {
            case "a FIFO": OddFiles.Fifo(path); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a file of 100 MB":
                // Setting the length gives the size without writing any data, and the length alone
                // must lead to the refusal.
                using (var big = File.Create(path)) big.SetLength(100L * 1024 * 1024);
                break;
            // In Latin-1 the ö and ß are single bytes that don't form valid UTF-8.
            default: File.WriteAllBytes(path, System.Text.Encoding.Latin1.GetBytes("fullScreen: true # größer\n")); break;
        }
        var w = new GameWorld(folder.Path);
        // Taken after the world is built, so that its own allocations don't count towards the
        // limit below.
        var before = GC.GetTotalAllocatedBytes(precise: true);

        // Opening a FIFO to read can block for good and /dev/zero never ends, so the load runs on
        // a task and must win against a 10 s delay. A hang then fails the test instead of stopping
        // the run.
        var attached = Task.Run(() => w.Engine.GetSystem<WindowOptions>());
        Assert.Same(attached, await Task.WhenAny(attached, Task.Delay(TimeSpan.FromSeconds(10))));
        var options = await attached;

        // The Latin-1 file says fullScreen: true, yet false is expected: a refused file isn't used
        // in part.
        Assert.Equal((false, true), (options.FullScreen, options.Vsync));
        var line = Assert.Single(w.Log.Lines);
        Assert.StartsWith($"Window settings file '{path}' couldn't be used ({problem}); moved it to '", line);
        // Unlike after a bad entry, no new file is written in its place; the path is simply free.
        Assert.False(File.Exists(path) || Directory.Exists(path));
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, "window.corrupt-*.yaml"));
        // The counter covers the whole process, so 16 MB leaves room for other work, yet stays far
        // below the 100 MB that reading the large file would take.
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 16 * 1024 * 1024, "the file was read although refused");
    }

    [Fact]
    public void A_second_game_on_the_folder_changes_the_window_for_its_run_and_writes_nothing()
    {
        using var folder = new TempFolder("window");
        var path = Path.Combine(folder.Path, WindowOptions.FileName);
        File.WriteAllText(path, "fullScreen: true\nvsync: true\n");
        // Another process's lock: an exclusive lock on the file through a handle this run didn't open.
        using var other = new FileStream(Path.Combine(folder.Path, DataDirectoryAccess.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        // Made only after the lock is held, so that this world finds the folder taken. The lock
        // stays open until the test ends, which covers both assignments.
        var w = new GameWorld(folder.Path);
        var options = w.Engine.GetSystem<WindowOptions>();
        Assert.True(options.FullScreen);

        options.FullScreen = false;
        options.Vsync = false;

        Assert.Equal((false, false), (options.FullScreen, options.Vsync));
        Assert.Equal("fullScreen: true\nvsync: true\n", File.ReadAllText(path));
        // Only the lock and the settings file may be there: no temporary file and no copy set
        // aside.
        Assert.Equal([DataDirectoryAccess.LockFileName, WindowOptions.FileName], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_window_save_that_fails_says_so_and_leaves_no_temporary_file()
    {
        using var folder = new TempFolder("window");
        var w = new GameWorld(folder.Path);
        // Fetched while the path is still free, so loading goes well and only the later save meets
        // the folder.
        var options = w.Engine.GetSystem<WindowOptions>();
        // A folder with something in it where the file goes: the save's final rename is refused.
        var path = Path.Combine(folder.Path, WindowOptions.FileName);
        Directory.CreateDirectory(Path.Combine(path, "kept"));

        options.FullScreen = true;

        // The choice holds for this run although it couldn't be stored.
        Assert.True(options.FullScreen);
        Assert.Contains(w.Log.Lines, l => l.StartsWith($"Window settings couldn't be saved to '{path}'", StringComparison.Ordinal));
        // The save writes beside the target under this name first, so a failed rename must clean
        // it up.
        Assert.False(File.Exists(path + ".tmp"));
        Assert.True(Directory.Exists(Path.Combine(path, "kept")));
    }


    /// <summary>
    /// The first two rows lose one entry: 7 is no true or false, and "fullscreen" with a small s is
    /// an unknown key, so fullScreen stays false while vsync: false is kept. The last two lose the
    /// whole file, through an unclosed bracket noticed where the text ends (2:1) and a list in
    /// place of named entries, so vsync is back at true.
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
        // One fault must give one such line; the message about moving the file begins differently
        // and isn't counted.
        var line = Assert.Single(w.Log.Lines, l => l.StartsWith("Window settings: ", StringComparison.Ordinal));
        Assert.StartsWith($"Window settings: {path}:{place}: ", line);
        Assert.EndsWith("(left out; the default applies)", line);
    }
}
