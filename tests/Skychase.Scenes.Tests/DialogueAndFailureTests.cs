/*
 * Brings the built gameplay scene to its game-over and pause dialogues and checks what their
 * buttons and a reload leave behind. Each test builds its own GameplayScene and passes the start
 * ring to get a level going. It then reaches a dialogue by letting time run out, by damage or
 * through the HUD's pause button. Buttons are clicked by path, and frames are stepped afterwards
 * because a scene load takes effect only as frames run.
 */
namespace Skychase.Scenes.Tests;

/// <summary>The countdown's end, the pause and game-over dialogues' buttons, and what a restart keeps.</summary>
public class DialogueAndFailureTests
{
    /// <summary>
    /// Stops half a second short of the level's time, then runs one second more. A 60-second level
    /// is thus looked at after 59.5 and 60.5 seconds, so a countdown that ends early fails as well
    /// as one that never ends.
    /// </summary>
    [Fact]
    public void A_countdown_that_runs_out_shows_game_over_and_asks_for_one_interstitial()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.RunFor(s.Hub.LevelMg!.Timesetter - 0.5f);
        Assert.False(s.Hub.gameOverDialogue!.ActiveSelf);
        Assert.Equal(0, s.Ads.InterstitialRequests);

        s.RunFor(1f);
        Assert.True(s.Hub.gameOverDialogue.ActiveInHierarchy);
        Assert.Equal("00 : 00", s.Countdown.timertxt!.text);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        Assert.Equal(0f, s.Engine.ListenerVolume);
        Assert.Equal(1, s.Ads.InterstitialRequests);
        Assert.Equal("Time's up! The countdown ran out.", s.Get<Skychase.Platform.Ui.Text>("Dialogues/GameOverDialogue/Card/Subtitle").text);

