/*
 * Checks which widget the pointer hits and what a press and release do to a button. Hit tests
 * query Ui.HitTest directly after a step has placed the widgets. Click tests move the fixture's
 * pointer and read what a Recorder noted down, while the colour test reads the Image commands. The
 * last test covers a binding that fails.
 */
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Platform.Tests.Ui;

public class PointerTests
{
    [Fact]
    public void The_topmost_active_interactable_widget_takes_the_pointer()
    {
        using var f = new UiFixture();
        var back = f.MakeButton("Back", 100, 100);
        var front = f.MakeButton("Front", 150, 100);
        // Made last at the same place as Front, so it would be on top if inactive objects were not
        // skipped.
        var hidden = f.MakeButton("Hidden", 150, 100);
        hidden.GameObject.SetActive(false);
        f.Step();
        // x 200 lies in both Back and Front, and the later-made Front wins; x 120 is left of
        // Front, so Back gets it.
        Assert.Same(front, f.Ui.HitTest(new(200, 120)));
        Assert.Same(back, f.Ui.HitTest(new(120, 120)));
        Assert.Null(f.Ui.HitTest(new(10, 10)));

        // Takes effect in the next HitTest without a step in between.
        front.interactable = false; // passed over: the one behind gets it
        Assert.Same(back, f.Ui.HitTest(new(200, 120)));
    }

    [Fact]
    public void A_panel_in_front_stops_the_pointer_and_a_buttons_own_children_count_as_the_button()
    {
        using var f = new UiFixture();
        var button = f.MakeButton("Play", 100, 100);
        f.Widget("Icon", 10, 10, 20, 20, button.GameObject).AddComponent<Image>();
        f.Step();
        // The icon's box starts at 110, 110, so this point is on the child, yet the button is
        // returned.
        Assert.Same(button, f.Ui.HitTest(new(115, 115)));

        var dialog = f.Widget("Dialog", 0, 0, 400, 400).AddComponent<Panel>();
        f.Step();
        // Null although the button lies under the point: the panel takes the hit and is no
        // pressable result itself. Clearing raycastTarget lets the pointer through again.
        Assert.Null(f.Ui.HitTest(new(115, 115)));

        dialog.raycastTarget = false;
        Assert.Same(button, f.Ui.HitTest(new(115, 115)));
    }

    public static TheoryData<object, string> Arguments => new()
    {
        { 3, "int 3" },
        { 0.25f, "float 0.25" },
        { "hello", "text hello" },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void A_click_runs_the_bound_operation_with_its_argument(object argument, string expected)
    {
        using var f = new UiFixture();
        var recorder = f.Engine.CreateObject("Manager").AddComponent<Recorder>();
        var button = f.MakeButton("Go", 100, 100);
        // The argument's runtime type picks the Recorder method whose parameter matches it;
        // anything other than int or float goes to TakeText.
        var method = argument switch { int => nameof(Recorder.TakeInt), float => nameof(Recorder.TakeFloat), _ => nameof(Recorder.TakeText) };
        button.onClick.Add(UiFixture.Bind(recorder, method, argument));
        button.onClick.Add(UiFixture.Bind(recorder, nameof(Recorder.Ping)));
        var events = 0;
        button.Clicked += () => events++;

        f.PointerTo(150, 120, down: true);
        Assert.Empty(recorder.Calls); // nothing until the release
        f.PointerTo(150, 120, down: false);
        Assert.Equal(new[] { expected, "Ping" }, recorder.Calls);
        // Clicked is raised once per click, however many bindings onClick holds; the bindings run
        // in the order they were added.
        Assert.Equal(1, events);
    }

    /// <summary>
    /// The press fixes which button may click, and the release position decides whether it does.
    /// Leaving A while held doesn't cancel the press, so coming back and releasing there still
    /// counts.
    /// </summary>
    [Fact]
    public void Only_a_release_over_the_pressed_button_clicks()
    {
        using var f = new UiFixture();
        var recorder = f.Engine.CreateObject("Manager").AddComponent<Recorder>();
        var a = f.MakeButton("A", 100, 100);
        var b = f.MakeButton("B", 400, 100);
        a.onClick.Add(UiFixture.Bind(recorder, nameof(Recorder.TakeInt), 1));
        b.onClick.Add(UiFixture.Bind(recorder, nameof(Recorder.TakeInt), 2));

        f.PointerTo(150, 120, down: true);
        f.PointerTo(450, 120, down: true);
        f.PointerTo(450, 120, down: false); // pressed on A, released on B
        f.PointerTo(150, 120, down: true);
        f.PointerTo(10, 10, down: false); // released on nothing
        Assert.Empty(recorder.Calls);

        f.PointerTo(150, 120, down: true);
        f.PointerTo(10, 10, down: true);
        f.PointerTo(150, 120, down: true);
        f.PointerTo(150, 120, down: false); // dragged off and back again
        Assert.Equal(new[] { "int 1" }, recorder.Calls);

        a.interactable = false;
        f.Click(150, 120);
        // Still the one call from before: a click on a button that is not interactable adds
        // nothing.
        Assert.Single(recorder.Calls);
    }

    [Fact]
    public void A_button_shows_its_state_on_its_image()
    {
        using var f = new UiFixture();
        var button = f.MakeButton("Go", 100, 100);
        // With no fade the state colour is reached at once, so the first frame after each change
        // can be compared exactly.
        button.fadeDuration = 0f;
        button.GetComponent<Image>()!.color = new Color(1, 0, 0);
        f.PointerTo(150, 120, down: false);
        Assert.Equal(new Color(1, 0, 0) * button.highlightedColor, f.Commands(UiCommandKind.Image)[0].Color);
        f.PointerTo(150, 120, down: true);
        Assert.Equal(new Color(1, 0, 0) * button.pressedColor, f.Commands(UiCommandKind.Image)[0].Color);
        // The pointer is still held down here, so the disabled colour has to win over the pressed
        // one.
        button.interactable = false;
        f.Step();
        Assert.Equal(new Color(1, 0, 0) * button.disabledColor, f.Commands(UiCommandKind.Image)[0].Color);
    }

    /// <summary>
    /// The broken binding comes first, so Ping in the calls proves that the list carries on after a
    /// failure. The log line must name both the button's path, Canvas/Go, and the method.
    /// </summary>
    [Fact]
    public void A_failing_binding_is_reported_with_the_button_and_the_rest_still_run()
    {
        using var f = new UiFixture(fatalHookExceptions: false);
        var recorder = f.Engine.CreateObject("Manager").AddComponent<Recorder>();
        var button = f.MakeButton("Go", 100, 100);
        button.onClick.Add(UiFixture.Bind(recorder, "NoSuchMethod"));
        button.onClick.Add(UiFixture.Bind(recorder, nameof(Recorder.Ping)));
        f.Click(150, 120);
        Assert.Equal(new[] { "Ping" }, recorder.Calls);
        Assert.Contains(f.Log.Lines, l => l.Contains("Canvas/Go") && l.Contains("NoSuchMethod"));
    }
}
