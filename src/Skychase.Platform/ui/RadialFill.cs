using System.Numerics;

namespace Skychase.Platform.Ui;

/// <summary>The outline of a radially filled rectangle, as a triangle fan around its centre.</summary>
public static class RadialFill
{
    /// <summary>Most points <see cref="Build"/> writes: the centre, the two ends and four corners.</summary>
    public const int MaxPoints = 7;

    /// <summary>
    /// Writes the fan's points (the centre first, then the boundary in sweep order) and returns how
    /// many it wrote. The sweep starts at <paramref name="origin"/> (0 bottom, 1 right, 2 top, 3 left)
    /// and turns clockwise on screen, or the other way.
    /// </summary>
    public static int Build(Box rect, float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        var center = rect.Center;
        var half = rect.Size * 0.5f;
        // Screen angles: 0 points right and angles grow clockwise, because Y grows downwards.
        var start = (origin & 3) switch { 0 => MathF.PI / 2f, 1 => 0f, 2 => -MathF.PI / 2f, _ => MathF.PI };
        var sweep = amount * MathF.Tau * (clockwise ? 1f : -1f);
        var n = 0;
        points[n++] = center;
        points[n++] = OnEdge(center, half, start);
        // Corners lie at these angles; add each one the sweep passes.
        Span<float> corners = stackalloc float[4];
        var cornerAngle = MathF.Atan2(half.Y, half.X);
        corners[0] = cornerAngle; corners[1] = MathF.PI - cornerAngle; corners[2] = MathF.PI + cornerAngle; corners[3] = MathF.Tau - cornerAngle;
        var sign = clockwise ? 1f : -1f;
        // Walk the corners in sweep order from the start angle.
        Span<float> ahead = stackalloc float[4];
        for (var i = 0; i < 4; i++) ahead[i] = Wrap((corners[i] - start) * sign);
        ahead.Sort();
        var reach = MathF.Abs(sweep);
        foreach (var a in ahead)
            if (a > 0f && a < reach) points[n++] = OnEdge(center, half, start + a * sign);
        points[n++] = OnEdge(center, half, start + sweep);
        return n;
    }

    private static float Wrap(float angle)
    {
        angle %= MathF.Tau;
        return angle < 0f ? angle + MathF.Tau : angle;
    }

    private static Vector2 OnEdge(Vector2 center, Vector2 half, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(dir.X) < 1e-6f ? float.PositiveInfinity : half.X / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-6f ? float.PositiveInfinity : half.Y / MathF.Abs(dir.Y);
        return center + dir * MathF.Min(tx, ty);
    }
}
