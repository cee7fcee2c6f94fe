using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>
/// A dialogue opened from the keyboard or a gamepad (Enter, A, or the back key) takes the focus on
/// its default button, <see cref="button"/> or else its first, so the next Enter or A answers it
/// instead of only showing where the focus is, and gives it back to where it was when it closes.
/// Opened by a click, it leaves the focus to the pointer.
/// </summary>
public sealed partial class DialogueFocus : Component
{
    public Selectable? button;
    [RuntimeOnly] private bool focusWhenLaidOut;
    [RuntimeOnly] private Selectable? focusedBefore;

    protected override void OnEnable()
    {
        var input = Engine.GetSystem<InputSystem>();
        focusWhenLaidOut = input.BackPressed || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)
            || input.GetGamepadButtonDown(GamepadButton.A);
        focusedBefore = focusWhenLaidOut ? Engine.GetSystem<UiSystem>().Focused : null;
    }

    protected override void OnDisable()
    {
        var ui = Engine.GetSystem<UiSystem>();
        // Closed while its own button had the focus: the focus goes back to what opened it.
        if (focusedBefore is { } before && before.IsActiveAndEnabled && ui.Focused is { } now && now.Transform.IsChildOf(Transform))
            ui.Focus(before);
        focusedBefore = null;
    }

    // Its buttons get their places when the UI is next laid out, at the start of a frame; by now they have them or will.
    protected override void OnFrame()
    {
        if (!focusWhenLaidOut) return;
        focusWhenLaidOut = false;
        Engine.GetSystem<UiSystem>().Focus(button ?? GetComponentInChildren<Selectable>());
    }
}
