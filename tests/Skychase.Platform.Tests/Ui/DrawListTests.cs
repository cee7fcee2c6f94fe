/*
 * Checks the draw commands that a filled Image leaves behind after a frame, and the point fan that
 * RadialFill builds for a radial fill. The Image tests set fill properties, step the fixture and
 * read the recorded Image commands back. The fan test calls RadialFill directly, with no fixture,
 * and compares points through AssertPoints.
 */
using Skychase.Platform.Ui;

namespace Skychase.Platform.Tests.Ui;

public class DrawListTests
{
    /// <summary>
    /// Rectangle and picture part lose the same share. A quarter of 200 px is 50, so horizontal
    /// origin 1 starts at 100 + 200 - 50 = 250 and at 0.75 in the picture. Vertical origin 0 fills
    /// from the bottom: 100 + 100 - 25 = 175.
    /// </summary>
    public static TheoryData<FillMethod, int, Box, Box> LinearFills => new()
    {
        // method, origin -> drawn rectangle (image at 100,100 size 200x100, 25% filled), picture part
        { FillMethod.Horizontal, 0, new Box(100, 100, 50, 100), new Box(0, 0, 0.25f, 1) },
        { FillMethod.Horizontal, 1, new Box(250, 100, 50, 100), new Box(0.75f, 0, 0.25f, 1) },
        { FillMethod.Vertical, 0, new Box(100, 175, 200, 25), new Box(0, 0.75f, 1, 0.25f) },
        { FillMethod.Vertical, 1, new Box(100, 100, 200, 25), new Box(0, 0, 1, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void Linear_fills_cut_the_rectangle_and_the_picture_alike(FillMethod method, int origin, Box rect, Box source)
    {
        using var f = new UiFixture();
        var image = f.Widget("Bar", 100, 100, 200, 100).AddComponent<Image>();
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = 0.25f;
        f.Step();
        var c = Assert.Single(f.Commands(UiCommandKind.Image));
        Assert.Equal(rect, c.Rect);
        Assert.Equal(source, c.Source);
    }

    [Fact]
    public void A_radial_fill_keeps_the_whole_rectangle_and_an_empty_fill_draws_nothing()
    {
        using var f = new UiFixture();
        var image = f.Widget("Clock", 100, 100, 200, 100).AddComponent<Image>();
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = 2;
        image.fillAmount = 0.4f;
        f.Step();
        var c = Assert.Single(f.Commands(UiCommandKind.Image));
        Assert.Equal((FillMethod.Radial360, 0.4f, 2, true), (c.Fill, c.FillAmount, c.FillOrigin, c.FillClockwise));
        Assert.Equal(new Box(100, 100, 200, 100), c.Rect);

        // At zero the command disappears altogether, where a radial fill of 0.4 still sends the
        // full rectangle with its fill values.
        image.fillAmount = 0f;
        f.Step();
        Assert.Empty(f.Commands(UiCommandKind.Image));
    }

    /// <summary>
    /// The first point expected in both partial fans is the box centre, (100, 50); the rim points
    /// follow in sweep order.
    /// </summary>
    [Fact]
    public void A_radial_fan_runs_from_its_origin_round_the_corners_it_passes()
    {
        Span<System.Numerics.Vector2> points = stackalloc System.Numerics.Vector2[RadialFill.MaxPoints];
        var box = new Box(0, 0, 200, 100);

        // A quarter from the top, clockwise on screen: top middle, top-right corner, right middle.
        var n = RadialFill.Build(box, 0.25f, 2, clockwise: true, points);
        AssertPoints(points[..n], (100, 50), (100, 0), (200, 0), (200, 50));

        // Half from the left, the other way: left middle, bottom-left, bottom-right, right middle.
        n = RadialFill.Build(box, 0.5f, 3, clockwise: false, points);
        AssertPoints(points[..n], (100, 50), (0, 50), (0, 100), (200, 100), (200, 50));

        // A full turn returns exactly MaxPoints, the length of the stack buffer above, so a fan
        // that needs more points must raise that constant too.
        n = RadialFill.Build(box, 1f, 0, clockwise: true, points);
        Assert.Equal(RadialFill.MaxPoints, n);
    }

    private static void AssertPoints(ReadOnlySpan<System.Numerics.Vector2> actual, params (float X, float Y)[] expected)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            // Compared to three decimals, so small float rounding in the computed points doesn't
            // fail the test.
            Assert.Equal(expected[i].X, actual[i].X, 3);
            Assert.Equal(expected[i].Y, actual[i].Y, 3);
        }
    }
}
