using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;

namespace Skychase.Platform.Ui;

/// <summary>
/// Runs the canvases: lays out their widgets, sends the pointer to the topmost active interactable
/// widget under it, moves keyboard and gamepad focus, and at the end of the frame builds the
/// <see cref="DrawList"/> the backend paints.
/// <para>Hit-testing goes from front to back: the first widget under the pointer whose nearest
/// button, slider or on-screen control (itself or an ancestor) is interactable takes it; widgets
/// of a non-interactable one are passed over; an image with raycastTarget that belongs to none
/// (a dialog's panel) stops the search.</para>
/// <para>Focus: arrows, Tab (Shift+Tab back) and the D-pad move it by screen position among the
/// focusable widgets of navigable canvases that are not covered; Enter or gamepad A presses; left
/// and right change a focused slider.</para>
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private const float FocusRingThickness = 3f;
    private static readonly Color FocusRingColor = new(1f, 0.82f, 0.25f);

    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    private readonly List<UiElement> elements = new();
    /// <summary>Canvases whose widgets the frame's lists have room for, and how many each has.</summary>
    private readonly List<(Canvas Canvas, int Widgets)> sized = new();
    private InputSystem input = null!;
    private VirtualInput virtualInput = null!;
    private bool focusVisible;
    private bool onlyLiveCanvases;

    // After the devices and the virtual layer, before any hook: clicks run at the start of a frame.
    public override int Order => -800;

    /// <summary>How text is measured; the backend sets real font metrics when its font is loaded.</summary>
    public ITextMetrics TextMetrics { get; set; } = HeadlessTextMetrics.Instance;
    public IPictureSizes PictureSizes { get; set; } = KnownPictureSizes.Instance;

    /// <summary>The smallest and largest UI scale a player may choose.</summary>
    public const float MinPlayerScale = 0.8f, MaxPlayerScale = 1.5f;

    private float playerScale = 1f;

    /// <summary>
    /// The player's UI scale, <see cref="MinPlayerScale"/> to <see cref="MaxPlayerScale"/>: every
    /// canvas (the HUD, dialogues, menus) is laid out this much larger or smaller than it would be,
    /// from the next layout on.
    /// </summary>
    public float PlayerScale
    {
        get => playerScale;
        set => playerScale = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPlayerScale, MaxPlayerScale);
    }

    /// <summary>What to paint, rebuilt at the end of every frame.</summary>
    public UiDrawList DrawList { get; } = new();

    public Selectable? Hovered { get; private set; }
    public Selectable? Pressed { get; private set; }
    public Selectable? Focused { get; private set; }

    protected internal override void OnAttach()
    {
        input = Engine.GetSystem<InputSystem>();
        virtualInput = Engine.GetSystem<VirtualInput>();
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>
    /// Makes room in the frame's widget and draw lists for every widget under <paramref name="canvas"/>,
    /// shown or not, together with the other live canvases given so far: a dialogue or HUD part first
    /// shown in play then grows neither list. Called when the canvas is prepared with its scene, or
    /// once built in code; counted again when called again.
    /// </summary>
    internal void MakeRoomFor(Canvas canvas)
    {
        var total = 0;
        for (var i = sized.Count - 1; i >= 0; i--)
        {
            if (!sized[i].Canvas.IsAlive || sized[i].Canvas == canvas) sized.RemoveAt(i);
            else total += sized[i].Widgets;
        }
        var widgets = CountWidgets(canvas.Transform, isRoot: true);
        sized.Add((canvas, widgets));
        total += widgets;
        elements.EnsureCapacity(total);
        // Each widget draws at most one command of its own, and the focus ring one more.
        DrawList.EnsureCapacity(total + 1);
        PrepareTexts(canvas);
    }

    // The canvas's texts, shown or not, laid out in the window as it is and at their resting scale,
    // so the lines a text first shows in play are made already.
    private void PrepareTexts(Canvas canvas)
    {
        var w = Engine.Screen.Width;
        var h = Engine.Screen.Height;
        var scale = canvas.ScaleFor(w, h, playerScale);
        PrepareTexts(canvas.Transform, new Box(0f, 0f, w / scale, h / scale), scale, isRoot: true);
    }

    private void PrepareTexts(Transform t, Box parentLocal, float scale, bool isRoot)
    {
        var go = t.GameObject;
        if (!isRoot && go.GetComponent<Canvas>() != null) return;
        var local = !isRoot && go.GetComponent<UiRect>() is { } rect ? rect.Resolve(parentLocal) : parentLocal;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Text text) text.PrepareLines(this, BoxMapping.Uniform(scale).Apply(local), scale);
        for (var i = 0; i < t.ChildCount; i++) PrepareTexts(t.GetChild(i), local, scale, isRoot: false);
    }

    // A nested canvas is counted on its own, as it is laid out on its own.
    private static int CountWidgets(Transform t, bool isRoot)
    {
        var go = t.GameObject;
        if (!isRoot && go.GetComponent<Canvas>() != null) return 0;
        var n = 0;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiElement) n++;
        for (var i = 0; i < t.ChildCount; i++) n += CountWidgets(t.GetChild(i), isRoot: false);
        return n;
    }

    /// <summary>Gives keyboard focus to a widget (a menu's first button), showing the focus ring.</summary>
    public void Focus(Selectable? widget)
    {
        Focused = widget;
        focusVisible = widget != null;
    }

    protected internal override void OnFrameStart()
    {
        Layout();
        // A suspended game (behind a full-screen ad) takes no clicks or key presses: only canvases
        // that are live while suspended (the ad's own) do.
        onlyLiveCanvases = Engine.Suspended;
        RoutePointer();
        Navigate();
        var dt = Engine.Time.UnscaledDeltaTime;
        foreach (var e in elements)
            if (e is Selectable s) s.UpdateLook(StateOf(s), dt);
    }

    protected internal override void OnFrameEnd()
    {
        Layout();
        DrawList.Clear();
        foreach (var e in elements)
            if (e is Graphic g) g.Emit(DrawList, this);
        if (focusVisible && Focused != null && CanFocus(Focused))
        {
            var b = Focused.ScreenBox;
            var t = FocusRingThickness;
            DrawList.Add(new UiDrawCommand
            {
                Kind = UiCommandKind.Outline,
                Rect = new Box(b.X - t, b.Y - t, b.Width + 2 * t, b.Height + 2 * t),
                Color = FocusRingColor,
                Thickness = t,
            });
        }
    }

    /// <summary>The widget that would take the pointer at <paramref name="position"/> (window pixels), as of the last layout.</summary>
    public Selectable? HitTest(Vector2 position)
    {
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!e.ScreenBox.Contains(position) || !e.IsActiveAndEnabled || !TakesInput(e)) continue;
            var owner = e as Selectable ?? e.GameObject.GetComponentInParent<Selectable>();
            if (owner != null && owner.IsActiveAndEnabled)
            {
                if (owner.interactable) return owner;
                continue;
            }
            if (e is Image { raycastTarget: true }) return null;
        }
        return null;
    }

    // Layout.

    /// <summary>Places every active widget of every active canvas, in draw order.</summary>
    public void Layout()
    {
        elements.Clear();
        ordered.Clear();
        ordered.AddRange(canvases);
        // Stable insertion sort by sort order: canvases with equal order keep their hierarchy order.
        for (var i = 1; i < ordered.Count; i++)
        {
            var c = ordered[i];
            var j = i - 1;
            while (j >= 0 && ordered[j].sortOrder > c.sortOrder) { ordered[j + 1] = ordered[j]; j--; }
            ordered[j + 1] = c;
        }
        var w = Engine.Screen.Width;
        var h = Engine.Screen.Height;
        foreach (var canvas in ordered)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var scale = canvas.ScaleFor(w, h, playerScale);
            Visit(canvas.Transform, canvas, new Box(0f, 0f, w / scale, h / scale), BoxMapping.Uniform(scale), isRoot: true);
        }
    }

    // PERF: a walk over the live tree with no allocation; components are found by type tests.
    private void Visit(Transform t, Canvas canvas, Box parentLocal, BoxMapping parentMap, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (!isRoot && go.GetComponent<Canvas>() is { } nested && nested.IsActiveAndEnabled) return; // laid out on its own

        var local = parentLocal;
        var map = parentMap;
        var rect = isRoot ? null : go.GetComponent<UiRect>();
        if (rect != null)
        {
            local = rect.Resolve(parentLocal);
            var s = t.LocalScale;
            if (s.X != 1f || s.Y != 1f) map = parentMap.ScaledAbout(rect.PivotPoint(local), new Vector2(s.X, s.Y));
            rect.ScreenBox = map.Apply(local);
        }
        var box = map.Apply(local);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiElement e || !e.IsActiveAndEnabled) continue;
            e.ScreenBox = box;
            e.PixelScale = MathF.Abs(map.Scale.Y);
            e.OwnerCanvas = canvas;
            e.PrepareLayout();
            elements.Add(e);
        }
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), canvas, local, map, isRoot: false);
    }

    // Pointer.

    private void RoutePointer()
    {
        var p = input.PointerPosition;
        var over = HitTest(p);
        if (Pressed != null && !(Pressed.IsActiveAndEnabled && Pressed.interactable && TakesInput(Pressed))) Release(p, overThis: false);
        if (input.PrimaryButtonDown)
        {
            Pressed = over;
            focusVisible = false;
            if (over != null)
            {
                if (over.Focusable) Focused = over;
                over.PointerDown(p);
            }
        }
        else Pressed?.PointerDrag(p); // also on the release frame: where it was let go counts
        if (Pressed != null && !input.PrimaryButton) Release(p, overThis: over == Pressed);
        Hovered = over;
        if (Pressed != null)
        {
            virtualInput.ClaimPointer();
            Pressed.WhileHeld(virtualInput);
        }
    }

    private void Release(Vector2 p, bool overThis)
    {
        var was = Pressed!;
        Pressed = null;
        was.PointerUp(p, overThis);
    }

    private SelectionState StateOf(Selectable s)
    {
        if (!s.interactable) return SelectionState.Disabled;
        if (Pressed == s) return Hovered == s ? SelectionState.Pressed : SelectionState.Normal;
        if (Hovered == s && Pressed == null) return SelectionState.Highlighted;
        return Focused == s && focusVisible ? SelectionState.Highlighted : SelectionState.Normal;
    }

    // Keyboard and gamepad focus.

    private void Navigate()
    {
        if (Focused != null && !CanFocus(Focused)) { Focused = null; focusVisible = false; }
        var dx = ArrowPressed(Key.Right, GamepadButton.DPadRight) - ArrowPressed(Key.Left, GamepadButton.DPadLeft);
        var dy = ArrowPressed(Key.Down, GamepadButton.DPadDown) - ArrowPressed(Key.Up, GamepadButton.DPadUp);
        var tab = input.GetKeyDown(Key.Tab);
        var submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetGamepadButtonDown(GamepadButton.A);
        if (dx == 0 && dy == 0 && !tab && !submit) return;

        if (Focused == null)
        {
            // The first key only shows where focus starts.
            if (submit) return;
            Focused = Step(null, 1);
            focusVisible = Focused != null;
            return;
        }
        focusVisible = true;
        if (submit) { Focused.Submit(); return; }
        if (dx != 0 && dy == 0 && Focused.Adjust(dx)) return;
        var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var next = tab ? Step(Focused, back ? -1 : 1) : Neighbour(Focused, new Vector2(dx, dy));
        if (next != null) Focused = next;
    }

    private int ArrowPressed(Key key, GamepadButton pad) => input.GetKeyDown(key) || input.GetGamepadButtonDown(pad) ? 1 : 0;

    private bool TakesInput(UiElement e) => !onlyLiveCanvases || e.OwnerCanvas is { liveWhileSuspended: true };

    /// <summary>Focusable, interactable, on a navigable canvas, and not covered by something in front.</summary>
    private bool CanFocus(Selectable s) =>
        s.IsActiveAndEnabled && s.interactable && s.Focusable && s.OwnerCanvas is { navigable: true } c && c.IsActiveAndEnabled && TakesInput(s)
        && elements.Contains(s) && HitTest(s.ScreenBox.Center) == s;

    // The nearest candidate in a direction: first among those in line with it (their boxes overlap
    // across the way it moves, as a row above or a column beside), else favouring those straight ahead.
    private Selectable? Neighbour(Selectable from, Vector2 direction)
    {
        direction = Vector2.Normalize(direction);
        var box = from.ScreenBox;
        var origin = box.Center;
        var sideways = MathF.Abs(direction.X) < 0.5f;
        Selectable? best = null;
        var bestInLine = false;
        var bestScore = float.PositiveInfinity;
        foreach (var e in elements)
        {
            if (e == from || e is not Selectable s || !CanFocus(s)) continue;
            var v = s.ScreenBox.Center - origin;
            var along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            var across = (v - direction * along).Length();
            var other = s.ScreenBox;
            var inLine = sideways
                ? other.X < box.Right && box.X < other.Right
                : other.Y < box.Bottom && box.Y < other.Bottom;
            // In line, the nearest row or column counts most; out of it, being straight ahead.
            var score = inLine ? along + 0.5f * across : along + 2f * across;
            if (inLine != bestInLine ? inLine : score < bestScore) { bestScore = score; best = s; bestInLine = inLine; }
        }
        return best;
    }

    // The next (or previous) candidate in reading order, wrapping around.
    private Selectable? Step(Selectable? from, int way)
    {
        Selectable? next = null, wrap = null;
        foreach (var e in elements)
        {
            if (e is not Selectable s || s == from || !CanFocus(s)) continue;
            if (wrap == null || ReadingOrder(s, wrap) * way < 0) wrap = s;
            if (from != null && ReadingOrder(s, from) * way > 0 && (next == null || ReadingOrder(s, next) * way < 0)) next = s;
        }
        return next ?? wrap;
    }

    private static int ReadingOrder(Selectable a, Selectable b)
    {
        var ca = a.ScreenBox.Center;
        var cb = b.ScreenBox.Center;
        if (MathF.Abs(ca.Y - cb.Y) > 4f) return ca.Y < cb.Y ? -1 : 1;
        return ca.X.CompareTo(cb.X);
    }
}
