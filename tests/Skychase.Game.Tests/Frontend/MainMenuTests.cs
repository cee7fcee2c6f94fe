/*
 * Runs the menu-side screens inside a GameWorld and checks what they leave behind: which panels
 * are active, which scene loads were requested, what is stored in the preferences and what was
 * logged. Each test makes its own world, wires components to objects in code, adds the root to the
 * engine and then advances time with Frames or RunFor, because the components do their opening
 * work on the first frame. Preferences and the time scale that a screen should meet on opening are
 * therefore set before that frame. Scene loads are only collected from SceneLoadRequested, so a
 * test can check both the name and the moment of a request.
 */
using Skychase.Game.Frontend;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;
using Skychase.Platform.Services;
using Skychase.Platform.Input;
using Skychase.Game.Tests.Vehicle;

namespace Skychase.Game.Tests.Frontend;

public sealed class MainMenuTests
{
    /// <summary>
    /// The values lie on both sides of 1, so a menu that tested for "not zero" or "above zero"
    /// instead of exactly 1 would fail on 2 or -1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Any_next_value_but_1_shows_the_main_menu_and_is_cleared(int next)
    {
        var w = new GameWorld();
        w.Prefs.SetInt("Next", next);
        var ui = MenuParts.Menu(w);
        w.Frames(1);
        // MenuParts.Menu builds the main panel switched off and the other two switched on, so
        // these three checks hold only if the first frame switched each of them.
        Assert.True(ui.mainMenu!.ActiveSelf);
        Assert.False(ui.WeaponSelection!.ActiveSelf);
        Assert.False(ui.watchvideo!.ActiveSelf);
        // The request is used up in storage while the field keeps it: with -1 stored, the
        // preference ends at 0 and ui.next at -1.
        Assert.Equal(0, w.Prefs.GetInt("Next"));
        Assert.Equal(next, ui.next);
    }

    [Fact]
    public void Next_1_goes_straight_back_into_play_even_from_a_frozen_game()
    {
        var w = new GameWorld();
        w.NoAds();
        var loads = new List<string>();
        w.Engine.SceneLoadRequested += loads.Add;
        // The scale is 0 before the menu starts, so the menu itself has to put it back to 1; a
        // wait counted in scaled time would not advance otherwise.
        w.Engine.Time.TimeScale = 0f;
        w.Prefs.SetInt("Next", 1);
        var ui = MenuParts.Menu(w);
        w.Frames(1);
        Assert.Contains("TimeScale 21=  1", w.Log.Lines);
        Assert.False(ui.mainMenu!.ActiveSelf);
        Assert.Equal(0, w.Prefs.GetInt("Next"));
        // Brackets the two steps of the start: after 0.12 s the loading panel is up with nothing
        // requested, and 2.4 s later, about 2.5 s in all, there is exactly one request.
        w.RunFor(0.12f);
        Assert.True(ui._loadingpanel!.ActiveSelf);
        Assert.Empty(loads);
        w.RunFor(2.4f);
        Assert.Equal(new[] { "Gameplay" }, loads);
        Assert.Single(w.Sounds.Played); // the click of the start
    }

    [Fact]
    public void Panel_operations_switch_the_panels_they_name_and_no_others()
    {
        var w = new GameWorld();
        var ui = MenuParts.Menu(w);
        w.Frames(1);
        // The rows run in order on one menu, each starting from the panels the row before left, so
        // they can't be reordered freely. VehicleBack comes once with the vehicle panel closed and
        // once with it open, which is what tells leaving the panel alone from closing it.
        var cases = new (Action Op, bool Main, bool Vehicles)[]
        {
            (ui.PlayButton, false, true),
            (ui.BackToMain, true, false),
            (ui.VehicleSelection, false, true),
            (ui.ModeSelecion, false, false),
            (ui.VehicleBack, true, false),
            (ui.PlayButton, false, true),
            (ui.VehicleBack, true, true), // the vehicle panel stays as it was
            (ui.LevelBack, false, false),
        };
        foreach (var (op, main, vehicles) in cases)
        {
            op();
            Assert.Equal((main, vehicles), (ui.mainMenu!.ActiveSelf, ui.WeaponSelection!.ActiveSelf));
        }
        ui.ShowRewardedVideoPanel();
        ui.AdsSuccessPanel();
        Assert.True(ui.Succesfully_Watched!.ActiveSelf);
        Assert.False(ui.watchvideo!.ActiveSelf);
        // This test stores no gold itself, so 200 is the expected starting balance and not a
        // payment.
        Assert.Equal(200, w.Prefs.GetInt("totalGolds")); // the menu's videos grant nothing
    }

    /// <summary>A screen with a back button whose click is counted, under <paramref name="parent"/>.</summary>
    private static (GameObject Screen, List<string> Pressed) Screen(GameObject parent, string name, List<string> pressed, bool withButton = true)
    {
        // All screens add their names to the one list passed in, so callers may drop the returned
        // reference and read their own.
        var screen = MenuParts.Child(parent, name);
        var back = screen.AddComponent<BackButton>();
        // Without a button the screen still carries a BackButton; when it is on top the key has
        // nothing to press, which the Loading case relies on.
        if (withButton)
        {
            back.button = MenuParts.Child(screen, "Back").AddComponent<Button>();
            back.button.Clicked += () => pressed.Add(name);
        }
        return (screen, pressed);
    }

