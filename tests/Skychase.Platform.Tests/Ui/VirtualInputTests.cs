/*
 * Checks VirtualInput, which joins the devices' axes and buttons with those of on-screen controls.
 * The tests build a joystick, pedals or a fire button in a UiFixture, press them by pointer or use
 * keys, and read the outcome through f.Virtual, at times next to the plain device value in
 * f.Input. Toggles are tested last: a press latches a button on until another press, another
 * member of its group or a new scene lets it go. Down and up states last a single frame, so they
 * are read straight after the step that causes them.
 */
using System.Numerics;
using Skychase.Platform.Input;
using Skychase.Platform.Ui;

namespace Skychase.Platform.Tests.Ui;

public class VirtualInputTests
{
    private static OnScreenJoystick MakeJoystick(UiFixture f)
    {
        var go = f.Widget("Stick", 100, 400, 200, 200);
        go.AddComponent<Image>();
        var knob = f.Widget("Knob", 0, 0, 60, 60, go).GetComponent<UiRect>()!;
        // Anchored at its parent's middle, the knob rests at position zero, and its
        // anchoredPosition is the stick's deflection in pixels.
        knob.anchorMin = knob.anchorMax = knob.pivot = new Vector2(0.5f, 0.5f);
        var stick = go.AddComponent<OnScreenJoystick>();
        stick.handle = knob;
        return stick;
    }

    [Fact]
    public void The_joystick_overrides_the_axes_while_held_and_hands_back_to_the_keys()
    {
        using var f = new UiFixture();
        var stick = MakeJoystick(f);
        // D pushes Horizontal the positive way and stays down throughout, so the -0.5 below shows
        // that the stick wins over the key.
        f.State.SetKey(Key.D, true);
        f.PointerTo(150, 500, down: true); // half-way left of centre (200, 500), range 100
        Assert.Equal(-0.5f, f.Virtual.GetAxis("Horizontal"), 4);
        // 200 px above the centre is twice the range, so the deflection is cut to 100. Up is a
        // positive axis value but a negative y on screen, hence 1 and -100.
        f.PointerTo(200, 300, down: true); // dragged far up: clamped to the rim
        Assert.Equal(1f, f.Virtual.GetAxis("Vertical"), 4);
        Assert.Equal(new Vector2(0, -100), stick.handle!.anchoredPosition);

        f.PointerTo(200, 300, down: false);
        Assert.Equal(f.Input.GetAxis("Horizontal"), f.Virtual.GetAxis("Horizontal"));
        // The equality above would also hold if both were zero; this makes sure the held key
        // really comes through.
        Assert.True(f.Virtual.GetAxis("Horizontal") > 0f);
        // The knob takes time to return, and 60 frames give it one second.
        for (var i = 0; i < 60; i++) f.Step();
        Assert.Equal(Vector2.Zero, stick.handle.anchoredPosition); // sprung back
    }

