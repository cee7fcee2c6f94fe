/*
 * Loads scenes over a fade of six frames each way and records, frame by frame, the darkness of the
 * view and the active scene's name. Scene objects carry a Counter, which tells whether they were
 * running and whether they saw the space key held. The shared engine takes fixed frames and throws
 * on failing hooks; the tests for real-time building and for a broken scene make their own engine
 * with other options and shut it down themselves. LoadScene merely starts a load, so frames have
 * to be run until LoadingScene turns false.
 */
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Services;
using Skychase.TestSupport;

namespace Skychase.Platform.Tests.Core;

/// <summary>A load over a fade: the view darkens, the load runs a step a frame while dark, the view clears on the new scene.</summary>
public sealed partial class SceneFadeTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>Six frames out, six in.</summary>
    private const float FadeSeconds = 0.1f;

    private sealed partial class Counter : Component
    {
        public int frames;
        public bool sawKey;
        protected internal override void OnFrame()
        {
            frames++;
            if (Engine.GetSystem<InputSystem>().GetKey(Key.Space)) sawKey = true;
        }
    }

    private readonly TempFolder data = new("data");
    private readonly MemoryLogSink log = new();
    private readonly ScriptedInput devices = new();
    private readonly Engine engine;

    public SceneFadeTests()
    {
        engine = new Engine(new EngineOptions { FatalHookExceptions = true, Seed = 7, ContentRoot = TestContent.Root, DataDirectory = data.Path, SceneFadeSeconds = FadeSeconds });
        engine.Log.AddSink(log);
        engine.GetSystem<InputSystem>().Source = devices;
        engine.Scenes.Add("Menu", _ => new[] { Counted("MenuThing") });
        engine.Scenes.Add("Play", _ => new[] { Counted("PlayThing") });
    }

    public void Dispose()
    {
        engine.Shutdown();
        data.Dispose();
    }

    private static GameObject Counted(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Counter>();
        return go;
    }

    private Counter Find(string name) => engine.Find(name)!.GetComponent<Counter>()!;

    /// <summary>Runs frames until the load is over, recording the fade and the active scene each frame.</summary>
    private List<(float Fade, string Scene)> RunLoad()
    {
        var seen = new List<(float, string)>();
        // Runs one frame at least. The limit of 100 keeps a load that never ends from hanging the
        // test; a normal one takes far fewer.
        for (var i = 0; i < 100 && (i == 0 || engine.LoadingScene); i++)
        {
            engine.RunFrame(Frame);
            seen.Add((engine.SceneFade, engine.ActiveSceneName));
        }
        return seen;
    }

    [Fact]
    public void The_view_darkens_the_old_scene_stands_still_and_the_new_scene_starts_in_the_dark_then_clears()
    {
        engine.StartScene("Menu");
        engine.RunFrame(Frame);
        var menu = Find("MenuThing");
        var before = menu.frames;

        engine.LoadScene("Play");
        Assert.True(engine.LoadingScene);
        var seen = RunLoad();

        // Darkening over the fade's frames, with the menu still shown but standing still.
        var dark = seen.FindIndex(s => s.Fade >= 1f);
        // Counting from zero, the sixth frame has index 5; the range leaves room for rounding in
        // the fade.
        Assert.InRange(dark, 4, 7);
        Assert.All(seen.Take(dark), s => Assert.Equal("Menu", s.Scene));
        // Compares each frame with the one after it. With dark at 5 the pairs run from 0-1 to 5-6,
        // so the frame after the first dark one mustn't be lighter either.
        Assert.True(seen.Take(dark + 1).Zip(seen.Skip(1)).All(p => p.Second.Fade >= p.First.Fade));
        Assert.Equal(before, menu.frames);
        // The switch in the dark, a step a frame; then clearing on the new scene, which runs.
        var switched = seen.FindIndex(s => s.Scene == "Play");
        Assert.True(switched > dark + 1, $"switched at {switched}, dark at {dark}");
        Assert.Equal(1f, seen[switched].Fade);
        Assert.Equal(0f, seen[^1].Fade);
        Assert.False(engine.LoadingScene);
        Assert.False(menu.IsAlive);
        // The new scene runs while the view is still clearing, so its count is above zero as the
        // load ends.
        Assert.True(Find("PlayThing").frames > 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    public void With_fixed_frames_a_load_switches_in_the_same_frame_however_long_its_build_takes(int buildMilliseconds)
    {
        engine.Scenes.Add("Slow", _ =>
        {
            // 150 ms is as long as nine frames at 60 a second; if the build's real time counted,
            // the two cases would switch at different frames.
            Thread.Sleep(buildMilliseconds);
            return new[] { Counted("SlowThing") };
        });
        engine.StartScene("Menu");
        engine.LoadScene("Slow");
        var seen = RunLoad();

        // Six frames to dark, the build taken in the first dark one, the old scene down in the next,
        // nothing to put back, the new scene added (now the active scene) and prepared, then made
        // active: the same frames whether the build was quick or not.
        Assert.Equal(9, seen.FindIndex(f => f.Scene == "Slow"));
    }

    [Fact]
    public void In_real_time_the_dark_frames_go_on_while_the_scene_builds_and_none_waits_for_it()
    {
        var window = new Engine(new EngineOptions { Seed = 7, ContentRoot = TestContent.Root, DataDirectory = data.Path, SceneFadeSeconds = FadeSeconds, RealTimeFrames = true });
        window.Scenes.Add("Menu", _ => new[] { Counted("MenuThing") });
        window.Scenes.Add("Slow", _ =>
        {
            Thread.Sleep(300);
            return new[] { Counted("SlowThing") };
        });
        window.StartScene("Menu");
        window.LoadScene("Slow");
        var longest = TimeSpan.Zero;
        var frames = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (window.LoadingScene && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            var start = clock.Elapsed;
            window.RunFrame(Frame);
            frames++;
            if (clock.Elapsed - start > longest) longest = clock.Elapsed - start;
        }
        Assert.Equal("Slow", window.ActiveSceneName);
        // The limit is half the 300 ms the build sleeps, so a frame that sat through the build
        // would exceed it.
        Assert.True(longest < TimeSpan.FromMilliseconds(150), $"a frame took {longest.TotalMilliseconds} ms");
        // Twelve frames are the fade out and in; more than that means some passed in between, in
        // the dark.
        Assert.True(frames > 12, $"{frames} frames");
        window.Shutdown();
    }

    [Fact]
    public void Input_reads_as_at_rest_from_the_request_until_the_view_is_clear()
    {
        engine.StartScene("Menu");
        // Held down from here to the end of the test, so a false reading later comes from the load
        // and not from the device.
        devices.State.SetKey(Key.Space, true);
        engine.RunFrame(Frame);
        Assert.True(Find("MenuThing").sawKey);

        engine.LoadScene("Play");
        var pressed = new List<bool>();
        for (var i = 0; i < 100 && engine.LoadingScene; i++)
        {
            engine.RunFrame(Frame);
            // The frame that ends the load is recorded too and must still read as at rest; the key
            // shows again one frame later.
            pressed.Add(engine.GetSystem<InputSystem>().GetKey(Key.Space));
        }
        Assert.All(pressed, Assert.False);
        Assert.False(Find("PlayThing").sawKey);
        engine.RunFrame(Frame);
        Assert.True(Find("PlayThing").sawKey);
    }

    [Fact]
    public void A_scene_that_cannot_be_built_fades_back_in_on_the_scene_that_asked()
    {
        // Leaves out FatalHookExceptions, which the shared engine sets; the builder's exception
        // then ends as a log line and the load is given up.
        var lenient = new Engine(new EngineOptions { Seed = 7, ContentRoot = TestContent.Root, DataDirectory = data.Path, SceneFadeSeconds = FadeSeconds });
        lenient.Log.AddSink(log);
        lenient.Scenes.Add("Menu", _ => new[] { Counted("MenuThing") });
        lenient.Scenes.Add("Broken", _ => throw new InvalidOperationException("no ground"));
        lenient.StartScene("Menu");
        var menu = lenient.Find("MenuThing")!.GetComponent<Counter>()!;

        lenient.LoadScene("Broken");
        for (var i = 0; i < 100 && (i == 0 || lenient.LoadingScene); i++) lenient.RunFrame(Frame);
        // Read after the load is over; the one frame that follows must add exactly 1, which shows
        // the menu is running again.
        var frames = menu.frames;
        lenient.RunFrame(Frame);

        Assert.Contains("Scene 'Broken' couldn't be loaded: no ground", log.Lines);
        Assert.Equal("Menu", lenient.ActiveSceneName);
        Assert.True(menu.IsAlive);
        Assert.Equal(frames + 1, menu.frames);
        Assert.Equal(0f, lenient.SceneFade);
        lenient.Shutdown();
    }
}
