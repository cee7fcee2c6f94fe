using Skychase.Platform.Audio;
using Skychase.Platform.Input;
using Skychase.Platform.Ui;

namespace Skychase.Scenes.Tests;

/// <summary>The settings screens by keyboard alone, by gamepad alone and by mouse, on the real front end.</summary>
public sealed class SettingsDeviceTests
{
    private const string Menu = "FrontEnd/Menu";
    private const string Settings = Menu + "/SettingsPanel";
    private const string Card = Settings + "/Frame/Card";
    private const string Keys = Menu + "/ControlsPanel";

    private static FrontEndScene Start()
    {
        var game = new FrontEndScene("MainMenu");
        game.Devices.State.GamepadConnected = true;
        game.Frames(1);
        return game;
    }

    private static string? Focused(FrontEndScene game) => game.Engine.GetSystem<UiSystem>().Focused?.GameObject.Path;

    /// <summary>Presses keys one after another, and where the focus went after each, from the settings' card or its tabs on.</summary>
    private static string[] Walk(FrontEndScene game, params Key[] keys) =>
        keys.Select(k =>
        {
            game.Press(k);
            var path = Focused(game) ?? "nothing";
            foreach (var from in new[] { Card + "/", Settings + "/Frame/" })
                if (path.StartsWith(from, StringComparison.Ordinal)) return path[from.Length..];
            return path;
        }).ToArray();

    /// <summary>Presses keys one after another, each for a frame.</summary>
    private static void Keyboard(FrontEndScene game, params Key[] keys)
    {
        foreach (var k in keys) game.Press(k);
    }

    private static void Pad(FrontEndScene game, params GamepadButton[] buttons)
    {
        foreach (var b in buttons) game.Press(b);
    }

    [Fact]
    public void The_keyboard_alone_opens_the_settings_sets_a_volume_and_the_ui_scale_and_binds_a_key()
    {
        var game = Start();
        Keyboard(game, Key.Tab, Key.Down, Key.Down, Key.Enter); // PLAY, GARAGE, SETTINGS
        Assert.True(game.Shown(Settings));
        Assert.Equal($"{Settings}/Frame/Tabs/Sound", Focused(game));

        Keyboard(game, Key.Down, Key.Down); // the sound button, then the master volume
        Assert.Equal($"{Card}/Sound/Master/Slider", Focused(game));
        Keyboard(game, Key.Left, Key.Left);
        Assert.Equal(0.8f, game.Engine.GetSystem<AudioSystem>().MasterVolume, 4);

        Keyboard(game, Key.Up, Key.Up); // the sound button, then the tab straight above it
        Assert.Equal($"{Settings}/Frame/Tabs/Controls", Focused(game));
        Keyboard(game, Key.Left, Key.Enter);
        Assert.True(game.Shown($"{Card}/Display"));
        Assert.Equal(["Display/FullScreen", "Display/Low", "Display/Scale/Slider"], Walk(game, Key.Down, Key.Down, Key.Down));
        Keyboard(game, Key.Right, Key.Right);
        Assert.Equal(1.1f, game.Engine.GetSystem<UiSystem>().PlayerScale, 4);

        // Up to the tabs (the window size, with no window here, has nothing to step to), over to CONTROLS, down to KEYS AND BUTTONS.
        Assert.Equal(
            ["Display/Medium", "Display/Vsync", "Tabs/Access", "Tabs/Controls", "Tabs/Controls", "Controls/Steering", "Controls/Keys"],
            Walk(game, Key.Up, Key.Up, Key.Up, Key.Left, Key.Enter, Key.Down, Key.Down));
        Keyboard(game, Key.Enter);
        Assert.True(game.Shown(Keys));
        var first = $"{Keys}/Frame/List/Row1/Key1";
        Assert.Equal(first, Focused(game));

        // Enter waits for the key; the arrow pressed is bound, and moves no focus.
        Keyboard(game, Key.Enter);
        Assert.Equal("PRESS…", game.Get<Text>($"{first}/Label").text);
        Keyboard(game, Key.I);
        Assert.Equal("I", game.Get<Text>($"{first}/Label").text);
        Assert.Equal([Key.I, Key.Up], game.Engine.GetSystem<InputSystem>().Bindings.Axes["Vertical"].Positive);

        // Escape while it waits leaves the slot as it was, and opens no quit dialogue.
        Keyboard(game, Key.Enter, Key.Escape);
        Assert.Equal("I", game.Get<Text>($"{first}/Label").text);
        Assert.False(game.Shown($"{Menu}/ExitDialogue"));
        Assert.Equal(first, Focused(game));
    }

