using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;
using Skychase.Platform.Ui;

namespace Skychase.Platform.Minimap;

/// <summary>
/// One picture holding every minimap icon, drawn once in code: white shapes with a dark rim, so a
/// tint gives each kind its colour. Each kind has a shape of its own, so the map reads without
/// telling colours apart: the player's arrow, the enemy's square, the checkpoint's ring, the
/// pick-up's dot, the objective's diamond, the destination's target (a ring round a dot). The
/// player's arrow is a dart with a long nose, drawn at <see cref="ArrowFrames"/> headings (clockwise
/// from up), over its outline: the same dart widened, drawn in a light colour under it so that it
/// stands out from any ground.
/// <para>Cells are <see cref="Cell"/> pixels square, <see cref="ArrowFrames"/> to a row: the arrow's
/// frames, then the outline's frames, then the dot, the ring, the diamond, the square and the target.
/// The draw commands pick a cell by its source box, which keeps the map to one texture and no
/// per-frame work.</para>
/// </summary>
public static class MinimapIcons
{
    public const int Cell = 32;
    public const int ArrowFrames = 32;
    private const int ArrowRow = 0, OutlineRow = 1, ShapeRow = 2, Rows = 3;
    private const int DotCell = 0, RingCell = 1, DiamondCell = 2, SquareCell = 3, TargetCell = 4;
    private const float Rim = 2.5f;
    /// <summary>
    /// In cell pixels: the dart's own thin dark edge, how far the outline's light band reaches out
    /// round the dart (past that edge, so the band shows), and the outline's dark rim.
    /// </summary>
    private const float ArrowRim = 1.2f, OutlineWidth = 3.2f, OutlineRim = 1.8f;
    private static readonly Color RimColor = new(0.06f, 0.07f, 0.09f);

    // A dart pointing up (screen Y grows downwards): a long nose, so the way it points is the one
    // thing about it that reads at a glance (a squat arrowhead, as wide as it is long, was read as
    // pointing along its back edge), and a shallow notch at its tail (a deep one made two more
    // points that a player read as the nose). Room is left round it in the
    // cell for the outline and both rims.
    private static readonly Vector2[] ArrowShape = { new(0f, -10.5f), new(5.6f, 6.2f), new(0f, 3.6f), new(-5.6f, 6.2f) };

    // Drawn after the shapes above are set: static fields start in the order written.
    public static Picture Sheet { get; } = Draw();

    /// <summary>The part of <see cref="Sheet"/> showing a kind's icon; arrows turned <paramref name="headingDegrees"/> clockwise from up.</summary>
    public static Box Source(MarkerKind kind, float headingDegrees) => kind switch
    {
        MarkerKind.Player => CellBox(ArrowFrame(headingDegrees), ArrowRow),
        MarkerKind.Checkpoint => CellBox(RingCell, ShapeRow),
        MarkerKind.Objective => CellBox(DiamondCell, ShapeRow),
        MarkerKind.Enemy => CellBox(SquareCell, ShapeRow),
        MarkerKind.Destination => CellBox(TargetCell, ShapeRow),
        _ => CellBox(DotCell, ShapeRow),
    };

    /// <summary>The outline drawn under the player's arrow at the same heading.</summary>
    public static Box OutlineSource(float headingDegrees) => CellBox(ArrowFrame(headingDegrees), OutlineRow);

    public static int ArrowFrame(float headingDegrees)
    {
        var frame = (int)MathF.Round(MathX.Wrap360(headingDegrees) / 360f * ArrowFrames);
        return frame % ArrowFrames;
    }

    private static Box CellBox(int column, int row) => new(column / (float)ArrowFrames, row / (float)Rows, 1f / ArrowFrames, 1f / Rows);

    private static Picture Draw()
    {
        var width = Cell * ArrowFrames;
        var pixels = new Color[width * Cell * Rows];
        for (var f = 0; f < ArrowFrames; f++)
        {
            var turn = f * 360f / ArrowFrames * MathX.Deg2Rad;
            Paint(pixels, width, f, ArrowRow, p => Arrow(Rotate(p, -turn)), ArrowRim);
            Paint(pixels, width, f, OutlineRow, p => Arrow(Rotate(p, -turn)) - OutlineWidth, OutlineRim);
        }
        Paint(pixels, width, DotCell, ShapeRow, p => p.Length() - 9.5f);
        Paint(pixels, width, RingCell, ShapeRow, p => MathF.Abs(p.Length() - 10f) - 2.5f);
        Paint(pixels, width, DiamondCell, ShapeRow, p => (MathF.Abs(p.X) + MathF.Abs(p.Y) - 11f) * 0.7071f);
        Paint(pixels, width, SquareCell, ShapeRow, p => RoundedSquare(p, 8f, 2f));
        // A ring round a dot, the gap between them open to the ground.
        Paint(pixels, width, TargetCell, ShapeRow, p => MathF.Min(MathF.Abs(p.Length() - 11f) - 1.75f, p.Length() - 5.5f));
        return new Picture("minimap icons", null, width, Cell * Rows, pixels);
    }

    // Each pixel takes the shape's coverage from its signed distance (negative inside), with a dark rim outside the edge.
    private static void Paint(Color[] pixels, int width, int column, int row, Func<Vector2, float> distance, float rim = Rim)
    {
        const float half = Cell / 2f;
        for (var y = 0; y < Cell; y++)
            for (var x = 0; x < Cell; x++)
            {
                var d = distance(new Vector2(x + 0.5f - half, y + 0.5f - half));
                var inner = Math.Clamp(0.5f - d, 0f, 1f);
                var outer = Math.Clamp(0.5f - (d - rim), 0f, 1f);
                var c = Color.Lerp(RimColor, Color.White, inner);
                pixels[(row * Cell + y) * width + column * Cell + x] = c.WithAlpha(outer);
            }
    }

    private static float RoundedSquare(Vector2 p, float half, float corner)
    {
        var q = Vector2.Abs(p) - new Vector2(half - corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    }

    private static Vector2 Rotate(Vector2 p, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    private static float Arrow(Vector2 p)
    {
        var nearest = float.MaxValue;
        var inside = false;
        for (int i = 0, j = ArrowShape.Length - 1; i < ArrowShape.Length; j = i++)
        {
            var a = ArrowShape[j];
            var b = ArrowShape[i];
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(p, a + ab * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * ab.X) inside = !inside;
        }
        return inside ? -nearest : nearest;
    }
}
