/*
 * Follows a player across scenes: consent, splash, menus, play and back. Each test builds a
 * FrontEndScene on the scene it starts from, if need be with stored values set beforehand, then
 * presses buttons by path and checks the active scene, the visible panels and the preferences.
 * Those preferences carry gold, owned cars, the chosen car and the mission from one scene to the
 * next. Splash and loading take time, so RunFor must outlast them before the next scene is
 * checked. A second class measures the showroom backdrop at several window shapes.
 */
using Skychase.Game.Frontend;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Storage;

namespace Skychase.Scenes.Tests;

/// <summary>The game's front door on its real scenes: consent, splash, the menus, and the way into play and back.</summary>
public sealed class FrontEndFlowTests
{
    private const string Menu = "FrontEnd/Menu";

    [Fact]
    public void A_new_player_meets_the_consent_then_the_splash_then_the_main_menu()
    {
        var game = new FrontEndScene("Consent");
        Assert.True(game.Shown("Screen/Consent/Dialog"));

        game.Press("Screen/Consent/Dialog/Card/Privacy");
        game.Press("Screen/Consent/Dialog/Card/Terms");
        // Both pages must open, in the order pressed, without answering the consent: Yes can still
        // be pressed afterwards.
        Assert.Equal(new[] { game.ShippedPage("pages/privacy.html"), game.ShippedPage("pages/terms.html") }, game.Browser.Opened);

        game.Press("Screen/Consent/Dialog/Card/Yes");
        // Despite its name, 1 here means the consent was accepted; 0 means it still has to be
        // asked.
        Assert.Equal(1, game.Prefs.GetInt("IsFirstTime"));
        Assert.Equal("Splash", game.Engine.ActiveSceneName);
        game.Frames(1);
        Assert.Contains("Hello..........", game.Log.Lines);

        // Outlasts the splash, which goes on to LevelSelection; that scene shows the same main
        // menu.
        game.RunFor(3.1f);
        Assert.Equal("LevelSelection", game.Engine.ActiveSceneName);
        game.Frames(1);
        Assert.True(game.Shown($"{Menu}/MainPanel/Play"));
        Assert.False(game.Shown($"{Menu}/GaragePanel"));
        // A new player starts with 200 gold.
        Assert.Equal(200, game.Prefs.GetInt("totalGolds"));
    }

    [Fact]
    public void An_accepted_consent_is_passed_at_once_and_a_declined_one_is_asked_again()
    {
        var accepted = new FrontEndScene("Consent", p => p.SetInt("IsFirstTime", 1));
        accepted.Frames(1);
        Assert.Equal("Splash", accepted.Engine.ActiveSceneName);

        // Declining also leads to the splash. The difference is that nothing is stored, so the
        // next start asks again.
        var declined = new FrontEndScene("Consent");
        declined.Press("Screen/Consent/Dialog/Card/No");
        Assert.Equal("Splash", declined.Engine.ActiveSceneName);
        Assert.Equal(0, declined.Prefs.GetInt("IsFirstTime"));
    }

    [Fact]
    public void The_city_starts_from_the_menu_and_its_menu_code_comes_back_to_the_main_menu()
    {
        var game = new FrontEndScene("MainMenu");
        game.Press($"{Menu}/MainPanel/Play");
        Assert.True(game.Shown($"{Menu}/GaragePanel"));
        game.Press($"{Menu}/GaragePanel/Next");
        Assert.True(game.Shown($"{Menu}/ModePanel/City/Play"));
        game.Press($"{Menu}/ModePanel/City/Play");
        // The loading panel must be up within 0.15 seconds; the 2.5 seconds after that are enough
        // for the city to be loaded.
        game.RunFor(0.15f);
        Assert.True(game.Shown($"{Menu}/Loading"));
        game.RunFor(2.5f);
        Assert.Equal("Gameplay", game.Engine.ActiveSceneName);

        // Code 3 leaves for the menu; code 4, in the next test, goes through it to the next level.
        // Two frames follow: one for the load, one for the new scene's first frame.
        GameManager.Instance!.ClickEvents(3);
        game.Frames(2);
        Assert.Equal("MainMenu", game.Engine.ActiveSceneName);
        Assert.True(game.Shown($"{Menu}/MainPanel/Play"));
        Assert.Contains("TimeScale 21=  1", game.Log.Lines);
    }

