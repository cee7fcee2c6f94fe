/*
 * Checks the hub from scene start to restart: vehicle choice, level start, health, dialogue codes
 * and the rule that one hub exists at a time. Each test builds a world and a HubFixture, usually
 * runs a frame so the scene settles, calls the hub directly and then reads the results from scene
 * objects, engine clock and volume, preferences, log and ad counter. Values that the hub reads at
 * scene start are stored through the fixture, before the scene loads.
 */
using Skychase.Game.Play;
using Skychase.Platform.Core;

namespace Skychase.Game.Tests;

public class HubTests
{
    [Fact]
    public void Creation_brings_out_the_chosen_vehicle_and_hides_dialogues_and_the_pre_start_objects()
    {
        var w = new GameWorld();
        // A volume other than 1 is set first, so that the 1 found afterwards shows that starting
        // the scene restored it.
        w.Engine.ListenerVolume = 0.2f;
        // The index has to be stored in beforeLoad: once the constructor returns, the vehicle is
        // already chosen.
        var f = new HubFixture(w, beforeLoad: e => w.Prefs.SetInt("VehicleIndex", 2));
        Assert.Equal(1f, w.Engine.ListenerVolume);
        Assert.False(f.Hub.PauseDialogue!.ActiveSelf);
        Assert.False(f.Hub.gameOverDialogue!.ActiveSelf);
        Assert.False(f.Hub.objectivepanel!.ActiveSelf);
        Assert.Same(f.Hub.Vehicles[2], f.Hub.activePlayer);
        Assert.True(f.Hub.Vehicles[2].ActiveSelf);
        Assert.False(f.Hub.Vehicles[0].ActiveSelf);
        Assert.False(f.Hub.Characterenabled[0].ActiveSelf);
    }

