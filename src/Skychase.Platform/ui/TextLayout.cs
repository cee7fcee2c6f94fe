using System.Numerics;
using System.Runtime.InteropServices;

namespace Skychase.Platform.Ui;

/// <summary>One laid-out line: its characters and where its top-left corner goes, in window pixels.</summary>
public readonly record struct TextLine(string Text, Vector2 Position, float Width);

/// <summary>
/// A text broken into lines and placed in its rectangle. It is worked out again only when the
/// string, the size, the rectangle or another input changes, so a steady frame costs nothing.
/// </summary>
public sealed class TextLayout
{
    // PERF: room for a few lines from the start, so a text's first layout in play grows nothing.
    private const int LineRoom = 4;
    private readonly List<TextLine> lines = new(LineRoom);
    private readonly List<(int Start, int Length)> spans = new(LineRoom);
    // PERF: the line strings of the last layout, kept so that a text moving or resizing with the
    // same lines (a popup sliding in) is laid out again without making its lines again.
    private readonly List<string> lineTexts = new(LineRoom);
    // PERF: the line strings of texts laid out ahead (Prepare), looked up by what they say, so a text
    // first shown in play with lines like those makes none.
    private readonly List<string> preparedLines = new();
    // A text that would spill out of its box is drawn smaller rather than over what is beside it, down to this share of its size.
    private const float SmallestShrink = 0.5f;
    private string? text;
    private Box rect;
    // The size asked for, and the size drawn (smaller where the text is shrunk to fit).
    private float requestedSize, fontSize, lineSpacing;
    private TextAlignment alignment;
    private bool wrap, bold, shrinkToFit, valid;
    private ITextMetrics? metrics;

    /// <summary>The lines, top first; a span so that painting them each frame allocates nothing.</summary>
    public ReadOnlySpan<TextLine> Lines => CollectionsMarshal.AsSpan(lines);
    /// <summary>The font size in window pixels.</summary>
    public float FontSize => fontSize;
    /// <summary>Counts the times the lines were worked out (so tests and tools can see the cache at work).</summary>
    public int Revision { get; private set; }

    /// <param name="shrinkToFit">A text wider or taller than its box is drawn smaller to fit it, down to half its size.</param>
    public void Update(string text, Box rect, float fontSize, TextAlignment alignment, bool wrap, bool bold, float lineSpacing, ITextMetrics metrics, bool shrinkToFit = false)
    {
        if (valid && ReferenceEquals(metrics, this.metrics) && string.Equals(text, this.text, StringComparison.Ordinal) && rect == this.rect
            && fontSize == requestedSize && alignment == this.alignment && wrap == this.wrap && bold == this.bold && lineSpacing == this.lineSpacing
            && shrinkToFit == this.shrinkToFit)
            return;
        Set(text, rect, fontSize, alignment, wrap, bold, lineSpacing, metrics, shrinkToFit);
        valid = true;
        Revision++;
        Build();
    }

    /// <summary>
    /// Lays out ahead a text this layout may be given (as its scene loads) and keeps its line
    /// strings for then, with room for its lines; the next <see cref="Update"/> lays out afresh.
    /// </summary>
    public void Prepare(string text, Box rect, float fontSize, TextAlignment alignment, bool wrap, bool bold, float lineSpacing, ITextMetrics metrics, bool shrinkToFit = false)
    {
        Set(text, rect, fontSize, alignment, wrap, bold, lineSpacing, metrics, shrinkToFit);
        valid = false;
        Build();
        foreach (var line in lines)
            if (!preparedLines.Contains(line.Text)) preparedLines.Add(line.Text);
    }

    private void Set(string text, Box rect, float fontSize, TextAlignment alignment, bool wrap, bool bold, float lineSpacing, ITextMetrics metrics, bool shrinkToFit)
    {
        this.text = text; this.rect = rect; requestedSize = fontSize; this.alignment = alignment;
        this.wrap = wrap; this.bold = bold; this.lineSpacing = lineSpacing; this.metrics = metrics; this.shrinkToFit = shrinkToFit;
    }

    /// <summary>Back to what a new layout is (its text's widget reset for a scene loaded again), with the room its lists have grown.</summary>
    public void Clear()
    {
        lines.Clear();
        spans.Clear();
        lineTexts.Clear();
        preparedLines.Clear();
        text = null;
        rect = default;
        requestedSize = fontSize = lineSpacing = 0f;
        alignment = default;
        wrap = bold = shrinkToFit = valid = false;
        metrics = null;
        Revision = 0;
    }

