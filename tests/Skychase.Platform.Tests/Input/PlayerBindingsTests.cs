/*
 * Checks how a player's control bindings are laid over the shipped ones, changed from the controls
 * screen and kept in a YAML file. PlayerBindings takes the shipped InputBindings as defaults and
 * offers the merged result as Effective; its rows are found by label, and a row has key slots 0
 * and 1 and a gamepad slot. Assign puts a control in a slot and returns the rows that lost it,
 * while Refusal gives the reason a control can't go there. The second class goes through the input
 * system instead: write a file, load it, change Player, save, then look at the data folder and the
 * log.
 */
using Skychase.Platform.Data;
using Skychase.Platform.Input;

namespace Skychase.Platform.Tests.Input;

/// <summary>The player's own bindings over the shipped ones: the file they live in and the controls screen's changes.</summary>
public class PlayerBindingsTests
{
    /// <summary>
    /// Shared by all tests of this class, so nothing may change it: a merge or an Assign that wrote
    /// into these objects would upset the other tests.
    /// </summary>
    private static readonly InputBindings Shipped = SettingsFiles.Read<InputBindings>(TestContent.Root, out _);

    /// <summary>
    /// Single throws when a label is missing or used twice, so labels must be unique and spelt
    /// exactly as shipped.
    /// </summary>
    private static InputAction Row(PlayerBindings p, string label) => p.Actions.Single(a => a.label == label);

    private static PlayerBindings Read(string yaml, out IReadOnlyList<ContentError> errors) =>
        PlayerBindings.Read(Shipped, yaml, PlayerBindings.FileName, out errors);

    [Fact]
    public void An_entry_replaces_the_shipped_one_field_by_field_and_leaves_the_rest()
    {
        var p = Read("""
            axes:
              Vertical:
                positive: [I]
            buttons:
              Fire:
                keys: [K]
            """, out var errors);
        Assert.Empty(errors);
        var vertical = p.Effective.Axes["Vertical"];
        Assert.Equal([Key.I], vertical.Positive);
        Assert.Equal(Shipped.Axes["Vertical"].Negative, vertical.Negative);
        Assert.Equal(GamepadAxis.LeftStickY, vertical.Gamepad);
        Assert.Equal(Shipped.Axes["Vertical"].Sensitivity, vertical.Sensitivity);
        Assert.Equal([Key.K], p.Effective.Buttons["Fire"].Keys);
        Assert.Equal(GamepadAxis.RightTrigger, p.Effective.Buttons["Fire"].GamepadAxis);
        // An entry the player didn't touch is the shipped object itself, not a copy, so changing
        // an effective entry in place would change the defaults too.
        Assert.Same(Shipped.Buttons["Brake"], p.Effective.Buttons["Brake"]);
        Assert.Equal([Key.W, Key.Up], Shipped.Axes["Vertical"].Positive); // the shipped ones untouched
    }

    [Fact]
    public void A_broken_file_costs_its_broken_entries_only_each_named_with_its_place()
    {
        var p = Read("""
            axes:
              Vertical:
                positive: [Eye]
                negative: [K]
              Sideways:
                positive: [L]
            buttons:
              Fire:
                name: Boom
                keys: [J]
              Brake: 3
            jump: {}
            """, out var errors);
        string[] expected =
        [
            "controls.yaml:3:16: axes.Vertical.positive[0]: 'Eye' is not a Key",
            "controls.yaml:5:3: there is no axis 'Sideways' in settings/input.yaml",
            "controls.yaml:9:5: buttons.Fire: the entry's name is its key; leave out 'name'",
            "controls.yaml:11:10: buttons.Brake must be a mapping",
            "controls.yaml:12:1: there is no section 'jump' here; the file holds axes: and buttons:",
        ];
        // Counted first, because Zip stops at the shorter list and would hide missing or extra
        // errors.
        Assert.Equal(expected.Length, errors.Count);
        Assert.All(expected.Zip(errors), e => Assert.StartsWith(e.First, e.Second.ToString()));
        // A list with a bad key in it keeps the game's own list whole, not the rest of it alone.
        Assert.Equal([Key.W, Key.Up], p.Effective.Axes["Vertical"].Positive);
        // A bad field doesn't cost its neighbours: negative still applies beside the refused
        // positive, as do Fire's keys beside the refused name.
        Assert.Equal([Key.K], p.Effective.Axes["Vertical"].Negative);
        Assert.Equal([Key.J], p.Effective.Buttons["Fire"].Keys);
        Assert.Equal(Shipped.Buttons["Brake"], p.Effective.Buttons["Brake"]);
    }

