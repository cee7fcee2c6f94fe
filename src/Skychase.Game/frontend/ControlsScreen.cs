using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>
/// The controls screen: a row per action of the input settings' <c>actions</c> (made from
/// <see cref="rowTemplate"/> under <see cref="list"/>, spread over its height), each with its two
/// keys and its gamepad control. Choosing a slot waits for the key or gamepad control to put there:
/// Escape or gamepad B leaves it as it was, Delete empties it, a click elsewhere stops waiting. A
/// control another row used at the same time had is taken from that row, and <see cref="status"/>
/// says so; a row left with nothing is marked "!". Every change is kept in the player's controls
/// file at once.
/// </summary>
public sealed partial class ControlsScreen : Component
{
    /// <summary>A row: children "Label", "Key1", "Key2" and "Pad", the slots being buttons with a "Label" text.</summary>
    public GameObject? rowTemplate;
    public Transform? list;
    public Text? status;
    /// <summary>Reference pixels between two rows.</summary>
    [ValueRange(0, 40)] public float rowGap = 4f;
    /// <summary>The colour of the slot waiting for its control.</summary>
    public Color waitingColor = new(0.23f, 0.53f, 1f);

    private static readonly string[] SlotNames = ["Key1", "Key2", "Pad"];
    private const string Idle = "Choose a slot, then press the key or gamepad control for it.";
    private const string Empty = "—";

    [RuntimeOnly] private List<Row>? rows;
    [RuntimeOnly] private int waitingRow = -1;
    [RuntimeOnly] private int waitingSlot;

    private InputSystem Input => Engine.GetSystem<InputSystem>();
    private PlayerBindings Player => Input.Player;

    /// <summary>Whether the screen waits for a control to bind.</summary>
    public bool Waiting => waitingRow >= 0;

    protected override void OnEnable()
    {
        rows ??= MakeRows();
        // Opened with a key or the gamepad, the focus starts on the first row's first key.
        if (GetComponent<DialogueFocus>() is { } focus && rows.Count > 0) focus.button = rows[0].Slots[0];
        Say(Idle);
        Refresh();
    }

    protected override void OnDisable() => StopWaiting();

    /// <summary>Waits for the control to put in slot <paramref name="slot"/> (0 and 1 keys, 2 the gamepad) of row <paramref name="row"/>.</summary>
    public void Choose(int row, int slot)
    {
        var action = rows![row].Action;
        if (!Player.CanChange(action, slot))
        {
            Say($"{Player.SlotOf(action, slot)!.Value.Label} stays on {action.label}: it is the back key.");
            return;
        }
        waitingRow = row;
        waitingSlot = slot;
        Input.BeginCapture();
        // The ring shows which slot waits, whether it was clicked or chosen with the keys.
        Engine.GetSystem<UiSystem>().Focus(rows[row].Slots[slot]);
        Say(slot == PlayerBindings.GamepadSlot
            ? $"Press a gamepad button or trigger for {action.label}{(IsAxisRow(action) ? ", or push a stick its way" : "")}.   B: leave it   DEL: empty it"
            : $"Press a key for {action.label}.   ESC: leave it   DEL: empty it");
        Refresh();
    }

    /// <summary>Every control back to the game's own.</summary>
    public void ResetToDefaults()
    {
        StopWaiting();
        Player.ResetToDefaults();
        Kept();
        Say("Every control is back to the game's own.");
        Refresh();
    }

    protected override void OnFrame()
    {
        if (!Waiting) return;
        if (Input.Captured is { } pressed) Take(pressed);
        else if (Input.PrimaryButtonDown)
        {
            StopWaiting();
            Say(Idle);
            Refresh();
        }
    }

