using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;
using Skychase.Platform.Ui;

namespace Skychase.Platform.Minimap;

/// <summary>
/// One picture holding every minimap icon, drawn once in code: white shapes with a dark rim, so a
/// tint gives each kind its colour. Each kind has a shape of its own, so the map reads without
/// telling colours apart: the player's arrow, the enemy's square, the checkpoint's ring, the
/// pick-up's dot, the objective's diamond, the destination's target (a ring round a dot). Cells along
/// a row: the arrow at <see cref="ArrowFrames"/> headings (clockwise from up), then the dot, the ring,
/// the diamond, the square, the disc drawn under the player's arrow so that it stands out from any
/// ground, and the target. The draw commands pick a cell by
/// its source box, which keeps the map to one texture and no per-frame work.
/// </summary>
public static class MinimapIcons
{
    public const int Cell = 32;
    public const int ArrowFrames = 32;
    private const int DotCell = ArrowFrames, RingCell = ArrowFrames + 1, DiamondCell = ArrowFrames + 2, SquareCell = ArrowFrames + 3,
        HaloCell = ArrowFrames + 4, TargetCell = ArrowFrames + 5, CellCount = ArrowFrames + 6;
    private const float Rim = 2.5f;
    private static readonly Color RimColor = new(0.06f, 0.07f, 0.09f);

    // An arrowhead pointing up (screen Y grows downwards), with a notch at its tail.
    private static readonly Vector2[] ArrowShape = { new(0f, -12.5f), new(10.5f, 10.5f), new(0f, 5.5f), new(-10.5f, 10.5f) };

    // Drawn after the shapes above are set: static fields start in the order written.
    public static Picture Sheet { get; } = Draw();

    /// <summary>The part of <see cref="Sheet"/> showing a kind's icon; arrows turned <paramref name="headingDegrees"/> clockwise from up.</summary>
    public static Box Source(MarkerKind kind, float headingDegrees) => CellBox(kind switch
    {
        MarkerKind.Player => ArrowFrame(headingDegrees),
        MarkerKind.Checkpoint => RingCell,
        MarkerKind.Objective => DiamondCell,
        MarkerKind.Enemy => SquareCell,
        MarkerKind.Destination => TargetCell,
        _ => DotCell,
    });

    /// <summary>The disc under the player's arrow.</summary>
    public static Box HaloSource => CellBox(HaloCell);

    public static int ArrowFrame(float headingDegrees)
    {
        var frame = (int)MathF.Round(MathX.Wrap360(headingDegrees) / 360f * ArrowFrames);
        return frame % ArrowFrames;
    }

    private static Box CellBox(int cell) => new(cell / (float)CellCount, 0f, 1f / CellCount, 1f);

    private static Picture Draw()
    {
        var width = Cell * CellCount;
        var pixels = new Color[width * Cell];
        for (var f = 0; f < ArrowFrames; f++)
        {
            var turn = f * 360f / ArrowFrames * MathX.Deg2Rad;
            Paint(pixels, width, f, p => Arrow(Rotate(p, -turn)));
        }
        Paint(pixels, width, DotCell, p => p.Length() - 9.5f);
        Paint(pixels, width, RingCell, p => MathF.Abs(p.Length() - 10f) - 2.5f);
        Paint(pixels, width, DiamondCell, p => (MathF.Abs(p.X) + MathF.Abs(p.Y) - 11f) * 0.7071f);
        Paint(pixels, width, SquareCell, p => RoundedSquare(p, 8f, 2f));
        Paint(pixels, width, HaloCell, p => p.Length() - 12.5f);
        // A ring round a dot, the gap between them open to the ground.
        Paint(pixels, width, TargetCell, p => MathF.Min(MathF.Abs(p.Length() - 11f) - 1.75f, p.Length() - 5.5f));
        return new Picture("minimap icons", null, width, Cell, pixels);
    }

    // Each pixel takes the shape's coverage from its signed distance (negative inside), with a dark rim outside the edge.
    private static void Paint(Color[] pixels, int width, int cell, Func<Vector2, float> distance)
    {
        const float half = Cell / 2f;
        for (var y = 0; y < Cell; y++)
            for (var x = 0; x < Cell; x++)
            {
                var d = distance(new Vector2(x + 0.5f - half, y + 0.5f - half));
                var inner = Math.Clamp(0.5f - d, 0f, 1f);
                var outer = Math.Clamp(0.5f - (d - Rim), 0f, 1f);
                var c = Color.Lerp(RimColor, Color.White, inner);
                pixels[y * width + cell * Cell + x] = c.WithAlpha(outer);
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
