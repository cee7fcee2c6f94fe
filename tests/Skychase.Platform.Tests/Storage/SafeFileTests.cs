/*
 * Checks SafeFile against real files, links and devices set up in a temporary folder that goes
 * when the test is disposed. Each test puts its input at a path from PathOf, reads it with Read
 * for bytes or ReadText for decoded text under a byte limit, and judges the outcome, the problem
 * text and the content. Refused names the bad inputs, and the theory that takes them builds each
 * one by that name.
 */
using System.Diagnostics;
using System.Text;
using Skychase.Platform.Storage;

namespace Skychase.Platform.Tests.Storage;

/// <summary>The one reader of the files the game keeps or is given: what it takes, and what it refuses without waiting on it.</summary>
public sealed class SafeFileTests : IDisposable
{
    private readonly TempFolder folder = new("safe-file");

    public void Dispose() => folder.Dispose();

    private string PathOf(string name) => Path.Combine(folder.Path, name);

    public static TheoryData<string, string> Refused() => new()
    {
        { "a FIFO", "it is a FIFO, not a regular file" },
        { "a link to /dev/zero", "it is a character device, not a regular file" },
        { "a folder", "it is a folder, not a regular file" },
        { "a link that leads nowhere", "it can't be read: " },
        { "one byte over the limit", "it is larger than 1 MB" },
        { "the empty path", "the path is empty" },
    };

    [LinuxTheory]
    [MemberData(nameof(Refused))]
    public void What_is_no_usable_file_is_refused_without_being_opened(string what, string problem)
    {
        var path = PathOf("settings.yaml");
        switch (what)
        {
            case "a FIFO": OddFiles.Fifo(path); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a link that leads nowhere": File.CreateSymbolicLink(path, PathOf("gone")); break;
            case "the empty path": path = ""; break;
            // Takes the row that has no case of its own, one byte over the limit. A new row
            // without a case would land here too and test the size instead.
            default: File.WriteAllBytes(path, new byte[SafeFile.SettingsLimit + 1]); break;
        }

        // Opened, a FIFO would wait for a writer forever and /dev/zero would never end.
        var read = Task.Run(() => SafeFile.ReadText(path, SafeFile.SettingsLimit));
        // The read runs as a task so that one that blocks fails here after ten seconds instead of
        // stalling the whole run.
        Assert.True(read.Wait(TimeSpan.FromSeconds(10)), $"{what}: the read hung");

        Assert.Equal(FileReadOutcome.Refused, read.Result.Outcome);
        // Compares the beginning only, since the table's text for the dangling link stops at the
        // colon and the reason follows it.
        Assert.StartsWith(problem, read.Result.Problem);
        Assert.Null(read.Result.Text);
    }

    [Fact]
    public void A_file_up_to_the_limit_is_read_whole_and_nothing_is_missing()
    {
        var path = PathOf("exact.bin");
        // The cast wraps at 256, so the 4096 bytes are 0 to 255 sixteen times over, and every byte
        // value is covered.
        var bytes = Enumerable.Range(0, 4096).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, bytes);

        var read = SafeFile.Read(path, bytes.Length);
        Assert.True(read.IsRead);
        Assert.Equal(bytes, read.Bytes.ToArray());
        // The limit is inclusive: 4096 bytes pass a limit of 4096 and are refused at 4095.
        Assert.Equal(FileReadOutcome.Refused, SafeFile.Read(path, bytes.Length - 1).Outcome);

        // An absent file is an outcome of its own with no problem text, unlike the dangling link
        // above, which is refused.
        var missing = SafeFile.Read(PathOf("none.bin"), 10);
        Assert.Equal((FileReadOutcome.Missing, ""), (missing.Outcome, missing.Problem));
    }

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'v', (byte)':', (byte)' ', (byte)'1' }, "v: 1")]
    [InlineData(new byte[] { (byte)'n', (byte)':', (byte)' ', 0xC3, 0xA9 }, "n: é")]
    [InlineData(new byte[0], "")]
    public void Text_is_decoded_as_UTF_8_behind_any_byte_order_mark(byte[] bytes, string text)
    {
        var path = PathOf("text.yaml");
        File.WriteAllBytes(path, bytes);
        Assert.Equal(text, SafeFile.ReadText(path, 100).Text);
    }

    [Fact]
    public void Bytes_that_are_no_UTF_8_are_refused_as_text()
    {
        var path = PathOf("latin1.yaml");
        // Latin-1 writes ö as the single byte F6, which can't occur in UTF-8.
        File.WriteAllBytes(path, Encoding.Latin1.GetBytes("name: Größe"));
        var read = SafeFile.ReadText(path, 100);
        Assert.Equal((FileReadOutcome.Refused, "it is not UTF-8 text"), (read.Outcome, read.Problem));
    }

}
