/*
 * Puts the gameplay scene through keys, gamepad buttons, clicks and touches, and checks what they
 * do to the dialogues, the time scale, the listener volume and the on-screen controls. Each test
 * builds its own GameplayScene, so no state passes from one to the next. EnterStartRing leaves the
 * objective box open with time held, while PassStartRing goes on into play; which one a test calls
 * decides what the next input meets.
 */
using System.Numerics;
using Skychase.Platform.Input;
using Skychase.Platform.Ui;

namespace Skychase.Scenes.Tests;

/// <summary>Play from the keyboard and gamepad: the pause key, the objective box's keys, and the on-screen controls stepping aside.</summary>
public class ControlsAndKeysTests
{
    /// <summary>
    /// Each row sets exactly one of the two values. With both null the press would throw at
    /// pad!.Value, and with both set only the key would be pressed.
    /// </summary>
    public static TheoryData<Key?, GamepadButton?> PauseKeys => new() { { Key.Escape, null }, { Key.P, null }, { null, GamepadButton.Start } };

    [Theory]
    [MemberData(nameof(PauseKeys))]
    public void The_pause_key_pauses_without_an_ad_and_resumes(Key? key, GamepadButton? pad)
    {
        var s = new GameplayScene();
        s.PassStartRing();
        void PressIt() { if (key is { } k) s.Press(k); else s.Press(pad!.Value); }

        PressIt();
        Assert.True(s.Hub.PauseDialogue!.ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        Assert.Equal(0f, s.Engine.ListenerVolume);
        Assert.Equal(0, s.Ads.InterstitialRequests);

        // The second press uses the same input, so it also shows that input is still read while
        // the time scale is 0.
        PressIt();
        Assert.False(s.Hub.PauseDialogue.ActiveSelf);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.Equal(1f, s.Engine.ListenerVolume);
        Assert.Contains("TimeScale 3=  1", s.Log.Lines);
    }

    [Fact]
    public void The_pause_key_leaves_the_game_over_dialogue_and_the_objective_box_alone()
    {
        var s = new GameplayScene();
        s.EnterStartRing();
        s.Press(Key.Escape);
        Assert.False(s.Hub.PauseDialogue!.ActiveSelf);
        s.CloseObjective();
        // The damage of 150 is more than the full health of 100, so this one call ends the game.
        s.Hub.ReducePlayerHealth(150f);
        s.Press(Key.P);
        Assert.False(s.Hub.PauseDialogue.ActiveSelf);
        Assert.Equal("Wrecked! Your car took too much damage.", s.Get<Text>("Dialogues/GameOverDialogue/Card/Subtitle").text);
    }

    public static TheoryData<Key?, GamepadButton?> ContinueKeys => new() { { Key.Enter, null }, { Key.Space, null }, { null, GamepadButton.A } };

    [Theory]
    [MemberData(nameof(ContinueKeys))]
    public void Enter_space_or_a_close_the_objective_box_at_once_and_let_time_go(Key? key, GamepadButton? pad)
    {
        var s = new GameplayScene();
        s.EnterStartRing();
        Assert.True(s.Hub.objectivepanel!.ActiveSelf);
        if (key is { } k) s.Press(k); else s.Press(pad!.Value);
        Assert.False(s.Hub.objectivepanel.ActiveSelf);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_click_on_the_objective_box_closes_it_and_a_resume_while_it_shows_keeps_time_still()
    {
        var s = new GameplayScene();
        s.EnterStartRing();
        s.Click("Hud/Pause");
        s.Click("Dialogues/PauseDialogue/Card/Resume");
        // A frame passes before the check, so a resume that let time go only on the next update
        // would be caught too.
        s.Frames(1);
        Assert.True(s.Hub.objectivepanel!.ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.TimeScale);

        s.Touch(s.Get<UiRect>("Dialogues/ObjectiveBox/Text").ScreenBox.Center);
        Assert.False(s.Hub.objectivepanel.ActiveSelf);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_on_screen_controls_hide_while_keys_drive_and_come_back_at_a_touch_on_one_of_them()
    {
        var s = new GameplayScene();
        var controls = s.Get<Canvas>("Controls");
        var gas = s.Get<UiRect>("Controls/Driving/Gas");
        s.PassStartRing();
        Assert.True(controls.Enabled);
        // The pedal's place is read while the controls are shown, because it is needed later when
        // they are hidden or lie under a dialogue.
        var gasAt = gas.ScreenBox.Center;

        s.Press(Key.W);
        Assert.False(controls.Enabled);
        s.Touch(new Vector2(gasAt.X - 400f, 300f)); // the open road: nothing would be there
        Assert.False(controls.Enabled);
        s.Touch(gasAt);
        Assert.True(controls.Enabled);

        // Shown again, the controls still stay under the dialogues: the pause dialogue takes a touch on the pedal's place.
        s.Click("Hud/Pause");
        s.Frames(1);
        var hit = s.Engine.GetSystem<UiSystem>().HitTest(gasAt);
        // A touch that hits nothing passes as well. Only a hit whose parent canvas is the
        // controls' own counts as a failure.
        Assert.False(hit != null && hit.GameObject.GetComponentInParent<Canvas>() == controls, "a pedal took a touch over the pause dialogue");
    }
}