    [Fact]
    public void The_next_level_code_goes_through_the_menu_straight_back_into_play_even_from_a_frozen_game()
    {
        var game = new FrontEndScene("Gameplay");
        game.Engine.Time.TimeScale = 0f; // as the game-over dialogue leaves it
        GameManager.Instance!.ClickEvents(4);
        game.Frames(2);
        Assert.Equal("MainMenu", game.Engine.ActiveSceneName);
        Assert.False(game.Shown($"{Menu}/MainPanel"));
        // The menu clears the request as it takes it, so a later visit to the menu does not start
        // play again.
        Assert.Equal(0, game.Prefs.GetInt("Next"));
        // Nothing is pressed here: the menu has to go back into play by itself.
        game.RunFor(2.6f);
        Assert.Equal("Gameplay", game.Engine.ActiveSceneName);
    }

    [Fact]
    public void A_car_bought_with_enough_gold_is_the_one_play_spawns()
    {
        // Exactly the price of the second car, so the balance must drop to 0.
        var game = new FrontEndScene("MainMenu", p => p.SetInt("totalGolds", 3000));
        game.Press($"{Menu}/MainPanel/Garage");
        game.Press($"{Menu}/GaragePanel/Right");
        // Browsing puts a car on the turntable before it is owned; until it is bought, the lock
        // and price show and the way on is hidden.
        Assert.True(game.Shown("FrontEnd/Showroom/Turntable/Car1"));
        Assert.False(game.Shown("FrontEnd/Showroom/Turntable/Car0"));
        Assert.True(game.Shown($"{Menu}/GaragePanel/Lock"));
        Assert.False(game.Shown($"{Menu}/GaragePanel/Next"));
        Assert.True(game.Shown($"{Menu}/GaragePanel/Info/Price1"));

        game.Press($"{Menu}/GaragePanel/Unlock");
        Assert.True(game.Shown($"{Menu}/GaragePanel/BuyDialogue"));
        Assert.Contains("Gold1 3000", game.Log.Lines);
        game.Press($"{Menu}/GaragePanel/BuyDialogue/Yes");
        Assert.Equal(0, game.Prefs.GetInt("totalGolds"));
        // Ownership is stored under "v" and the car's index. The same index is the number in the
        // turntable's Car names, in VehicleIndex and in the manager's Vehicles.
        Assert.Equal(1, game.Prefs.GetInt("v1"));
        Assert.Equal(" 0", game.Get<Platform.Ui.Text>($"{Menu}/GaragePanel/Gold/Amount").text);
        Assert.False(game.Shown($"{Menu}/GaragePanel/Lock"));
        Assert.False(game.Shown($"{Menu}/GaragePanel/Info/Price1"));

        game.Press($"{Menu}/GaragePanel/Next");
        game.Press($"{Menu}/ModePanel/City/Play");
        game.RunFor(2.7f);
        Assert.Equal("Gameplay", game.Engine.ActiveSceneName);
        Assert.Equal(1, game.Prefs.GetInt("VehicleIndex"));
        Assert.Same(GameManager.Instance!.Vehicles[1], GameManager.Instance.activePlayer);

        // Back in the menu the podium shows the player's own car.
        game.Engine.LoadScene("MainMenu");
        game.Frames(2);
        Assert.True(game.Shown("FrontEnd/Showroom/Turntable/Car1"));
        Assert.False(game.Shown("FrontEnd/Showroom/Turntable/Car0"));
    }

    /// <summary>
    /// Runs once with the BACK button and once with Escape, since both ways out must put the podium
    /// right.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_garage_on_a_locked_car_puts_the_car_the_player_drives_back_on_the_podium(bool byBackKey)
    {
        // The player owns and drives car 2. One step left shows car 1, which is locked because
        // "v1" was not set.
        var game = new FrontEndScene("MainMenu", p => { p.SetInt("v2", 1); p.SetInt("VehicleIndex", 2); });
        Assert.True(game.Shown("FrontEnd/Showroom/Turntable/Car2"));
        game.Press($"{Menu}/MainPanel/Garage");
        game.Press($"{Menu}/GaragePanel/Left");  // the locked RACER
        Assert.True(game.Shown("FrontEnd/Showroom/Turntable/Car1"));
        Assert.True(game.Shown($"{Menu}/GaragePanel/Lock"));
        if (byBackKey) game.Press(Platform.Input.Key.Escape);
        else game.Press($"{Menu}/GaragePanel/Back");

        Assert.True(game.Shown($"{Menu}/MainPanel"));
        Assert.True(game.Shown("FrontEnd/Showroom/Turntable/Car2"));
        Assert.False(game.Shown("FrontEnd/Showroom/Turntable/Car1"));
        // Looking at a car does not choose it: the stored index is still 2.
        Assert.Equal(2, game.Prefs.GetInt("VehicleIndex"));
        // Back in the garage, it is the car shown, with the way on.
        game.Press($"{Menu}/MainPanel/Garage");
        Assert.True(game.Shown("FrontEnd/Showroom/Turntable/Car2"));
        Assert.True(game.Shown($"{Menu}/GaragePanel/Next"));
        Assert.False(game.Shown($"{Menu}/GaragePanel/Lock"));
        game.Press($"{Menu}/GaragePanel/Back");
        // Next time the menus open, the same.
        game.Engine.LoadScene("MainMenu");
        game.Frames(2);
        Assert.True(game.Shown("FrontEnd/Showroom/Turntable/Car2"));
    }