    [Fact]
    public void The_first_frame_shows_level_one_and_the_gold_and_no_level_is_active()
    {
        var w = new GameWorld();
        var f = new HubFixture(w);
        w.Frames(1);
        Assert.Equal("LEVEL :1", f.Hub.levelno!.text);
        Assert.Equal("200", f.Hub.cash!.text);
        for (var i = 0; i < 15; i++) Assert.False(f.Level(i).ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Starting_a_level_shows_it_with_its_checkpoint_countdown_and_objective(int stored)
    {
        var w = new GameWorld();
        var f = new HubFixture(w, startingLevel: stored);
        w.Frames(1);
        // The level before the stored one is switched on by hand, so the later check proves that
        // StartingGame turns it off. With 4 stored, index 3 is shown here and must give way to
        // index 4; level 0 has no predecessor.
        if (stored > 0) f.Level(stored - 1).SetActive(true);

        f.Hub.StartingGame();

        Assert.True(f.Level(stored).ActiveSelf);
        if (stored > 0) Assert.False(f.Level(stored - 1).ActiveSelf);
        Assert.Same(f.Stats(stored), f.Hub.LevelMg);
        Assert.True(f.Checkpoint(stored, 0).ActiveSelf);
        Assert.Equal(90 + stored, f.Countdown.myTime);
        Assert.True(f.Countdown.timeenabled);
        Assert.True(f.Hub.objectivepanel!.ActiveSelf);
        Assert.Equal(f.Stats(stored).LevelStartingText, f.Hub.objectiveText!.text);
        Assert.Equal("LEVEL :" + (stored + 1), f.Hub.levelno!.text);
        Assert.Contains("## currentLevel is " + stored, w.Log.Lines);
    }

    [Fact]
    public void Health_at_exactly_zero_plays_on_and_below_zero_ends_the_run_each_time()
    {
        var w = new GameWorld();
        w.AlwaysReadyAds();
        var f = new HubFixture(w);
        w.Frames(1);
        // Forty hits of 2.5 take the starting 100 to exactly 0. Both numbers are exact in floating
        // point, so no rounding pushes the health below zero early.
        for (var i = 0; i < 40; i++) f.Hub.ReducePlayerHealth(2.5f);
        Assert.Equal(0f, f.Hub.PlayerHealth);
        Assert.Equal(0f, f.Hub.playerhealth!.fillAmount);
        Assert.False(f.Hub.gameOverDialogue!.ActiveSelf);
        Assert.Equal(1f, w.Engine.Time.TimeScale);

        f.Hub.ReducePlayerHealth(2.5f);
        Assert.True(f.Hub.gameOverDialogue.ActiveSelf);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.Equal(0f, w.Engine.ListenerVolume);
        Assert.Contains("TimeScale 7=  0", w.Log.Lines);
        Assert.Equal(1, w.Ads.InterstitialRequests);

        // The run has already ended, yet each further hit ends it again and asks for another ad:
        // one request above plus two here makes three. The ads need no cool-down for this count to
        // hold.
        f.Hub.ReducePlayerHealth(1f);
        f.Hub.ReducePlayerHealth(1f);
        Assert.Equal(3, w.Ads.InterstitialRequests);
    }

    /// <summary>
    /// A null log line means that no line starting with "TimeScale" may appear, and a null scene
    /// that no load may be requested. A 0.5 is the value the test sets beforehand, so it marks a
    /// setting the code leaves alone.
    /// </summary>
    public static IEnumerable<object?[]> Codes() => new[]
    {
        // code, time scale after, listener volume after, log line, scene asked for, interstitials
        new object?[] { 0, 0f, 0f, "TimeScale 2=  0", null, 1 },
        new object?[] { 1, 1f, 1f, "TimeScale 3=  1", null, 0 },
        new object?[] { 2, 1f, 1f, "TimeScale 4=  1", HubFixture.SceneName, 0 },
        new object?[] { 3, 1f, 1f, "TimeScale 5=  1", "MainMenu", 1 },
        new object?[] { 4, 0.5f, 0.5f, null, "MainMenu", 0 },
        new object?[] { 5, 0.5f, 0.5f, null, null, 0 },
        new object?[] { 6, 1f, 0.5f, "TimeScale 6=  1", "GameScene", 0 },
        new object?[] { 7, 0.5f, 0.5f, null, null, 0 },
        new object?[] { -1, 0.5f, 0.5f, null, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Dialogue_codes(int code, float timeScale, float volume, string? line, string? scene, int interstitials)
    {
        var w = new GameWorld();
        w.AlwaysReadyAds();
        var f = new HubFixture(w);
        w.Frames(1);
        w.Prefs.SetInt("Level", 3);
        // Half values lie between the 0 and 1 the codes write, so a change in either direction
        // shows, as does no change.
        w.Engine.Time.TimeScale = 0.5f;
        w.Engine.ListenerVolume = 0.5f;
        var asked = new List<string>();
        w.Engine.SceneLoadRequested += asked.Add;
        // Clearing the log last makes Lines[0] the first line that ClickEvents itself writes.
        w.Log.Clear();

        f.Hub.ClickEvents(code);

        Assert.Equal(timeScale, w.Engine.Time.TimeScale);
        Assert.Equal(volume, w.Engine.ListenerVolume);
        if (line != null) Assert.Equal(line, w.Log.Lines[0]);
        else Assert.DoesNotContain(w.Log.Lines, l => l.StartsWith("TimeScale"));
        Assert.Equal(scene == null ? Array.Empty<string>() : new[] { scene }, asked);
        Assert.Equal(interstitials, w.Ads.InterstitialRequests);
        Assert.Equal(code == 0, f.Hub.PauseDialogue!.ActiveSelf);
        // Codes 4 and 6 both raise "Level" from 3 to 4, but only code 4 also sets "Next" to 1.
        Assert.Equal(code is 4 or 6 ? 4 : 3, w.Prefs.GetInt("Level"));
        Assert.Equal(code == 4 ? 1 : 0, w.Prefs.GetInt("Next"));
    }

    [Fact]
    public void The_web_address_code_is_refused_as_an_empty_address()
    {
        var w = new GameWorld();
        var f = new HubFixture(w);
        f.Hub.ClickEvents(5);
        Assert.Empty(w.Launches.Opened);
        Assert.Contains("Refused to open web address '': it is empty.", w.Log.Lines);
    }

    [Fact]
    public void Restart_reloads_the_scene_and_the_stored_level_is_where_play_resumes()
    {
        var w = new GameWorld();
        var f = new HubFixture(w, startingLevel: 2);
        w.Frames(1);
        // The old hub is kept in a local because f.Hub will return the reloaded scene's hub after
        // the frames below.
        var before = f.Hub;
        f.Hub.ClickEvents(2);
        w.Frames(2);
        Assert.False(before.IsAlive);
        Assert.NotSame(before, f.Hub);
        f.Hub.StartingGame();
        Assert.True(f.Level(2).ActiveSelf);
    }

    [Fact]
    public void A_second_hub_in_the_scene_removes_itself_and_never_becomes_the_hub()
    {
        var w = new GameWorld();
        var f = new HubFixture(w);
        var first = f.Hub;
        var extra = new GameObject("ExtraHub");
        var second = extra.AddComponent<GameManager>();
        // The second hub gets its own references before it joins the engine, so it has the objects
        // a hub works on when it starts. The first hub must remain the instance, and the
        // newcomer's whole object goes, not just its component.
        second.PauseDialogue = new GameObject("p");
        second.gameOverDialogue = new GameObject("g");
        second.objectivepanel = new GameObject("o");
        second.Vehicles = new[] { new GameObject("v") };
        w.Engine.Add(extra);
        w.Frames(1);
        Assert.Same(first, GameManager.Instance);
        Assert.False(extra.IsAlive);
    }
}
