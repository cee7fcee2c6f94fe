using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;

namespace Skychase.Platform.Ui;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A widget the pointer can operate (and, where <see cref="Focusable"/>, keyboard and gamepad
/// focus can reach). It shows its state by tinting its target graphic: the one named, or else the
/// graphic on its own object.
/// </summary>
public abstract partial class Selectable : UiElement
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.88f, 0.88f, 0.88f);
    public Color pressedColor = new(0.7f, 0.7f, 0.7f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);
    /// <summary>Seconds a change of look takes, in real time.</summary>
    [ValueRange(0, 10)] public float fadeDuration = 0.08f;

    [RuntimeOnly] private Color tint = Color.White;
    [RuntimeOnly] private bool tintStarted;

    /// <summary>Whether keyboard and gamepad focus can land here.</summary>
    public virtual bool Focusable => true;

    public SelectionState State { get; private set; }

    /// <summary>The graphic that shows this widget's state.</summary>
    public virtual Graphic? Target => targetGraphic ?? GetComponent<Graphic>();

    internal void UpdateLook(SelectionState state, float realDelta)
    {
        State = state;
        var wanted = state switch
        {
            SelectionState.Highlighted => highlightedColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Disabled => disabledColor,
            _ => normalColor,
        };
        tint = !tintStarted || fadeDuration <= 0f ? wanted : Color.Lerp(tint, wanted, realDelta / fadeDuration);
        tintStarted = true;
        if (Target is { } g) g.Tint = tint;
    }

    // Pointer events, sent by the UI system. Positions are in window pixels.
    protected internal virtual void PointerDown(Vector2 position) { }
    protected internal virtual void PointerDrag(Vector2 position) { }
    /// <summary>The press ended; <paramref name="overThis"/> is whether the pointer was released over this widget.</summary>
    protected internal virtual void PointerUp(Vector2 position, bool overThis) { }
    /// <summary>Every frame while the pointer holds this widget: the place to feed on-screen input.</summary>
    protected internal virtual void WhileHeld(VirtualInput input) { }

    // Keyboard and gamepad, sent while focused.
    protected internal virtual void Submit() { }
    /// <summary>Left or right while focused; true when the widget used it (a slider), false to move focus instead.</summary>
    protected internal virtual bool Adjust(int direction) => false;

    /// <summary>Runs scene-data bindings in order; a failing one is reported like a failing hook and the rest still run.</summary>
    protected void InvokeBindings(List<OperationBinding>? bindings, string what, object? value)
    {
        if (bindings == null) return;
        for (var i = 0; i < bindings.Count; i++)
        {
            try { bindings[i].Invoke(value); }
            catch (HookException) { throw; }
            catch (Exception ex) { Engine.ReportException(this, $"{what} binding {bindings[i]}", ex); }
        }
    }
}