        // Frames go on running with the dialogue up and the advertisement closed; the count must
        // stay at 1, so the ended countdown may not ask again.
        s.Ads.Close();
        s.RunFor(2f);
        Assert.Equal(1, s.Ads.InterstitialRequests);
        Assert.True(s.Hub.gameOverDialogue.ActiveSelf);
    }

    [Fact]
    public void Restart_after_a_win_reloads_the_scene_and_the_ring_resumes_at_the_stored_level()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.CompleteCurrentLevel();
        s.RunFor(3.1f);
        s.CloseObjective();
        s.RunFor(10f);
        // 150 is more than the full health of 100, so this one hit ends the game by damage while
        // the clock still has time left.
        s.Hub.ReducePlayerHealth(150f);
        Assert.True(s.Hub.gameOverDialogue!.ActiveSelf);
        s.Ads.Close();
        s.Click("Dialogues/GameOverDialogue/Card/Restart");
        s.Frames(2); // the load, then the new scene's first frame
        Assert.Equal(GameplayScene.Name, s.LoadsAsked.Last());
        // The scene is put back as built: the hub recorded is alive, this scene's.
        Assert.True(s.Hub.IsAlive);
        // Game over had stopped time, so a scale of 1 shows that the reload undid it.
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.Equal(100f, s.Hub.PlayerHealth);
        Assert.False(s.Hub.gameOverDialogue!.ActiveSelf);
        // The label counts from 1 and Level() from 0: the stored level 1 reads "LEVEL :2". Its
        // object stays off until the ring is passed.
        Assert.Equal("LEVEL :2", s.Hub.levelno!.text);
        Assert.Equal("700", s.Hub.cash!.text);
        Assert.False(s.Level(1).ActiveSelf);

        s.PassStartRing();
        Assert.True(s.Level(1).ActiveSelf);
        Assert.False(s.Level(0).ActiveSelf);
        Assert.Equal(0, s.Hub.LevelMg!.CurrentStage);
        s.Frames(1);
        // The countdown takes its first second off at once, so a 90-second level already shows 89
        // seconds here.
        Assert.Equal(GameplayScene.Clock(s.Hub.LevelMg.Timesetter - 1), s.Countdown.timertxt!.text);
    }

    [Fact]
    public void Pause_holds_everything_and_resume_lets_it_go_on()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.RunFor(1.1f);
        s.Click("Hud/Pause");
        Assert.True(s.Hub.PauseDialogue!.ActiveInHierarchy);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        Assert.Equal(0f, s.Engine.ListenerVolume);
        Assert.Contains("TimeScale 17=  0", s.Log.Lines);
        Assert.Equal(0, s.Ads.InterstitialRequests); // the in-play pause asks for no advertisement

        var shown = s.Countdown.timertxt!.text;
        var carAt = s.Car.Transform.Position;
        s.Car.GetComponent<Skychase.Platform.Physics.Rigidbody>()!.Velocity = new System.Numerics.Vector3(0, 0, -20);
        // A speed given during the pause must not move the car while time stands still. It is
        // kept, though, and carries the car towards -Z after Resume, which the last check relies
        // on.
        s.RunFor(5f);
        Assert.Equal(shown, s.Countdown.timertxt.text);
        Assert.Equal(carAt, s.Car.Transform.Position);

        s.Click("Dialogues/PauseDialogue/Card/Resume");
        Assert.False(s.Hub.PauseDialogue.ActiveSelf);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.Equal(1f, s.Engine.ListenerVolume);
        s.RunFor(1f);
        Assert.NotEqual(shown, s.Countdown.timertxt.text);
        Assert.True(s.Car.Transform.Position.Z < carAt.Z);
    }

    [Fact]
    public void Restart_from_pause_in_the_middle_of_a_stage_starts_the_scene_afresh()
    {
        // Leaving the scene in the middle of a stage must not trip over the shown beacon and its pick-ups.
        var s = new GameplayScene();
        s.PassStartRing();
        s.DriveInto(s.PickupsOfShownStage()[0]);
        s.Click("Hud/Pause");
        s.Ads.Close();
        s.Click("Dialogues/PauseDialogue/Card/Restart");
        s.Frames(2);
        Assert.Equal(GameplayScene.Name, s.LoadsAsked.Last());
        Assert.False(s.Hub.objectivepanel!.ActiveSelf);
        Assert.Equal("LEVEL :1", s.Hub.levelno!.text);
        // The ring has to be there again, since passing it is what starts a level.
        Assert.True(s.Find("StartRing").IsAlive);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Neither row expects a replay or a stored mission. The third value is not compared with the
    /// stored "Next", which the menu has cleared by then; it decides whether the main panel must be
    /// showing.
    /// </summary>
    public static TheoryData<string, string?, int, int> MenuButtons => new()
    {
        // button, line written, "Next" after, "Level" after
        { "Dialogues/PauseDialogue/Card/Menu", "TimeScale 5=  1", 0, 0 },
        { "Dialogues/GameOverDialogue/Card/Menu", "TimeScale 5=  1", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(MenuButtons))]
    public void Buttons_that_leave_for_the_menu_open_it(string button, string? line, int next, int level)
    {
        var s = new GameplayScene();
        s.PassStartRing();
        // The path itself tells which dialogue to open; 101 damage is just over the full health of
        // 100.
        if (button.Contains("Pause")) s.Click("Hud/Pause");
        else s.Hub.ReducePlayerHealth(101f);
        s.Ads.Close();
        // Taken before the click, so the later check is on the hub of the scene being left.
        var hub = s.Hub;

        s.Click(button);
        s.Frames(1);
        // The menu code asks for an interstitial; the menu opens once it is closed.
        if (s.Ads.Current != null) { s.Ads.Close(); s.Frames(1); }
        Assert.Equal("MainMenu", s.LoadsAsked.Last());
        Assert.Equal("MainMenu", s.Engine.ActiveSceneName);
        Assert.False(hub.IsAlive);
        if (line != null) Assert.Contains(line, s.Log.Lines);
        Assert.Equal(level, s.Prefs.GetInt("Level"));
        // The menu takes the hand-over on its first frame: with "Next" 1 it goes straight back into play.
        s.Frames(1);
        Assert.Equal(0, s.Prefs.GetInt("Next"));
        Assert.Equal(next == 0, s.Engine.Find("FrontEnd/Menu/MainPanel")!.ActiveSelf);
    }
}
