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
public sealed partial class Text : Graphic
{
    public string text = "";
    /// <summary>In reference pixels.</summary>
    [ValueRange(1, 1000)] public float fontSize = 24f;
    public TextAlignment alignment = TextAlignment.UpperLeft;
    public bool wrap = true;
    /// <summary>Drawn smaller, down to half its size, where it would spill out of its box (a line of the HUD that grows with what it counts).</summary>
    public bool shrinkToFit;
    public bool bold;
    [ValueRange(0.1, 10)] public float lineSpacing = 1f;
    public TextEffect effect = TextEffect.None;
    public Color effectColor = new(0f, 0f, 0f, 0.6f);
    /// <summary>How far the shadow or outline sits from the text, in reference pixels (+Y down).</summary>
    [ValueRange(-100, 100)] public Vector2 effectDistance = new(1.5f, 1.5f);

    [RuntimeOnly] private readonly TextLayout layout = new();
    // Texts it will be given in play, and where its scene's load laid it out, to lay them out there too.
    [RuntimeOnly] private List<string>? expected;
    [RuntimeOnly] private UiSystem? preparedBy;
    [RuntimeOnly] private Box preparedBox;
    [RuntimeOnly] private float preparedScale;

    /// <summary>The text as last laid out.</summary>
    public TextLayout Layout => layout;

    /// <summary>
    /// Names a text this widget will be given in play (a level's objective), so the lines it shows
    /// are made as the scene loads; called from a prepare hook.
    /// </summary>
    public void Expect(string candidate)
    {
        (expected ??= new List<string>()).Add(candidate);
        if (preparedBy != null) PrepareOne(candidate);
    }

    /// <summary>As its scene loads: lays out its text, and those it expects, in its box at rest.</summary>
    internal void PrepareLines(UiSystem ui, Box box, float pixelScale)
    {
        preparedBy = ui;
        preparedBox = box;
        preparedScale = pixelScale;
        PrepareOne(text ?? "");
        if (expected != null)
            foreach (var candidate in expected) PrepareOne(candidate);
    }

    private void PrepareOne(string candidate) =>
        layout.Prepare(candidate, preparedBox, fontSize * preparedScale, alignment, wrap, bold, lineSpacing, preparedBy!.TextMetrics, shrinkToFit);

    internal override void Emit(UiDrawList list, UiSystem ui)
    {
        var size = fontSize * PixelScale;
        layout.Update(text ?? "", ScreenBox, size, alignment, wrap, bold, lineSpacing, ui.TextMetrics, shrinkToFit);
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
