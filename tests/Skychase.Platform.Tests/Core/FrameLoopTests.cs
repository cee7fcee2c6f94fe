/*
 * Checks what a frame does and in what order: component hooks, fixed physics steps, delayed calls,
 * routines and the end-of-frame hook of systems. Components write into a journal, the test runs
 * frames of a chosen length and compares the entries, often clearing the journal midway so that
 * the setup's own entries don't count. To catch the create and enable entries, a test sets the
 * journal on a bare GameObject before adding it to the engine. Further tests change the time
 * scale, suspend the engine, throw from hooks, and add objects or systems in the middle of a
 * frame.
 */
using System.Collections;
using Skychase.Platform.Core;

namespace Skychase.Platform.Tests.Core;

public partial class FrameLoopTests
{
    private sealed partial class Sequencer : Recorder
    {
        public void Later() => Journal.Add("delayed");
        public IEnumerator Steps()
        {
            // Never ends by itself: it writes one entry each time it is resumed, so missing
            // entries mean the routine stood still.
            while (true)
            {
                Journal.Add("routine");
                yield return null;
            }
        }
    }

    [Fact]
    public void A_frame_runs_its_hooks_in_order()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var go = new GameObject("A");
        var s = go.AddComponent<Sequencer>();
        s.Journal = journal;
        w.Engine.Add(go);
        Assert.Equal(new[] { "A:create", "A:enable" }, journal);
        journal.Clear();

        s.Invoke(nameof(Sequencer.Later), 0f);
        // Starting a routine runs it at once up to its first yield, which already writes
        // "routine"; hence the second clear before the frame under test.
        s.StartRoutine(s.Steps());
        journal.Clear();
        w.Engine.RunFrame(0.02f);

