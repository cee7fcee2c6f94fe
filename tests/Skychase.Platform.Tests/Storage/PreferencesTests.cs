/*
 * Tests the preferences store from the outside: a case starts an engine on its own data directory,
 * reads or writes values, and then checks a fresh start on the same directory, the files there or
 * the log. Many cases first put hand-written content at the preferences path, so that loading has
 * to accept it or set it aside. Changes reach the disk when a frame ends, on Save or at Shutdown,
 * so the order of those calls and the second start decides what a case proves. The recurring rule
 * is that a file the store can't use is kept unchanged, under another name or where it was, and
 * that the log says so.
 */
using System.Text;
using System.Text.RegularExpressions;
using Skychase.Platform.Core;
using Skychase.Platform.Storage;

namespace Skychase.Platform.Tests.Storage;

public sealed partial class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case and disposes it afterwards, so this
    /// field is not shared between cases. Within one case each start uses the same directory, which
    /// is what makes a second start a reload.
    /// </summary>
    private readonly DataDirectory data = new();

    public void Dispose() => data.Dispose();

    /// <summary>Writes through one engine, shuts it down and reads through a new one on the same directory.</summary>
    private Preferences Reload(Action<Preferences> write)
    {
        var (engine, prefs, _) = data.Start();
        write(prefs);
        // The frame's end saves what was written, and the engine is shut down before the second
        // one starts, so the returned store can only know the values from disk.
        engine.RunFrame(1 / 60f);
        engine.Shutdown();
        return data.Start().Preferences;
    }

    [Fact]
    public void A_key_never_written_reads_as_the_callers_default()
    {
        var prefs = data.Start().Preferences;

        Assert.Equal(0, prefs.GetInt("totalGolds"));
        Assert.Equal(7, prefs.GetInt("totalGolds", 7));
        Assert.Equal(0f, prefs.GetFloat("MusicSensitivity"));
        Assert.Equal(0.5f, prefs.GetFloat("MusicSensitivity", 0.5f));
        Assert.Equal("", prefs.GetString("name"));
        Assert.Equal("x", prefs.GetString("name", "x"));
        // Asked after the reads on purpose: handing out a default must not create the key.
        Assert.False(prefs.HasKey("totalGolds"));
    }

    [Fact]
    public void Writing_overwrites_and_deleting_returns_the_key_to_its_default()
    {
        var prefs = data.Start().Preferences;

        prefs.SetInt("totalLevel", 3);
        prefs.SetInt("totalLevel", 4);
        // 99 is neither of the written values, so a lost key can't pass for the overwritten one.
        Assert.Equal(4, prefs.GetInt("totalLevel", 99));
        Assert.True(prefs.HasKey("totalLevel"));

        prefs.DeleteKey("totalLevel");
        Assert.False(prefs.HasKey("totalLevel"));
        Assert.Equal(99, prefs.GetInt("totalLevel", 99));

        // "gone" is set and deleted before any frame has ended, so the deletion has to win over a
        // write that is still pending; "kept" shows that the save itself took place.
        var reloaded = Reload(p => { p.SetInt("kept", 1); p.SetInt("gone", 2); p.DeleteKey("gone"); });
        Assert.Equal(1, reloaded.GetInt("kept"));
        Assert.False(reloaded.HasKey("gone"));
    }

    /// <summary>
    /// With two dollar signs, single braces are literal text and only the doubled ones insert the
    /// argument. An argument of "a": { "int": 1 } gives { "version": 1, "values": { "a": { "int": 1
    /// } } }.
    /// </summary>
    private static string FileWith(string values) => $$"""{ "version": 1, "values": { {{values}} } }""";

    /// <summary>A key of another kind than it is read as, beside a value that is fine, and the read that finds it.</summary>
    public static TheoryData<string, string, Func<Preferences, object>, object> Conflicts() => new()
    {
        { "\"totalGolds\": { \"string\": \"5000\" }", "\"totalGolds\" holds a string where the game keeps an int", p => p.GetInt("totalGolds", -1), -1 },
        { "\"totalGolds\": { \"float\": 5000.5 }", "\"totalGolds\" holds a float where the game keeps an int", p => p.GetInt("totalGolds", -1), -1 },
        { "\"totalGolds\": { \"float\": 3e9 }", "\"totalGolds\" holds a float where the game keeps an int", p => p.GetInt("totalGolds", -1), -1 },
        { "\"totalGolds\": { \"float\": \"NaN\" }", "\"totalGolds\" holds a float where the game keeps an int", p => p.GetInt("totalGolds", -1), -1 },
        { "\"MusicSensitivity\": { \"int\": 1 }", "\"MusicSensitivity\" holds an int where the game keeps a float", p => p.GetFloat("MusicSensitivity", -1f), -1f },
        { "\"name\": { \"float\": 2.5 }", "\"name\" holds a float where the game keeps a string", p => p.GetString("name", "none"), "none" },
    };

    /// <summary>
    /// Each row supplies one conflicting entry, the expected problem text and the read that runs
    /// into it. The floats can't become an int for different reasons: 5000.5 has a fraction, 3e9 is
    /// above 2147483647, and NaN is no number. The defaults, such as -1, differ from the plain zero
    /// or empty result, so the test sees that the caller's own default comes back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conflicts))]
    public void A_key_of_another_kind_sets_the_file_aside_and_the_other_values_play_on(string entry, string problem, Func<Preferences, object> read, object expected)
    {
        var original = FileWith($"\"kept\": {{ \"int\": 3 }}, {entry}");
        File.WriteAllText(data.PreferencesFile, original);
        var (engine, prefs, log) = data.Start();

        Assert.Equal(expected, read(prefs));
        // The second read must give the same default without setting aside another file or logging
        // another line; the two Single checks below would fail otherwise.
        Assert.Equal(expected, read(prefs));

        // The file as it was, value and all, is kept beside; one line says why and where.
        var aside = Assert.Single(data.Files());
        // The name is checked on the only file listed, so preferences.json itself is gone at this
        // point: the read moved it and nothing has been saved since.
        Assert.Matches(@"^preferences\.corrupt-\d{8}-\d{6}\.json$", aside);
        Assert.Equal(original, File.ReadAllText(Path.Combine(data.Path, aside)));
        var line = Assert.Single(log.Lines);
        Assert.Contains($"({problem}); moved it to '{Path.Combine(data.Path, aside)}'", line);

        // The other values are saved again at the frame's end, without the one set aside.
        engine.RunFrame(1 / 60f);
        var again = data.Start().Preferences;
        Assert.Equal(3, again.GetInt("kept"));
        Assert.Equal(expected, read(again));
        // The lists are compared in order, and "preferences.corrupt" comes before
        // "preferences.json" by name.
        Assert.Equal([aside, Preferences.FileName], data.Files());
    }

    /// <summary>
    /// These floats convert to an int without loss. -2147483648 is exactly the lowest int, 16777216
    /// is 2 to the 24th, up to which a float holds each whole number, and negative zero becomes
    /// plain 0.
    /// </summary>
    [Theory]
    [InlineData("5000.0", 5000)]
    [InlineData("-0.0", 0)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("16777216", 16777216)]
    public void A_float_that_is_exactly_a_whole_number_reads_as_that_int(string stored, int expected)
    {
        File.WriteAllText(data.PreferencesFile, FileWith($"\"totalGolds\": {{ \"float\": {stored} }}"));
        var (engine, prefs, log) = data.Start();

        Assert.Equal(expected, prefs.GetInt("totalGolds"));
        // For the lowest int the sum is -2147483598. Single-precision floats of that size are 128
        // apart and can't hold it, so the reload below also shows that the sum was not rounded
        // through a float.
        Assert.Equal(expected + 50, prefs.AddInt("totalGolds", 50));
        engine.RunFrame(1 / 60f);

        Assert.Empty(log.Lines);
        // No second file and no log line: a whole-number float read as an int does not count as a
        // conflict.
        Assert.Equal([Preferences.FileName], data.Files());
        Assert.Equal(expected + 50, data.Start().Preferences.GetInt("totalGolds"));
    }

    [Fact]
    public void Writing_another_kind_over_a_stored_value_keeps_the_old_one_in_the_file_set_aside()
    {
        var original = FileWith("\"name\": { \"string\": \"Ada\" }, \"volume\": { \"float\": 0.5 }");
        File.WriteAllText(data.PreferencesFile, original);
        var (engine, prefs, log) = data.Start();

        // Neither key is read first, so the write alone has to notice that the stored kind
        // differs.
        prefs.SetInt("name", 1);
        prefs.SetString("volume", "loud");
        engine.RunFrame(1 / 60f);

        // Both were in the file as it was, and that file is kept once, whole.
        var aside = Assert.Single(data.Files(), f => f != Preferences.FileName);
        Assert.Equal(original, File.ReadAllText(Path.Combine(data.Path, aside)));
        // Two conflicting keys give two log lines but only one file set aside, since the first
        // conflict already moved the file that held both old values.
        Assert.Equal(2, log.Lines.Count);
        // The second conflict finds the file already moved. That must not be treated like a failed
        // move, which blocks saving and logs this phrase.
        Assert.DoesNotContain(log.Lines, l => l.Contains("won't save over it", StringComparison.Ordinal));
        var again = data.Start().Preferences;
        Assert.Equal((1, "loud"), (again.GetInt("name"), again.GetString("volume")));
    }

    [Fact]
    public void A_key_of_another_kind_in_a_folder_another_game_holds_is_left_as_it_is()
    {
        var original = FileWith("\"totalGolds\": { \"string\": \"5000\" }");
        File.WriteAllText(data.PreferencesFile, original);
        // Holding the lock file open with FileShare.None plays the part of the other game. The
        // using block spans start, frame and shutdown, so the store can't get the lock at any of
        // those points.
        using (new FileStream(Path.Combine(data.Path, DataDirectoryAccess.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var (engine, prefs, log) = data.Start();
            Assert.Equal(0, prefs.GetInt("totalGolds"));
            prefs.SetInt("totalGolds", 200);
            engine.RunFrame(1 / 60f);
            // Shutdown also saves pending changes, so it has to run while the lock is still held;
            // the value 200 must not reach the file by that route either.
            engine.Shutdown();
            Assert.Contains(log.Lines, l => l.Contains("left it as it is", StringComparison.Ordinal));
        }

        Assert.Equal([Preferences.FileName], data.Files());
        Assert.Equal(original, File.ReadAllText(data.PreferencesFile));
    }

    /// <summary>
    /// A sum outside the int range stops at the nearer end instead of wrapping: 2147483600 + 200
    /// would be 2147483800, so the result is 2147483647. The last row adds the two extremes, which
    /// gives -1 and needs no limit.
    /// </summary>
    [Theory]
    [InlineData(null, 7, 7)]
    [InlineData(25000, -20000, 5000)]
    [InlineData(2147483600, 200, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-2147483600, -200, int.MinValue)]
    [InlineData(int.MaxValue, int.MinValue, -1)]
    public void Adding_to_an_integer_stops_at_the_ends_of_an_int(int? stored, int amount, int expected)
    {
        var prefs = data.Start().Preferences;
        // Null leaves the key unwritten, so that row adds to a missing key, which counts as 0: 0 +
        // 7 = 7.
        if (stored is { } s) prefs.SetInt("counter", s);

        Assert.Equal(expected, prefs.AddInt("counter", amount));
        Assert.Equal(expected, prefs.GetInt("counter"));
    }

    /// <summary>
    /// Values that a text format easily loses: fractions with no short exact form, the sign of
    /// zero, the smallest and largest magnitudes, and NaN and the infinities, for which JSON has no
    /// number syntax.
    /// </summary>
    public static TheoryData<float> Floats() => new()
    {
        0.1f, 1f / 3f, 0.75f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777215f, 1e-38f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_come_back_bit_for_bit(float value)
    {
        var prefs = Reload(p => p.SetFloat("v", value));

        // Bits are compared because == calls -0f and 0f equal and NaN unequal to itself. The
        // default 123f is not among the cases, so a key that was not stored fails the test.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(prefs.GetFloat("v", 123f)));
    }

    [Fact]
    public void Extreme_integers_and_any_text_come_back_unchanged()
    {
        string[] texts = ["", "Größe", "名前", "🚗✈", "quote \" backslash \\ tab \t newline \n end", "<script>&amp;</script>"];
        var prefs = Reload(p =>
        {
            p.SetInt("min", int.MinValue);
            p.SetInt("max", int.MaxValue);
            // Each text is also part of its key, so names go through the same escaping as values.
            foreach (var t in texts) p.SetString("key " + t, t);
        });

        Assert.Equal(int.MinValue, prefs.GetInt("min"));
        Assert.Equal(int.MaxValue, prefs.GetInt("max"));
        // The default "missing" tells a stored empty string from a key that was lost.
        foreach (var t in texts) Assert.Equal(t, prefs.GetString("key " + t, "missing"));
        // Non-ASCII stays readable in the file rather than escaped.
        Assert.Contains("名前", File.ReadAllText(data.PreferencesFile));
    }

    [Fact]
    public void A_file_in_the_stored_format_loads()
    {
        // A file as players have it on disk: keep loading it whatever the writer becomes.
        File.WriteAllText(data.PreferencesFile, """
            {
              "version": 1,
              "values": {
                "MusicSensitivity": { "float": 0.25 },
                "name": { "string": "Ada" },
                "quiet": { "float": "NaN" },
                "totalGolds": { "int": 1200 }
              }
            }
            """);

        var (_, prefs, log) = data.Start();

        // An empty log shows that the file was accepted as it stands, including NaN written as a
        // string under "float".
        Assert.Empty(log.Lines);
        Assert.Equal(0.25f, prefs.GetFloat("MusicSensitivity"));
        Assert.Equal("Ada", prefs.GetString("name"));
        Assert.True(float.IsNaN(prefs.GetFloat("quiet")));
        Assert.Equal(1200, prefs.GetInt("totalGolds"));
    }

    private sealed partial class GoldOnEveryFrame : Component
    {
        /// <summary>
        /// Reads and writes inside RunFrame, so the test covers a change made by a component while
        /// the frame is running, not one that was waiting before it began.
        /// </summary>
        protected internal override void OnFrame()
        {
            var prefs = Engine.GetSystem<Preferences>();
            prefs.SetInt("totalGolds", prefs.GetInt("totalGolds") + 50);
        }
    }

    [Fact]
    public void A_value_written_during_a_frame_is_on_disk_when_the_frame_ends()
    {
        var (engine, prefs, _) = data.Start();
        engine.CreateObject("Coin").AddComponent<GoldOnEveryFrame>();

        engine.RunFrame(1 / 60f);
        // The test calls neither Save nor Shutdown before this second start, so the 50 must have
        // been written by the end of the frame.
        Assert.Equal(50, data.Start().Preferences.GetInt("totalGolds"));
        engine.RunFrame(1 / 60f);
        Assert.Equal(100, data.Start().Preferences.GetInt("totalGolds"));
        // Two frames with one change each make two writes; the starts in between only read.
        Assert.Equal(2, prefs.WriteCount);
    }

    [Fact]
    public void Nothing_is_written_in_a_frame_without_a_change()
    {
        var (engine, prefs, _) = data.Start();
        engine.RunFrame(1 / 60f);
        Assert.False(File.Exists(data.PreferencesFile));

        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.SetFloat("c", 3f);
        engine.RunFrame(1 / 60f);
        // Three changed keys in one frame are saved together, in a single write.
        Assert.Equal(1, prefs.WriteCount);
        var stamp = File.GetLastWriteTimeUtc(data.PreferencesFile);

        prefs.SetInt("a", 1);         // the value it already has
        prefs.DeleteKey("never set");
        engine.RunFrame(1 / 60f);
        // With nothing changed since the last write, an explicit Save and the shutdown must leave
        // the file alone too.
        prefs.Save();
        engine.Shutdown();

        Assert.Equal(1, prefs.WriteCount);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(data.PreferencesFile));
        Assert.Equal(["preferences.json"], data.Files());
    }

    /// <summary>Saves reuse what they write with: a folder removed under a running game is made again, keys keep their order.</summary>
    [Fact]
    public void A_data_folder_removed_during_play_is_made_again_by_the_next_save_with_the_keys_in_order()
    {
        var (engine, prefs, _) = data.Start();
        prefs.SetInt("b", 1);
        engine.RunFrame(1 / 60f);
        // The engine keeps running without its folder, so the next save can't rely on a directory
        // it found earlier.
        Directory.Delete(data.Path, recursive: true);

        prefs.SetInt("B", 2);
        prefs.SetString("a", "three");
        engine.RunFrame(1 / 60f);
        var json = File.ReadAllText(data.PreferencesFile);
        // The expected order is by character code, where "B" (66) comes before "a" (97) and "b"
        // (98). The keys were written as b, B, a, so neither insertion order nor an order that
        // ignores case would pass.
        var places = new[] { "\"B\"", "\"a\"", "\"b\"" }.Select(key => json.IndexOf(key, StringComparison.Ordinal)).ToArray();
        // Needed before the order check: a missing "B" would give -1 as the first place, and the
        // list would still be ascending.
        Assert.DoesNotContain(-1, places);
        Assert.Equal(places.Order(), places);
        engine.Shutdown();
        var again = data.Start().Preferences;
        // "b" was saved only before the folder was removed, so the later save must write all the
        // values held in memory, not just the ones changed since.
        Assert.Equal((1, 2, "three"), (again.GetInt("b"), again.GetInt("B"), again.GetString("a")));
    }

    [Fact]
    public void Changes_made_outside_a_frame_are_written_by_save_and_at_shutdown()
    {
        var (engine, prefs, _) = data.Start();
        // No frame runs after this write, which leaves Shutdown as the only step that can save it.
        prefs.SetInt("byShutdown", 1);
        engine.Shutdown();
        Assert.Equal(1, data.Start().Preferences.GetInt("byShutdown"));

        var (_, again, _) = data.Start();
        again.SetInt("bySave", 2);
        again.Save();
        // Here the test calls no Shutdown before reading back, so Save alone has to put the value
        // on disk.
        Assert.Equal(2, data.Start().Preferences.GetInt("bySave"));
    }

    public static TheoryData<string, byte[]> CorruptFiles() => new()
    {
        { "garbage bytes", [0x00, 0xFF, 0x13, 0x37, 0x80, 0x7F] },
        { "invalid UTF-8", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
        { "truncated JSON", Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "totalGolds": { "int": 12""") },
        { "an empty file", [] },
        { "a top-level array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "an untyped value", Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "totalGolds": 12 } }""") },
        { "an unknown kind", Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "totalGolds": { "long": 12 } } }""") },
        { "a fraction stored as int", Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "totalGolds": { "int": 1.5 } } }""") },
        { "a repeated key", Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "a": { "int": 1 }, "a": { "int": 2 } } }""") },
        { "another version", Encoding.UTF8.GetBytes("""{ "version": 2, "values": {} }""") },
        { "no values", Encoding.UTF8.GetBytes("""{ "version": 1 }""") },
        { "a lone surrogate in a string", Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "totalGolds": { "int": 5000 }, "name": { "string": "a\ud800b" } } }""") },
        { "a lone surrogate in a key", Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "totalGolds": { "int": 5000 }, "\udc00": { "int": 1 } } }""") },
        { "a lone surrogate in a member name", Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "totalGolds": { "\ud83d": 1 } } }""") },
        { "a byte-order mark before garbage", [0xEF, 0xBB, 0xBF, (byte)'x'] },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_set_aside_and_the_game_starts_from_defaults(string what, byte[] content)
    {
        File.WriteAllBytes(data.PreferencesFile, content);

        var (engine, prefs, log) = data.Start();

        // Some rows hold a sound totalGolds of 5000 beside the broken part. It must be gone as
        // well: a file that fails to load is rejected whole, unlike a key of another kind, which
        // leaves the other values in use.
        Assert.False(prefs.HasKey("totalGolds"), what);
        // For the repeated key this means that neither 1 nor 2 is picked.
        Assert.Equal(0, prefs.GetInt("a"));
        var aside = Assert.Single(data.Files());
        Assert.Matches(new Regex(@"^preferences\.corrupt-\d{8}-\d{6}\.json$"), aside);
        // Compared as bytes, since decoding to text could hide a changed byte or a dropped
        // byte-order mark.
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(data.Path, aside)));
        var line = Assert.Single(log.Lines);
        Assert.Contains(data.PreferencesFile, line);
        Assert.Contains(Path.Combine(data.Path, aside), line);

        // The next save makes a good file and leaves the player's old one where it is.
        prefs.SetInt("totalGolds", 200);
        engine.RunFrame(1 / 60f);
        Assert.Equal(200, data.Start().Preferences.GetInt("totalGolds"));
        Assert.Equal([aside, "preferences.json"], data.Files());
    }

    /// <summary>
    /// The counterpart of the corrupt row with a byte-order mark before garbage: the mark by itself
    /// is no reason to reject a file.
    /// </summary>
    [Fact]
    public void A_file_behind_a_byte_order_mark_loads()
    {
        File.WriteAllBytes(data.PreferencesFile, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "totalGolds": { "int": 5000 } } }""")]);

        var (_, prefs, log) = data.Start();

        Assert.Empty(log.Lines);
        Assert.Equal(5000, prefs.GetInt("totalGolds"));
    }

    /// <summary>Paths that name no regular file, made with the system's own tools.</summary>
    public static TheoryData<string> NotRegularFiles() => new() { "a FIFO", "a link to /dev/zero", "a folder", "a file of 17 MB" };

    [LinuxTheory]
    [MemberData(nameof(NotRegularFiles))]
    public void A_path_that_is_no_usable_file_is_set_aside_without_being_read(string what)
    {
        switch (what)
        {
            case "a FIFO": OddFiles.Fifo(data.PreferencesFile); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(data.PreferencesFile, "/dev/zero"); break;
            case "a folder": Directory.CreateDirectory(data.PreferencesFile); break;
            // Trailing spaces are legal JSON, so only the size can get this file set aside: 17 *
            // 1024 * 1024 is 17,825,792 spaces after the closing brace.
            default:
                // Valid, but no player's progress is this large: a runaway writer, not a save.
                File.WriteAllText(data.PreferencesFile, """{ "version": 1, "values": {} }""" + new string(' ', 17 * 1024 * 1024));
                break;
        }

        // Opening a FIFO for reading would wait for a writer forever, /dev/zero never ends: either
        // would hang here if the store opened them.
        var started = Task.Run(() => data.Start());
        // Wait returns false after ten seconds, so a store that blocks fails this case by name
        // instead of stalling the whole test run.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)), $"{what}: the store hung reading it");
        var (engine, prefs, log) = started.Result;

        var line = Assert.Single(log.Lines);
        Assert.Contains("moved it to", line);
        // Directory names are added to the list so that a folder left at the preferences path is
        // noticed as well.
        Assert.DoesNotContain(Preferences.FileName, data.Files().Concat(Directory.GetDirectories(data.Path).Select(Path.GetFileName)));
        prefs.SetInt("totalGolds", 10);
        engine.RunFrame(1 / 60f);
        Assert.Equal(10, data.Start().Preferences.GetInt("totalGolds"));
    }

    /// <summary>
    /// Moves that fail: refused outright, or (as a move between file systems, or of a file that
    /// can't be unlinked, does) copied first and then refused removing the original.
    /// </summary>
    public static TheoryData<string> FailedMoves() => new() { "refused", "copied, original kept" };

    [Theory]
    [MemberData(nameof(FailedMoves))]
    public void A_store_that_could_not_set_a_broken_file_aside_never_saves_over_it(string move)
    {
        var broken = Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "totalGolds": { "int": 5000 }, "name": { "string": "\ud800" } } }""");
        File.WriteAllBytes(data.PreferencesFile, broken);
        // The engine is put together by hand because the log sink and the DataDirectoryAccess with
        // the failing move must be in place before Preferences is first asked for.
        var engine = new Engine(new EngineOptions { FatalHookExceptions = true, DataDirectory = data.Path });
        var log = new Skychase.Platform.Services.MemoryLogSink();
        engine.Log.AddSink(log);
        engine.AddSystem(new DataDirectoryAccess
        {
            MoveAside = (from, to) =>
            {
                // Both cases end in the exception, but this one leaves a copy behind first. The
                // store has to remove that copy, or the last check finds two files.
                if (move != "refused") File.Copy(from, to);
                throw new IOException("Operation not permitted");
            },
        });
        var prefs = engine.GetSystem<Preferences>();

        prefs.SetInt("totalGolds", 1);
        engine.RunFrame(1 / 60f);
        // The change to 1 is offered for saving by all three routes, the frame's end, Save and
        // Shutdown, and each has to leave the broken file alone.
        prefs.Save();
        engine.Shutdown();

        Assert.Equal(broken, File.ReadAllBytes(data.PreferencesFile));
        // Single also requires that the refused saves add no further lines to the log.
        Assert.Contains("won't save over it", Assert.Single(log.Lines));
        Assert.Equal(0, prefs.WriteCount);
        // The file is where it was and nowhere else, as the log line says.
        Assert.Equal(new[] { Preferences.FileName }, data.Files());
    }


    [Fact]
    public void Corrupt_files_set_aside_in_the_same_second_keep_apart()
    {
        // Neither text is JSON, so each start sets its file aside. The two usually fall in the
        // same second, where a name made from the time alone would clash and could cost one of the
        // files.
        File.WriteAllText(data.PreferencesFile, "first");
        data.Start();
        File.WriteAllText(data.PreferencesFile, "second");
        data.Start();

        // The contents are compared, not the names, and sorted because the test does not fix which
        // name each file gets.
        var asides = data.Files().Select(f => File.ReadAllText(Path.Combine(data.Path, f))).Order().ToArray();
        Assert.Equal(["first", "second"], asides);
    }

    [Fact]
    public void The_log_says_where_a_broken_file_went_wrong()
    {
        // The line breaks put the bad token on the third line, after the opening brace and the
        // version.
        File.WriteAllText(data.PreferencesFile, "{\n  \"version\": 1,\n  \"values\": { oops }\n}");
        Assert.Contains("line 3", Assert.Single(data.Start().Log.Lines));

        // This JSON is well formed but its value has no kind, so the log is expected to name the
        // key. The earlier broken file was already moved aside, and the new start reports only
        // this one.
        File.WriteAllText(data.PreferencesFile, """{ "version": 1, "values": { "MusicSensitivity": "loud" } }""");
        Assert.Contains("\"MusicSensitivity\"", Assert.Single(data.Start().Log.Lines));
    }
}
