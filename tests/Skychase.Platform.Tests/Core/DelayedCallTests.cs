/*
 * Checks calls scheduled by name on a component, delayed removal of objects, and routines written
 * as iterators. The tests drive a TestWorld by hand: they schedule something, run frames or
 * seconds, then read what the probe components Clock, Named and Walker wrote into their lists and
 * counters. The world moves on when a test runs it, so the amount of time run before an assertion
 * decides what that assertion may see. The second class does the same for routines, including the
 * ways an object's end stops them.
 */
using System.Collections;
using Skychase.Platform.Core;

namespace Skychase.Platform.Tests.Core;

public partial class DelayedCallTests
{
    private sealed partial class Clock : Component
    {
        public List<float> Calls = new();
        public int Ticks;
        public void Ring() => Calls.Add(Time.Time);
        /// <summary>
        /// Writes -1, which no game time would give, so the list shows that this method ran and not
        /// Ring.
        /// </summary>
        private void PrivateRing() => Calls.Add(-1f);
        public void Tick()
        {
            // Counts before comparing, so runs one and two leave the schedule alone and run three
            // cancels it from inside the call itself.
            if (++Ticks == 3) CancelInvoke(nameof(Tick));
        }
    }

    private static (TestWorld, Clock) Make()
    {
        var w = new TestWorld();
        var clock = w.Engine.CreateObject("Clock").AddComponent<Clock>();
        return (w, clock);
    }

    [Fact]
    public void A_delayed_call_fires_once_on_the_first_frame_at_or_after_its_time()
    {
        var (w, clock) = Make();
        clock.Invoke(nameof(Clock.Ring), 0.5f);
        w.RunFor(0.45f);
        Assert.Empty(clock.Calls);
        w.RunFor(0.1f);
        Assert.Single(clock.Calls);
        // The call waits for a frame whose time has reached 0.5 s, so it may be late by up to one
        // frame but not early.
        Assert.InRange(clock.Calls[0], 0.5f, 0.5f + TestWorld.Frame);
        w.RunFor(1f);
        Assert.Single(clock.Calls);
    }

    [Fact]
    public void Private_methods_can_be_called_by_name()
    {
        var (w, clock) = Make();
        clock.Invoke("PrivateRing", 0f);
        w.Frames(1);
        Assert.Equal(new[] { -1f }, clock.Calls);
    }

    [Fact]
    public void An_unknown_method_name_is_an_error_naming_the_class_and_the_method()
    {
        var (_, clock) = Make();
        // The name is looked up when the call is scheduled: no frame runs here, so the error
        // doesn't wait for the 3 s to pass.
        var ex = Assert.Throws<MissingMethodException>(() => clock.Invoke("StartNextLevelDelay", 3f));
        Assert.Contains("Clock", ex.Message);
        Assert.Contains("StartNextLevelDelay", ex.Message);
    }

    [Fact]
    public void Calls_due_together_run_in_the_order_they_were_scheduled()
    {
        var w = new TestWorld();
        var order = new List<string>();
        var a = w.Engine.CreateObject("A").AddComponent<Named>();
        var b = w.Engine.CreateObject("B").AddComponent<Named>();
        a.Order = b.Order = order;
        // B is scheduled first though A was created first, both for the same moment, so the
        // expected B, A comes from scheduling order and not from creation order.
        b.Invoke(nameof(Named.Say), 0.1f);
        a.Invoke(nameof(Named.Say), 0.1f);
        w.RunFor(0.2f);
        Assert.Equal(new[] { "B", "A" }, order);
    }

    private sealed partial class Named : Component
    {
        public List<string> Order = new();
        public void Say() => Order.Add(Name);
    }

    [Fact]
    public void Delayed_calls_go_on_while_the_object_is_inactive_and_stop_when_it_is_removed()
    {
        var (w, clock) = Make();
        clock.Invoke(nameof(Clock.Ring), 0.1f);
        clock.GameObject.SetActive(false);
        w.RunFor(0.2f);
        Assert.Single(clock.Calls);

        clock.GameObject.SetActive(true);
        clock.Invoke(nameof(Clock.Ring), 0.1f);
        w.Engine.Remove(clock.GameObject);
        w.RunFor(0.2f);
        Assert.Single(clock.Calls);
    }

    [Fact]
    public void A_repeating_call_repeats_until_it_cancels_itself()
    {
        var (w, clock) = Make();
        clock.InvokeRepeating(nameof(Clock.Tick), 0.1f, 0.1f);
        w.RunFor(1f);
        Assert.Equal(3, clock.Ticks);
        Assert.False(clock.IsInvoking(nameof(Clock.Tick)));
    }