    [Fact]
    public void The_file_written_holds_what_the_player_changed_and_reads_back_the_same()
    {
        var p = new PlayerBindings(Shipped);
        Assert.False(p.Changed);
        p.Assign(Row(p, "FIRE"), 0, InputControl.Of(Key.K));
        // DRIVE is the positive side of Vertical. Binding it to a push of -1 therefore has to turn
        // the axis round, which the file shows as invert: true.
        p.Assign(Row(p, "DRIVE"), PlayerBindings.GamepadSlot, InputControl.Of(GamepadAxis.RightStickY, -1));
        p.Assign(Row(p, "TAKE OFF / LAND"), PlayerBindings.GamepadSlot, InputControl.Of(GamepadButton.LeftBumper));

        var text = p.Write();
        // Only changed fields are written, but a changed list is written whole, so RightCtrl
        // appears beside K. The ~ is needed because a field left out falls back to the shipped one
        // on reading. Line endings are evened out since the literal takes those of the source
        // file.
        Assert.Contains("""
            axes:
              Vertical:
                gamepadAxis: RightStickY
                invert: true
            buttons:
              Fire:
                keys: [K, RightCtrl]
              Fly:
                gamepad: [LeftBumper]
                gamepadAxis: ~
            """.ReplaceLineEndings("\n"), text);
        Assert.DoesNotContain("Brake", text);

        var again = Read(text, out var errors);
        Assert.Empty(errors);
        Assert.Equal(p.Write(), again.Write());
        // Reading builds new objects, so the entries are compared by their contents, not by
        // reference.
        foreach (var (name, axis) in p.Effective.Axes) Assert.Equivalent(axis, again.Effective.Axes[name]);
        foreach (var (name, button) in p.Effective.Buttons) Assert.Equivalent(button, again.Effective.Buttons[name]);

        p.ResetToDefaults();
        Assert.False(p.Changed);
        Assert.DoesNotContain("buttons:", p.Write());
        Assert.Same(Shipped.Buttons["Fire"], p.Effective.Buttons["Fire"]);
    }

    /// <summary>
    /// Shipped FIRE has LeftCtrl and RightCtrl. Putting LeftCtrl in slot 1 replaces RightCtrl and
    /// empties slot 0, and the list closes up to LeftCtrl alone: a row doesn't hold a key twice.
    /// </summary>
    public static TheoryData<string, int, Key, Key[]> KeyChanges() => new()
    {
        // row, slot, key -> the row's keys after
        { "FIRE", 0, Key.K, [Key.K, Key.RightCtrl] },
        { "FIRE", 1, Key.K, [Key.LeftCtrl, Key.K] },
        { "BRAKE", 1, Key.B, [Key.Space, Key.B] },  // an empty slot: added
        { "FIRE", 1, Key.LeftCtrl, [Key.LeftCtrl] }, // moved within its row
        { "PAUSE", 1, Key.K, [Key.Escape, Key.K] },  // the back key stays with pause
    };

    [Theory]
    [MemberData(nameof(KeyChanges))]
    public void A_key_takes_its_slot_of_the_row(string row, int slot, Key key, Key[] after)
    {
        var p = new PlayerBindings(Shipped);
        p.Assign(Row(p, row), slot, InputControl.Of(key));
        Assert.Equal(after, p.KeysOf(Row(p, row)));
    }

    [Fact]
    public void A_control_bound_to_one_row_is_taken_from_the_rows_used_at_the_same_time_only()
    {
        var p = new PlayerBindings(Shipped);
        // Space brakes on the road and climbs in the air, as shipped: no clash between those two.
        Assert.Empty(p.Assign(Row(p, "CLIMB"), 1, InputControl.Of(Key.Space)));

        var clashes = p.Assign(Row(p, "FIRE"), 0, InputControl.Of(Key.Space));
        // FIRE is used both on the road and in the air, so it takes Space from both rows, reported
        // in the order of the controls screen.
        Assert.Equal(["BRAKE", "CLIMB"], clashes.Select(c => c.From.label).ToArray());
        Assert.Empty(p.KeysOf(Row(p, "BRAKE")));
        Assert.False(clashes[0].LeftWithout, "the brake keeps its gamepad button");
        Assert.Equal([Key.E], p.KeysOf(Row(p, "CLIMB")));

        // A row left with nothing at all says so.
        var emptied = p.Assign(Row(p, "FIRE"), PlayerBindings.GamepadSlot, InputControl.Of(GamepadButton.X));
        // This depends on the step before: BRAKE had already lost Space, its only key, so losing X
        // as well leaves it with nothing.
        Assert.True(Assert.Single(emptied).LeftWithout);
        Assert.Null(p.GamepadOf(Row(p, "BRAKE")));
        var last = p.Assign(Row(p, "PAUSE"), 1, InputControl.Of(Key.W));
        Assert.False(Assert.Single(last).LeftWithout);
        // DRIVE lost W to PAUSE but still has Up, which is why LeftWithout was false.
        Assert.Equal([Key.Up], p.KeysOf(Row(p, "DRIVE")));
    }

