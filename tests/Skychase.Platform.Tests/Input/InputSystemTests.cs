/*
 * Drives the input system through a fixture: a test sets raw device state on f.State, calls Step
 * to run a frame, then reads axes, buttons or captures from f.Input. Nothing set on the state
 * shows until the next Step, and presses are found by comparing one frame with the one before, so
 * the number and order of steps matter. Most expected numbers come from the shipped settings, so
 * changing the sensitivity, scale or keys there can change results here.
 */
using System.Numerics;
using Skychase.Platform.Input;

namespace Skychase.Platform.Tests.Input;

public class InputSystemTests
{
    [Fact]
    public void The_shipped_settings_bind_every_name_the_game_reads()
    {
        using var f = new InputFixture();
        // Faults in the settings are logged, so an empty log shows that the shipped file was read
        // without any.
        Assert.Empty(f.Log.Lines);
        foreach (var axis in new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel" })
            Assert.True(f.Input.HasAxis(axis), axis);
        foreach (var button in new[] { "Fire", "Brake", "Ascend", "Descend", "Fly", "Land", "SwitchWeapon", "Submit", "Cancel" })
            Assert.True(f.Input.HasButton(button), button);
    }

    [Fact]
    public void Keyboard_axes_ease_in_and_out_and_opposite_keys_cancel()
    {
        using var f = new InputFixture();
        f.State.SetKey(Key.D, true);
        f.Step();
        // One step moves the axis by 0.3. Three more would make 1.2, but it stops at 1.
        Assert.Equal(0.3f, f.Input.GetAxis("Horizontal"), 4);
        f.Step(); f.Step(); f.Step();
        Assert.Equal(1f, f.Input.GetAxis("Horizontal"), 4);

        f.State.SetKey(Key.Left, true); // both ways at once
        f.Step();
        // With both keys down the target is 0, not the newer key's side, so the axis falls by one
        // step from 1 to 0.7.
        Assert.Equal(0.7f, f.Input.GetAxis("Horizontal"), 4);
        // The longer step would carry the axis past 0, but easing back stops there.
        f.Step(0.5f);
        Assert.Equal(0f, f.Input.GetAxis("Horizontal"), 4);

        f.State.SetKey(Key.D, false); // only left now: snaps through zero rather than easing from +
        f.Step();
        Assert.Equal(-0.3f, f.Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void Axes_keep_moving_while_the_game_is_paused()
    {
        using var f = new InputFixture();
        f.Engine.Time.TimeScale = 0f;
        f.State.SetKey(Key.W, true);
        f.Step();
        // A time scale of 0 stops game time, so this movement must come from unscaled time.
        Assert.Equal(0.8f, f.Input.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void Pointer_axes_follow_motion_and_the_wheel()
    {
        using var f = new InputFixture();
        // The first position seen is only the starting point; motion is measured from it in later
        // frames.
        f.State.PointerPosition = new Vector2(100, 100);
        f.Step();
        Assert.Equal(0f, f.Input.GetAxis("Mouse X")); // no jump on the first frame

        f.State.PointerPosition = new Vector2(110, 95);
        f.State.Wheel = 2;
        f.Step();
        Assert.Equal(new Vector2(10, -5), f.Input.PointerDelta);
        // Pointer and wheel axes are scaled by 0.1: 10 across gives 1, -5 down the screen turns
        // into 0.5 up, and a wheel of 2 gives 0.2. PointerDelta and ScrollDelta stay unscaled.
        Assert.Equal(1f, f.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(0.5f, f.Input.GetAxis("Mouse Y"), 4); // up is positive
        Assert.Equal(0.2f, f.Input.GetAxis("Mouse ScrollWheel"), 4);
        Assert.Equal(2f, f.Input.ScrollDelta);

        f.State.Wheel = 0;
        f.Step();
        // These axes don't ease: a frame without motion reads exactly 0, so no tolerance is
        // needed.
        Assert.Equal(0f, f.Input.GetAxis("Mouse X"));
        Assert.Equal(0f, f.Input.GetAxis("Mouse ScrollWheel"));
    }

    /// <summary>
    /// The dead zone is 0.2, its edge included. Beyond it the rest is stretched to the full range,
    /// so 0.6 gives (0.6 - 0.2) / (1 - 0.2) = 0.5 and full tilt still gives 1. The sign is kept.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    public void Gamepad_sticks_have_a_dead_zone_and_rescale_beyond_it(float raw, float expected)
    {
        using var f = new InputFixture();
        f.State.GamepadConnected = true;
        f.State.SetAxis(GamepadAxis.LeftStickX, raw);
        f.Step();
        Assert.Equal(expected, f.Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void A_disconnected_gamepad_is_ignored()
    {
        // GamepadConnected is never set here, so the stick and button values below are present in
        // the state but must not count.
        using var f = new InputFixture();
        f.State.SetAxis(GamepadAxis.LeftStickY, 1f);
        f.State.SetButton(GamepadButton.X, true);
        f.Step();
        Assert.Equal(0f, f.Input.GetAxis("Vertical"));
        Assert.False(f.Input.GetButton("Brake"));
    }

    [Fact]
    public void Buttons_report_the_frame_they_go_down_and_up()
    {
        using var f = new InputFixture();
        f.State.SetKey(Key.Space, true);
        f.Step();
        Assert.True(f.Input.GetButtonDown("Brake"));
        Assert.True(f.Input.GetButton("Brake"));
        // Nothing changed between these two frames: the button is still held, but its "down"
        // belongs to the first frame only.
        f.Step();
        Assert.False(f.Input.GetButtonDown("Brake"));
        Assert.True(f.Input.GetButton("Brake"));
        f.State.SetKey(Key.Space, false);
        f.Step();
        Assert.True(f.Input.GetButtonUp("Brake"));
        Assert.False(f.Input.GetButton("Brake"));
    }

    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.9f, true)]
    public void A_trigger_presses_its_button_past_half_way(float pull, bool pressed)
    {
        using var f = new InputFixture();
        f.State.GamepadConnected = true;
        f.State.SetAxis(GamepadAxis.RightTrigger, pull);
        f.Step();
        Assert.Equal(pressed, f.Input.GetButton("Fire"));
    }

    [Fact]
    public void The_back_key_is_Escape_or_gamepad_B_in_the_frame_it_goes_down()
    {
        using var f = new InputFixture();
        f.State.SetKey(Key.Escape, true);
        f.Step();
        Assert.True(f.Input.BackPressed);
        f.Step();
        Assert.False(f.Input.BackPressed);

        f.State.SetKey(Key.Escape, false);
        f.State.GamepadConnected = true;
        // Escape goes up and B goes down in the same step, and B still counts as a fresh press.
        f.State.SetButton(GamepadButton.B, true);
        f.Step();
        Assert.True(f.Input.BackPressed);
    }

    [Fact]
    public void Unknown_names_are_logged_once_and_read_as_nothing()
    {
        using var f = new InputFixture();
        f.Step();
        Assert.Equal(0f, f.Input.GetAxis("Throttle"));
        Assert.Equal(0f, f.Input.GetAxis("Throttle"));
        Assert.False(f.Input.GetButtonDown("Jump"));
        Assert.False(f.Input.GetButton("Jump"));
        // Four reads leave two lines, one for each name. Asking for Jump through two different
        // methods doesn't log it twice.
        Assert.Equal(2, f.Log.Lines.Count);
        Assert.Contains("'Throttle'", f.Log.Lines[0]);
        Assert.Contains("'Jump'", f.Log.Lines[1]);
    }

    [Fact]
    public void A_capture_keeps_the_next_press_and_hides_every_press_from_the_game_until_let_go()
    {
        using var f = new InputFixture();
        f.State.SetKey(Key.Enter, true); // the Enter that chose the slot is still down
        f.Step();
        f.Input.BeginCapture();
        // Enter was down before the capture began, so it isn't taken as the new press, yet the
        // game can't see it either.
        f.Step();
        Assert.False(f.Input.GetKey(Key.Enter));
        Assert.True(f.Input.Capturing);
        Assert.Null(f.Input.Captured);

        f.State.SetKey(Key.Escape, true);
        f.Step();
        Assert.Equal(InputControl.Of(Key.Escape), f.Input.Captured);
        Assert.False(f.Input.Capturing);
        Assert.False(f.Input.BackPressed, "the key being bound is no back key meanwhile");
        f.Step();
        Assert.False(f.Input.GetKey(Key.Escape), "held on, it stays hidden");

        f.State.SetKey(Key.Escape, false);
        f.State.SetKey(Key.Enter, false);
        // This step with both keys up ends the hiding. Without it, Escape would never be seen
        // released, and the next press would not be new.
        f.Step();
        f.State.SetKey(Key.Escape, true);
        f.Step();
        Assert.True(f.Input.BackPressed, "let go and pressed again, the game has it back");
    }

    [Fact]
    public void A_capture_takes_gamepad_buttons_sticks_by_the_way_they_are_pushed_and_triggers()
    {
        using var f = new InputFixture();
        f.State.GamepadConnected = true;
        // Begins a capture, lets one frame pass with nothing pressed, then applies the press and
        // reads what was caught. The result is read before ReleaseAll, and the last step lets the
        // release be seen, so that one call's press doesn't stay hidden or held into the next.
        InputControl? Capture(Action<InputState> press)
        {
            f.Input.BeginCapture();
            f.Step();
            press(f.State);
            f.Step();
            var captured = f.Input.Captured;
            f.State.ReleaseAll();
            f.Step();
            return captured;
        }

        Assert.Equal(InputControl.Of(GamepadButton.Y), Capture(s => s.SetButton(GamepadButton.Y, true)));
        // The second argument is the direction: a stick pushed to -0.9 is caught as -1, so each
        // way of a stick can be bound by itself.
        Assert.Equal(InputControl.Of(GamepadAxis.RightStickY, -1), Capture(s => s.SetAxis(GamepadAxis.RightStickY, -0.9f)));
        Assert.Equal(InputControl.Of(GamepadAxis.LeftTrigger, 1), Capture(s => s.SetAxis(GamepadAxis.LeftTrigger, 0.8f)));
        Assert.Null(Capture(s => s.SetAxis(GamepadAxis.LeftStickX, 0.3f))); // a drifting stick is no press
    }

    [Fact]
    public void The_players_bindings_are_read_once_changed()
    {
        using var f = new InputFixture();
        var fire = f.Input.Player.Actions.Single(a => a.label == "FIRE");
        f.Input.Player.Assign(fire, 0, InputControl.Of(Key.K));
        // Assign changes the player's list; this call makes the input system read it.
        f.Input.UsePlayerBindings();
        f.State.SetKey(Key.K, true);
        f.Step();
        Assert.True(f.Input.GetButton("Fire"));
        f.State.SetKey(Key.K, false);
        f.State.SetKey(Key.LeftCtrl, true);
        f.Step();
        // Slot 0 was replaced, not added to: K fires and LeftCtrl no longer does.
        Assert.False(f.Input.GetButton("Fire"));
    }
}
