using Skychase.Platform.Core;

namespace Skychase.Platform.Ui;

/// <summary>A UI element that draws: it adds its commands to the frame's draw list.</summary>
public abstract partial class Graphic : UiElement
{
    public Color color = Color.White;

    /// <summary>Multiplies <see cref="color"/>; set by the button or slider that uses this graphic for its looks.</summary>
    [RuntimeOnly] public Color Tint = Color.White;

    internal abstract void Emit(UiDrawList list, UiSystem ui);
}
