/*
 * Checks how TextLayout breaks, places and shrinks lines, and when it does the work again. Most
 * tests call Update directly with the headless metrics, whose fixed character width lets every
 * expected number be worked out by hand. The tests on reuse compare line strings by reference and
 * watch Revision, which counts layouts. The last test goes through a Text widget and stepped
 * frames instead, and so covers the path from a changed property to the draw command.
 */
using System.Numerics;
using Skychase.Platform.Ui;

namespace Skychase.Platform.Tests.Ui;

public class TextTests
{
    // Headless metrics at size 20: every character 10 px wide, lines 24 px apart.
    [Theory]
    [InlineData("the quick brown fox", 100f, new[] { "the quick", "brown fox" })]
    [InlineData("LEVEL :\n5", 400f, new[] { "LEVEL :", "5" })]
    [InlineData("supercalifragilistic", 100f, new[] { "supercalif", "ragilistic" })]
    [InlineData("a\n\nb", 400f, new[] { "a", "", "b" })]
    [InlineData("no wrap here at all", 0f, new[] { "no wrap here at all" })]
    public void Text_wraps_at_word_breaks_within_its_width(string text, float width, string[] lines)
    {
        var layout = new TextLayout();
        // A width of 0 in a row means no wrapping. The box is then 50 wide, and the 190 px line
        // must run past it unbroken.
        var wrap = width > 0f;
        layout.Update(text, new Box(0, 0, wrap ? width : 50f, 200), 20f, TextAlignment.UpperLeft, wrap, false, 1f, HeadlessTextMetrics.Instance);
        Assert.Equal(lines, layout.Lines.ToArray().Select(l => l.Text));
        // An empty line takes up its 24 px like the others, so "b" in the fourth row sits at 48.
        Assert.Equal(Enumerable.Range(0, lines.Length).Select(i => i * 24f), layout.Lines.ToArray().Select(l => l.Position.Y));
    }

    // Headless metrics at size 20: a 30-character line is 300 px wide and 24 px tall.
    [Theory]
    [InlineData(false, 300f, 40f, 20f)]  // fits: drawn as asked
    [InlineData(false, 150f, 40f, 10f)]  // twice too wide: half the size
    [InlineData(false, 200f, 40f, 13.333f)]
    [InlineData(false, 60f, 40f, 10f)]   // five times too wide: no smaller than half
    [InlineData(false, 300f, 12f, 10f)]  // too tall for one line
    [InlineData(true, 150f, 80f, 20f)]   // wrapped onto three lines it fits
    public void A_text_that_would_spill_out_of_its_box_is_drawn_smaller_to_fit(bool wrap, float width, float height, float size)
    {
        var layout = new TextLayout();
        // The size is scaled by whichever side is tighter: 200 / 300 of 20 is 13.333, and 12 / 24
        // of 20 is 10. Wrapped at 150 px, the text makes three lines, 72 px high in a box of 80,
        // and keeps its size.
        layout.Update("Donuts + Kill cubes + Enemies!", new Box(0, 0, width, height), 20f, TextAlignment.MiddleCenter, wrap, false, 1f, HeadlessTextMetrics.Instance, shrinkToFit: true);

        Assert.Equal(size, layout.FontSize, 0.01f);
        // At the floor of half the size a line may still stick out: at 10 the text is 150 px wide
        // in a box of 60.
        Assert.All(layout.Lines.ToArray(), l => Assert.True(l.Width <= width + 0.01f || size == 10f, $"'{l.Text}' is {l.Width} px in {width}"));
    }

    [Fact]
    public void A_text_shrunk_to_fit_grows_back_when_its_words_get_shorter()
    {
        var layout = new TextLayout();
        var box = new Box(0, 0, 150, 40);
        layout.Update("Donuts + Kill cubes + Enemies!", box, 20f, TextAlignment.MiddleCenter, false, false, 1f, HeadlessTextMetrics.Instance, shrinkToFit: true);
        // Twelve characters take 120 px of the 150, so the size starts from the 20 asked for and
        // not from the 10 used last.
        layout.Update("Donuts 1 / 3", box, 20f, TextAlignment.MiddleCenter, false, false, 1f, HeadlessTextMetrics.Instance, shrinkToFit: true);

        Assert.Equal(20f, layout.FontSize);
    }

