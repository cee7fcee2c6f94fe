using Skychase.Platform.Ui;

namespace Skychase.Scenes.Tests;

/// <summary>
/// The game-over dialogue in the city and in Sky Mode: one order of buttons (RESTART, NEXT LEVEL,
/// MENU), no gap where one isn't offered, and a NEXT LEVEL only where the level grid has the next
/// level open.
/// </summary>
public class GameOverDialogueTests
{
    private const string Card = "Dialogues/GameOverDialogue/Card";

    /// <summary>The run lost (the car wrecked) and the game-over interstitial closed.</summary>
    private static void Lose(SceneRun s)
    {
        s.Hub.ReducePlayerHealth(101f);
        s.Ads.Close();
    }

    /// <summary>The card's shown buttons, top to bottom, after a frame's layout.</summary>
    private static List<string> ShownButtons(SceneRun s)
    {
        s.Frames(1);
        return s.Find(Card).Transform.Children.Select(c => c.GameObject)
            .Where(b => b.ActiveSelf && b.GetComponent<Button>() != null)
            .OrderBy(b => b.GetComponent<UiRect>()!.ScreenBox.Y)
            .Select(b => b.Name).ToList();
    }

    /// <summary>The shown buttons follow each other one spacing apart, and the card ends the same margin below the last in every case.</summary>
    private static void AssertNoGaps(SceneRun s, List<string> shown)
    {
        var card = s.Get<UiRect>(Card).ScreenBox;
        var boxes = shown.Select(n => s.Get<UiRect>($"{Card}/{n}").ScreenBox).ToList();
        var scale = card.Width / 460f;
        for (var i = 1; i < boxes.Count; i++)
            Assert.Equal(20f * scale, boxes[i].Y - (boxes[i - 1].Y + boxes[i - 1].Height), 2);
        Assert.Equal(38f * scale, card.Y + card.Height - (boxes[^1].Y + boxes[^1].Height), 2);
    }

    [Fact]
    public void The_city_s_game_over_carries_restart_and_menu_with_no_gap()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        Lose(s);

        var shown = ShownButtons(s);
        Assert.Equal(new[] { "Restart", "Menu" }, shown);
        AssertNoGaps(s, shown);
        s.Click($"{Card}/Menu");
        s.Frames(1);
        if (s.Ads.Current != null) { s.Ads.Close(); s.Frames(1); }
        Assert.Equal("MainMenu", s.LoadsAsked.Last());
        Assert.Equal(0, s.Prefs.GetInt("Level"));
    }

    [Fact]
    public void The_city_s_restart_plays_the_level_it_lost_again()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 6));
        s.PassStartRing();
        s.Countdown.myTime = 0.01f;
        s.Frames(2);
        s.Ads.Close();
        s.Click($"{Card}/Restart");
        s.Frames(2);
        Assert.Equal(GameplayScene.Name, s.LoadsAsked.Last());
        Assert.Equal(6, s.Prefs.GetInt("totalLevel"));
    }

    public static TheoryData<int, int, bool> MissionsLost => new()
    {
        // "Level" played, "UnlockLevel" stored, NEXT LEVEL offered
        { 1, 1, false }, // mission 2 lost with mission 3 still locked
        { 1, 2, true },
        { 1, 9, true },
        { 0, 0, false },
        { 21, 22, true },
        { 22, 22, false },
        { 24, 25, true },
        { 25, 25, false }, // the last mission has no next one
    };

    [Theory]
    [MemberData(nameof(MissionsLost))]
    public void A_lost_mission_offers_the_next_level_only_when_the_grid_has_it_open(int level, int unlocked, bool offered)
    {
        using var s = new GameSceneRun(level, p => p.SetInt("UnlockLevel", unlocked));
        Lose(s);

        var shown = ShownButtons(s);
        Assert.Equal(offered ? new[] { "Restart", "NextLevel", "Menu" } : new[] { "Restart", "Menu" }, shown);
        AssertNoGaps(s, shown);
        if (!offered) return;
        s.Click($"{Card}/NextLevel");
        s.Frames(2);
        Assert.Equal(level + 1, s.Prefs.GetInt("Level"));
        Assert.Equal(GameSceneRun.Name, s.LoadsAsked.Last());
        Assert.Contains("TimeScale 6=  1", s.Log.Lines);
    }

    [Fact]
    public void The_city_and_sky_mode_show_their_common_buttons_in_one_order_on_cards_of_one_look()
    {
        var city = new GameplayScene();
        city.PassStartRing();
        Lose(city);
        var cityShown = ShownButtons(city);
        var cityCard = city.Get<UiRect>(Card).ScreenBox;

        using var sky = new GameSceneRun(3, p => p.SetInt("UnlockLevel", 3));
        Lose(sky);
        var skyShown = ShownButtons(sky);

        Assert.Equal(cityShown, skyShown);
        Assert.Equal(cityCard, sky.Get<UiRect>(Card).ScreenBox);
    }
}
