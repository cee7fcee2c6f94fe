/*
 * Makes component hooks, an engine system and a log sink throw while frames run, then checks the
 * log lines and whether later objects and frames still get their turn. With fatal off, failures go
 * to the log and a repeated one is gathered into a summary line; with fatal on, the first one
 * leaves the frame as a HookException.
 */
using Skychase.Platform.Core;
using Skychase.Platform.Services;

namespace Skychase.Platform.Tests.Core;

/// <summary>What the log gets when hooks and systems keep failing, and that the frame goes on.</summary>
public partial class FailureReportTests
{
    private sealed partial class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    private sealed class FailingSystem : EngineSystem
    {
        public bool Fail = true;
        public int Ends;
        protected internal override void OnFrameEnd()
        {
            // Counts before throwing, so the number shows how often the hook was called even
            // though it fails.
            Ends++;
            if (Fail) throw new IOException("disk full");
        }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(string line) => throw new IOException("the log file is gone");
    }

    /// <summary>
    /// Matches by prefix, so a summary line, which starts with the same text, would be counted too.
    /// </summary>
    private static int Reports(TestWorld w, string start) => w.Log.Lines.Count(l => l.StartsWith(start));

    [Fact]
    public void A_hook_that_fails_every_frame_is_written_once_then_summed_up_every_ten_seconds_and_at_the_scene_end()
    {
        var w = new TestWorld(fatal: false);
        w.Engine.Scenes.Add("Next", _ => Array.Empty<GameObject>());
        w.Engine.CreateObject("Car").AddComponent<Thrower>();
        const string line = "Exception in Thrower.OnFrame on 'Car': InvalidOperationException: boom";

        w.Frames(60, 0.1f); // six seconds: one report and its stack trace, nothing more
        Assert.Equal(1, Reports(w, line));
        var linesAfterFirst = w.Log.Lines.Count;

        w.Frames(50, 0.1f); // past ten seconds of real time
        // The counts add up: 60 + 50 + 5 frames of failures make 115, which is one full report, 99
        // repeats here and 15 in the summary at the scene's end.
        Assert.Equal($"{line} (repeated 99 more times)", w.Log.Lines[^1]);
        Assert.Equal(linesAfterFirst + 1, w.Log.Lines.Count);

        w.Frames(5, 0.1f);
        w.Engine.LoadScene("Next");
        w.Frames(1, 0.1f); // the leaving scene's hook doesn't run in this frame
        Assert.Equal($"{line} (repeated 15 more times)", w.Log.Lines[^1]);
    }

    [Fact]
    public void Failures_from_different_places_are_each_written_in_full()
    {
        var w = new TestWorld(fatal: false);
        w.Engine.CreateObject("A").AddComponent<Thrower>();
        w.Engine.CreateObject("B").AddComponent<Thrower>();
        // Component type, hook and message are the same for both; the object's name alone sets
        // them apart, and that is enough for separate reports.
        w.Frames(3);
        Assert.Equal(1, Reports(w, "Exception in Thrower.OnFrame on 'A'"));
        Assert.Equal(1, Reports(w, "Exception in Thrower.OnFrame on 'B'"));
    }

    [Fact]
    public void A_failing_system_is_logged_and_the_frame_and_the_next_ones_go_on()
    {
        var w = new TestWorld(fatal: false);
        var system = w.Engine.AddSystem(new FailingSystem());
        var journal = new List<string>();
        w.Engine.CreateObject("After").AddComponent<Recorder>().Journal = journal;

        w.Frames(3);

        Assert.Equal(3, system.Ends);
        Assert.Equal(3, journal.Count(j => j == "After:frame"));
        Assert.Equal(1, Reports(w, "Exception in FailingSystem.OnFrameEnd: IOException: disk full"));
    }

    [Fact]
    public void A_failing_system_fails_a_test_engine_as_a_hook_does()
    {
        var w = new TestWorld(fatal: true);
        w.Engine.AddSystem(new FailingSystem());
        var ex = Assert.Throws<HookException>(() => w.Frames(1));
        Assert.IsType<IOException>(ex.InnerException);
    }

    [Fact]
    public void A_log_that_fails_while_a_failure_is_reported_does_not_end_the_frame()
    {
        var w = new TestWorld(fatal: false);
        // This sink throws on the very line that reports the Thrower's failure; the recorder on a
        // later object shows that the hook walk still gets past it.
        w.Engine.Log.AddSink(new ThrowingSink());
        w.Engine.CreateObject("Car").AddComponent<Thrower>();
        var journal = new List<string>();
        w.Engine.CreateObject("After").AddComponent<Recorder>().Journal = journal;

        w.Frames(2);

        Assert.Equal(2, journal.Count(j => j == "After:frame"));
    }
}
