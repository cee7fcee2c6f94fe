using Skychase.Platform.Core;

namespace Skychase.Platform.Ui;

/// <summary>
/// A button: clicks when the pointer is released over it after being pressed on it, or when
/// Submit is pressed while it has focus. A click runs <see cref="onClick"/> in order, then
/// <see cref="Clicked"/>.
/// </summary>
public sealed partial class Button : Selectable
{
    public List<OperationBinding> onClick = new();

    /// <summary>For code that listens to the button.</summary>
    [field: RuntimeOnly] public event Action? Clicked;

    /// <summary>Clicks as if pressed, when interactable.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        InvokeBindings(onClick, nameof(onClick), null);
        Clicked?.Invoke();
    }

    protected internal override void PointerUp(System.Numerics.Vector2 position, bool overThis)
    {
        if (overThis) Click();
    }

    protected internal override void Submit() => Click();
}
