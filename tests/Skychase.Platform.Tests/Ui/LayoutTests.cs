/*
 * Checks how a Canvas picks its scale and how UiRect boxes come out in window pixels. The first
 * tests call ScaleFor or Resolve directly, with no engine behind them. The later ones build
 * widgets in a UiFixture, change the window, the player's scale or a transform, step a frame and
 * then read ScreenBox or the draw commands. Coordinates start at the top left and y grows
 * downwards.
 */
using System.Numerics;
using Skychase.Platform.Ui;

namespace Skychase.Platform.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// The reference is 1280x720. A match of 0 goes by the width and 1 by the height; between them
    /// the two ratios blend as powers, not as an average. At 1920x720 the ratios are 1.5 and 1, so
    /// 0.5 gives the square root of 1.5, 1.2247, and not 1.25.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 360, 0f, 0.5f)]
    [InlineData(1920, 720, 0f, 1.5f)]
    [InlineData(1920, 720, 1f, 1f)]
    [InlineData(1920, 720, 0.5f, 1.2247449f)]
    public void Canvases_scale_from_the_reference_resolution(int width, int height, float match, float scale)
    {
        var canvas = new Canvas { matchWidthOrHeight = match };
        Assert.Equal(scale, canvas.ScaleFor(width, height), 4);
    }

    /// <summary>
    /// A whole layout takes the smaller of the two ratios, and the player's scale can shrink it
    /// from there but not enlarge it. At 2560x1080 the ratios are 2 and 1.5, so a player scale of
    /// 0.8 gives 1.5 x 0.8 = 1.2. Without the fit, the player's scale simply multiplies.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false, 1.5f, 1.5f)]
    [InlineData(1280, 720, false, 0.8f, 0.8f)]
    [InlineData(1280, 720, true, 1f, 1f)]
    [InlineData(1280, 720, true, 1.5f, 1f)] // a whole layout already filling the window grows no more
    [InlineData(1280, 720, true, 0.8f, 0.8f)]
    [InlineData(2560, 1080, true, 1f, 1.5f)] // 21:9: scaled to the height
    [InlineData(1024, 768, true, 1f, 0.8f)] // 4:3: scaled to the width
    [InlineData(2560, 1080, true, 0.8f, 1.2f)]
    public void The_players_ui_scale_multiplies_a_canvas_and_a_whole_layout_stays_on_screen(int width, int height, bool whole, float player, float scale)
    {
        var canvas = new Canvas { fitWholeLayout = whole };
        Assert.Equal(scale, canvas.ScaleFor(width, height, player), 4);
    }

    /// <summary>
    /// The ceiling is the smaller of width / 860 and height / 490. At 1280x720 that is 720 / 490 =
    /// 1.469, below the 1.5 asked for; at 1024x768 it is 1024 / 860 = 1.191. At 640x360 the ceiling
    /// of 0.735 lies above the usual 0.5 and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(1280, 720, 1.5f, 1.469388f)]  // the frame of 860x490 fills the height, and stops there
    [InlineData(2560, 1080, 1.5f, 2.204082f)]
    [InlineData(1024, 768, 1.5f, 1.190698f)]  // 4:3: the width stops it
    [InlineData(640, 360, 1f, 0.5f)]          // a small window: the usual scale, at which the area is whole already
    public void A_canvas_grows_no_larger_than_keeps_its_whole_area_on_screen(int width, int height, float player, float scale)
    {
        var canvas = new Canvas { wholeArea = new Vector2(860, 490) };
        Assert.Equal(scale, canvas.ScaleFor(width, height, player), 4);
    }

    [Theory]
    [InlineData(1280, 720, 1.5f, 1.2f)]   // its own most binds first
    [InlineData(1024, 768, 1f, 1.024f)]   // 4:3: narrower than its row needs, it shrinks below its height's 1.067
    [InlineData(2560, 1080, 1.5f, 1.8f)]
    public void A_hud_keeps_the_width_its_top_row_needs_and_takes_the_players_scale_up_to_its_own_most(int width, int height, float player, float scale)
    {
        // A zero in wholeArea sets no limit on that side, so only the width counts here. At
        // 1024x768 the height asks for 1.067 but 1024 / 1000 = 1.024 is the ceiling. At 2560x1080
        // the scale is 1.5 x 1.2 = 1.8, well under 2.56.
        var hud = new Canvas { matchWidthOrHeight = 1f, maxPlayerScale = 1.2f, wholeArea = new Vector2(1000, 0) };
        Assert.Equal(scale, hud.ScaleFor(width, height, player), 3);
    }

    [Fact]
    public void A_canvas_takes_the_players_ui_scale_up_to_its_own_most()
    {
        var hud = new Canvas { maxPlayerScale = 1.2f };
        // The canvas's own most is an upper bound only: 1.5 is cut to 1.2, while 0.8 passes
        // unchanged.
        Assert.Equal((1.2f, 0.8f), (hud.ScaleFor(1280, 720, 1.5f), hud.ScaleFor(1280, 720, 0.8f)));
    }

    [Fact]
    public void The_players_ui_scale_lays_widgets_out_larger_from_the_next_frame_and_stays_within_its_range()
    {
        using var f = new UiFixture();
        var go = f.Widget("Box", 100, 50, 200, 40);
        f.Ui.PlayerScale = 1.5f;
        f.Step();
        Assert.Equal(new Box(150, 75, 300, 60), go.GetComponent<UiRect>()!.ScreenBox);

        // The setter itself brings the value into range, so it reads back right without a frame in
        // between. NaN, which no comparison would catch as out of range, becomes the neutral 1.
        f.Ui.PlayerScale = 4f;
        Assert.Equal(UiSystem.MaxPlayerScale, f.Ui.PlayerScale);
        f.Ui.PlayerScale = 0.1f;
        Assert.Equal(UiSystem.MinPlayerScale, f.Ui.PlayerScale);
        f.Ui.PlayerScale = float.NaN;
        Assert.Equal(1f, f.Ui.PlayerScale);
    }

    [Fact]
    public void A_widget_keeps_its_place_on_the_reference_grid_at_another_window_size()
    {
        using var f = new UiFixture();
        var go = f.Widget("Box", 100, 50, 200, 40);
        f.Step();
        Assert.Equal(new Box(100, 50, 200, 40), go.GetComponent<UiRect>()!.ScreenBox);

        // Both sides double, so the scale is 2 whatever the canvas's match, and place and size
        // double together.
        f.Engine.Screen.Width = 2560;
        f.Engine.Screen.Height = 1440;
        f.Step();
        Assert.Equal(new Box(200, 100, 400, 80), go.GetComponent<UiRect>()!.ScreenBox);
    }

    /// <summary>
    /// The size is the anchors' span plus sizeDelta, and the pivot of that size sits at the anchor
    /// point plus anchoredPosition. For the top stretch the width is 1280 - 100 = 1180, and its
    /// middle sits at 640, so the left edge is 640 - 590 = 50. With anchors on one point the span
    /// is zero and sizeDelta is the whole size.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Box> Anchors => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rectangle in a 1280x720 parent
        { "centred point", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Box(540, 310, 200, 100) },
        { "top-right corner", new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), new Box(1170, 10, 100, 50) },
        { "bottom-left, pivot bottom-left", new(0, 1), new(0, 1), new(0, 1), new(20, -20), new(100, 50), new Box(20, 650, 100, 50) },
        { "full stretch with 10px insets", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new Box(10, 10, 1260, 700) },
        { "stretched across the top", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 5), new(-100, 80), new Box(50, 5, 1180, 80) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Anchored_rectangles_resolve_inside_their_parent(string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, Box expected)
    {
        var rect = new UiRect { anchorMin = min, anchorMax = max, pivot = pivot, anchoredPosition = position, sizeDelta = size };
        // The name takes no part in the check; it tells which row failed, next to the box that
        // came out.
        Assert.True(expected == rect.Resolve(new Box(0, 0, 1280, 720)), $"{name}: {rect.Resolve(new Box(0, 0, 1280, 720))}");
    }

    [Fact]
    public void Children_resolve_through_the_parent_chain_and_follow_its_scale()
    {
        using var f = new UiFixture();
        var panel = f.Widget("Panel", 100, 100, 400, 200);
        var fill = f.Widget("Fill", 0, 0, 0, 0, panel);
        // The widget was made with no size, so the panel-sized box expected below can come only
        // from stretching.
        fill.GetComponent<UiRect>()!.Stretch();
        var corner = f.Widget("Corner", 10, 10, 20, 20, fill);
        f.Step();
        Assert.Equal(new Box(100, 100, 400, 200), fill.GetComponent<UiRect>()!.ScreenBox);
        Assert.Equal(new Box(110, 110, 20, 20), corner.GetComponent<UiRect>()!.ScreenBox);

        // A bar shown by its vertical scale: halves about its pivot (the top-left here), children too.
        panel.Transform.LocalScale = new Vector3(1, 0.5f, 1);
        f.Step();
        Assert.Equal(new Box(100, 100, 400, 100), fill.GetComponent<UiRect>()!.ScreenBox);
        // The corner's offset shrinks with its height: 10 below the panel's top becomes 5, so y is
        // 105, while x and width stay as they were.
        Assert.Equal(new Box(110, 105, 20, 10), corner.GetComponent<UiRect>()!.ScreenBox);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_then_hierarchy_and_inactive_objects_not_at_all()
    {
        using var f = new UiFixture();
        var top = f.MakeCanvas("Top", sortOrder: 5);
        // Created before B and C but on the canvas with sort order 5, so it must still be drawn
        // after them.
        var a = f.Widget("A", 0, 0, 10, 10, top.GameObject).AddComponent<Image>();
        var b = f.Widget("B", 0, 0, 10, 10).AddComponent<Image>();
        var c = f.Widget("C", 0, 0, 10, 10).AddComponent<Image>();
        var hiddenParent = f.Widget("Hidden", 0, 0, 10, 10);
        f.Widget("D", 0, 0, 10, 10, hiddenParent).AddComponent<Image>();
        // Only the parent is switched off. D stays active itself, and a fourth colour in the list
        // would show that it was drawn.
        hiddenParent.SetActive(false);
        // The colours tell the images apart, since the check compares the colours of the draw
        // commands.
        a.color = new(1, 0, 0); b.color = new(0, 1, 0); c.color = new(0, 0, 1);
        f.Step();
        var colours = f.Commands(UiCommandKind.Image).ConvertAll(x => x.Color);
        Assert.Equal(new[] { b.color, c.color, a.color }, colours);
    }
}
