/*
 * Checks scripted input from its text to the button state a game reads: InputTimeline.Parse turns
 * lines of "seconds control value" into timed events, and ScriptedInputSource plays them back by
 * the engine's clock. The replay tests put such a source on an InputFixture's input system and
 * call Step once per frame, so an assertion reads the state left by the latest step. The parser
 * tests need no engine: they pin down where errors point, which names are accepted and how many
 * events fit.
 */
using System.Numerics;
using Skychase.Platform.Input;

namespace Skychase.Platform.Tests.Input;

public class InputTimelineTests
{
    /// <summary>
    /// The closing quotes set the indent that is stripped, so the lines of this text start at
    /// column 1. Times may repeat: both 0.5 lines take effect in the same frame.
    /// </summary>
    private const string Drive = """
        # drive, steer, fire, then a menu press on the gamepad
        0.0  key.W           1
        0.3  pad.LeftStickX  -0.5   # steer left
        0.5  key.LeftCtrl    1
        0.5  key.W           0
        0.6  mouse.x         320
        0.6  mouse.y         200
        0.6  mouse.wheel     2
        0.7  pad.A           1
        """;

    [Fact]
    public void Replays_held_values_frame_by_frame_through_the_named_axes_and_buttons()
    {
        using var f = new InputFixture();
        var source = new ScriptedInputSource(InputTimeline.Parse(Drive, "drive.timeline"), f.Engine.Time);
        f.Input.Source = source;

        f.Step(); // t = 0: W down
        Assert.True(f.Input.GetKey(Key.W));
        // The key is fully down, yet one frame in the axis reads 0.8: a held key doesn't take it
        // to 1 at once.
        Assert.Equal(0.8f, f.Input.GetAxis("Vertical"), 4);
        // The gamepad counts as connected only once a pad line has played, the first being at 0.3.
        Assert.False(f.Input.GamepadConnected);
        f.Step(); f.Step(); // t = 0.1, 0.2: nothing new, the key stays held
        Assert.True(f.Input.GetKey(Key.W));
        f.Step(); // t = 0.3: the stick
        Assert.True(f.Input.GamepadConnected);
        Assert.Equal(-0.5f, f.Input.GetGamepadAxis(GamepadAxis.LeftStickX));
        f.Step(); f.Step(); // t = 0.5: fire held, W let go
        Assert.True(f.Input.GetButtonDown("Fire"));
        Assert.False(f.Input.GetKey(Key.W));
        f.Step(); // t = 0.6: pointer and one frame of wheel
        Assert.Equal(new Vector2(320, 200), f.Input.PointerPosition);
        Assert.Equal(2f, f.Input.ScrollDelta);
        // pad.A at 0.7 is still to come; Finished turns true in the step that plays the last
        // event.
        Assert.False(source.Finished);
        f.Step(); // t = 0.7
        Assert.Equal(0f, f.Input.ScrollDelta);
        Assert.True(f.Input.GetButtonDown("Submit"));
        Assert.True(f.Input.GetButton("Fire"));
        Assert.True(source.Finished);
    }

    [Fact]
    public void Time_is_real_time_so_a_paused_game_still_gets_its_presses()
    {
        using var f = new InputFixture();
        // At scale 0 the scaled time stands still, so a press due at 1.0 can arrive only if the
        // source counts unscaled time.
        f.Engine.Time.TimeScale = 0f;
        f.Input.Source = new ScriptedInputSource(InputTimeline.Parse("1.0 key.Enter 1", "pause.timeline"), f.Engine.Time);
        // The first step is at t = 0, so ten steps reach 0.9 and the eleventh 1.0.
        for (var i = 0; i < 10; i++) f.Step();
        Assert.False(f.Input.GetKey(Key.Enter));
        f.Step();
        Assert.True(f.Input.GetButtonDown("Submit"));
    }