    [Fact]
    public void The_back_key_presses_the_back_button_of_the_screen_drawn_on_top_once_a_press()
    {
        var w = new GameWorld();
        var devices = new ScriptedDevices();
        w.Engine.GetSystem<InputSystem>().Source = devices;
        var pressed = new List<string>();
        // The tree fixes the drawing order the test expects: QuitCard on canvas 7 over everything
        // on canvas 5, then Loading as the last child, Buy inside Garage, Garage, and Main at the
        // bottom. Creating the siblings in another order would change the expected names.
        var menu = new GameObject("Menu");
        menu.AddComponent<Canvas>().sortOrder = 5;
        menu.AddComponent<BackKey>();
        var (main, _) = Screen(menu, "Main", pressed);
        var (garage, _) = Screen(menu, "Garage", pressed);
        var (buy, _) = Screen(garage, "Buy", pressed);
        var (loading, _) = Screen(menu, "Loading", pressed, withButton: false);
        var dialogue = MenuParts.Child(menu, "Quit");
        dialogue.AddComponent<Canvas>().sortOrder = 7;
        Screen(dialogue, "QuitCard", pressed);
        w.Engine.Add(menu);

        void Back(Action<bool> hold)
        {
            // Holds for one frame and releases for one frame, so that the next call counts as a
            // new press and a held key can't be taken for two.
            hold(true);
            w.Frames(1);
            hold(false);
            w.Frames(1);
        }
        // A dialogue on a canvas of its own is over every screen; then the last drawn: a dialogue in its screen, a later screen.
        var order = new (GameObject Hidden, string Expected)[] { (dialogue, "QuitCard"), (loading, ""), (buy, "Buy"), (garage, "Garage"), (main, "Main") };
        foreach (var (hidden, expected) in order)
        {
            pressed.Clear();
            Back(d => devices.State.SetKey(Key.Escape, d));
            Back(d => devices.State.SetButton(GamepadButton.B, d));
            // One entry comes from Escape and one from gamepad B, hence the name twice. For
            // Loading the list must be empty: the press isn't handed down to Buy underneath.
            Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected, expected }, pressed);
            // Hiding the top screen uncovers the one the next row expects.
            hidden.SetActive(false);
        }
        pressed.Clear();
        Back(d => devices.State.SetKey(Key.Escape, d));
        Assert.Empty(pressed);
    }

    [Fact]
    public void The_exit_dialogue_hides_as_the_menu_opens_no_closes_it_and_yes_quits()
    {
        var w = new GameWorld();
        var root = new GameObject("Exit");
        var exit = root.AddComponent<ExitScreen>();
        // Child makes it active by default, so finding it hidden after one frame shows that the
        // component closed it.
        exit.exitGameDialague = MenuParts.Child(root, "Dialogue");
        w.Engine.Add(root);
        w.Frames(1);
        Assert.False(exit.exitGameDialague.ActiveSelf);
        exit.exitGameDialague.SetActive(true);
        exit.ExitNo();
        Assert.False(exit.exitGameDialague.ActiveSelf);
        exit.ExitYes();
        Assert.True(w.Engine.QuitRequested);
    }

    [Fact]
    public void The_loading_screen_reaches_its_scene_from_a_frozen_game()
    {
        var w = new GameWorld();
        var loads = new List<string>();
        w.Engine.SceneLoadRequested += loads.Add;
        w.Engine.Time.TimeScale = 0f;
        w.Engine.CreateObject("Loading").AddComponent<loading2>();
        // The load must fall between 1.9 s and 2.1 s of running, although the game started with a
        // time scale of 0.
        w.RunFor(1.9f);
        // Compares the whole filtered list, so a scale restored twice would fail as well.
        Assert.Equal(new[] { "TimeScale 24=  1" }, w.Log.Lines.Where(l => l.StartsWith("TimeScale")));
        Assert.Empty(loads);
        w.RunFor(0.2f);
        Assert.Equal(new[] { "GameScene" }, loads);
    }

    [Fact]
    public void The_splash_loads_level_selection_after_3_seconds()
    {
        var w = new GameWorld();
        var loads = new List<string>();
        w.Engine.SceneLoadRequested += loads.Add;
        var root = new GameObject("Splash");
        var splash = root.AddComponent<Splash>();
        // Starts inactive, so its being active after one frame is the splash's own doing.
        splash.loadingScreen = MenuParts.Child(root, "Picture", active: false);
        w.Engine.Add(root);
        w.Frames(1);
        Assert.True(splash.loadingScreen.ActiveSelf);
        Assert.Contains("Hello..........", w.Log.Lines);
        // One frame and 2.9 s stay short of the 3 s wait; the further 0.15 s passes it.
        w.RunFor(2.9f);
        Assert.Empty(loads);
        w.RunFor(0.15f);
        Assert.Equal(new[] { "LevelSelection" }, loads);
    }

    [Fact]
    public void The_web_buttons_open_the_addresses_of_the_settings_file()
    {
        var w = new GameWorld();
        var ui = MenuParts.Menu(w);
        w.Frames(1);
        ui.MoreBtn();
        ui.RateUs();
        ui.PrivacyPolicy();
        var links = WebLinks.Of(w.Engine);
        // The addresses are listed in the order the buttons were pressed and resolved from the
        // settings, so the test needn't know the page names. An address that fails to resolve puts
        // its refusal text in the list, which then shows in the failed comparison.
        var urls = new[] { links.PublisherPage, links.GamePage, links.PrivacyPolicy }
            .Select(a => WebAddresses.TryResolve(a, w.Engine.Options.ContentRoot, out var url, out var refusal) ? url : refusal);
        Assert.Equal(urls, w.Launches.Opened);
        Assert.All(w.Launches.Opened, u => Assert.StartsWith("file://", u));
    }
}
