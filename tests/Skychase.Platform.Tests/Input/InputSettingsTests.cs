/*
 * Checks how input settings are read from YAML and what is left when some of them are bad.
 * InputBindings.Parse returns bindings and an error list together, so a fault doesn't throw and
 * the good settings stay usable. The last test goes the whole way instead, from a file on disk
 * through the input fixture to an axis value and a log line.
 */
using Skychase.Platform.Data;
using Skychase.Platform.Input;

namespace Skychase.Platform.Tests.Input;

public class InputSettingsTests
{
    [Fact]
    public void Settings_read_every_option()
    {
        // A single key may stand without brackets, as D does, and still comes out as a list of
        // one.
        var b = InputBindings.Parse("""
            axes:
              Steer:
                positive: D
                negative: [A, Left]
                gamepadAxis: RightStickX
                invert: true
                sensitivity: 0
                gravity: 5.5
                deadZone: 0.1
                snap: false
            buttons:
              Boost:
                keys: [LeftShift]
                gamepad: [A, RightBumper]
                gamepadAxis: LeftTrigger
            """, "input.yaml", out var errors);
        Assert.Empty(errors);
        var steer = b.Axes["Steer"];
        Assert.Equal(new[] { Key.D }, steer.Positive);
        Assert.Equal(new[] { Key.A, Key.Left }, steer.Negative);
        Assert.Equal(GamepadAxis.RightStickX, steer.Gamepad);
        Assert.True(steer.Invert);
        // Sensitivity 0 is a legal value and is kept as 0, not taken for "not given".
        Assert.Equal((0f, 5.5f, 0.1f, false), (steer.Sensitivity, steer.Gravity, steer.DeadZone, steer.Snap));
        var boost = b.Buttons["Boost"];
        Assert.Equal(new[] { GamepadButton.A, GamepadButton.RightBumper }, boost.GamepadButtons);
        Assert.Equal(GamepadAxis.LeftTrigger, boost.GamepadAxis);
    }

    /// <summary>
    /// Each text holds one fault, and the expected text is only the start of the message, so
    /// suggestions or lists of allowed values may follow it. The dead zone's upper end is open: 1
    /// is refused, as it would leave the stick no travel beyond it.
    /// </summary>
    [Theory]
    [InlineData("axes:\n  Steer:\n    positive: [Dee]\n", "input.yaml:3:16: axes.Steer.positive[0]: 'Dee' is not a Key")]
    [InlineData("axes:\n  Steer:\n    sensitivity: fast\n", "input.yaml:3:18: axes.Steer.sensitivity: expected a number, got 'fast'")]
    [InlineData("axes:\n  Steer:\n    sensitivity: -1\n", "input.yaml:3:18: axes.Steer.sensitivity: expected a number from 0 to 1000, got '-1'")]
    [InlineData("axes:\n  Steer:\n    sensitivity: NaN\n", "input.yaml:3:18: axes.Steer.sensitivity: expected a finite number, got 'NaN'")]
    [InlineData("axes:\n  Steer:\n    deadZone: 1\n", "input.yaml:3:15: axes.Steer.deadZone: expected a number 0 or more and below 1, got '1'")]
    [InlineData("buttons:\n  Fire:\n    key: [E]\n", "input.yaml:3:5: ButtonBinding has no field 'key' (did you mean 'keys'?)")]
    [InlineData("controls: {}\n", "input.yaml:1:1: InputBindings has no field 'controls'")]
    [InlineData("axes:\n  Steer: [\n", "input.yaml:3:1: bad YAML:")]
    [InlineData("axes:\n  Steer:\n    gamepadAxis: 3\n", "input.yaml:3:18: axes.Steer.gamepadAxis: '3' is not a GamepadAxis")]
    public void A_bad_setting_names_the_place_and_what_is_wrong(string yaml, string expected)
    {
        InputBindings.Parse(yaml, "input.yaml", out var errors);
        Assert.StartsWith(expected, Assert.Single(errors).ToString());
    }

    [Fact]
    public void A_bad_setting_costs_that_setting_only_and_a_bad_key_that_key_only()
    {
        var b = InputBindings.Parse("""
            axes:
              Horizontal:
                positive: [D, Right]
                negative: [A, Nope]
                sensitivity: -1
              Vertical:
                positive: [W]
                sensitivity: .nan
            buttons:
              Fire:
                keys: [Kontrol]
              Brake:
                keys: [Space]
            """, "input.yaml", out var errors);
        // The four are Nope, -1, .nan and Kontrol, one error for each bad value.
        Assert.Equal(4, errors.Count);
        Assert.Equal(new[] { Key.D, Key.Right }, b.Axes["Horizontal"].Positive);
        Assert.Equal(new[] { Key.A }, b.Axes["Horizontal"].Negative);
        // The refused -1 leaves the sensitivity at 3, and so does the refused .nan on Vertical
        // below.
        Assert.Equal(3f, b.Axes["Horizontal"].Sensitivity);
        Assert.Equal(new[] { Key.W }, b.Axes["Vertical"].Positive);
        Assert.Equal(3f, b.Axes["Vertical"].Sensitivity);
        // Fire loses its only key but stays a button with an empty list, so looking it up by name
        // still works.
        Assert.Empty(b.Buttons["Fire"].Keys);
        Assert.Equal(new[] { Key.Space }, b.Buttons["Brake"].Keys);
    }

    [Fact]
    public void A_bad_setting_in_content_is_logged_with_its_place_and_the_rest_still_binds()
    {
        var content = Directory.CreateTempSubdirectory("skychase-content").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "settings"));
            var path = Path.Combine(content, InputBindings.ContentPath);
            // The bad key and the good one share an axis, so the axis must outlive the error. With
            // sensitivity 0 the axis reaches its end in a single step, which is why -1 is expected
            // at once.
            var text = "axes:\n  Horizontal:\n    positive: [Dee]\n    negative: [A]\n    sensitivity: 0\n";
            File.WriteAllText(path, text);
            // The fixture's scope ends with the try block, so it is disposed before the finally
            // clause deletes the folder it was given.
            using var f = new InputFixture(content);
            f.State.SetKey(Key.A, true);
            f.Step();
            Assert.Equal(-1f, f.Input.GetAxis("Horizontal"));
            Assert.Contains(f.Log.Lines, l => l.Contains("settings/input.yaml:3:16: axes.Horizontal.positive[0]: 'Dee' is not a Key"));
            Assert.Equal(text, File.ReadAllText(path)); // left as it was
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}
