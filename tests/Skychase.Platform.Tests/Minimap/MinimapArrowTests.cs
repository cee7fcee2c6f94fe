using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;
using Skychase.Platform.Tests.Ui;
using Skychase.Platform.Ui;

namespace Skychase.Platform.Tests.Maps;

using Skychase.Platform.Minimap;

/// <summary>
/// The player's arrow on a north-up map points where the car heads, read from the picture it is
/// drawn with (the nose is the point of the drawn shape farthest from its middle), and reads at a
/// glance: large, a long nose, a light outline round it, in colours far apart.
/// </summary>
public class MinimapArrowTests
{
    private static (UiFixture ui, Minimap map, GameObject car) Map()
    {
        var ui = new UiFixture();
        var map = ui.Widget("Map", 100, 100, 220, 220).AddComponent<Minimap>();
        map.range = 70f;
        var car = ui.Engine.CreateObject("Car");
        car.Transform.Position = new Vector3(30f, 0f, -40f);
        map.target = car.Transform;
        return (ui, map, car);
    }

    /// <summary>Turns the car to a compass heading: degrees clockwise from north (-Z), seen from above.</summary>
    private static void Head(GameObject car, float compass)
    {
        var r = compass * MathX.Deg2Rad;
        car.Transform.Rotation = MathX.LookRotation(new Vector3(MathF.Sin(r), 0f, -MathF.Cos(r)), Vector3.UnitY);
    }

    private static UiDrawCommand Arrow(UiFixture ui) => ui.Commands(UiCommandKind.Image).FindAll(c => c.Picture == MinimapIcons.Sheet)[^1];

    private static UiDrawCommand Outline(UiFixture ui) => ui.Commands(UiCommandKind.Image).FindAll(c => c.Picture == MinimapIcons.Sheet)[^2];

    /// <summary>
    /// The drawn shape's nose in a cell of the sheet: the fully painted pixel farthest from the cell's
    /// middle, as degrees clockwise from the screen's up, and how far out it lies (in cell pixels).
    /// </summary>
    private static (float heading, float reach) Nose(Box source)
    {
        var best = Vector2.Zero;
        foreach (var at in Painted(source))
            if (at.LengthSquared() > best.LengthSquared()) best = at;
        return (MathX.Wrap360(MathF.Atan2(best.X, -best.Y) * MathX.Rad2Deg), best.Length());
    }

    /// <summary>The fully painted (white, not the dark rim) pixels of a cell, from the cell's middle.</summary>
    private static IEnumerable<Vector2> Painted(Box source) => Pixels(source, p => p.A >= 0.99f && p.R >= 0.99f);

    /// <summary>The pixels of a cell that hide what is under them, its dark rim too.</summary>
    private static IEnumerable<Vector2> Covered(Box source) => Pixels(source, p => p.A >= 0.5f);

    private static IEnumerable<Vector2> Pixels(Box source, Func<Color, bool> counts)
    {
        var sheet = MinimapIcons.Sheet;
        var x0 = (int)MathF.Round(source.X * sheet.Width);
        var y0 = (int)MathF.Round(source.Y * sheet.Height);
        var size = MinimapIcons.Cell;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var p = sheet.Pixels![(y0 + y) * sheet.Width + x0 + x];
                if (counts(p)) yield return new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f);
            }
    }

    /// <summary>How far the drawn nose may be off the heading: half a frame of the drawn headings, and a pixel's turn at a nose about 11 px out.</summary>
    private const float Slack = 360f / MinimapIcons.ArrowFrames / 2f + 6f;

    [Theory]
    // A heading in each quadrant, the four compass points and the ways between them.
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(180f)]
    [InlineData(225f)]
    [InlineData(270f)]
    [InlineData(320f)]
    public void On_a_north_up_map_the_arrow_points_the_car_s_heading(float compass)
    {
        var (ui, _, car) = Map();
        Head(car, compass);
        ui.Step();
        var (heading, _) = Nose(Arrow(ui).Source);
        Assert.InRange(MathF.Abs(MathX.DeltaAngle(compass, heading)), 0f, Slack);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void Turning_on_the_spot_turns_the_arrow_the_same_way_all_the_way_round(float way)
    {
        var (ui, _, car) = Map();
        var previous = float.NaN;
        var turned = 0f;
        for (var compass = 10f; MathF.Abs(compass - 10f) <= 360f; compass += way * 15f)
        {
            Head(car, compass);
            ui.Step();
            var (heading, _) = Nose(Arrow(ui).Source);
            Assert.InRange(MathF.Abs(MathX.DeltaAngle(compass, heading)), 0f, Slack);
            if (!float.IsNaN(previous))
            {
                var step = MathX.DeltaAngle(previous, heading);
                Assert.True(MathF.Sign(step) == MathF.Sign(way), $"turning {(way > 0 ? "right" : "left")} to {compass}, the arrow swung {step:0}°");
                turned += step;
            }
            previous = heading;
        }
        Assert.InRange(MathF.Abs(turned), 340f, 380f);
    }

    [Fact]
    public void The_arrow_is_large_with_a_light_outline_all_round_and_colours_that_stand_apart()
    {
        var (ui, map, car) = Map();
        Head(car, 60f);
        ui.Step();
        var arrow = Arrow(ui);
        var outline = Outline(ui);
        Assert.Equal(arrow.Rect, outline.Rect);
        Assert.Equal(MinimapIcons.OutlineSource(60f), outline.Source);
        // A fifth of the map across, at least.
        Assert.True(arrow.Rect.Width >= map.ScreenBox.Width / 5f, $"{arrow.Rect.Width:0} px on a {map.ScreenBox.Width:0} px map");
        // The outline backs every painted pixel of the dart and reaches past it, its nose the same way.
        var backed = Painted(outline.Source).ToHashSet();
        Assert.All(Painted(arrow.Source), p => Assert.Contains(p, backed));
        Assert.True(Nose(outline.Source).reach > Nose(arrow.Source).reach + 2f);
        // Its light band shows beyond the dart's own dark edge: some of it all round, not hidden under that edge.
        var dart = Covered(arrow.Source).ToHashSet();
        var band = Painted(outline.Source).Where(p => !dart.Contains(p)).ToList();
        foreach (var side in new[] { new Vector2(0f, -1f), new Vector2(1f, 0.6f), new Vector2(-1f, 0.6f) })
            Assert.Contains(band, p => Vector2.Dot(Vector2.Normalize(p), Vector2.Normalize(Rotate(side, 60f))) > 0.9f);
        Assert.InRange(MathF.Abs(MathX.DeltaAngle(Nose(arrow.Source).heading, Nose(outline.Source).heading)), 0f, 4f);
        Assert.True(Contrast(map.playerColor, map.playerHaloColor) >= 4.5f, "the arrow doesn't stand out from its outline");
        Assert.True(Contrast(map.playerHaloColor, map.color) >= 4.5f, "the outline doesn't stand out from the map");
    }

    /// <summary>A screen direction turned clockwise by <paramref name="degrees"/>.</summary>
    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathX.Deg2Rad);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>The contrast ratio of two colours' relative luminances, 1 (none) to 21.</summary>
    private static float Contrast(Color a, Color b)
    {
        static float Channel(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        var (hi, lo) = (MathF.Max(Luminance(a), Luminance(b)), MathF.Min(Luminance(a), Luminance(b)));
        return (hi + 0.05f) / (lo + 0.05f);
    }
}