    [Fact]
    public void A_locked_car_stored_by_an_older_game_never_stands_on_the_podium()
    {
        // Car 1 is stored as chosen but "v1" is not set, so the podium must fall back to car 0.
        var game = new FrontEndScene("MainMenu", p => p.SetInt("VehicleIndex", 1));
        game.Frames(1);
        Assert.True(game.Shown("FrontEnd/Showroom/Turntable/Car0"));
        Assert.False(game.Shown("FrontEnd/Showroom/Turntable/Car1"));
    }

    [Fact]
    public void Every_screen_of_the_menu_has_a_way_back_to_the_main_menu()
    {
        // With the missions already unlocked, the walk needs no gold and no purchase dialogue.
        var game = new FrontEndScene("MainMenu", p => p.SetInt("unlockScenes", 1));
        game.Press($"{Menu}/MainPanel/Settings");
        game.Press($"{Menu}/SettingsPanel/Frame/Tabs/Controls");
        game.Press($"{Menu}/SettingsPanel/Frame/Card/Controls/Keys");
        game.Press($"{Menu}/ControlsPanel/Frame/Back");
        Assert.False(game.Shown($"{Menu}/ControlsPanel"));
        game.Press($"{Menu}/SettingsPanel/Frame/Back");
        Assert.True(game.Shown($"{Menu}/MainPanel/Play"));
        Assert.False(game.Shown($"{Menu}/SettingsPanel"));

        game.Press($"{Menu}/MainPanel/Play");
        game.Press($"{Menu}/GaragePanel/Next");
        // The mode panel opens on the city; one step right brings up the missions.
        game.Press($"{Menu}/ModePanel/Right");
        Assert.True(game.Shown($"{Menu}/ModePanel/Missions/Play"));
        game.Press($"{Menu}/ModePanel/Missions/Play");
        Assert.True(game.Shown($"{Menu}/LevelPanel/Grid/Level1"));
        game.Press($"{Menu}/LevelPanel/Back");
        Assert.True(game.Shown($"{Menu}/ModePanel"));
        game.Press($"{Menu}/ModePanel/Back");
        Assert.True(game.Shown($"{Menu}/GaragePanel"));
        game.Press($"{Menu}/GaragePanel/Back");
        Assert.True(game.Shown($"{Menu}/MainPanel/Play"));

        game.Press($"{Menu}/MainPanel/Videos");
        game.Press($"{Menu}/VideoOffer/Close");
        Assert.False(game.Shown($"{Menu}/VideoOffer"));
        game.Press($"{Menu}/MainPanel/Quit");
        Assert.True(game.Shown($"{Menu}/ExitDialogue"));
        game.Press($"{Menu}/ExitDialogue/No");
        Assert.False(game.Shown($"{Menu}/ExitDialogue"));
        Assert.False(game.Engine.QuitRequested);
    }

    [Fact]
    public void A_mission_button_stores_its_level_and_loads_the_mission_scene()
    {
        // UnlockLevel counts from 0 and names the last open mission: 5 opens missions 1 to 6, so
        // Level6 has no lock and Level7 has one.
        var game = new FrontEndScene("MainMenu", p => { p.SetInt("unlockScenes", 1); p.SetInt("UnlockLevel", 5); });
        // Switched on directly, without the way through garage and modes; the frame after it lets
        // the panel set its locks.
        game.Find($"{Menu}/LevelPanel").SetActive(true);
        game.Frames(1);
        Assert.False(game.Shown($"{Menu}/LevelPanel/Grid/Level6/Lock"));
        Assert.True(game.Shown($"{Menu}/LevelPanel/Grid/Level7/Lock"));
        game.Press($"{Menu}/LevelPanel/Grid/Level6");
        // The button's name counts from 1 and the stored level from 0, so Level6 stores 5.
        Assert.Equal(5, game.Prefs.GetInt("Level"));
        game.RunFor(0.15f);
        Assert.True(game.Shown($"{Menu}/Loading"));
        game.RunFor(2.5f);
        // LoadsAsked holds the request even when the engine has no such scene, so this check holds
        // in both cases handled below.
        Assert.Contains("GameScene", game.LoadsAsked);
        Assert.Contains("TimeScale 13=  1", game.Log.Lines);
        if (!game.Engine.Scenes.Contains("GameScene"))
        {
            // Until the missions' scene is built, the load is logged and the level buttons come back.
            Assert.Contains(game.Log.Lines, l => l.StartsWith("Scene 'GameScene' couldn't be loaded", StringComparison.Ordinal));
            Assert.False(game.Shown($"{Menu}/Loading"));
            Assert.True(game.Shown($"{Menu}/LevelPanel/Grid/Level6"));
        }
    }