    [Fact]
    public void A_stick_binds_the_whole_axis_and_the_way_it_is_pushed_picks_the_side()
    {
        var p = new PlayerBindings(Shipped);
        p.Assign(Row(p, "STEER LEFT"), PlayerBindings.GamepadSlot, InputControl.Of(GamepadAxis.RightStickX, -1));
        // STEER LEFT is the negative side, so a push of -1 agrees with it and needs no inverting.
        // The opposite row gets the same stick with +1, without an Assign of its own.
        Assert.Equal(InputControl.Of(GamepadAxis.RightStickX, -1), p.GamepadOf(Row(p, "STEER LEFT")));
        Assert.Equal(InputControl.Of(GamepadAxis.RightStickX, 1), p.GamepadOf(Row(p, "STEER RIGHT")));
        Assert.False(p.Effective.Axes["Horizontal"].Invert);

        // Pushed against the side: inverted. The left stick's Y, taken for steering, leaves driving without it.
        var clash = p.Assign(Row(p, "STEER RIGHT"), PlayerBindings.GamepadSlot, InputControl.Of(GamepadAxis.LeftStickY, -1));
        // An axis has two sides, but the loss of its stick is reported once, under DRIVE.
        Assert.Equal("DRIVE", Assert.Single(clash).From.label);
        Assert.True(p.Effective.Axes["Horizontal"].Invert);
        Assert.Null(p.Effective.Axes["Vertical"].Gamepad);
    }

    /// <summary>
    /// Slots 0 and 1 take keys and slot 2 a gamepad control. The kind must also suit the row: one
    /// side of an axis needs a stick, a button row a button or trigger. ESC can neither be bound to
    /// FIRE nor be replaced on PAUSE.
    /// </summary>
    [Theory]
    [InlineData("FIRE", 0, InputControlKind.Key, (int)Key.Escape, "ESC is kept for the game itself")]
    [InlineData("FIRE", 0, InputControlKind.Key, (int)Key.F11, "F11 is kept for the game itself")]
    [InlineData("FIRE", 2, InputControlKind.GamepadButton, (int)GamepadButton.B, "B is kept for the game itself")]
    [InlineData("FIRE", 2, InputControlKind.Key, (int)Key.K, "this slot takes a gamepad control")]
    [InlineData("FIRE", 0, InputControlKind.GamepadButton, (int)GamepadButton.A, "this slot takes a key")]
    [InlineData("FIRE", 2, InputControlKind.GamepadAxis, (int)GamepadAxis.LeftStickX, "FIRE takes a button or a trigger")]
    [InlineData("DRIVE", 2, InputControlKind.GamepadButton, (int)GamepadButton.A, "DRIVE takes a stick: push one the way it should go")]
    [InlineData("PAUSE", 0, InputControlKind.Key, (int)Key.K, "ESC stays on PAUSE")]
    public void Controls_that_cant_go_in_a_slot_are_refused_with_the_reason(string row, int slot, InputControlKind kind, int code, string reason)
    {
        var p = new PlayerBindings(Shipped);
        var control = new InputControl(kind, code);
        Assert.Equal(reason, p.Refusal(Row(p, row), slot, control));
        // Assign throws where Refusal gives a reason, and it does so before changing anything, so
        // a caller should ask Refusal first.
        Assert.Throws<ArgumentException>(() => p.Assign(Row(p, row), slot, control));
        Assert.False(p.Changed);
    }

    [Fact]
    public void A_slot_cleared_is_empty_and_the_back_key_cant_be_cleared()
    {
        var p = new PlayerBindings(Shipped);
        p.Clear(Row(p, "FIRE"), 0);
        // The keys close up: RightCtrl moves from slot 1 to slot 0.
        Assert.Equal([Key.RightCtrl], p.KeysOf(Row(p, "FIRE")));
        p.Clear(Row(p, "FIRE"), PlayerBindings.GamepadSlot);
        Assert.Null(p.GamepadOf(Row(p, "FIRE")));
        p.Clear(Row(p, "PAUSE"), 0);
        // Clearing the back key is ignored without an exception, unlike assigning over it, and P
        // in slot 1 stays too.
        Assert.Equal([Key.Escape, Key.P], p.KeysOf(Row(p, "PAUSE")));
    }

