/*
 * Checks how focus moves between widgets by keyboard and gamepad, and what it passes over. Each
 * test places widgets at chosen positions, since position decides where an arrow or Tab leads,
 * then taps keys and reads Ui.Focused. Bindings to a Recorder show that Enter presses the focused
 * button.
 */
using Skychase.Platform.Input;
using Skychase.Platform.Ui;

namespace Skychase.Platform.Tests.Ui;

public class NavigationTests
{
    [Fact]
    public void Arrows_and_Tab_move_focus_by_position_and_Enter_presses()
    {
        // Play, Options and Quit form a column at x 500, with Shop to the right of Options. Down
        // therefore walks the column, and Right from Options reaches Shop.
        using var f = new UiFixture();
        var recorder = f.Engine.CreateObject("Menu").AddComponent<Recorder>();
        var play = f.MakeButton("Play", 500, 100);
        var options = f.MakeButton("Options", 500, 200);
        var quit = f.MakeButton("Quit", 500, 300);
        var shop = f.MakeButton("Shop", 900, 200);
        options.onClick.Add(UiFixture.Bind(recorder, nameof(Recorder.TakeInt), 2));
        shop.onClick.Add(UiFixture.Bind(recorder, nameof(Recorder.TakeInt), 9));

        f.Tap(Key.Down);
        Assert.Same(play, f.Ui.Focused); // the first key shows where focus starts
        f.Tap(Key.Down);
        Assert.Same(options, f.Ui.Focused);
        f.Tap(Key.Enter);
        Assert.Equal(new[] { "int 2" }, recorder.Calls);
        f.Tap(Key.Right);
        Assert.Same(shop, f.Ui.Focused);
        f.Tap(Key.Tab);
        Assert.Same(quit, f.Ui.Focused); // reading order: after Shop's row comes Quit
        f.Tap(Key.Tab);
        Assert.Same(play, f.Ui.Focused); // and round again

        f.State.GamepadConnected = true;
        // The press and the release each get their own step, so the button is seen going down and
        // then up.
        f.State.SetButton(GamepadButton.DPadDown, true); f.Step(); f.State.SetButton(GamepadButton.DPadDown, false); f.Step();
        Assert.Same(options, f.Ui.Focused);
        Assert.Single(f.Commands(UiCommandKind.Outline)); // the focus ring shows
    }

    /// <summary>
    /// Going down from A at y 100, Locked (200) is not interactable and Pause (250) sits on a
    /// non-navigable canvas, so the slider at 300 is the first stop. Covered (400) lies under the
    /// Dialog panel, which spans y 380 to 580.
    /// </summary>
    [Fact]
    public void Focus_skips_what_it_cannot_reach_and_adjusts_a_focused_slider()
    {
        using var f = new UiFixture();
        var a = f.MakeButton("A", 100, 100);
        var locked = f.MakeButton("Locked", 100, 200);
        locked.interactable = false;
        var hud = f.MakeCanvas("Hud");
        hud.navigable = false;
        f.MakeButton("Pause", 100, 250, parent: hud.GameObject);
        var covered = f.MakeButton("Covered", 100, 400);
        f.Widget("Dialog", 50, 380, 400, 200).AddComponent<Panel>();
        var sliderObject = f.Widget("Volume", 100, 300, 300, 40);
        sliderObject.AddComponent<Image>();
        var slider = sliderObject.AddComponent<Slider>();
        // Starts at 0.5 so that a step up has room; Right then gives 0.6 and leaves focus where it
        // is.
        slider.SetValueWithoutNotify(0.5f);

        f.Ui.Focus(a);
        f.Tap(Key.Down);
        Assert.Same(slider, f.Ui.Focused);
        f.Tap(Key.Right);
        Assert.Equal(0.6f, slider.Value, 4);
        Assert.Same(slider, f.Ui.Focused);
        f.Tap(Key.Down);
        Assert.Same(slider, f.Ui.Focused); // the covered button can't be reached
        Assert.NotSame(covered, f.Ui.Focused);
    }
}
