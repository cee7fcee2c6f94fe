using System.Globalization;
using System.Text;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using YamlDotNet.RepresentationModel;

namespace Skychase.Platform.Input;

/// <summary>Another row that had the control just bound: it was taken from <see cref="From"/>, which may now have none of its kind left.</summary>
public readonly record struct Clash(InputAction From, InputControl Control, bool LeftWithout);

/// <summary>
/// The player's own bindings over the content's. The player's file ("controls.yaml" in the data
/// folder) has the content's format: an axis or button named there replaces the content's entry
/// field by field (<c>positive: [I]</c> under <c>Vertical</c> means I, and no longer W or Up, drives
/// forward), so a later version's new bindings still reach a player who changed others. The controls
/// screen changes bindings here by <see cref="InputAction"/> and slot: key slots 0 and 1, and the
/// gamepad's <see cref="GamepadSlot"/>; a control bound to one row is taken from any other row used
/// at the same time. The back keys (Escape, gamepad B) and the window's keys are never bound.
/// </summary>
public sealed class PlayerBindings
{
    public const string FileName = "controls.yaml";
    public const int KeySlots = 2;
    public const int GamepadSlot = KeySlots;

    /// <summary>Kept for the device's back key and the window (full screen, frame times): no binding takes them.</summary>
    public static readonly IReadOnlySet<Key> ReservedKeys = new HashSet<Key> { Key.Escape, Key.F11, Key.F3 };
    public static readonly IReadOnlySet<GamepadButton> ReservedButtons = new HashSet<GamepadButton> { GamepadButton.B };

    private const string Heading = """
        # Your own controls, over the game's own (settings/input.yaml in its content folder), in the
        # same format: each entry here replaces only the settings it names. The controls screen
        # writes this file; "reset to defaults" there empties it.
        """;

    private readonly InputBindings defaults;
    // The fields the player has set, per binding name, in the order first set.
    private readonly Dictionary<string, List<string>> written = new(StringComparer.Ordinal);

    public PlayerBindings(InputBindings defaults)
    {
        this.defaults = defaults;
        Effective = defaults.Copy();
    }

    /// <summary>The content's own bindings, under the player's.</summary>
    public InputBindings Defaults => defaults;

    /// <summary>The content's bindings with the player's changes over them: what the game reads.</summary>
    public InputBindings Effective { get; private set; }

    /// <summary>The rows the controls screen lists, in order.</summary>
    public IReadOnlyList<InputAction> Actions => defaults.Actions;

    /// <summary>Whether the player has changed anything (else there is nothing to keep).</summary>
    public bool Changed => written.Count > 0;

    // Reading and writing the player's file.

    /// <summary>
    /// The player's bindings from the text of their file. A bad entry, or a bad setting of one (a
    /// list with one bad key among them too), costs that much only: it keeps the content's value and
    /// is in <paramref name="errors"/>, each as <paramref name="fileName"/>:line:column.
    /// </summary>
    public static PlayerBindings Read(InputBindings defaults, string text, string fileName, out IReadOnlyList<ContentError> errors)
    {
        var player = new PlayerBindings(defaults);
        var list = new ErrorList(fileName);
        var root = YamlNodes.Parse(text, list);
        if (root is YamlMappingNode sections) player.ReadSections(sections, list);
        else if (root != null && !YamlNodes.IsNull(root)) list.Add(root, "the file must be a mapping of axes: and buttons:");
        errors = list.Errors;
        return player;
    }

    private void ReadSections(YamlMappingNode sections, ErrorList errors)
    {
        var reader = new ValueReader(errors);
        foreach (var (keyNode, valueNode) in sections.Children)
            errors.Catch(() =>
            {
                var section = YamlNodes.Key(keyNode);
                var entries = section switch
                {
                    "axes" or "buttons" => YamlNodes.Mapping(valueNode, section),
                    _ => throw new InvalidNodeException(keyNode, $"there is no section '{section}' here; the file holds axes: and buttons:{NameSuggestions.Hint(section, ["axes", "buttons"])}"),
                };
                foreach (var (nameNode, fieldsNode) in entries.Children)
                    errors.Catch(() => ReadEntry(reader, errors, section, YamlNodes.Key(nameNode), nameNode, fieldsNode));
            });
    }

    private void ReadEntry(ValueReader reader, ErrorList errors, string section, string name, YamlNode nameNode, YamlNode fieldsNode)
    {
        var fields = YamlNodes.Mapping(fieldsNode, $"{section}.{name}");
        object entry = section == "axes"
            ? (Effective.Axes.TryGetValue(name, out var axis) ? axis with { } : throw Unknown("axis", name, Effective.Axes.Keys, nameNode))
            : (Effective.Buttons.TryGetValue(name, out var button) ? button with { } : throw Unknown("button", name, Effective.Buttons.Keys, nameNode));
        var type = TypeOf(entry);
        var table = type.Fields;
        foreach (var (fieldNode, valueNode) in fields.Children)
            errors.Catch(() =>
            {
                var key = YamlNodes.Key(fieldNode);
                if (key == "name") throw new InvalidNodeException(fieldNode, $"{section}.{name}: the entry's name is its key; leave out 'name'");
                var member = table.Find(key, type.Name, fieldNode);
                var before = member.GetValue(entry);
                var errorsBefore = errors.Errors.Count;
                reader.SetMember(entry, member, valueNode, $"{section}.{name}.{key}");
                // A setting with a mistake in it (one key of a list) keeps the game's own whole.
                if (errors.Errors.Count > errorsBefore) member.SetValue(entry, before);
                else Written(name).Add(key);
            });
        Store(entry);
    }

