using Skychase.Platform.Input;

namespace Skychase.Platform.Tests.Input;

public class InputSettingsTests
{
    [Fact]
    public void Settings_read_every_option()
    {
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
            """, "input.yaml");
        var steer = b.Axes["Steer"];
        Assert.Equal(new[] { Key.D }, steer.Positive);
        Assert.Equal(new[] { Key.A, Key.Left }, steer.Negative);
        Assert.Equal(GamepadAxis.RightStickX, steer.Gamepad);
        Assert.True(steer.Invert);
        Assert.Equal((0f, 5.5f, 0.1f, false), (steer.Sensitivity, steer.Gravity, steer.DeadZone, steer.Snap));
        var boost = b.Buttons["Boost"];
        Assert.Equal(new[] { GamepadButton.A, GamepadButton.RightBumper }, boost.GamepadButtons);
        Assert.Equal(GamepadAxis.LeftTrigger, boost.GamepadAxis);
    }

    [Theory]
    [InlineData("axes:\n  Steer:\n    positive: [Dee]\n", "input.yaml:3:16:", "'Dee' is not a Key")]
    [InlineData("axes:\n  Steer:\n    sensitivity: fast\n", "input.yaml:3:18:", "'fast' is not a number")]
    [InlineData("axes:\n  Steer:\n    deadZone: 1\n", "input.yaml:3:15:", "deadZone must be below 1")]
    [InlineData("buttons:\n  Fire:\n    key: [E]\n", "input.yaml:3:5:", "button 'Fire' has no setting 'key'")]
    [InlineData("controls: {}\n", "input.yaml:1:1:", "unknown section 'controls'")]
    [InlineData("axes:\n  Steer: [\n", "input.yaml:", "")]
    [InlineData("axes:\n  Steer:\n    gamepadAxis: 3\n", "input.yaml:3:18:", "'3' is not a GamepadAxis")]
    public void A_broken_file_names_the_place_and_what_is_wrong(string yaml, string where, string what)
    {
        var ex = Assert.Throws<InputSettingsException>(() => InputBindings.Parse(yaml, "input.yaml"));
        Assert.StartsWith(where, ex.Message);
        Assert.Contains(what, ex.Message);
    }

    [Fact]
    public void A_broken_settings_file_is_reported_and_the_game_runs_without_bindings()
    {
        var content = Directory.CreateTempSubdirectory("skychase-content").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "settings"));
            var path = Path.Combine(content, InputBindings.ContentPath);
            File.WriteAllText(path, "axes:\n  Horizontal:\n    positive: [Dee]\n");
            using var f = new InputFixture(content);
            f.Step();
            Assert.Equal(0f, f.Input.GetAxis("Horizontal"));
            Assert.Contains(f.Log.Lines, l => l.Contains(path + ":3:16:") && l.Contains("'Dee' is not a Key"));
            Assert.Equal("axes:\n  Horizontal:\n    positive: [Dee]\n", File.ReadAllText(path)); // left as it was
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}