    [Fact]
    public void A_locked_mission_shows_its_lock_and_says_which_mission_to_finish_first()
    {
        var game = new FrontEndScene("MainMenu", p => { p.SetInt("unlockScenes", 1); p.SetInt("UnlockLevel", 3); });
        game.Find($"{Menu}/LevelPanel").SetActive(true);
        game.Frames(1);
        // With UnlockLevel 3, missions 1 to 4 must be open and 5 to 26 locked. Comparing the whole
        // list catches a wrong lock anywhere in the grid.
        Assert.Equal(Enumerable.Range(1, 26).Select(n => n > 4), Enumerable.Range(1, 26).Select(n => game.Shown($"{Menu}/LevelPanel/Grid/Level{n}/Lock")));

        game.Press($"{Menu}/LevelPanel/Grid/Level9");
        Assert.True(game.Shown($"{Menu}/LevelPanel/LockedDialogue"));
        // The message names the last open mission, 4, and not 8, the one just before the mission
        // pressed.
        Assert.Equal("Finish mission 4 first", game.Get<Platform.Ui.Text>($"{Menu}/LevelPanel/LockedDialogue/Card/Message").text);
        // Longer than the loading takes elsewhere in these tests, so a load that was merely
        // delayed would show up.
        game.RunFor(3f);
        Assert.Empty(game.LoadsAsked);
        Assert.False(game.Shown($"{Menu}/Loading"));
        // The refused press must not store mission 9's index, 8.
        Assert.Equal(0, game.Prefs.GetInt("Level"));
        game.Press($"{Menu}/LevelPanel/LockedDialogue/Ok");
        Assert.False(game.Shown($"{Menu}/LevelPanel/LockedDialogue"));
    }

    [Fact]
    public void The_main_menus_web_buttons_open_the_configured_pages()
    {
        var game = new FrontEndScene("MainMenu");
        game.Press($"{Menu}/MainPanel/MoreGames");
        game.Press($"{Menu}/MainPanel/RateUs");
        game.Press($"{Menu}/MainPanel/Privacy");
        // The order is that of the presses above; Privacy opens the same page as the one in the
        // consent dialogue.
        Assert.Equal(new[] { game.ShippedPage("pages/more-games.html"), game.ShippedPage("pages/about.html"), game.ShippedPage("pages/privacy.html") },
            game.Browser.Opened);
    }
}

/// <summary>The showroom backdrop against the screen's edges, whatever the window's shape.</summary>
public sealed class FrontEndBackdropTests
{
    /// <summary>
    /// Covers 16:9, 4:3 and a wide 21:9 window.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 960)]
    [InlineData(2520, 1080)]
    public void The_corner_wheels_sit_in_the_corners_and_the_floor_spans_the_screen(int width, int height)
    {
        var game = new FrontEndScene("MainMenu");
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        // The first load was laid out before the size was changed, so the scene is loaded again
        // for the backdrop to be placed by the new one.
        game.Engine.LoadScene("MainMenu");
        game.Frames(2);
        // The view reaches 5 units above and below its centre, and its half width follows from the
        // window's shape: 1280 by 720 gives about 8.889, 1280 by 960 about 6.667.
        var halfWidth = 5f * width / height;
        var topRight = game.Find("FrontEnd/Backdrop/CornerTopRight").Transform.Position;
        // The wheel's centre is 0.2 in from the right edge and 0.2 below the top, at about 8.689
        // and 4.8 for 1280 by 720. The bottom left wheel is 0.4 in from its edge, at about -8.489.
        Assert.Equal(halfWidth - 0.2f, topRight.X, 3);
        Assert.Equal(4.8f, topRight.Y, 3);
        var bottomLeft = game.Find("FrontEnd/Backdrop/CornerBottomLeft").Transform.Position;
        Assert.Equal(0.4f - halfWidth, bottomLeft.X, 3);

        game.RunFor(0.15f);
        // The floor is 0.85 wider than the view, about 18.628 for 1280 by 720, so it more than
        // covers the width.
        Assert.Equal(2f * halfWidth + 0.85f, game.Find("FrontEnd/Backdrop/Floor").Transform.LocalScale.X, 3);
    }
}