    private static RecordType TypeOf(object entry) => entry is AxisBinding ? AxisBinding.GeneratedMetadata : ButtonBinding.GeneratedMetadata;

    private static InvalidNodeException Unknown(string kind, string name, IEnumerable<string> names, YamlNode at) =>
        new(at, $"there is no {kind} '{name}' in {InputBindings.ContentPath}{NameSuggestions.Hint(name, names)}");

    /// <summary>The player's file: the fields they set, each with its value now; only the heading when nothing is changed.</summary>
    public string Write()
    {
        var text = new StringBuilder(Heading).Append('\n');
        WriteSection(text, "axes", Effective.Axes.Where(a => written.ContainsKey(a.Key)).Select(a => ((object)a.Value, a.Key)));
        WriteSection(text, "buttons", Effective.Buttons.Where(b => written.ContainsKey(b.Key)).Select(b => ((object)b.Value, b.Key)));
        return text.ToString();
    }

    private void WriteSection(StringBuilder text, string section, IEnumerable<(object Entry, string Name)> entries)
    {
        var first = true;
        foreach (var (entry, name) in entries.OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            if (first) text.Append(section).Append(":\n");
            first = false;
            text.Append("  ").Append(name).Append(":\n");
            var table = TypeOf(entry).Fields;
            foreach (var key in written[name])
                text.Append("    ").Append(key).Append(": ").Append(Format(table.TryFind(key)!.GetValue(entry))).Append('\n');
        }
    }

    private static string Format(object? value) => value switch
    {
        null => "~",
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        Array items => "[" + string.Join(", ", items.Cast<object>().Select(Format)) + "]",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "~",
    };

    // What the controls screen shows.

    /// <summary>The keys of a row, as its first binding has them.</summary>
    public Key[] KeysOf(InputAction action)
    {
        var b = action.bindings[0];
        if (AxisSide.TryParse(b, out var axis, out var side)) return Effective.Axes[axis].KeysOf(side);
        return Effective.Buttons[b].Keys;
    }

    /// <summary>The gamepad control of a row (the stick's direction for an axis side), or null.</summary>
    public InputControl? GamepadOf(InputAction action)
    {
        var b = action.bindings[0];
        if (AxisSide.TryParse(b, out var axisName, out var side))
        {
            var axis = Effective.Axes[axisName];
            return axis.Gamepad is { } stick ? InputControl.Of(stick, axis.Invert ? -side : side) : null;
        }
        var button = Effective.Buttons[b];
        if (button.GamepadButtons.Length > 0) return InputControl.Of(button.GamepadButtons[0]);
        return button.GamepadAxis is { } trigger ? InputControl.Of(trigger, 1) : null;
    }

    /// <summary>What a slot holds: a key slot's key, the gamepad slot's control, or null when empty.</summary>
    public InputControl? SlotOf(InputAction action, int slot)
    {
        if (slot == GamepadSlot) return GamepadOf(action);
        var keys = KeysOf(action);
        return slot < keys.Length ? InputControl.Of(keys[slot]) : null;
    }

    /// <summary>Whether a slot can be changed: one holding a reserved key (Escape on the pause row) is kept.</summary>
    public bool CanChange(InputAction action, int slot) => SlotOf(action, slot) is not { } held || !IsReserved(held);

    public static bool IsReserved(InputControl control) => control.Kind switch
    {
        InputControlKind.Key => ReservedKeys.Contains(control.Key),
        InputControlKind.GamepadButton => ReservedButtons.Contains(control.Button),
        _ => false,
    };

    /// <summary>Why <paramref name="control"/> can't go in this slot, or null when it can.</summary>
    public string? Refusal(InputAction action, int slot, InputControl control)
    {
        if (IsReserved(control)) return $"{control.Label} is kept for the game itself";
        if (!CanChange(action, slot)) return $"{SlotOf(action, slot)!.Value.Label} stays on {action.label}";
        var axisRow = AxisSide.TryParse(action.bindings[0], out _, out _);
        if (slot == GamepadSlot)
        {
            if (!control.IsGamepad) return "this slot takes a gamepad control";
            if (axisRow && !control.IsStick) return $"{action.label} takes a stick: push one the way it should go";
            if (!axisRow && control.IsStick) return $"{action.label} takes a button or a trigger";
            return null;
        }
        return control.IsGamepad ? "this slot takes a key" : null;
    }

