using System.Numerics;
using Raylib_cs;
using Skychase.Desktop.Window;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;
using Skychase.Platform.Ui;
using CoreColor = Skychase.Platform.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Skychase.Desktop;

/// <summary>
/// Paints the UI's draw list with raylib: colour rectangles (rounded where asked), pictures with
/// their fills (radial ones as triangle fans) and text in the game's font. The font is loaded at a
/// few sizes and each text uses the nearest one at or above its size, filtered bilinearly, so it
/// stays sharp from small labels to large titles. Measures text for the UI with the same glyphs.
/// Each line's capital letters are centred in the line the layout gives it, by the font's own
/// glyph metrics, so a label sits in the middle of its button.
/// </summary>
public sealed class RaylibUiPainter : ITextMetrics, IPictureSizes
{
    private const string RegularFont = "fonts/DejaVuSans.ttf";
    private const string BoldFont = "fonts/DejaVuSans-Bold.ttf";
    /// <summary>The content files the painter reads, for the content check.</summary>
    public static readonly IReadOnlyList<string> FontFiles = [RegularFont, BoldFont];
    private static readonly int[] BaseSizes = { 20, 40, 80 };

    private readonly Engine engine;
    private readonly UiSystem ui;
    private readonly TextureCache textures;
    private readonly Vector2[] fan = new Vector2[RadialFill.MaxPoints];
    private Font[] regular = Array.Empty<Font>();
    private Font[] bold = Array.Empty<Font>();
    // Per loaded font: the middle of a capital's height below the line's top, as a fraction of the size.
    private float[] regularCapMiddle = Array.Empty<float>();
    private float[] boldCapMiddle = Array.Empty<float>();
    private bool ownsFonts;

    public RaylibUiPainter(Engine engine)
    {
        this.engine = engine;
        ui = engine.GetSystem<UiSystem>();
        textures = new TextureCache(TextureUse.Interface, engine.Log.Write);
    }

    /// <summary>Loads the fonts (after the window exists) and gives the UI their metrics.</summary>
    public void Load()
    {
        var codepoints = Codepoints();
        regular = LoadFamily(RegularFont, codepoints);
        bold = LoadFamily(BoldFont, codepoints);
        regularCapMiddle = Array.ConvertAll(regular, CapMiddle);
        boldCapMiddle = Array.ConvertAll(bold, CapMiddle);
        ui.TextMetrics = this;
        ui.PictureSizes = this;
    }

    /// <summary>Frees the fonts and pictures (before the window closes).</summary>
    public void Unload()
    {
        ui.TextMetrics = HeadlessTextMetrics.Instance;
        ui.PictureSizes = KnownPictureSizes.Instance;
        if (ownsFonts)
        {
            foreach (var f in regular) Raylib.UnloadFont(f);
            foreach (var f in bold) Raylib.UnloadFont(f);
        }
        regular = bold = Array.Empty<Font>();
        regularCapMiddle = boldCapMiddle = Array.Empty<float>();
        textures.Clear();
    }

    /// <summary>Draws this frame's UI over whatever is on screen.</summary>
    public void Draw()
    {
        foreach (ref readonly var c in ui.DrawList.Commands)
        {
            switch (c.Kind)
            {
                case UiCommandKind.Image: DrawImage(c); break;
                case UiCommandKind.Text: DrawText(c); break;
                case UiCommandKind.Outline: Raylib.DrawRectangleLinesEx(ToRect(c.Rect), c.Thickness, ToRaylib(c.Color)); break;
            }
        }
        textures.EndFrame();
    }

    // Images.

    private void DrawImage(in UiDrawCommand c)
    {
        var texture = c.Picture == null ? null : TextureOf(c.Picture);
        var tint = ToRaylib(c.Color);
        if (c.Fill == FillMethod.Radial360)
        {
            DrawFan(c, texture, tint);
            return;
        }
        if (texture is { } t)
        {
            var source = new Rectangle(c.Source.X * t.Width, c.Source.Y * t.Height, c.Source.Width * t.Width, c.Source.Height * t.Height);
            Raylib.DrawTexturePro(t, source, ToRect(c.Rect), Vector2.Zero, 0f, tint);
        }
        else if (c.CornerRadius > 0f)
        {
            var shorter = MathF.Min(c.Rect.Width, c.Rect.Height);
            var roundness = shorter <= 0f ? 0f : Math.Clamp(2f * c.CornerRadius / shorter, 0f, 1f);
            Raylib.DrawRectangleRounded(ToRect(c.Rect), roundness, 8, tint);
        }
        else Raylib.DrawRectangleRec(ToRect(c.Rect), tint);
    }

