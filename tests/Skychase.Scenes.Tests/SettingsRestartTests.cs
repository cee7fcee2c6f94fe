/*
 * Checks that choices made in the menus survive a restart, by starting the game several times on
 * one data folder. Each test opens the front end, changes things through the same buttons, sliders
 * and keys a player uses, closes that game, then starts the menus or the gameplay scene on the
 * same folder and reads the values back. The folder is the link between the starts, so each game
 * sits in its own using block that ends before the next begins. Small helpers open the settings,
 * find a row by its label and read slot and status texts.
 */
using System.Text.Json;
using Skychase.Game.Frontend;
using Skychase.Platform.Audio;
using Skychase.Platform.Input;
using Skychase.Platform.Ui;
using Skychase.Platform.Vehicles;

namespace Skychase.Scenes.Tests;

/// <summary>
/// Every setting of the settings screens, made as a player makes it on the real front end, is there
/// when the game starts again on the same data folder, in the menus and in play.
/// </summary>
public sealed class SettingsRestartTests : IDisposable
{
    private const string Menu = "FrontEnd/Menu";
    private const string Settings = Menu + "/SettingsPanel";
    private const string Card = Settings + "/Frame/Card";
    private const string Tabs = Settings + "/Frame/Tabs";
    private const string Keys = Menu + "/ControlsPanel";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the starts within one test share
    /// this folder while the tests never see each other's settings.
    /// </summary>
    private readonly TempFolder data = new("settings");

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Pass stored only to the start that should begin with prepared preferences; a later start
    /// leaves it out, so that it shows what the folder holds.
    /// </summary>
    private FrontEndScene Menus(Action<Platform.Storage.Preferences>? stored = null) => new("MainMenu", stored, dataDirectory: data.Path);

    /// <summary>
    /// Hands back the same game it was given, so the call fits inside a using statement; the caller
    /// still has to dispose it.
    /// </summary>
    private static FrontEndScene OnSettings(FrontEndScene game)
    {
        game.Press($"{Menu}/MainPanel/Settings");
        return game;
    }

    [Fact]
    public void Volumes_the_ui_scale_the_window_and_the_accessibility_choices_are_kept_for_the_next_start()
    {
        using (var game = OnSettings(Menus()))
        {
            game.Get<Slider>($"{Card}/Sound/Master/Slider").Value = 0.6f;
            game.Get<Slider>($"{Card}/Sound/Music/Slider").Value = 0.5f;
            game.Get<Slider>($"{Card}/Sound/Effects/Slider").Value = 0.3f;
            game.Press($"{Tabs}/Display");
            // The window offers the sizes that fit its monitor as it opens; headless, the test does.
            game.Engine.GetSystem<WindowOptions>().Offered = [(1280, 720), (1600, 900), (1920, 1080)];
            game.Frames(1);
            // One press moves one step up the offered sizes, from 1280 × 720 to 1600 × 900. The
            // third size is there so that a jump straight to the largest would be caught below.
            game.Press($"{Card}/Display/Larger");
            game.Press($"{Card}/Display/FullScreen");
            game.Press($"{Card}/Display/Vsync");
            game.Get<Slider>($"{Card}/Display/Scale/Slider").Value = 1.3f;
            game.Frames(1);
            Assert.Equal(1.3f, game.Engine.GetSystem<UiSystem>().PlayerScale, 4);
            game.Press($"{Tabs}/Access");
            game.Press($"{Card}/Access/Fire");
            game.Press($"{Card}/Access/Climb");
            game.Press($"{Card}/Access/Shake");
            Assert.Equal(("TOGGLE", "TOGGLE", "OFF"), (Label(game, "Fire"), Label(game, "Climb"), Label(game, "Shake")));
        }

        using (var game = OnSettings(Menus()))
        {
            var audio = game.Engine.GetSystem<AudioSystem>();
            // Compared without a tolerance: the stored floats have to come back exactly as they
            // were set.
            Assert.Equal((0.6f, 0.3f), (audio.MasterVolume, audio.EffectsVolume));
            Assert.Equal(0.6f, game.Get<Slider>($"{Card}/Sound/Master/Slider").Value);
            Assert.Equal(0.3f, game.Get<Slider>($"{Card}/Sound/Effects/Slider").Value);
            Assert.Equal("50%", game.Get<Text>($"{Card}/Sound/Music/Value").text);
            // The music source keeps its own 0.5; with the master volume of 0.6 multiplied in, it
            // would read 0.3 here.
            Assert.Equal(0.5f, game.Get<AudioSource>("FrontEnd/Music").Volume);

            // The dialogues are laid out larger: the quit dialogue's card, 520 wide at 100%.
            Assert.Equal(1.3f, game.Engine.GetSystem<UiSystem>().PlayerScale, 4);
            game.Press($"{Menu}/MainPanel/Quit");
            // 520 × 1.3 = 676, compared to one decimal place because the layout works in floats.
            Assert.Equal(520f * 1.3f, game.Find($"{Menu}/ExitDialogue/Card").GetComponent<UiRect>()!.ScreenBox.Width, 1);
            game.Press($"{Menu}/ExitDialogue/No");

            var window = game.Engine.GetSystem<WindowOptions>();
            // This start is offered no sizes by the test, so 1600 × 900 has to be the remembered
            // size and not a fresh choice.
            Assert.Equal((true, false, (1600, 900)), (window.FullScreen, window.Vsync, window.Size));
            game.Press($"{Tabs}/Access");
            Assert.Equal(("TOGGLE", "TOGGLE", "OFF"), (Label(game, "Fire"), Label(game, "Climb"), Label(game, "Shake")));
        }

        // In play too: the car's fire and climb toggle, the camera holds still, the HUD is larger.
        using (var play = new GameplayScene(dataDirectory: data.Path))
        {
            var audio = play.Engine.GetSystem<AudioSystem>();
            Assert.Equal((0.6f, 0.3f), (audio.MasterVolume, audio.EffectsVolume));
            var input = play.Engine.GetSystem<VirtualInput>();
            // The single Climb choice covers two inputs, so both Ascend and Descend have to have
            // become toggles.
            Assert.True(input.IsToggle("Fire") && input.IsToggle("Ascend") && input.IsToggle("Descend"));
            Assert.False(play.Engine.GetSystem<CameraShake>().Enabled);
            // The HUD takes the player's scale as far as it holds, 120%.
            Assert.Equal(300f * 1.2f, play.Find("Hud/Status").GetComponent<UiRect>()!.ScreenBox.Width, 1);

            // The key is down for one frame and then up for thirty. If fire were still held rather
            // than toggled, it would have ended with the release.
            play.Devices.State.SetKey(Key.LeftCtrl, true);
            play.Frames(1);
            play.Devices.State.SetKey(Key.LeftCtrl, false);
            play.Frames(30);
            Assert.True(input.GetButton("Fire"), "one press of fire keeps it firing");
        }
    }

