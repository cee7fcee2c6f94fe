/*
 * Checks what still runs in a frame once a component has asked for another scene. The Scene helper
 * builds an Old scene in which a Leaver comes before a Freezer, runs one warm-up frame and returns
 * both components. A test then triggers the request from a frame hook or a delayed call, runs one
 * more frame, and reads the active scene, the time scale or a journal, where a hook that ran after
 * the request would show up.
 */
using Skychase.Platform.Core;

namespace Skychase.Platform.Tests.Core;

/// <summary>Once a scene load is asked for, the scene being left does nothing more in that frame.</summary>
public partial class SceneLeavingTests
{
    /// <summary>Asks for the next scene and the time scale 1, as a restart button does.</summary>
    private sealed partial class Leaver : Component
    {
        public string Scene = "Next";
        public bool Go;

        protected internal override void OnFrame()
        {
            if (!Go) return;
            // Cleared before the request, so a Leaver that outlives a failed load doesn't ask
            // again in the next frame.
            Go = false;
            Time.TimeScale = 1f;
            Engine.LoadScene(Scene);
        }

        public void Later()
        {
            Time.TimeScale = 1f;
            Engine.LoadScene(Scene);
        }
    }

    /// <summary>Freezes time every frame, as a countdown that has run out does.</summary>
    private sealed partial class Freezer : Component
    {
        public List<string> Journal = new();
        public bool Freeze = true;
        /// <summary>
        /// Writing 0 here would undo the 1 that the Leaver has just set, which is how a hook run
        /// after the request becomes visible.
        /// </summary>
        protected internal override void OnFrame() { Journal.Add("frame"); if (Freeze) Time.TimeScale = 0f; }
        protected internal override void OnLateFrame() => Journal.Add("late");
        protected internal override void OnPhysicsStep() => Journal.Add("physics");
        public void Later() => Journal.Add("delayed");
    }

    private static (TestWorld World, Leaver Leaver, Freezer Freezer) Scene(Action<Engine>? more = null, bool fatal = true)
    {
        var w = new TestWorld(fatal);
        w.Engine.Scenes.Add("Old", _ =>
        {
            var leaver = new GameObject("Leaver");
            leaver.AddComponent<Leaver>();
            var freezer = new GameObject("Freezer");
            freezer.AddComponent<Freezer>();
            return new[] { leaver, freezer };
        });
        w.Engine.Scenes.Add("Next", _ => new[] { new GameObject("NewScene") });
        w.Engine.StartScene("Old");
        // Runs after the start but before the warm-up frame, so extra objects have been through a
        // frame when the test begins.
        more?.Invoke(w.Engine);
        w.Frames(1);
        return (w, w.Engine.Find("Leaver")!.GetComponent<Leaver>()!, w.Engine.Find("Freezer")!.GetComponent<Freezer>()!);
    }

    [Fact]
    public void Hooks_after_the_request_in_the_same_frame_do_not_run_so_the_new_scene_keeps_the_time_scale_asked_for()
    {
        var (w, leaver, freezer) = Scene();
        w.Engine.Time.TimeScale = 0f;
        freezer.Journal.Clear();

        leaver.Go = true;
        w.Frames(1);

        Assert.Equal("Next", w.Engine.ActiveSceneName);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.Empty(freezer.Journal);
    }

    [Fact]
    public void A_request_from_a_delayed_call_stops_the_later_delayed_calls_and_every_hook_of_the_frame()
    {
        var (w, leaver, freezer) = Scene();
        // Time has to run in this test, or there would be no physics step and the 0.01 second
        // calls would not come due.
        freezer.Freeze = false;
        w.Engine.Time.TimeScale = 1f;
        leaver.Invoke(nameof(Leaver.Later), 0.01f);
        freezer.Invoke(nameof(Freezer.Later), 0.01f);
        freezer.Journal.Clear();

        w.Frames(1);

        Assert.Equal("Next", w.Engine.ActiveSceneName);
        Assert.Equal(new[] { "physics" }, freezer.Journal); // the step came before the delayed calls
    }

    [Fact]
    public void Objects_kept_across_loads_go_on_in_the_frame_of_the_request()
    {
        var journal = new List<string>();
        var (w, leaver, _) = Scene(engine =>
        {
            var kept = engine.CreateObject("Kept");
            kept.AddComponent<Recorder>().Journal = journal;
            engine.KeepAcrossLoads(kept);
        });
        journal.Clear();
        leaver.Go = true;
        w.Frames(1);
        Assert.Contains("Kept:frame", journal);
        Assert.Contains("Kept:late", journal);
    }

    [Fact]
    public void A_scene_that_cannot_be_built_is_logged_and_the_running_one_goes_on_in_that_frame()
    {
        var (w, leaver, freezer) = Scene(engine => engine.Scenes.Add("Broken", _ => throw new InvalidDataException("no such file")), fatal: false);
        leaver.Scene = "Broken";
        freezer.Journal.Clear();

        leaver.Go = true;
        w.Frames(1);

        Assert.Equal("Old", w.Engine.ActiveSceneName);
        Assert.Contains("Scene 'Broken' couldn't be loaded: no such file", w.Log.Lines);
        // The warm-up frame left the time scale at 0, so no physics step is journalled; frame and
        // late show that the failed request stopped neither hook.
        Assert.Equal(new[] { "frame", "late" }, freezer.Journal);
    }
}