    /// <summary>Forces the next update to lay the text out again (new font metrics).</summary>
    public void Invalidate() => valid = false;

    private void Build()
    {
        fontSize = requestedSize;
        BuildAtSize();
        if (!shrinkToFit) return;
        // Width and height fall with the size (a wrapped text may wrap anew), so a few tries settle it.
        var smallest = requestedSize * SmallestShrink;
        for (var tries = 0; tries < 3 && fontSize > smallest && Overflow() is var fit && fit < 1f; tries++)
        {
            fontSize = MathF.Max(smallest, fontSize * fit);
            BuildAtSize();
        }
    }

    /// <summary>The share of the drawn size at which the lines would fit their box; 1 or more when they fit.</summary>
    private float Overflow()
    {
        if (lines.Count == 0) return 1f;
        var widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, line.Width);
        var tall = metrics!.LineHeight(fontSize, bold) * lineSpacing * lines.Count;
        var fit = 1f;
        if (widest > rect.Width) fit = rect.Width / widest;
        if (tall > rect.Height) fit = MathF.Min(fit, rect.Height / tall);
        return fit;
    }

    private void BuildAtSize()
    {
        lines.Clear();
        if (text!.Length == 0 || fontSize <= 0f) return;
        var m = metrics!;
        var maxWidth = wrap ? rect.Width : float.PositiveInfinity;
        spans.Clear();
        var paragraphStart = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var end = i > paragraphStart && text[i - 1] == '\r' ? i - 1 : i;
            BreakParagraph(paragraphStart, end, maxWidth, m);
            paragraphStart = i + 1;
        }

        var lineHeight = m.LineHeight(fontSize, bold) * lineSpacing;
        var total = lineHeight * spans.Count;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.Bottom - total };
        for (var k = 0; k < spans.Count; k++)
        {
            var (start, length) = spans[k];
            var line = LineText(k, start, length);
            var width = m.MeasureWidth(line, fontSize, bold);
            var x = column switch { 0 => rect.X, 1 => rect.X + (rect.Width - width) * 0.5f, _ => rect.Right - width };
            lines.Add(new TextLine(line, new Vector2(x, y), width));
            y += lineHeight;
        }
    }

    private string LineText(int index, int start, int length)
    {
        var whole = text!;
        var wanted = whole.AsSpan(start, length);
        if (index < lineTexts.Count && wanted.SequenceEqual(lineTexts[index])) return lineTexts[index];
        var line = PreparedLine(wanted) ?? whole.Substring(start, length);
        if (index < lineTexts.Count) lineTexts[index] = line;
        else lineTexts.Add(line);
        return line;
    }

    private string? PreparedLine(ReadOnlySpan<char> wanted)
    {
        foreach (var line in preparedLines)
            if (wanted.SequenceEqual(line)) return line;
        return null;
    }

    // Greedy word wrap: as many words as fit; a word longer than a line is broken between characters.
    private void BreakParagraph(int start, int end, float maxWidth, ITextMetrics m)
    {
        var before = spans.Count;
        var s = text!.AsSpan();
        var lineStart = start;
        var lineEnd = start; // end of the last word that fits
        var i = start;
        while (true)
        {
            while (i < end && s[i] == ' ') i++;
            if (i >= end) break;
            var wordEnd = i;
            while (wordEnd < end && s[wordEnd] != ' ') wordEnd++;
            if (m.MeasureWidth(s[lineStart..wordEnd], fontSize, bold) <= maxWidth)
            {
                lineEnd = wordEnd;
                i = wordEnd;
                continue;
            }
            if (lineEnd > lineStart)
            {
                spans.Add((lineStart, lineEnd - lineStart));
                lineStart = lineEnd = i;
                continue;
            }
            // The word alone is too wide: take as many characters as fit (at least one).
            var cut = i + 1;
            while (cut < wordEnd && m.MeasureWidth(s[lineStart..(cut + 1)], fontSize, bold) <= maxWidth) cut++;
            spans.Add((lineStart, cut - lineStart));
            lineStart = lineEnd = i = cut;
        }
        // An empty paragraph still takes a line.
        if (lineEnd > lineStart || spans.Count == before) spans.Add((lineStart, lineEnd - lineStart));
    }
}