    // Changes from the controls screen.

    /// <summary>
    /// Puts <paramref name="control"/> in a slot of <paramref name="action"/> and takes it from every
    /// other row used at the same time, which are returned. Throws when <see cref="Refusal"/> says no.
    /// </summary>
    public IReadOnlyList<Clash> Assign(InputAction action, int slot, InputControl control)
    {
        if (Refusal(action, slot, control) is { } refusal) throw new ArgumentException(refusal, nameof(control));
        var clashes = new List<Clash>();
        foreach (var other in Actions)
        {
            if (other == action || !other.UsedWith(action) || (control.IsGamepad && SharesBinding(other, action)) || !Holds(other, control)) continue;
            Remove(other, control);
            clashes.Add(new Clash(other, control, KeysOf(other).Length == 0 && GamepadOf(other) == null));
        }
        if (slot == GamepadSlot) SetGamepad(action, control);
        else
        {
            // The key takes the slot's place (or comes last), and leaves any other slot of the row it held.
            var keys = KeysOf(action).ToList();
            var at = Math.Min(slot, keys.Count);
            if (at < keys.Count) keys[at] = control.Key;
            else keys.Add(control.Key);
            for (var i = keys.Count - 1; i >= 0; i--)
                if (i != at && keys[i] == control.Key) keys.RemoveAt(i);
            SetKeys(action, keys.ToArray());
        }
        return clashes;
    }

    // The two sides of one axis share its stick: binding a stick to one side binds it to both.
    private static bool SharesBinding(InputAction a, InputAction b) =>
        a.bindings.Select(BindingOf).Intersect(b.bindings.Select(BindingOf)).Any();

    private static string BindingOf(string binding) => AxisSide.TryParse(binding, out var axis, out _) ? axis : binding;

    /// <summary>Empties a slot.</summary>
    public void Clear(InputAction action, int slot)
    {
        if (!CanChange(action, slot) || SlotOf(action, slot) is not { } held) return;
        Remove(action, held);
    }

    /// <summary>Every binding back to the content's; the player's file becomes empty at the next save.</summary>
    public void ResetToDefaults()
    {
        written.Clear();
        Effective = defaults.Copy();
    }

    private bool Holds(InputAction action, InputControl control) =>
        control.IsGamepad ? GamepadOf(action) is { } pad && SameGamepadControl(pad, control) : KeysOf(action).Contains(control.Key);

    // A stick counts as one control whichever way it is pushed: a row binds the whole axis.
    private static bool SameGamepadControl(InputControl a, InputControl b) =>
        a.Kind == b.Kind && a.Code == b.Code && (a.IsStick || a.Direction == b.Direction);

    private void Remove(InputAction action, InputControl control)
    {
        if (!control.IsGamepad) SetKeys(action, KeysOf(action).Where(k => k != control.Key).ToArray());
        else SetGamepad(action, null);
    }

    private void SetKeys(InputAction action, Key[] keys)
    {
        foreach (var b in action.bindings)
        {
            if (AxisSide.TryParse(b, out var axis, out var side))
                Store(Effective.Axes[axis].WithKeys(side, keys), side > 0 ? "positive" : "negative");
            else Store(Effective.Buttons[b] with { Keys = keys }, "keys");
        }
    }

    private void SetGamepad(InputAction action, InputControl? control)
    {
        foreach (var b in action.bindings)
        {
            if (AxisSide.TryParse(b, out var axis, out var side))
            {
                var binding = Effective.Axes[axis];
                // Pushed against the side it binds, the stick is inverted: that way now drives this side.
                Store(control is { } stick ? binding with { Gamepad = stick.Axis, Invert = stick.Direction != side } : binding with { Gamepad = null },
                    "gamepadAxis", "invert");
            }
            else
            {
                var binding = Effective.Buttons[b];
                Store(control switch
                {
                    { Kind: InputControlKind.GamepadButton } c => binding with { GamepadButtons = [c.Button], GamepadAxis = null },
                    { Kind: InputControlKind.GamepadAxis } c => binding with { GamepadButtons = [], GamepadAxis = c.Axis },
                    _ => binding with { GamepadButtons = [], GamepadAxis = null },
                }, "gamepad", "gamepadAxis");
            }
        }
    }

    private void Store(object entry, params string[] changed)
    {
        switch (entry)
        {
            case AxisBinding a: Effective.Add(a); break;
            case ButtonBinding b: Effective.Add(b); break;
        }
        var name = entry is AxisBinding axis ? axis.Name : ((ButtonBinding)entry).Name;
        if (changed.Length == 0) return;
        var keys = Written(name);
        foreach (var key in changed)
            if (!keys.Contains(key)) keys.Add(key);
    }

    private List<string> Written(string name)
    {
        if (!written.TryGetValue(name, out var keys)) written[name] = keys = new List<string>();
        return keys;
    }
}