    [Fact]
    public void Pedals_hold_a_virtual_button_and_push_an_axis_together()
    {
        using var f = new UiFixture();
        var gas = f.Widget("Gas", 1000, 500, 100, 100);
        gas.AddComponent<Image>();
        var pedal = gas.AddComponent<OnScreenButton>();
        pedal.buttonName = "Nitro"; // known only to the on-screen controls
        pedal.axisName = "Vertical";
        pedal.axisValue = 0.8f;

        f.Step();
        Assert.False(f.Virtual.GetButton("Nitro"));
        f.PointerTo(1050, 550, down: true);
        Assert.True(f.Virtual.GetButtonDown("Nitro"));
        Assert.Equal(0.8f, f.Virtual.GetAxis("Vertical"), 4);
        f.Step();
        Assert.True(f.Virtual.GetButton("Nitro"));
        // Down belongs to the frame of the press alone, while GetButton stays true as long as the
        // pointer holds the pedal.
        Assert.False(f.Virtual.GetButtonDown("Nitro"));
        f.PointerTo(1050, 550, down: false);
        Assert.True(f.Virtual.GetButtonUp("Nitro"));
        // The axis falls to exactly 0 in the frame of the release, without easing out.
        Assert.Equal(0f, f.Virtual.GetAxis("Vertical"));
        // Asking for a name that no device has must not leave a message in the log, since a
        // control on screen supplies it.
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("Nitro"));
    }

    [Fact]
    public void Device_buttons_come_through_and_a_held_widget_keeps_the_pointer_from_the_camera_axes()
    {
        using var f = new UiFixture();
        f.State.SetKey(Key.F, true);
        f.Step();
        Assert.True(f.Virtual.GetButtonDown("Fly"));

        var slider = f.Widget("Volume", 100, 100, 300, 40).AddComponent<Slider>();
        f.PointerTo(150, 120, down: true);
        // The first call presses on the slider and this one drags it by 100 px. The device axis
        // reads a tenth of that, 10, but the virtual one stays 0 because the widget holds the
        // pointer.
        f.PointerTo(250, 120, down: true);
        Assert.Equal(10f, f.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(0f, f.Virtual.GetAxis("Mouse X"));
        f.PointerTo(250, 120, down: false);
        // The release is a frame of its own without movement; only now does the free pointer move
        // by 50 px and give 5.
        f.PointerTo(300, 300, down: false);
        Assert.Equal(5f, f.Virtual.GetAxis("Mouse X"), 4);
        // The drag did reach the slider, so the camera axis was quiet for the right reason.
        Assert.True(slider.Value > 0f);
    }

    [Fact]
    public void A_toggled_button_is_held_from_one_press_to_the_next_from_keys_and_on_screen_controls_alike()
    {
        using var f = new UiFixture();
        var fire = f.Widget("Fire", 1000, 500, 100, 100);
        fire.AddComponent<Image>();
        fire.AddComponent<OnScreenButton>().buttonName = "Fire";
        f.Virtual.SetToggle(true, "Fire");

        f.State.SetKey(Key.LeftCtrl, true);
        f.Step();
        Assert.True(f.Virtual.GetButtonDown("Fire"));
        f.State.SetKey(Key.LeftCtrl, false);
        // The key is up for these frames, so only the toggle can keep Fire on, and its down state
        // must not repeat.
        for (var i = 0; i < 5; i++) f.Step();
        Assert.True(f.Virtual.GetButton("Fire"), "let go of the key, fire stays on");
        Assert.False(f.Virtual.GetButtonDown("Fire"));

        f.Click(1050, 550); // the on-screen button's press turns it off
        Assert.False(f.Virtual.GetButton("Fire"));
        f.Click(1050, 550);
        Assert.True(f.Virtual.GetButton("Fire"));

        // The click before left Fire on. With the toggle gone the button follows what is
        // physically held, and neither key nor pointer is down.
        f.Virtual.SetToggle(false, "Fire");
        f.Step();
        Assert.False(f.Virtual.GetButton("Fire"), "held again, nothing holds it");
    }

    [Fact]
    public void A_press_of_one_toggle_of_a_group_lets_go_of_the_others_and_a_new_scene_lets_go_of_all()
    {
        using var f = new UiFixture();
        f.Virtual.SetToggle(true, "Ascend", "Descend");
        // Presses and lets go in two frames, so what the checks below see is the latched state and
        // not a held key.
        void Tap(Key key)
        {
            f.State.SetKey(key, true);
            f.Step();
            f.State.SetKey(key, false);
            f.Step();
        }

        Tap(Key.E);
        Assert.Equal((true, false), (f.Virtual.GetButton("Ascend"), f.Virtual.GetButton("Descend")));
        Tap(Key.Q);
        // E latched Ascend, and Q latches Descend and releases Ascend, as both were named in one
        // SetToggle call.
        Assert.Equal((false, true), (f.Virtual.GetButton("Ascend"), f.Virtual.GetButton("Descend")));
        Assert.True(f.Virtual.IsToggle("Ascend"));

        // Pressed in frames nobody read it, the toggle still settles.
        Tap(Key.Q);
        // Descend was on, so the Q before this turns it off, and E then turns Ascend on. No button
        // is read between the two taps, so the state can't depend on being asked for.
        Tap(Key.E);
        Assert.True(f.Virtual.GetButton("Ascend"));

        // The scene is empty and no key is down, so Ascend can only go off because the scene
        // changed.
        f.Engine.Scenes.Add("Next", _ => Array.Empty<Platform.Core.GameObject>(), inBuildOrder: false);
        f.Engine.LoadScene("Next");
        f.Step();
        Assert.False(f.Virtual.GetButton("Ascend"));
    }
}