    [Fact]
    public void The_same_timeline_and_frames_give_the_same_run()
    {
        float[] Run()
        {
            using var f = new InputFixture();
            f.Input.Source = new ScriptedInputSource(InputTimeline.Parse(Drive, "drive.timeline"), f.Engine.Time);
            var readings = new List<float>();
            for (var i = 0; i < 12; i++)
            {
                // Four frames of 0.05 s and eight of 0.1 s add up to 1.0 s, enough to pass the
                // last event at 0.7.
                f.Step(i % 3 == 0 ? 0.05f : 0.1f);
                readings.Add(f.Input.GetAxis("Vertical"));
                readings.Add(f.Input.GetAxis("Horizontal"));
            }
            return readings.ToArray();
        }
        // The floats must match exactly, with no tolerance. Each call builds its own fixture, so
        // no state carries over.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Polling_allocates_nothing()
    {
        using var f = new InputFixture();
        f.Input.Source = new ScriptedInputSource(InputTimeline.Parse(Drive, "drive.timeline"), f.Engine.Time);
        // Stepped once before measuring, to keep one-time set-up out of the count.
        f.Step();
        // The least of three windows, so the runtime's own rare bookkeeping on this thread doesn't count.
        var least = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++) f.Step();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    /// <summary>
    /// Lines and columns count from 1, and comments and blank lines count as lines. "0.0 key.W" is
    /// 9 characters long, so its missing value is reported at column 10, just past the end. 1e39 is
    /// too large for a float and is refused like NaN.
    /// </summary>
    [Theory]
    [InlineData("0.0 key.W", "play.timeline:1:10: expected 'seconds control value', found 2 fields")]
    [InlineData("0.0 key.W 1 2", "play.timeline:1:13: expected 'seconds control value', found more after the value")]
    [InlineData("# a note\n\n  soon key.W 1", "play.timeline:3:3: 'soon' is not a time in seconds (0 or more)")]
    [InlineData("-1 key.W 1", "play.timeline:1:1: '-1' is not a time in seconds (0 or more)")]
    [InlineData("2 key.W 1\n1 key.W 0", "play.timeline:2:1: time 1 goes back before the line above (2)")]
    [InlineData("0 key.Wobble 1", "play.timeline:1:3: unknown control 'key.Wobble'")]
    [InlineData("0 W 1", "play.timeline:1:3: unknown control 'W'")]
    [InlineData("0 key.7 1", "play.timeline:1:3: unknown control 'key.7'")]
    [InlineData("0 key.W 0.5", "play.timeline:1:9: key.W takes 1 (down) or 0 (up), not 0.5")]
    [InlineData("0 pad.LeftTrigger 2", "play.timeline:1:19: pad.LeftTrigger takes a value from -1 to 1, not 2")]
    [InlineData("0 mouse.x NaN", "play.timeline:1:11: 'NaN' is not a number")]
    [InlineData("0 mouse.x 1e39", "play.timeline:1:11: '1e39' is not a number")]
    public void A_bad_line_names_the_file_line_and_column(string text, string message)
    {
        var ex = Assert.Throws<InputTimelineException>(() => InputTimeline.Parse(text, "play.timeline"));
        Assert.StartsWith(message, ex.Message);
    }

    /// <summary>Names the enum parser used to take: lists of flags, numbers, signs, another case, spaces inside.</summary>
    [Theory]
    [InlineData("key.A,B")]
    [InlineData("key.W,A")]
    [InlineData("key.+65")]
    [InlineData("key.65")]
    [InlineData("key.-1")]
    [InlineData("key.w")]
    [InlineData("KEY.W")]
    [InlineData("key.None")]
    [InlineData("pad.a")]
    [InlineData("pad.0")]
    [InlineData("pad.LeftStickX,LeftStickY")]
    [InlineData("mouse.Left")]
    [InlineData("key.")]
    [InlineData(".W")]
    public void A_control_is_only_a_name_the_input_settings_file_lists_spelt_exactly(string control)
    {
        // The time and the value are well formed, so only the name, at column 3, can be refused.
        var ex = Assert.Throws<InputTimelineException>(() => InputTimeline.Parse($"0 {control} 1", "play.timeline"));
        Assert.StartsWith($"play.timeline:1:3: unknown control '{control}'", ex.Message);
    }

    [Fact]
    public void Every_key_button_and_axis_of_the_settings_file_is_a_control()
    {
        var lines = Enum.GetNames<Key>().Where(n => n != nameof(Key.None)).Select(n => $"0 key.{n} 1")
            .Concat(Enum.GetNames<GamepadButton>().Select(n => $"0 pad.{n} 1"))
            .Concat(Enum.GetNames<GamepadAxis>().Select(n => $"0 pad.{n} -1"));
        var timeline = InputTimeline.Parse(string.Join("\r\n", lines), "all.timeline");
        Assert.Equal(Enum.GetValues<Key>().Length - 1 + Enum.GetValues<GamepadButton>().Length + Enum.GetValues<GamepadAxis>().Length, timeline.Events.Count);
        // GetNames sorts by value, so with None (0) left out the key of value n sits at index n -
        // 1. This holds only while the values up to Grave have no gaps.
        Assert.Equal((TimelineControlKind.Key, (int)Key.Grave), (timeline.Events[(int)Key.Grave - 1].Kind, timeline.Events[(int)Key.Grave - 1].Control));
    }

    [Fact]
    public void A_case_slip_in_a_name_is_pointed_at_the_right_spelling()
    {
        var ex = Assert.Throws<InputTimelineException>(() => InputTimeline.Parse("0 pad.leftStickX 1", "play.timeline"));
        Assert.EndsWith("(did you mean 'pad.LeftStickX'?)", ex.Message);
    }

    [Fact]
    public void A_timeline_of_more_events_than_it_may_hold_is_refused_at_the_first_line_past_them()
    {
        var text = string.Concat(Enumerable.Repeat("0 key.W 1\n", InputTimeline.MaxEvents)) + "0 key.W 0\n";
        var ex = Assert.Throws<InputTimelineException>(() => InputTimeline.Parse(text, "long.timeline"));
        Assert.StartsWith($"long.timeline:{InputTimeline.MaxEvents + 1}:1: more than 1,000,000 events", ex.Message);
        // Cutting the last line off leaves exactly MaxEvents events, which still parse: the limit
        // itself is allowed.
        Assert.Equal(InputTimeline.MaxEvents, InputTimeline.Parse(text[..^"0 key.W 0\n".Length], "long.timeline").Events.Count);
    }
}