    private void Take(InputControl pressed)
    {
        var action = rows![waitingRow].Action;
        if (pressed == InputControl.Of(Key.Escape) || pressed == InputControl.Of(GamepadButton.B))
        {
            StopWaiting();
            Say($"{action.label} is as it was.");
        }
        else if (pressed == InputControl.Of(Key.Delete))
        {
            Player.Clear(action, waitingSlot);
            StopWaiting();
            Kept();
            Say(Player.KeysOf(action).Length == 0 && Player.GamepadOf(action) == null
                ? $"{action.label} has no control now: give it one."
                : $"{action.label}'s slot is empty now.");
        }
        else if (Player.Refusal(action, waitingSlot, pressed) is { } refusal)
        {
            // Still waiting, for a control that can go there.
            Input.BeginCapture();
            Say(refusal + ". Press another, or ESC.");
            return;
        }
        else
        {
            var clashes = Player.Assign(action, waitingSlot, pressed);
            StopWaiting();
            Kept();
            Say(Outcome(action, pressed, clashes));
        }
        Refresh();
    }

    private static string Outcome(InputAction action, InputControl pressed, IReadOnlyList<Clash> clashes)
    {
        var said = $"{pressed.Label} is {action.label} now";
        if (clashes.Count == 0) return said + ".";
        said += ", no longer " + string.Join(" or ", clashes.Select(c => c.From.label)) + ".";
        var without = clashes.Where(c => c.LeftWithout).Select(c => c.From.label).ToArray();
        return without.Length == 0 ? said : said + $" {string.Join(" and ", without)} {(without.Length == 1 ? "has" : "have")} no control now.";
    }

    private void StopWaiting()
    {
        waitingRow = -1;
        Input.EndCapture();
    }

    // The bindings in use now, and in the player's file.
    private void Kept()
    {
        Input.UsePlayerBindings();
        Input.SavePlayerBindings();
    }

    private void Say(string line)
    {
        if (status != null) status.text = line;
    }

    private static bool IsAxisRow(InputAction action) => AxisSide.TryParse(action.bindings[0], out _, out _);

    private void Refresh()
    {
        for (var r = 0; r < rows!.Count; r++)
        {
            var row = rows[r];
            var bound = false;
            for (var s = 0; s < SlotNames.Length; s++)
            {
                var held = Player.SlotOf(row.Action, s);
                bound |= held != null;
                var waits = r == waitingRow && s == waitingSlot;
                row.SlotTexts[s].text = waits ? "PRESS…" : held?.Label ?? Empty;
                row.SlotImages[s].color = waits ? waitingColor : row.SlotColor;
                row.Slots[s].interactable = Player.CanChange(row.Action, s);
            }
            // A row with nothing to press is marked by a sign, not by colour alone.
            row.Label.text = bound ? row.Action.label : "! " + row.Action.label;
        }
    }

    private List<Row> MakeRows()
    {
        var made = new List<Row>();
        var actions = Player.Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            var go = Spawn(rowTemplate!, Vector3.Zero, Quaternion.Identity, list);
            go.Name = "Row" + (i + 1);
            var rect = go.GetComponent<UiRect>()!;
            // Spread evenly over the list's height, so a row more in the content still fits.
            rect.anchorMin = new Vector2(0f, i / (float)actions.Count);
            rect.anchorMax = new Vector2(1f, (i + 1) / (float)actions.Count);
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.anchoredPosition = Vector2.Zero;
            rect.sizeDelta = new Vector2(0f, -rowGap);
            var row = new Row(actions[i], go.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, go.Transform.Find(SlotNames[0])!.GameObject.GetComponent<Image>()!.color);
            for (var s = 0; s < SlotNames.Length; s++)
            {
                var slot = go.Transform.Find(SlotNames[s])!;
                row.Slots[s] = slot.GameObject.GetComponent<Button>()!;
                row.SlotImages[s] = slot.GameObject.GetComponent<Image>()!;
                row.SlotTexts[s] = slot.Find("Label")!.GameObject.GetComponent<Text>()!;
                var (r, n) = (i, s);
                row.Slots[s].Clicked += () => Choose(r, n);
            }
            made.Add(row);
        }
        return made;
    }

    private sealed class Row(InputAction action, Text label, Color slotColor)
    {
        public readonly InputAction Action = action;
        public readonly Text Label = label;
        public readonly Color SlotColor = slotColor;
        public readonly Button[] Slots = new Button[SlotNames.Length];
        public readonly Image[] SlotImages = new Image[SlotNames.Length];
        public readonly Text[] SlotTexts = new Text[SlotNames.Length];
    }
}