    private static string Label(FrontEndScene game, string choice) => game.Get<Text>($"{Card}/Access/{choice}/Label").text;

    [Fact]
    public void Keys_and_buttons_bound_on_the_controls_screen_are_the_ones_play_reads_after_a_restart()
    {
        using (var game = OnSettings(Menus()))
        {
            game.Press($"{Tabs}/Controls");
            game.Press($"{Card}/Controls/Keys");
            Assert.True(game.Shown(Keys));
            // Rows are looked up by label, so the test does not depend on their order in the list;
            // the returned path serves for each slot of the row.
            var fire = Row(game, "FIRE");

            game.Press($"{fire}/Key1");
            Assert.Equal("PRESS…", Slot(game, fire, "Key1"));
            game.Press(Key.K);
            Assert.Equal("K", Slot(game, fire, "Key1"));
            Assert.Equal("K is FIRE now.", Status(game));

            // A gamepad button another row had is taken from it, and the screen says so.
            game.Press($"{fire}/Pad");
            game.Press(GamepadButton.Y);
            Assert.Equal("Y", Slot(game, fire, "Pad"));
            Assert.Equal("—", Slot(game, Row(game, "TAKE OFF / LAND"), "Pad"));
            Assert.Equal("Y is FIRE now, no longer TAKE OFF / LAND.", Status(game));
        }
        // Read after the using block, once the first game is closed, so this is the file the next
        // start will find.
        var file = File.ReadAllText(Path.Combine(data.Path, PlayerBindings.FileName));
        // Only the first key slot was rebound, so RightCtrl stays second after K; the tilde is
        // YAML's null, meaning no gamepad axis is bound.
        Assert.Contains("  Fire:\n    keys: [K, RightCtrl]\n    gamepad: [Y]\n    gamepadAxis: ~\n", file);

        using (var play = new GameplayScene(dataDirectory: data.Path))
        {
            var input = play.Engine.GetSystem<VirtualInput>();
            // Holds the given key or button for one frame, reads Fire, then releases everything
            // and runs another frame so the next call begins with nothing pressed. This relies on
            // fire being in hold mode, as it is in this test's own folder; as a toggle, one call
            // would carry over into the next.
            bool Fires(Key? key, GamepadButton? pad = null)
            {
                play.Devices.State.GamepadConnected = true;
                if (key is { } k) play.Devices.State.SetKey(k, true);
                if (pad is { } p) play.Devices.State.SetButton(p, true);
                play.Frames(1);
                var firing = input.GetButton("Fire");
                play.Devices.State.ReleaseAll();
                play.Frames(1);
                return firing;
            }
            Assert.True(Fires(Key.K));
            Assert.True(Fires(Key.RightCtrl));
            // LeftCtrl held the slot that K took over, so it must no longer fire.
            Assert.False(Fires(Key.LeftCtrl));
            Assert.True(Fires(null, GamepadButton.Y));
            Assert.False(input.GetButton("Fly"));
        }

        // Back to the game's own, for the next start too.
        using (var game = OnSettings(Menus()))
        {
            game.Press($"{Tabs}/Controls");
            game.Press($"{Card}/Controls/Keys");
            Assert.Equal("K", Slot(game, Row(game, "FIRE"), "Key1"));
            game.Press($"{Keys}/Frame/Reset");
            Assert.Equal("L-CTRL", Slot(game, Row(game, "FIRE"), "Key1"));
        }
        // A further start shows that the reset itself was stored, and that Y went back to the row
        // it had been taken from.
        using (var game = OnSettings(Menus()))
        {
            game.Press($"{Tabs}/Controls");
            game.Press($"{Card}/Controls/Keys");
            Assert.Equal("L-CTRL", Slot(game, Row(game, "FIRE"), "Key1"));
            Assert.Equal("Y", Slot(game, Row(game, "TAKE OFF / LAND"), "Pad"));
        }
    }

