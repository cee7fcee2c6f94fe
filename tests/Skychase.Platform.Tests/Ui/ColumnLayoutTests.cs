/*
 * Checks that ColumnLayout stacks its shown items downwards and sizes its card to them. Card
 * builds the same card each time, the tests hide or show items and step a frame, and then they
 * read the resulting boxes in window coordinates. Nothing moves until a frame is stepped, so each
 * change needs a Step before its result is read.
 */
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Platform.Tests.Ui;

public class ColumnLayoutTests
{
    /// <summary>A 400-wide card with three items of heights 60, 40 and 60, stacked 150 from its top, 20 apart, 30 left under them.</summary>
    private static (UiFixture ui, ColumnLayout column, GameObject[] items) Card()
    {
        var ui = new UiFixture();
        // The height of 999 is one no case expects, so a right height can come only from the
        // layout.
        var card = ui.Widget("Card", 100, 50, 400, 999);
        var items = new[] { ui.Widget("A", 0, 0, 300, 60, card), ui.Widget("B", 0, 0, 300, 40, card), ui.Widget("C", 0, 0, 300, 60, card) };
        var column = card.AddComponent<ColumnLayout>();
        column.items = items.Select(i => i.GetComponent<UiRect>()!).ToArray();
        column.top = 150f;
        column.spacing = 20f;
        column.bottom = 30f;
        return (ui, column, items);
    }

    private static float Top(GameObject item) => item.GetComponent<UiRect>()!.ScreenBox.Y;

    /// <summary>
    /// With all shown, the first top is the card's 50 plus 150, so 200; then 200 + 60 + 20 = 280
    /// and 280 + 40 + 20 = 340. The card ends at 340 + 60 + 30 = 430, which is 380 below its own
    /// top. NaN marks the hidden item, whose place isn't checked.
    /// </summary>
    [Theory]
    // hidden item (-1: none), the items' tops in the window, the card's height
    [InlineData(-1, new[] { 200f, 280f, 340f }, 380f)]
    [InlineData(1, new[] { 200f, float.NaN, 280f }, 320f)]
    [InlineData(0, new[] { float.NaN, 200f, 260f }, 300f)]
    [InlineData(2, new[] { 200f, 280f, float.NaN }, 300f)]
    public void Shown_items_stack_in_order_and_a_hidden_one_leaves_no_gap(int hidden, float[] tops, float cardHeight)
    {
        var (ui, column, items) = Card();
        if (hidden >= 0) items[hidden].SetActive(false);
        ui.Step();
        for (var i = 0; i < items.Length; i++)
            if (!float.IsNaN(tops[i])) Assert.Equal(tops[i], Top(items[i]), 3);
        Assert.Equal(cardHeight, column.GetComponent<UiRect>()!.ScreenBox.Height, 3);
    }

    [Fact]
    public void An_item_hidden_or_shown_while_the_card_shows_is_laid_out_in_that_frame()
    {
        var (ui, column, items) = Card();
        ui.Step();
        // Without the middle item's 40 and one spacing of 20, the last item moves up from 340 to
        // 280.
        items[1].SetActive(false);
        ui.Step();
        Assert.Equal(280f, Top(items[2]), 3);
        items[1].SetActive(true);
        ui.Step();
        Assert.Equal(340f, Top(items[2]), 3);
        Assert.Equal(380f, column.GetComponent<UiRect>()!.ScreenBox.Height, 3);
    }
}
