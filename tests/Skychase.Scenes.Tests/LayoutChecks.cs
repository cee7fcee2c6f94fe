using Skychase.Platform.Ui;

namespace Skychase.Scenes.Tests;

/// <summary>What a screen's layout must keep to, measured as the player sees it: each text inside its box, each button on screen and clear of the others.</summary>
public static class LayoutChecks
{
    /// <summary>Each text, laid out as last, that needs more room than its box (or breaks a word), as "path: needs WxH px in WxH".</summary>
    public static IEnumerable<string> TextsThatDontFit(IEnumerable<Text> texts, ITextMetrics metrics)
    {
        var layout = new TextLayout();
        foreach (var t in texts)
        {
            if (string.IsNullOrEmpty(t.text)) continue;
            var box = t.ScreenBox;
            var size = t.fontSize * t.PixelScale;
            layout.Update(t.text, box, size, t.alignment, t.wrap, t.bold, t.lineSpacing, metrics);
            var tall = metrics.LineHeight(size, t.bold) * t.lineSpacing * layout.Lines.Length;
            var widest = 0f;
            foreach (var line in layout.Lines) widest = MathF.Max(widest, line.Width);
            var words = t.text.Split(' ', '\n');
            var brokenWord = t.wrap && words.Any(w => metrics.MeasureWidth(w, size, t.bold) > box.Width + 0.5f);
            if (widest > box.Width + 0.5f || tall > box.Height + 0.5f || brokenWord)
                yield return $"{t.GameObject.Path}: \"{t.text}\" needs {widest:0}x{tall:0} px in {box.Width:0}x{box.Height:0}";
        }
    }

    /// <summary>Each button that leaves <paramref name="screen"/> or overlaps another of the list.</summary>
    public static IEnumerable<string> ButtonsOffScreenOrOverlapping(IReadOnlyList<Button> buttons, Box screen) =>
        OffScreenOrOverlapping(buttons.Select(b => (b.GameObject.Path, b.ScreenBox)).ToList(), screen);

    /// <summary>Each named box that leaves <paramref name="screen"/> or overlaps another of the list.</summary>
    public static IEnumerable<string> OffScreenOrOverlapping(IReadOnlyList<(string Name, Box Box)> parts, Box screen)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            var a = parts[i].Box;
            if (a.X < screen.X - 0.5f || a.Y < screen.Y - 0.5f || a.Right > screen.Right + 0.5f || a.Bottom > screen.Bottom + 0.5f)
                yield return $"{parts[i].Name} at {a} leaves the {screen.Width}x{screen.Height} screen";
            for (var j = i + 1; j < parts.Count; j++)
            {
                var b = parts[j].Box;
                if (a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom)
                    yield return $"{parts[i].Name} overlaps {parts[j].Name}";
            }
        }
    }
}
