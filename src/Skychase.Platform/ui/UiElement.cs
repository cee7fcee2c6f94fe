using Skychase.Platform.Core;

namespace Skychase.Platform.Ui;

/// <summary>A component that lives in a canvas's layout: something drawn, or something the pointer can operate.</summary>
public abstract partial class UiElement : Component
{
    /// <summary>Where the element was last laid out, in window pixels.</summary>
    [RuntimeOnly] public Box ScreenBox;
    /// <summary>Window pixels per reference pixel at the element (canvas scale times local scales).</summary>
    [RuntimeOnly] public float PixelScale = 1f;
    [RuntimeOnly] internal Canvas? OwnerCanvas;

    /// <summary>Called during layout, after this object's rectangle is placed and before its children are (a slider moves its fill and handle here).</summary>
    protected internal virtual void PrepareLayout() { }
}