    [Fact]
    public void The_gamepad_alone_steps_through_the_pages_with_its_bumpers_and_binds_a_button()
    {
        var game = Start();
        Pad(game, GamepadButton.DPadDown, GamepadButton.DPadDown, GamepadButton.DPadDown, GamepadButton.A);
        Assert.True(game.Shown(Settings));
        Pad(game, GamepadButton.RightBumper, GamepadButton.RightBumper);
        Assert.True(game.Shown($"{Card}/Controls"));
        Pad(game, GamepadButton.LeftBumper);
        Assert.True(game.Shown($"{Card}/Display"));
        Pad(game, GamepadButton.RightBumper, GamepadButton.RightBumper);
        Assert.True(game.Shown($"{Card}/Access"));

        // Down from the tabs to the first choice: fire, held, pressed into a toggle.
        Pad(game, GamepadButton.DPadDown);
        Assert.Equal($"{Card}/Access/Fire", Focused(game));
        Pad(game, GamepadButton.A);
        Assert.Equal("TOGGLE", game.Get<Text>($"{Card}/Access/Fire/Label").text);

        Pad(game, GamepadButton.LeftBumper);
        Pad(game, GamepadButton.DPadDown, GamepadButton.DPadDown, GamepadButton.DPadDown, GamepadButton.A); // KEYS AND BUTTONS
        Assert.True(game.Shown(Keys));
        // Over to the first row's gamepad slot, then a bumper pressed there is bound.
        Pad(game, GamepadButton.DPadRight, GamepadButton.DPadRight, GamepadButton.A);
        Assert.Equal("PRESS…", game.Get<Text>($"{Keys}/Frame/List/Row1/Pad/Label").text);
        Pad(game, GamepadButton.LeftBumper);
        Assert.StartsWith("DRIVE takes a stick", game.Get<Text>($"{Keys}/Frame/Status").text);
        game.Devices.State.SetAxis(GamepadAxis.RightStickY, 1f);
        game.Frames(1);
        game.Devices.State.SetAxis(GamepadAxis.RightStickY, 0f);
        game.Frames(1);
        Assert.Equal("R-STICK ↑", game.Get<Text>($"{Keys}/Frame/List/Row1/Pad/Label").text);
        Assert.Equal("R-STICK ↓", game.Get<Text>($"{Keys}/Frame/List/Row2/Pad/Label").text);

        // B while it waits leaves the slot as it was; B then is the back key again: the screen's BACK.
        Pad(game, GamepadButton.A, GamepadButton.B);
        Assert.Equal("R-STICK ↑", game.Get<Text>($"{Keys}/Frame/List/Row1/Pad/Label").text);
        Assert.True(game.Shown(Keys));
        Pad(game, GamepadButton.B);
        Assert.False(game.Shown(Keys));
        Assert.True(game.Shown(Settings));
        Assert.False(game.Shown($"{Menu}/ExitDialogue"));
    }

    [Fact]
    public void The_mouse_drags_a_volume_clicks_the_window_size_and_a_slot_and_a_click_elsewhere_stops_the_wait()
    {
        var game = Start();
        game.Touch(game.Get<Button>($"{Menu}/MainPanel/Settings").ScreenBox.Center);
        game.Touch(game.Get<Button>($"{Settings}/Frame/Tabs/Sound").ScreenBox.Center);

        // A press on the track's far left end sets the effects volume to nothing.
        var effects = game.Get<Slider>($"{Card}/Sound/Effects/Slider").ScreenBox;
        game.Touch(new System.Numerics.Vector2(effects.X + 1f, effects.Center.Y));
        Assert.Equal(0f, game.Engine.GetSystem<AudioSystem>().EffectsVolume);
        Assert.Equal("0%", game.Get<Text>($"{Card}/Sound/Effects/Value").text);

        game.Touch(game.Get<Button>($"{Settings}/Frame/Tabs/Display").ScreenBox.Center);
        var window = game.Engine.GetSystem<Game.Frontend.WindowOptions>();
        window.Offered = [(1280, 720), (1600, 900)];
        game.Frames(1);
        game.Touch(game.Get<Button>($"{Card}/Display/Larger").ScreenBox.Center);
        Assert.Equal((1600, 900), window.Size);
        Assert.Equal("1600 × 900", game.Get<Text>($"{Card}/Display/Size").text);
        Assert.False(game.Get<Button>($"{Card}/Display/Larger").interactable, "the largest that fits");

        game.Touch(game.Get<Button>($"{Settings}/Frame/Tabs/Controls").ScreenBox.Center);
        game.Touch(game.Get<Button>($"{Card}/Controls/Keys").ScreenBox.Center);
        var slot = $"{Keys}/Frame/List/Row9/Key2";
        game.Touch(game.Get<Button>(slot).ScreenBox.Center);
        Assert.Equal("PRESS…", game.Get<Text>($"{slot}/Label").text);
        game.Touch(game.Get<Text>($"{Keys}/Frame/Title").ScreenBox.Center);
        Assert.Equal("R-CTRL", game.Get<Text>($"{slot}/Label").text);
        Assert.False(game.Engine.GetSystem<InputSystem>().Capturing);
    }

    [Fact]
    public void A_dialogue_answered_with_the_keyboard_gives_the_focus_back_to_the_button_that_opened_it()
    {
        var game = Start();
        Keyboard(game, Key.Tab, Key.Down, Key.Down, Key.Enter);
        Assert.Equal(["Tabs/Display", "Tabs/Controls", "Tabs/Access", "Tabs/Game", "Tabs/Game", "Game/Reset"],
            Walk(game, Key.Right, Key.Right, Key.Right, Key.Right, Key.Enter, Key.Down));
        Keyboard(game, Key.Enter);
        Assert.Equal($"{Menu}/ResetDialogue/No", Focused(game));
        Keyboard(game, Key.Enter); // KEEP
        Assert.False(game.Shown($"{Menu}/ResetDialogue"));
        Assert.Equal($"{Card}/Game/Reset", Focused(game));
        Assert.Equal(200, game.Prefs.GetInt("totalGolds"));
    }
}