        Assert.Equal(new[] { "A:first", "A:physics", "delayed", "routine", "A:frame", "A:late" }, journal);
    }

    [Fact]
    public void Physics_steps_run_at_the_fixed_rate_whatever_the_frame_time()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        w.Engine.CreateObject("A").AddComponent<Recorder>().Journal = journal;
        w.Frames(10, 0.05f); // 0.5 s of game time = 25 steps of 0.02 s
        // A frame of 0.05 s holds two and a half steps, so the half left over must carry into the
        // next frame for the total to reach 25; two whole steps a frame would give 20.
        Assert.Equal(25, journal.Count(j => j == "A:physics"));
        Assert.Equal(10, journal.Count(j => j == "A:frame"));
    }

    [Fact]
    public void An_object_made_inactive_in_the_data_is_created_only_when_first_activated()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>().Journal = journal;
        // Only the parent is switched off. The child is active itself, but gets no hooks under an
        // inactive parent, not even create.
        parent.SetActive(false);
        w.Engine.Add(parent);
        w.Frames(2);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "C:create", "C:enable" }, journal);
        w.Frames(1);
        // The third frame runs from about 0.033 to 0.05 s and crosses 0.04, a multiple of the 0.02
        // s step, which is why a physics entry stands among the six.
        Assert.Equal(new[] { "C:create", "C:enable", "C:first", "C:physics", "C:frame", "C:late" }, journal.Take(6));
    }

    [Fact]
    public void Disabled_components_are_created_but_get_no_other_hooks_until_enabled()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var go = new GameObject("A");
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        r.Enabled = false;
        w.Engine.Add(go);
        w.Frames(2);
        Assert.Equal(new[] { "A:create" }, journal);

        r.Enabled = true;
        w.Frames(1);
        r.Enabled = false;
        Assert.Equal(new[] { "A:create", "A:enable", "A:first", "A:physics", "A:frame", "A:late", "A:disable" }, journal);
    }

    [Fact]
    public void First_frame_hook_runs_once_across_disable_and_enable()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var go = w.Engine.CreateObject("A");
        go.AddComponent<Recorder>().Journal = journal;
        w.Frames(1);
        go.SetActive(false);
        go.SetActive(true);
        w.Frames(1);
        Assert.Equal(1, journal.Count(j => j == "A:first"));
    }

    [Fact]
    public void Time_scale_zero_freezes_physics_delayed_calls_and_routines_but_not_frame_hooks()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var s = w.Engine.CreateObject("A").AddComponent<Sequencer>();
        s.Journal = journal;
        s.Invoke(nameof(Sequencer.Later), 0.1f);
        s.StartRoutine(s.Steps());
        // This frame uses 1/60 s of the 0.1 s delay, so the call is still pending when time stops.
        w.Frames(1);
        journal.Clear();

        w.Engine.Time.TimeScale = 0f;
        var deltas = new List<float>();
        // Thirty frames are half a second of real time, five times the delay. The routine yields
        // null and so waits for a frame, not for seconds, yet it must stay frozen as well.
        for (var i = 0; i < 30; i++)
        {
            w.Engine.RunFrame(TestWorld.Frame);
            deltas.Add(w.Engine.Time.DeltaTime);
        }
        Assert.All(deltas, d => Assert.Equal(0f, d));
        Assert.DoesNotContain("A:physics", journal);
        Assert.DoesNotContain("delayed", journal);
        Assert.DoesNotContain("routine", journal);
        Assert.Equal(30, journal.Count(j => j == "A:frame"));

        journal.Clear();
        w.Engine.Time.TimeScale = 1f;
        w.RunFor(0.2f);
        Assert.Contains("A:physics", journal);
        Assert.Contains("delayed", journal);
        Assert.Contains("routine", journal);
    }

    [Fact]
    public void A_suspended_game_runs_no_hook_and_its_time_stands_still_until_every_reason_is_gone()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var s = w.Engine.CreateObject("A").AddComponent<Sequencer>();
        s.Journal = journal;
        s.Invoke(nameof(Sequencer.Later), 0.1f);
        w.Frames(1);
        journal.Clear();
        var time = w.Engine.Time.Time;

        w.Engine.Suspend("focus");
        // Suspensions are held by reason: ending "focus" leaves "ad" in force, so the second run
        // must also change nothing.
        w.Engine.Suspend("ad");
        w.RunFor(1f);
        w.Engine.Resume("focus");
        w.RunFor(1f);
        Assert.Empty(journal);
        Assert.Equal(time, w.Engine.Time.Time);
        // Suspending doesn't work through the time scale, which still reads 1 while time stands
        // still.
        Assert.Equal(1f, w.Engine.Time.TimeScale);

        w.Engine.Resume("ad");
        w.RunFor(0.2f);
        Assert.Contains("delayed", journal);
        Assert.Contains("A:frame", journal);
    }

    private sealed class LateJoiner : EngineSystem
    {
        public int Frames;
        protected internal override void OnFrameEnd() => Frames++;
    }

    private sealed class Asker : EngineSystem
    {
        /// <summary>
        /// GetSystem makes a system that doesn't exist yet, so the first call adds LateJoiner while
        /// the engine is walking its systems.
        /// </summary>
        protected internal override void OnFrameEnd() => Engine.GetSystem<LateJoiner>();
    }

    [Fact]
    public void A_system_made_while_the_systems_are_walked_joins_from_the_next_frame()
    {
        var w = new TestWorld();
        w.Engine.GetSystem<Asker>();
        w.Frames(1);
        w.Frames(2);
        // LateJoiner is made at the end of frame one and called in frames two and three, which
        // gives 2; joining at once would give 3.
        Assert.Equal(2, w.Engine.GetSystem<LateJoiner>().Frames);
    }

    [Fact]
    public void Game_time_follows_the_time_scale()
    {
        var w = new TestWorld();
        w.Engine.Time.TimeScale = 0.5f;
        w.Frames(60);
        Assert.Equal(0.5f, w.Engine.Time.Time, 3);
        Assert.Equal(1f, w.Engine.Time.UnscaledTime, 3);
    }

    private sealed partial class Thrower : Component
    {
        public int Frames;
        protected internal override void OnFrame()
        {
            // Counted before the throw, so a count of two shows that a failed hook is called again
            // in the next frame.
            Frames++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_failing_hook_is_logged_with_object_component_and_hook_and_the_frame_goes_on()
    {
        var w = new TestWorld(fatal: false);
        var parent = w.Engine.CreateObject("Car");
        var child = w.Engine.CreateObject("Gun", parent.Transform);
        var thrower = child.AddComponent<Thrower>();
        var journal = new List<string>();
        w.Engine.CreateObject("After").AddComponent<Recorder>().Journal = journal;

        w.Frames(2);

        Assert.Equal(2, thrower.Frames);
        Assert.Equal(2, journal.Count(j => j == "After:frame"));
        Assert.Contains(w.Log.Lines, l => l.StartsWith("Exception in Thrower.OnFrame on 'Car/Gun': InvalidOperationException: boom"));
    }

    [Fact]
    public void A_failing_hook_is_fatal_when_the_engine_is_told_so()
    {
        var w = new TestWorld(fatal: true);
        w.Engine.CreateObject("Car").AddComponent<Thrower>();
        var ex = Assert.Throws<HookException>(() => w.Engine.RunFrame(TestWorld.Frame));
        Assert.IsType<InvalidOperationException>(ex.InnerException);
    }

    private sealed partial class Spawner : Component
    {
        public List<string> Journal = new();
        protected internal override void OnFrame()
        {
            // Spawns in the first frame alone; otherwise later frames would add more objects that
            // write to the same journal.
            if (Time.FrameCount != 1) return;
            var go = new GameObject("New");
            go.AddComponent<Recorder>().Journal = Journal;
            Engine.Add(go);
        }
    }

    [Fact]
    public void A_component_added_during_the_frame_walk_starts_on_the_next_frame_and_no_one_is_skipped()
    {
        var w = new TestWorld();
        var spawner = w.Engine.CreateObject("S").AddComponent<Spawner>();
        w.Frames(1);
        // The create and enable hooks run during the walk in which the object is added; the
        // first-frame hook has to wait for the next frame.
        Assert.Equal(new[] { "New:create", "New:enable" }, spawner.Journal);
        w.Frames(1);
        Assert.Equal(new[] { "New:create", "New:enable", "New:first" }, spawner.Journal.Take(3));
        Assert.Contains("New:frame", spawner.Journal);
    }
}