    /// <summary>The path of the controls screen's row with this label.</summary>
    private static string Row(FrontEndScene game, string label)
    {
        var list = game.Find($"{Keys}/Frame/List").Transform;
        for (var i = 0; i < list.ChildCount; i++)
        {
            var row = list.GetChild(i).GameObject;
            // Strips leading exclamation marks and spaces before comparing, so "! FIRE" still
            // matches "FIRE". The rest must match exactly, and each row needs a Label child with a
            // Text.
            if (row.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.text.TrimStart('!', ' ') == label) return row.Path;
        }
        // Throws instead of returning null, so a renamed row fails with its label in the message.
        throw new Xunit.Sdk.XunitException($"the controls screen has no row {label}");
    }

    private static string Slot(FrontEndScene game, string row, string slot) => game.Get<Text>($"{row}/{slot}/Label").text;

    private static string Status(FrontEndScene game) => game.Get<Text>($"{Keys}/Frame/Status").text;

    [Fact]
    public void A_reset_of_progress_asks_first_keeps_the_old_progress_aside_and_the_settings_stay()
    {
        // The progress values all differ from what a fresh start gives (5000 against 200 gold, 1
        // against 0), so the checks after the reset cannot pass by accident.
        void Stored(Platform.Storage.Preferences p)
        {
            p.SetInt("totalGolds", 5000);
            p.SetInt("v1", 1);
            p.SetInt("VehicleIndex", 1);
            p.SetInt("unlockScenes", 1);
            p.SetFloat(PlayerSettings.UiScaleKey, 1.2f);
            p.SetInt("IsFirstTime", 1);
        }
        using (var game = OnSettings(Menus(Stored)))
        {
            game.Press($"{Tabs}/Game");
            game.Press($"{Card}/Game/Reset");
            Assert.True(game.Shown($"{Menu}/ResetDialogue"));
            game.Press($"{Menu}/ResetDialogue/No");
            Assert.Equal(5000, game.Prefs.GetInt("totalGolds"));
            // Answering No must leave no file set aside, which also makes the single file found
            // later the work of Yes.
            Assert.Empty(Directory.GetFiles(data.Path, "preferences.reset-*.json"));

            game.Press($"{Card}/Game/Reset");
            game.Press($"{Menu}/ResetDialogue/Yes");
            game.Frames(2);
            // The menus start afresh: the first day's 200 gold, the free car, no second mode.
            Assert.True(game.Shown($"{Menu}/MainPanel"));
            Assert.False(game.Shown(Settings));
            Assert.Equal((200, 0, 0, 0), (game.Prefs.GetInt("totalGolds"), game.Prefs.GetInt("v1"), game.Prefs.GetInt("VehicleIndex"), game.Prefs.GetInt("unlockScenes")));
            // The UI scale and IsFirstTime outlive the reset, unlike the progress values checked
            // just above.
            Assert.Equal(1.2f, game.Prefs.GetFloat(PlayerSettings.UiScaleKey));
            Assert.Equal(1, game.Prefs.GetInt("IsFirstTime"));
        }

        // Nothing is lost: the progress before the reset is in the file set aside, as it was.
        var aside = Assert.Single(Directory.GetFiles(data.Path, "preferences.reset-*.json"));
        // The name carries eight digits, a hyphen and six digits, and must end in .json straight
        // after them.
        Assert.Matches(@"preferences\.reset-\d{8}-\d{6}\.json$", aside);
        using (var kept = JsonDocument.Parse(File.ReadAllText(aside)))
            Assert.Equal(5000, kept.RootElement.GetProperty("values").GetProperty("totalGolds").GetProperty("int").GetInt32());

        // Started without Stored, which would write the 5000 gold again; the 200 therefore comes
        // from the folder as the reset left it.
        using var again = Menus();
        Assert.Equal(200, again.Prefs.GetInt("totalGolds"));
        Assert.Equal(1.2f, again.Engine.GetSystem<UiSystem>().PlayerScale, 4);
    }
}
