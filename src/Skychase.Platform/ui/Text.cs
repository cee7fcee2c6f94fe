using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Ui;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text widget: its string laid out in its rectangle, wrapped at word breaks when <see cref="wrap"/> is on.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>In reference pixels.</summary>
    public float fontSize = 24f;
    public TextAlignment alignment = TextAlignment.UpperLeft;
    public bool wrap = true;
    public bool bold;
    public float lineSpacing = 1f;
    public TextEffect effect = TextEffect.None;
    public Color effectColor = new(0f, 0f, 0f, 0.6f);
    /// <summary>How far the shadow or outline sits from the text, in reference pixels (+Y down).</summary>
    public Vector2 effectDistance = new(1.5f, 1.5f);

    [RuntimeOnly] private readonly TextLayout layout = new();

    /// <summary>The text as last laid out.</summary>
    public TextLayout Layout => layout;

    internal override void Emit(UiDrawList list, UiSystem ui)
    {
        var size = fontSize * PixelScale;
        layout.Update(text ?? "", ScreenBox, size, alignment, wrap, bold, lineSpacing, ui.TextMetrics);
        if (layout.Lines.IsEmpty) return;
        list.Add(new UiDrawCommand
        {
            Kind = UiCommandKind.Text,
            Rect = ScreenBox,
            Color = color * Tint,
            Text = layout,
            Bold = bold,
            Effect = effect,
            EffectColor = effectColor,
            EffectOffset = effectDistance * PixelScale,
        });
    }
}