    private void DrawFan(in UiDrawCommand c, Texture2D? texture, RlColor tint)
    {
        var n = RadialFill.Build(c.Rect, c.FillAmount, c.FillOrigin, c.FillClockwise, fan);
        var r = c.Rect;
        // The fan may wind either way; draw both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i + 1 < n; i++)
        {
            Vertex(fan[0], r);
            Vertex(fan[i], r);
            Vertex(fan[i + 1], r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector2 p, Box r)
    {
        Rlgl.TexCoord2f(r.Width <= 0f ? 0f : (p.X - r.X) / r.Width, r.Height <= 0f ? 0f : (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private Texture2D? TextureOf(Picture picture) => textures.Get(picture) is { Id: not 0 } t ? t : null;

    public bool TryGetSize(Picture picture, out int width, out int height)
    {
        if (TextureOf(picture) is { } t) { width = t.Width; height = t.Height; return true; }
        return KnownPictureSizes.Instance.TryGetSize(picture, out width, out height);
    }

    // Text.

    private void DrawText(in UiDrawCommand c)
    {
        var layout = c.Text!;
        var size = layout.FontSize;
        var (font, capMiddle) = FontFor(size, c.Bold);
        var colour = ToRaylib(c.Color);
        var effect = ToRaylib(c.EffectColor);
        // A glyph cell starts at its line's top with the ascent; the capitals' middle goes to the line's middle.
        var down = new Vector2(0f, LineHeight(size, c.Bold) * 0.5f - capMiddle * size);
        foreach (ref readonly var line in layout.Lines)
        {
            if (line.Text.Length == 0) continue;
            var at = line.Position + down;
            switch (c.Effect)
            {
                case TextEffect.Shadow:
                    DrawLine(font, line.Text, at + c.EffectOffset, size, effect);
                    break;
                case TextEffect.Outline:
                    var d = c.EffectOffset;
                    DrawLine(font, line.Text, at + new Vector2(-d.X, -d.Y), size, effect);
                    DrawLine(font, line.Text, at + new Vector2(d.X, -d.Y), size, effect);
                    DrawLine(font, line.Text, at + new Vector2(-d.X, d.Y), size, effect);
                    DrawLine(font, line.Text, at + d, size, effect);
                    break;
            }
            DrawLine(font, line.Text, at, size, colour);
        }
    }

    // PERF: glyph by glyph, so no string is marshalled per frame; advances match MeasureWidth.
    private static void DrawLine(Font font, string text, Vector2 at, float size, RlColor colour)
    {
        var scale = size / font.BaseSize;
        var x = at.X;
        // Whole pixels keep small text crisp.
        var y = MathF.Round(at.Y);
        foreach (var ch in text)
        {
            if (ch != ' ') Raylib.DrawTextCodepoint(font, ch, new Vector2(MathF.Round(x), y), size, colour);
            x += Advance(font, ch) * scale;
        }
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool isBold)
    {
        var (font, _) = FontFor(fontSize, isBold);
        var sum = 0f;
        foreach (var ch in text) sum += Advance(font, ch);
        return sum * fontSize / font.BaseSize;
    }

    public float LineHeight(float fontSize, bool isBold) => fontSize * 1.2f;

    private static unsafe float Advance(Font font, char ch)
    {
        var index = Raylib.GetGlyphIndex(font, ch);
        var advance = font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : font.Recs[index].Width;
    }

    /// <summary>The loaded font nearest at or above the size, and where its capitals' middle sits.</summary>
    private (Font Font, float CapMiddle) FontFor(float size, bool isBold)
    {
        var (family, capMiddles) = isBold && bold.Length > 0 ? (bold, boldCapMiddle) : (regular, regularCapMiddle);
        if (family.Length == 0)
        {
            var builtIn = Raylib.GetFontDefault();
            return (builtIn, CapMiddle(builtIn));
        }
        for (var i = 0; i < family.Length; i++)
            if (BaseSizes[i] >= size) return (family[i], capMiddles[i]);
        return (family[^1], capMiddles[^1]);
    }

    // From the top of the glyph cell to the middle of a capital H, as a fraction of the font's size.
    private static unsafe float CapMiddle(Font font)
    {
        var index = Raylib.GetGlyphIndex(font, 'H');
        return (font.Glyphs[index].OffsetY + font.Recs[index].Height * 0.5f) / font.BaseSize;
    }

    private Font[] LoadFamily(string reference, int[] codepoints)
    {
        var path = ContentPaths.Resolve(engine.Options.ContentRoot, reference);
        if (!File.Exists(path))
        {
            engine.Log.Write($"UI: there is no font at {path}; text uses raylib's built-in font.");
            return Array.Empty<Font>();
        }
        var fonts = new Font[BaseSizes.Length];
        for (var i = 0; i < BaseSizes.Length; i++)
        {
            fonts[i] = Raylib.LoadFontEx(path, BaseSizes[i], codepoints, codepoints.Length);
            Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
        ownsFonts = true;
        return fonts;
    }

    // Printable ASCII and Latin-1, with Latin Extended-A for names and a few signs the menus use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        return list.ToArray();
    }

    private static Rectangle ToRect(Box b) => new(b.X, b.Y, b.Width, b.Height);

    private static RlColor ToRaylib(CoreColor c) => new(c.R8, c.G8, c.B8, c.A8);
}
