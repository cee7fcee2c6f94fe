/*
 * Works the menus through scripted keys, gamepad buttons and the pointer, so that the input system
 * and the focus are tested along with the panels. Tap turns one input into a press and a release
 * on separate frames, and Shown tells which panel is open afterwards. Press goes straight to a
 * button by path and is used to reach the screen a test is about. Focus carries over from one tap
 * to the next, so the order of taps matters.
 */
using Skychase.Platform.Input;

namespace Skychase.Scenes.Tests;

/// <summary>The menus by keyboard, by gamepad and by mouse, on the real front end.</summary>
public sealed class FrontEndDeviceTests
{
    private const string Menu = "FrontEnd/Menu";

    /// <summary>
    /// Gives a menu without stored values that has run one frame, so it is up before the first
    /// input. The gamepad counts as connected in the keyboard and mouse tests too.
    /// </summary>
    private static (FrontEndScene Game, ScriptedInput Devices) Start()
    {
        var game = new FrontEndScene("MainMenu");
        game.Devices.State.GamepadConnected = true;
        game.Frames(1);
        return (game, game.Devices);
    }

    /// <summary>
    /// The caller's action sets the input to the value it is given. Without the release and its
    /// frame, a second tap of the same key would find it still down and be no new press.
    /// </summary>
    private static void Tap(FrontEndScene game, Action<bool> hold)
    {
        hold(true);
        game.Frames(1);
        hold(false);
        game.Frames(1);
    }

    /// <summary>
    /// The same key means something different on each screen: back in the garage, quit on the main
    /// menu, stay in the dialogue. No step may ask the engine to quit.
    /// </summary>
    [Fact]
    public void The_keyboard_reaches_the_garage_and_escape_goes_back_then_asks_to_quit_then_answers_stay()
    {
        var (game, d) = Start();
        Tap(game, h => d.State.SetKey(Key.Tab, h));      // shows where focus starts: PLAY
        Tap(game, h => d.State.SetKey(Key.Down, h));     // GARAGE
        Tap(game, h => d.State.SetKey(Key.Enter, h));
        Assert.True(game.Shown($"{Menu}/GaragePanel"));
        Tap(game, h => d.State.SetKey(Key.Escape, h));   // the garage's BACK
        Assert.False(game.Shown($"{Menu}/GaragePanel"));
        Assert.True(game.Shown($"{Menu}/MainPanel"));
        Assert.False(game.Shown($"{Menu}/ExitDialogue"));
        Tap(game, h => d.State.SetKey(Key.Escape, h));   // the main menu's QUIT
        Assert.True(game.Shown($"{Menu}/ExitDialogue"));
        Tap(game, h => d.State.SetKey(Key.Escape, h));   // the dialogue's STAY
        Assert.False(game.Shown($"{Menu}/ExitDialogue"));
        Assert.True(game.Shown($"{Menu}/MainPanel"));
        Assert.False(game.Engine.QuitRequested);
    }

    [Fact]
    public void The_gamepad_opens_the_garage_b_goes_back_and_asks_to_quit_which_stay_closes()
    {
        var (game, d) = Start();
        Tap(game, h => d.State.SetButton(GamepadButton.DPadDown, h)); // focus appears on PLAY
        // PLAY opens the garage as well, so no step down to GARAGE is needed.
        Tap(game, h => d.State.SetButton(GamepadButton.A, h));
        Assert.True(game.Shown($"{Menu}/GaragePanel"));
        Tap(game, h => d.State.SetButton(GamepadButton.B, h));
        Assert.True(game.Shown($"{Menu}/MainPanel"));
        Tap(game, h => d.State.SetButton(GamepadButton.B, h));
        Assert.True(game.Shown($"{Menu}/ExitDialogue"));
        // The walk ends with a step to the right, so that A answers STAY and not QUIT beside it.
        Tap(game, h => d.State.SetButton(GamepadButton.DPadRight, h));
        Tap(game, h => d.State.SetButton(GamepadButton.DPadLeft, h));
        Tap(game, h => d.State.SetButton(GamepadButton.DPadRight, h)); // STAY, right of QUIT
        Tap(game, h => d.State.SetButton(GamepadButton.A, h));
        Assert.False(game.Shown($"{Menu}/ExitDialogue"));
        Assert.False(game.Engine.QuitRequested);
    }

    /// <summary>
    /// Paths are relative to the menu. A new row needs a screen that one press on the main menu
    /// opens.
    /// </summary>
    public static TheoryData<string, string, string> ScreensAndTheirBack => new()
    {
        // Opened by its button; then the back key shows what its BACK (or a dialogue's No) shows.
        { "MainPanel/Settings", "SettingsPanel", "MainPanel" },
        { "MainPanel/Play", "GaragePanel", "MainPanel" },
        { "MainPanel/Videos", "VideoOffer", "MainPanel" },
    };

