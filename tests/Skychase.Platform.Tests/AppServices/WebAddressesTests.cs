/*
 * Checks which addresses WebAddresses.OpenUrl hands to a program launcher, which it refuses, and
 * what it logs. The constructor puts a RecordingLauncher in place of the system's launcher and
 * attaches a memory log sink, so a test reads the outcome from the return value, the recorded
 * starts and the log lines. xUnit builds the class anew for each case, so these lists start empty.
 */
using Skychase.Platform.Core;
using Skychase.Platform.Services;

namespace Skychase.Platform.Tests.AppServices;

public class WebAddressesTests
{
    private sealed class RecordingLauncher : IProgramLauncher
    {
        public readonly List<(string Program, string[] Arguments)> Started = new();
        public Exception? Failure;

        public void Start(string program, IReadOnlyList<string> arguments)
        {
            // Throws before recording, so a failed start leaves Started empty.
            if (Failure != null) throw Failure;
            // Copies the arguments, so the record can't change if the caller reuses its list.
            Started.Add((program, arguments.ToArray()));
        }
    }

    private readonly Engine engine = new(new EngineOptions { FatalHookExceptions = true, Seed = 1 });
    private readonly MemoryLogSink log = new();
    private readonly RecordingLauncher launcher = new();
    private readonly WebAddresses web;

    public WebAddressesTests()
    {
        engine.Log.AddSink(log);
        web = engine.GetSystem<WebAddresses>();
        // Must be set before OpenUrl is called, or the tests would start a real program.
        web.Launcher = launcher;
    }

    /// <summary>
    /// The second value is the normalized address: scheme and host in lower case, an empty path
    /// turned into "/", and a double quote escaped as %22, while ' ; $ ( ) pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/a?b=c&d=e#f", "https://example.com/a?b=c&d=e#f")]
    [InlineData("https://example.com/a\"b'c;d$(e)", "https://example.com/a%22b'c;d$(e)")]
    public void Http_and_https_addresses_go_to_the_opener_as_one_escaped_argument(string address, string passed)
    {
        Assert.True(web.OpenUrl(address));
        var (program, arguments) = Assert.Single(launcher.Started);
        var (expectedProgram, expectedArguments) = WebAddresses.OpenerFor(passed);
        Assert.Equal(expectedProgram, program);
        Assert.Equal(expectedArguments, arguments);
        // Whatever program OpenerFor picks, the address has to be its last argument, whole and
        // unsplit.
        Assert.Equal(passed, arguments[^1]);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://x y")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData(" https://example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("-oProxyCommand=x")]
    [InlineData("--help")]
    [InlineData("privacy.html")]
    [InlineData("../index.html")]
    [InlineData("www.example.com")]
    [InlineData("https://")]
    [InlineData("https:///path")]
    public void Anything_else_is_refused_with_a_log_line_naming_it(string? address)
    {
        Assert.False(web.OpenUrl(address));
        Assert.Empty(launcher.Started);
        // A null address is formatted as empty text, so the null and "" cases expect the same
        // line.
        Assert.Equal(new[] { $"Refused to open web address '{address}': only http and https addresses are opened." }, log.Lines);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_and_nothing_else_changes()
    {
        // Process.Start throws this exception type when a program can't be started; its message
        // becomes the end of the log line.
        launcher.Failure = new System.ComponentModel.Win32Exception("No such file or directory");
        Assert.False(web.OpenUrl("https://example.com/"));
        Assert.Equal(new[] { "Couldn't open web address 'https://example.com/': No such file or directory" }, log.Lines);
    }
}
