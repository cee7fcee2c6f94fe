/*
 * Checks which addresses WebAddresses passes to the system's opener, which it refuses, and what
 * the log and the player are told. No browser starts: RecordingOpener takes the launcher's place,
 * notes each start and returns a program whose end the test decides. The constructor gives each
 * test its own content folder, engine and log. Since an opener can fail after it has started, some
 * tests run engine frames, during which the started program is watched.
 */
using Skychase.Platform.Core;
using Skychase.Platform.Services;
using Skychase.TestSupport;

namespace Skychase.Platform.Tests.Services;

public sealed class WebAddressesTests : IDisposable
{
    private sealed class RecordingOpener : IProgramLauncher
    {
        public readonly List<(string Program, string[] Arguments)> Started = new();
        /// <summary>
        /// When set, Start throws it before noting anything, as a program that cannot be started
        /// would.
        /// </summary>
        public Exception? Failure;

        public IStartedProgram Start(string program, IReadOnlyList<string> arguments)
        {
            if (Failure != null) throw Failure;
            // The arguments are copied, so the record holds what was passed at the time of the
            // call.
            Started.Add((program, arguments.ToArray()));
            return Run;
        }

        /// <summary>What each start hands back: by default an opener that showed the page.</summary>
        public IStartedProgram Run = EndedProgram.Succeeded;
    }

    // content/pages/about.html and privacy.html, a script beside them, and a secret outside the content folder.
    private readonly TempFolder folder = new("web-addresses");
    private readonly string content;
    private readonly Engine engine;
    private readonly MemoryLogSink log = new();
    private readonly RecordingOpener opener = new();
    private readonly WebAddresses web;

