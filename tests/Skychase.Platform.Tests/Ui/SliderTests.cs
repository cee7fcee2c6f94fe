/*
 * Checks the Slider's value rules and the way pointer and keys drive it. MakeSlider builds one 400
 * wide at x 100 to 500, with a fill and a handle in stretched areas of their own, and hands back
 * the parts the tests look at. Values are set in code, by PointerTo, or by a key once the slider
 * has focus, and changes are heard through both the bindings and the ValueChanged event.
 */
using System.Numerics;
using Skychase.Platform.Ui;

namespace Skychase.Platform.Tests.Ui;

public class SliderTests
{
    private static (Slider Slider, UiRect Fill, UiRect Handle) MakeSlider(UiFixture f)
    {
        var go = f.Widget("Music", 100, 100, 400, 40);
        go.AddComponent<Image>();
        var fillArea = f.Widget("Fill Area", 0, 0, 0, 0, go);
        fillArea.GetComponent<UiRect>()!.Stretch();
        // Has no size of its own: the slider spreads it from the left edge to the value.
        var fill = f.Widget("Fill", 0, 0, 0, 0, fillArea);
        fill.AddComponent<Image>();
        var handleArea = f.Widget("Handle Slide Area", 0, 0, 0, 0, go);
        handleArea.GetComponent<UiRect>()!.Stretch();
        var handle = f.Widget("Handle", 0, 0, 20, 0, handleArea);
        // A centred pivot puts the middle of the handle, not its edge, on the value's position.
        handle.GetComponent<UiRect>()!.pivot = new Vector2(0.5f, 0.5f);
        handle.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        slider.fillRect = fill.GetComponent<UiRect>();
        slider.handleRect = handle.GetComponent<UiRect>();
        return (slider, slider.fillRect!, slider.handleRect!);
    }

    [Fact]
    public void The_value_stays_in_range_and_each_change_runs_the_bindings_once()
    {
        using var f = new UiFixture();
        var recorder = f.Engine.CreateObject("Settings").AddComponent<Recorder>();
        var (slider, _, _) = MakeSlider(f);
        slider.onValueChanged.Add(UiFixture.Bind(recorder, nameof(Recorder.TakeFloat)));
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;

        slider.Value = 0.5f;
        slider.Value = 0.5f; // unchanged: no call
        // Outside the default range of 0 to 1, so 7 is stored and reported as 1, and -3 below as
        // 0.
        slider.Value = 7f;
        slider.Value = -3f;
        // Stores the value but tells nobody, which is why no 0.2 appears in either list.
        slider.SetValueWithoutNotify(0.2f);
        Assert.Equal(new[] { "float 0.5", "float 1", "float 0" }, recorder.Calls);
        Assert.Equal(new[] { 0.5f, 1f, 0f }, heard);
        Assert.Equal(0.2f, slider.Value);

        slider.MaxValue = 10f;
        slider.wholeNumbers = true;
        slider.Value = 6.7f;
        Assert.Equal(7f, slider.Value);
        slider.MaxValue = 5f; // shrinking the range pulls the value in, and says so
        Assert.Equal(5f, slider.Value);
        Assert.Equal("float 5", recorder.Calls[^1]);
    }

    [Fact]
    public void With_a_step_the_value_keeps_to_whole_steps_from_the_minimum_and_keys_move_one()
    {
        using var f = new UiFixture();
        var (slider, _, _) = MakeSlider(f);
        slider.MaxValue = 1.5f;
        slider.MinValue = 0.8f;
        slider.step = 0.05f;
        // Steps count from the minimum, not from zero: 1.13 is 6.6 steps of 0.05 above 0.8, and
        // the nearest whole step, 7, gives 1.15.
        slider.Value = 1.13f;
        Assert.Equal(1.15f, slider.Value, 5);
        // 0.975 lies 3.5 steps above the minimum, half-way between 0.95 and 1, and goes up to 1.
        f.PointerTo(200, 120, down: true); // a quarter along: 0.975
        Assert.Equal(1f, slider.Value, 5);
        f.PointerTo(200, 120, down: false);

        // The arrow key acts on the focused widget, so focus comes first; one press adds one step
        // of 0.05.
        f.Ui.Focus(slider);
        f.State.SetKey(Platform.Input.Key.Right, true);
        f.Step();
        Assert.Equal(1.05f, slider.Value, 5);
    }

    [Fact]
    public void Dragging_sets_the_value_and_the_fill_and_handle_follow_it()
    {
        using var f = new UiFixture();
        var (slider, fill, handle) = MakeSlider(f);
        f.PointerTo(200, 120, down: true); // a quarter along
        Assert.Equal(0.25f, slider.Value, 4);
        f.PointerTo(900, 120, down: true); // past the end, still held
        Assert.Equal(1f, slider.Value);
        // The frame that releases the button still takes the new position: 300 of 400 along is
        // 0.75.
        f.PointerTo(400, 120, down: false);
        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal(new Box(100, 100, 300, 40), fill.ScreenBox);
        // The handle is 20 wide and centred on x = 400, so its left edge is at 390.
        Assert.Equal(new Box(390, 100, 20, 40), handle.ScreenBox);
    }
}