    [Fact]
    public void Cancelling_one_method_leaves_the_others()
    {
        var (w, clock) = Make();
        clock.Invoke(nameof(Clock.Ring), 0.1f);
        // The 10 s interval leaves room for one run, at 0.1 s, in the 0.2 s played below, hence
        // the expected count of 1.
        clock.InvokeRepeating(nameof(Clock.Tick), 0.1f, 10f);
        Assert.True(clock.IsInvoking(nameof(Clock.Ring)));
        clock.CancelInvoke(nameof(Clock.Ring));
        Assert.False(clock.IsInvoking(nameof(Clock.Ring)));
        w.RunFor(0.2f);
        Assert.Empty(clock.Calls);
        Assert.Equal(1, clock.Ticks);
    }

    [Fact]
    public void A_delayed_removal_waits_game_time()
    {
        var w = new TestWorld();
        var go = w.Engine.CreateObject("Wreck");
        w.Engine.Remove(go, 1f);
        // With game time stopped, two seconds of frames use up none of the one-second wait; it
        // runs out after the scale is back at 1.
        w.Engine.Time.TimeScale = 0f;
        w.RunFor(2f);
        Assert.True(go.IsAlive);
        w.Engine.Time.TimeScale = 1f;
        w.RunFor(1.05f);
        Assert.False(go.IsAlive);
    }
}

public partial class RoutineTests
{
    private sealed partial class Walker : Component
    {
        public List<string> Steps = new();

        public IEnumerator Walk()
        {
            Steps.Add("start");
            yield return new WaitSeconds(0.5f);
            Steps.Add("half");
            yield return null;
            Steps.Add("next frame");
            // Yielding another iterator runs it to its end before this one goes on. Inner's first
            // part runs in the same frame as the yield, and "after inner" follows in the frame
            // where Inner ends.
            yield return Inner();
            Steps.Add("after inner");
        }

        private IEnumerator Inner()
        {
            Steps.Add("inner");
            yield return new WaitSeconds(0.1f);
            Steps.Add("inner done");
        }
    }

    [Fact]
    public void A_routine_waits_game_seconds_and_single_frames_and_runs_nested_routines_to_the_end()
    {
        var w = new TestWorld();
        var walker = w.Engine.CreateObject("W").AddComponent<Walker>();
        var routine = walker.StartRoutine(walker.Walk());
        Assert.Equal(new[] { "start" }, walker.Steps);
        // Three frames of 0.125 s make 0.375 s, short of the 0.5 s wait. The fourth makes exactly
        // 0.5, as 0.125 has an exact binary form, and "half" appears.
        w.Frames(3, 0.125f);
        Assert.Equal(new[] { "start" }, walker.Steps);
        w.Frames(1, 0.125f);
        Assert.Equal(new[] { "start", "half" }, walker.Steps);
        w.Frames(1, 0.125f);
        Assert.Equal(new[] { "start", "half", "next frame", "inner" }, walker.Steps);
        w.Frames(1, 0.125f);
        Assert.Equal(new[] { "start", "half", "next frame", "inner", "inner done", "after inner" }, walker.Steps);
        Assert.False(routine.IsRunning);
    }

    public static IEnumerable<object[]> Endings() => new[]
    {
        new object[] { "deactivated", (Action<TestWorld, GameObject>)((_, go) => go.SetActive(false)) },
        new object[] { "parent deactivated", (Action<TestWorld, GameObject>)((_, go) => go.Transform.Parent!.GameObject.SetActive(false)) },
        new object[] { "removed", (Action<TestWorld, GameObject>)((w, go) => w.Engine.Remove(go)) },
        new object[] { "parent removed", (Action<TestWorld, GameObject>)((w, go) => w.Engine.Remove(go.Transform.Parent!.GameObject)) },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_routine_stops_for_good_when_its_object_goes_inactive_or_is_removed(string how, Action<TestWorld, GameObject> end)
    {
        var w = new TestWorld();
        var parent = w.Engine.CreateObject("P");
        var go = w.Engine.CreateObject("W", parent.Transform);
        var walker = go.AddComponent<Walker>();
        var routine = walker.StartRoutine(walker.Walk());
        end(w, go);
        w.Frames(1);
        // Objects that are merely inactive are switched back on, to show that a stopped routine
        // doesn't resume. The second run afterwards is longer than Walk's first wait, so a routine
        // that survived would add "half".
        if (go.IsAlive) { parent.SetActive(true); go.SetActive(true); }
        w.RunFor(1f);
        Assert.False(routine.IsRunning, how);
        Assert.Equal(new[] { "start" }, walker.Steps);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var w = new TestWorld();
        var go = w.Engine.CreateObject("W");
        var walker = go.AddComponent<Walker>();
        go.SetActive(false);
        // A refused start still returns a routine object, one that isn't running. Walk's body
        // never begins, since calling an iterator method runs none of it.
        var routine = walker.StartRoutine(walker.Walk());
        Assert.False(routine.IsRunning);
        Assert.Empty(walker.Steps);
        Assert.Contains(w.Log.Lines, l => l.Contains("inactive") && l.Contains("'W'"));
    }
}