    /// <summary>
    /// An axis has two directions and a row stands for one of them, so its name needs + or -, while
    /// a button is named bare. A row that fails is dropped and gives one error; parsing itself
    /// doesn't throw.
    /// </summary>
    [Theory]
    [InlineData("actions:\n  - { label: X, bindings: [Nope] }\n", "actions[0] names 'Nope', which is no button")]
    [InlineData("axes: {V: {}}\nactions:\n  - { label: X, bindings: [V] }\n", "actions[0] names the axis 'V' without its side: write 'V+' or 'V-'")]
    [InlineData("actions:\n  - { label: X, bindings: [W+] }\n", "actions[0] names the axis 'W', which isn't among the axes")]
    [InlineData("buttons: {F: {}}\nactions:\n  - { bindings: [F] }\n", "actions[0] has no label")]
    public void A_controls_row_naming_no_binding_is_left_out_with_its_place(string yaml, string message)
    {
        var b = InputBindings.Parse(yaml, "input.yaml", out var errors);
        Assert.Contains(message, Assert.Single(errors).Message);
        Assert.Empty(b.Actions);
    }

    [Fact]
    public void The_shipped_rows_name_every_binding_the_player_drives_with()
    {
        // The order counts as well as the names, so adding, renaming or moving a shipped row means
        // changing this list.
        Assert.Equal(["DRIVE", "REVERSE", "STEER LEFT", "STEER RIGHT", "BRAKE", "TAKE OFF / LAND", "CLIMB", "SINK", "FIRE", "SWITCH WEAPON", "RESPAWN", "PAUSE"],
            Shipped.Actions.Select(a => a.label).ToArray());
    }
}

/// <summary>The player's controls file in the data folder, as the input system reads and writes it.</summary>
public class PlayerBindingsFileTests
{
    /// <summary>
    /// The file has to be written here before LoadPlayerBindings is called, since that is when it
    /// is read.
    /// </summary>
    private static string FileIn(InputFixture f) => Path.Combine(f.DataDirectory, PlayerBindings.FileName);

    [Fact]
    public void A_broken_file_costs_its_broken_entries_and_is_set_aside_unchanged_at_the_next_save()
    {
        using var f = new InputFixture();
        const string text = "buttons:\n  Fire:\n    keys: [K]\n  Brake:\n    keys: [Kay]\n";
        File.WriteAllText(FileIn(f), text);

        f.Input.LoadPlayerBindings();
        Assert.Equal([Key.K], f.Input.Bindings.Buttons["Fire"].Keys);
        Assert.Equal([Key.Space], f.Input.Bindings.Buttons["Brake"].Keys);
        Assert.Contains(f.Log.Lines, l => l.StartsWith($"Controls: {FileIn(f)}:5:12: buttons.Brake.keys[0]: 'Kay' is not a Key", StringComparison.Ordinal));
        // Loading leaves a file with bad entries in place, so the player's text is still there
        // until a save replaces it.
        Assert.Equal(text, File.ReadAllText(FileIn(f))); // read, not yet replaced

        var pause = f.Input.Player.Actions.Single(a => a.label == "PAUSE");
        f.Input.Player.Assign(pause, 1, InputControl.Of(Key.J));
        f.Input.SavePlayerBindings();

        // The middle part of the name varies, hence the wildcard. Exactly one copy must exist,
        // with the old text unchanged.
        var aside = Assert.Single(Directory.GetFiles(f.DataDirectory, "controls.corrupt-*.yaml"));
        Assert.Equal(text, File.ReadAllText(aside));
        // The new file must read without errors and hold both the good entry from the broken file
        // (K on Fire) and the change made since (J on PAUSE).
        var saved = PlayerBindings.Read(f.Input.Player.Defaults, File.ReadAllText(FileIn(f)), "controls.yaml", out var errors);
        Assert.Empty(errors);
        Assert.Equal([Key.K], saved.Effective.Buttons["Fire"].Keys);
        Assert.Equal([Key.Escape, Key.J], saved.Effective.Buttons["Pause"].Keys);

        // The next save has nothing to set aside.
        f.Input.SavePlayerBindings();
        Assert.Single(Directory.GetFiles(f.DataDirectory, "controls.corrupt-*.yaml"));
    }

    [Fact]
    public void A_file_that_is_no_text_is_set_aside_at_once_and_the_games_own_controls_apply()
    {
        using var f = new InputFixture();
        // The byte 0xFF can't occur in UTF-8, so the file fails as text before any entry is read.
        File.WriteAllBytes(FileIn(f), [0x66, 0x69, 0xFF, 0xFE, 0x0A]);

        f.Input.LoadPlayerBindings();
        Assert.Equal([Key.LeftCtrl, Key.RightCtrl], f.Input.Bindings.Buttons["Fire"].Keys);
        // With no entry to keep, the file is moved during the load itself, not at the next save as
        // with a file that has some bad entries.
        Assert.False(File.Exists(FileIn(f)));
        Assert.Single(Directory.GetFiles(f.DataDirectory, "controls.corrupt-*.yaml"));
        Assert.Contains(f.Log.Lines, l => l.Contains("(it is not UTF-8 text); moved it to", StringComparison.Ordinal));
    }
}