    public WebAddressesTests()
    {
        content = folder["content"];
        Directory.CreateDirectory(Path.Combine(content, "pages"));
        File.WriteAllText(Path.Combine(content, "pages", "about.html"), "<p>about</p>");
        File.WriteAllText(Path.Combine(content, "pages", "privacy.html"), "<p>privacy</p>");
        File.WriteAllText(Path.Combine(content, "pages", "run.sh"), "echo hi");
        File.WriteAllText(folder["secret.html"], "<p>not the game's</p>");
        engine = new Engine(new EngineOptions { FatalHookExceptions = true, Seed = 1, ContentRoot = content });
        engine.Log.AddSink(log);
        web = engine.GetSystem<WebAddresses>();
        // Replaced before a test can open an address, so that no real program is started.
        web.Launcher = opener;
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Returns the address that reached the opener, after checking that program and arguments are
    /// what OpenerFor gives for it on this system. It demands exactly one start and an empty log,
    /// so a test has to call it before it provokes a refusal.
    /// </summary>
    private string Opened()
    {
        var (program, arguments) = Assert.Single(opener.Started);
        var (expectedProgram, expectedArguments) = WebAddresses.OpenerFor(arguments[^1]);
        Assert.Equal(expectedProgram, program);
        Assert.Equal(expectedArguments, arguments);
        Assert.Empty(log.Lines);
        return arguments[^1];
    }

    /// <summary>
    /// The address arrives in its normal form: a bare host gains a slash, and scheme and host
    /// become lower case while the query and section are kept. A double quote is escaped to %22,
    /// but the quote, semicolon, dollar sign and brackets pass unchanged, which is fine for a
    /// single argument that no shell splits.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/a?b=c&d=e#f", "https://example.com/a?b=c&d=e#f")]
    [InlineData("https://example.com/a\"b'c;d$(e)", "https://example.com/a%22b'c;d$(e)")]
    public void Http_and_https_addresses_go_to_the_opener_as_one_escaped_argument(string address, string passed)
    {
        Assert.True(web.OpenUrl(address));
        Assert.Equal(passed, Opened());
    }

    [Theory]
    [InlineData("pages/privacy.html", "pages/privacy.html")]
    [InlineData("pages/about.html#controls", "pages/about.html#controls")]
    public void A_page_shipped_in_the_content_folder_opens_as_the_file_address_of_its_full_path(string address, string page)
    {
        Assert.True(web.OpenUrl(address));
        // The index is -1 without a section. For pages/about.html#controls it is 16, so the first
        // 16 characters name the file and "#controls" is put back after the path has become a file
        // address, as it is no part of the name on disk.
        var hash = page.IndexOf('#');
        var file = Path.Combine(content, hash < 0 ? page : page[..hash]);
        Assert.Equal(new Uri(file).AbsoluteUri + (hash < 0 ? "" : page[hash..]), Opened());
    }

    /// <summary>
    /// The rows show which reason wins. A web scheme without a host gets the general refusal, as do
    /// other schemes, rooted paths and backslashes. What remains is taken as a page path, so
    /// "-oProxyCommand=x" and the folder "pages" fail for their ending, and run.sh fails although
    /// it exists. Whether the file is there matters only once the form is right.
    /// </summary>
    [Theory]
    [InlineData("", "it is empty")]
    [InlineData(null, "it is empty")]
    [InlineData("https://x y", "it holds a space or a control character")]
    [InlineData("https://example.com/\nrm -rf ~", "it holds a space or a control character")]
    [InlineData(" https://example.com", "it holds a space or a control character")]
    [InlineData("file:///etc/passwd", "only http and https addresses and pages shipped in the content folder are opened")]
    [InlineData("javascript:alert(1)", "only http and https addresses and pages shipped in the content folder are opened")]
    [InlineData("ftp://example.com/file", "only http and https addresses and pages shipped in the content folder are opened")]
    [InlineData("mailto:someone@example.com", "only http and https addresses and pages shipped in the content folder are opened")]
    [InlineData("https://", "only http and https addresses and pages shipped in the content folder are opened")]
    [InlineData("https:///path", "only http and https addresses and pages shipped in the content folder are opened")]
    [InlineData("/etc/passwd", "only http and https addresses and pages shipped in the content folder are opened")]
    [InlineData("C:\\Windows\\win.ini", "only http and https addresses and pages shipped in the content folder are opened")]
    [InlineData("pages\\privacy.html", "only http and https addresses and pages shipped in the content folder are opened")]
    [InlineData("../secret.html", "a page's path is plain folder and file names inside the content folder, without '.', '..' or empty parts")]
    [InlineData("pages/../../secret.html", "a page's path is plain folder and file names inside the content folder, without '.', '..' or empty parts")]
    [InlineData("./pages/privacy.html", "a page's path is plain folder and file names inside the content folder, without '.', '..' or empty parts")]
    [InlineData("pages//privacy.html", "a page's path is plain folder and file names inside the content folder, without '.', '..' or empty parts")]
    [InlineData("pages/run.sh", "a shipped page is a .html or .htm file")]
    [InlineData("-oProxyCommand=x", "a shipped page is a .html or .htm file")]
    [InlineData("pages/about.html#", "a page's section after '#' is letters, digits, '-' and '_'")]
    [InlineData("pages/about.html#a\"b", "a page's section after '#' is letters, digits, '-' and '_'")]
    [InlineData("pages/missing.html", "there is no page pages/missing.html in the content folder {content}")]
    [InlineData("pages", "a shipped page is a .html or .htm file")]
    public void Anything_else_is_refused_with_a_log_line_naming_it_and_why(string? address, string why)
    {
        Assert.False(web.OpenUrl(address));
        Assert.Empty(opener.Started);
        // The whole log is compared, so there is one line for one refusal. A null address prints
        // as nothing between the quotes, and {content} is filled in here because the folder is
        // known only at run time.
        Assert.Equal(new[] { $"Refused to open web address '{address}': {why.Replace("{content}", content)}." }, log.Lines);
    }

    [Fact]
    public void A_link_in_the_content_folder_opens_only_where_it_stays_inside_it()
    {
        // A relative target counts from the link's own folder, so this one leads to
        // pages/privacy.html.
        File.CreateSymbolicLink(Path.Combine(content, "pages", "inside.html"), "privacy.html");
        File.CreateSymbolicLink(Path.Combine(content, "pages", "outside.html"), folder["secret.html"]);
        // The folder link leads to the parent of the content folder, where secret.html lies. The
        // next link goes through it, so its own target looks as if it were inside and only
        // following the second link shows that it is not.
        Directory.CreateSymbolicLink(Path.Combine(content, "away"), folder.Path);
        File.CreateSymbolicLink(Path.Combine(content, "pages", "via-away.html"), Path.Combine(content, "away", "secret.html"));
        // Points at itself, so it never arrives at a file.
        File.CreateSymbolicLink(Path.Combine(content, "pages", "loop.html"), "loop.html");

        Assert.True(web.OpenUrl("pages/inside.html"));
        // The opener gets the address of the file the link ends at, not that of the link.
        Assert.Equal(new Uri(Path.Combine(content, "pages", "privacy.html")).AbsoluteUri, Opened());
        // Emptied so that the check at the end speaks only for the refused addresses.
        opener.Started.Clear();
        foreach (var address in new[] { "pages/outside.html", "away/secret.html", "pages/via-away.html" })
        {
            log.Clear();
            Assert.False(web.OpenUrl(address));
            Assert.Equal(new[] { $"Refused to open web address '{address}': it leads out of the content folder." }, log.Lines);
        }
        // Only the refusal is checked here, not its reason.
        Assert.False(web.OpenUrl("pages/loop.html"));
        Assert.Empty(opener.Started);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_and_the_player_told_where_the_page_is()
    {
        opener.Failure = new System.ComponentModel.Win32Exception("No such file or directory");
        Assert.False(web.OpenUrl("https://example.com/"));
        Assert.Equal(new[] { "Couldn't open web address 'https://example.com/': No such file or directory" }, log.Lines);
        Assert.Equal("No web browser could open the page. You can open it yourself: https://example.com/", web.Notice);
        // The version moves from 0 to 1 with the first notice, which lets a reader notice a new
        // one without comparing texts.
        Assert.Equal(1, web.NoticeVersion);
    }

    /// <summary>A program still running until told how it ended.</summary>
    private sealed class Running : IStartedProgram
    {
        /// <summary>
        /// Null means still running; a test sets a number between two frames to end the program.
        /// </summary>
        public int? ExitCode { get; set; }
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void An_opener_that_gives_up_later_is_heard_of_and_the_player_told_the_shipped_page_s_file()
    {
        var run = new Running();
        opener.Run = run;
        // True says only that the opener started. Its failure can come to light only in a later
        // frame.
        Assert.True(web.OpenUrl("pages/privacy.html#cookies"));
        engine.RunFrame(0.5f);
        // The program is still running after this frame, so there is nothing to tell yet.
        Assert.Equal(0, web.NoticeVersion);
        run.ExitCode = 3; // xdg-open: no program found to open it
        engine.RunFrame(0.5f);
        // The player gets the plain path with the section behind it, not the escaped file address
        // that went to the opener.
        Assert.Equal($"No web browser could open the page. You can open it yourself: {Path.Combine(content, "pages", "privacy.html")}#cookies", web.Notice);
        Assert.Equal(1, web.NoticeVersion);
        // Once the end has been seen, the handle is let go.
        Assert.True(run.Disposed);
        Assert.Contains(log.Lines, l => l.EndsWith("ended with exit code 3: the page wasn't shown.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]     // ended well at once
    [InlineData(null)]  // a browser that keeps running, watched no longer
    public void An_opener_that_shows_the_page_tells_the_player_nothing(int? endsWith)
    {
        var run = new Running { ExitCode = endsWith };
        opener.Run = run;
        Assert.True(web.OpenUrl("https://example.com/"));
        // Half-second frames carry the clock past the watch time, so the exit code of 1 set
        // afterwards comes too late to count. Without the extra second the last step could still
        // fall within the watch.
        for (var t = 0f; t < WebAddresses.WatchSeconds + 1f; t += 0.5f) engine.RunFrame(0.5f);
        run.ExitCode = 1;
        engine.RunFrame(0.5f);
        Assert.Equal(0, web.NoticeVersion);
        // Let go in both cases: after a good end, and after the watch ran out on a program that
        // never ended.
        Assert.True(run.Disposed);
    }

    [Fact]
    public void A_refused_address_is_told_to_the_player_too()
    {
        Assert.False(web.OpenUrl("pages/missing.html"));
        // Only the start is compared, because the reason goes on with the content folder's path,
        // which differs from run to run.
        Assert.StartsWith("Couldn't open the page 'pages/missing.html': there is no page pages/missing.html", web.Notice);
    }
}