    [Theory]
    [MemberData(nameof(ScreensAndTheirBack))]
    public void The_back_key_on_a_screen_does_what_its_back_button_does(string opener, string screen, string back)
    {
        var (game, d) = Start();
        game.Press($"{Menu}/{opener}");
        Assert.True(game.Shown($"{Menu}/{screen}"));
        Tap(game, h => d.State.SetKey(Key.Escape, h));
        Assert.False(game.Shown($"{Menu}/{screen}"));
        Assert.True(game.Shown($"{Menu}/{back}"));
        // One press may go back one screen only: it must not also reach the main menu and open its
        // quit dialogue.
        Assert.False(game.Shown($"{Menu}/ExitDialogue"));
    }

    [Fact]
    public void The_back_key_walks_back_from_the_missions_to_the_main_menu_and_answers_no_to_a_purchase()
    {
        var game = new FrontEndScene("MainMenu", p => p.SetInt("totalGolds", 25000));
        var d = game.Devices;
        game.Press($"{Menu}/MainPanel/Play");
        game.Press($"{Menu}/GaragePanel/Next");
        game.Press($"{Menu}/ModePanel/Right");
        game.Press($"{Menu}/ModePanel/Missions/Unlock");
        Assert.True(game.Shown($"{Menu}/ModePanel/UnlockDialogue"));
        Tap(game, h => d.State.SetKey(Key.Escape, h));   // NOT NOW
        Assert.False(game.Shown($"{Menu}/ModePanel/UnlockDialogue"));
        Assert.True(game.Shown($"{Menu}/ModePanel"));
        // Declining must leave the gold unspent; only the Yes further down buys the missions.
        Assert.Equal(25000, game.Prefs.GetInt("totalGolds"));

        game.Press($"{Menu}/ModePanel/Missions/Unlock");
        game.Press($"{Menu}/ModePanel/UnlockDialogue/Yes");
        game.Press($"{Menu}/ModePanel/Missions/Play");
        Assert.True(game.Shown($"{Menu}/LevelPanel"));
        // The list is the way back in order, one Escape for each. The fourth is pressed on the
        // main menu itself and so opens the quit dialogue.
        foreach (var shown in new[] { "ModePanel", "GaragePanel", "MainPanel", "ExitDialogue" })
        {
            Tap(game, h => d.State.SetKey(Key.Escape, h));
            Assert.True(game.Shown($"{Menu}/{shown}"), shown);
        }
    }

    [Fact]
    public void A_mouse_click_on_a_button_presses_it()
    {
        var (game, d) = Start();
        var settings = game.Get<Platform.Ui.Button>($"{Menu}/MainPanel/Settings").ScreenBox.Center;
        d.State.PointerPosition = settings;
        // The pointer rests on the button for a frame before the press, as a real mouse would.
        game.Frames(1);
        Tap(game, h => d.State.PrimaryButton = h);
        Assert.True(game.Shown($"{Menu}/SettingsPanel"));
    }

    [Fact]
    public void A_dialogue_opened_by_a_key_takes_the_focus_so_the_next_enter_answers_it()
    {
        // 3000 is exactly the price of the second car, so the purchase can go through.
        var game = new FrontEndScene("MainMenu", p => p.SetInt("totalGolds", 3000));
        var d = game.Devices;
        game.Press($"{Menu}/MainPanel/Garage");
        game.Press($"{Menu}/GaragePanel/Right");
        var ui = game.Engine.GetSystem<Platform.Ui.UiSystem>();
        // Focus is set directly to spare walking there by keys; the Enter that follows is still a
        // real key press.
        ui.Focus(game.Get<Platform.Ui.Button>($"{Menu}/GaragePanel/Unlock"));

        Tap(game, h => d.State.SetKey(Key.Enter, h));
        Assert.True(game.Shown($"{Menu}/GaragePanel/BuyDialogue"));
        Tap(game, h => d.State.SetKey(Key.Enter, h));  // BUY, the dialogue's first button
        Assert.Equal(1, game.Prefs.GetInt("v1"));
        Assert.False(game.Shown($"{Menu}/GaragePanel/BuyDialogue"));

        // Back to the main menu; there the quit dialogue's default is STAY: Escape then Enter keeps the game running.
        Tap(game, h => d.State.SetKey(Key.Escape, h));
        // The first Escape leaves the garage, this one opens the quit dialogue.
        Tap(game, h => d.State.SetKey(Key.Escape, h));
        Assert.True(game.Shown($"{Menu}/ExitDialogue"));
        Tap(game, h => d.State.SetKey(Key.Enter, h));
        Assert.False(game.Shown($"{Menu}/ExitDialogue"));
        Assert.False(game.Engine.QuitRequested);
    }

    /// <summary>
    /// The counterpart of the test before: after a click, the first Enter only reveals the focus
    /// and answers nothing, so the dialogue must still be open.
    /// </summary>
    [Fact]
    public void A_dialogue_opened_by_a_click_leaves_the_focus_to_the_pointer()
    {
        var (game, d) = Start();
        d.State.PointerPosition = game.Get<Platform.Ui.Button>($"{Menu}/MainPanel/Quit").ScreenBox.Center;
        game.Frames(1);
        Tap(game, h => d.State.PrimaryButton = h);
        Assert.True(game.Shown($"{Menu}/ExitDialogue"));
        Tap(game, h => d.State.SetKey(Key.Enter, h));  // only shows where the focus is
        Assert.True(game.Shown($"{Menu}/ExitDialogue"));
    }
}