    [Fact]
    public void A_text_moved_with_the_same_lines_keeps_its_line_strings_and_a_changed_line_is_made_anew()
    {
        var layout = new TextLayout();
        layout.Update("LEVEL COMPLETE!\n+500", new Box(0, 0, 500, 150), 20f, TextAlignment.MiddleCenter, false, false, 1f, HeadlessTextMetrics.Instance);
        var first = layout.Lines.ToArray();
        layout.Update("LEVEL COMPLETE!\n+500", new Box(0, 10, 500, 150), 20f, TextAlignment.MiddleCenter, false, false, 1f, HeadlessTextMetrics.Instance);
        var moved = layout.Lines.ToArray();
        Assert.Equal(first[0].Position.Y + 10f, moved[0].Position.Y);
        // Compares references, not wording: the move must reuse the very strings of the first
        // layout.
        Assert.Same(first[0].Text, moved[0].Text);
        Assert.Same(first[1].Text, moved[1].Text);
        layout.Update("LEVEL COMPLETE!\n+750", new Box(0, 10, 500, 150), 20f, TextAlignment.MiddleCenter, false, false, 1f, HeadlessTextMetrics.Instance);
        Assert.Equal(new[] { "LEVEL COMPLETE!", "+750" }, layout.Lines.ToArray().Select(l => l.Text));
        // Reuse goes line by line, so the unchanged first line keeps its string although the
        // second is new.
        Assert.Same(first[0].Text, layout.Lines[0].Text);
    }

    /// <summary>Texts laid out ahead lend their line strings by what they say, and only where a line says the same.</summary>
    [Fact]
    public void A_text_laid_out_ahead_shows_its_own_lines_with_the_strings_made_then()
    {
        var layout = new TextLayout();
        var box = new Box(0, 0, 150, 200);
        // Passes the same box, size and wrapping as the Prepare calls below, so both break the
        // words at the same places.
        void Show(string text) => layout.Update(text, box, 20f, TextAlignment.UpperLeft, true, false, 1f, HeadlessTextMetrics.Instance);
        string[] Lines() => layout.Lines.ToArray().Select(l => l.Text).ToArray();

        Show("READY");
        layout.Prepare("LEVEL 1\nDrive to the ring", box, 20f, TextAlignment.UpperLeft, true, false, 1f, HeadlessTextMetrics.Instance);
        layout.Prepare("LEVEL 2\nFly over the roofs", box, 20f, TextAlignment.UpperLeft, true, false, 1f, HeadlessTextMetrics.Instance);
        // Taken after both Prepare calls, so whatever they add to the count stays out of the
        // comparison.
        var revision = layout.Revision;
        Show("READY");
        Assert.Equal(new[] { "READY" }, Lines()); // the text shown before is laid out again, not the last prepared
        Assert.Equal(revision + 1, layout.Revision);

        Show("LEVEL 2\nFly over the roofs");
        // Fifteen characters fit in 150 px. "Fly over the" has 12, and with " roofs" it would have
        // 18.
        Assert.Equal(new[] { "LEVEL 2", "Fly over the", "roofs" }, Lines());
        var prepared = layout.Lines.ToArray();
        // Never prepared, yet its middle line reads the same as one of LEVEL 2's and borrows that
        // string; "LEVEL 3" differs and gets its own.
        Show("LEVEL 3\nFly over the sea");
        Assert.Equal(new[] { "LEVEL 3", "Fly over the", "sea" }, Lines());
        Assert.Same(prepared[1].Text, layout.Lines[1].Text);
        Assert.NotSame(prepared[0].Text, layout.Lines[0].Text);
    }

    [Fact]
    public void Lines_are_placed_by_the_alignment_and_laid_out_again_only_on_change()
    {
        using var f = new UiFixture();
        var text = f.Widget("Timer", 100, 100, 200, 100).AddComponent<Text>();
        text.text = "02 : 05";
        text.fontSize = 20;
        text.alignment = TextAlignment.MiddleCenter;
        f.Step();
        var line = Assert.Single(Assert.Single(f.Commands(UiCommandKind.Text)).Text!.Lines.ToArray());
        Assert.Equal(new Vector2(100 + (200 - 70) / 2f, 100 + (100 - 24) / 2f), line.Position);

        var revision = text.Layout.Revision;
        // Two frames with nothing changed must leave the revision alone; the new words below then
        // raise it by exactly one.
        f.Step(); f.Step();
        Assert.Equal(revision, text.Layout.Revision);
        text.text = "02 : 04";
        f.Step();
        Assert.Equal(revision + 1, text.Layout.Revision);

        text.alignment = TextAlignment.LowerRight;
        f.Engine.Screen.Width = 2560; f.Engine.Screen.Height = 1440; // twice the size, twice the font
        f.Step();
        line = text.Layout.Lines[0];
        Assert.Equal(40f, text.Layout.FontSize);
        // At scale 2 the box ends at (600, 400), and the line at font size 40 is 140 wide and 48
        // high, so it starts at (460, 352).
        Assert.Equal(new Vector2(600 - 140, 400 - 48), line.Position);
    }
}
