using System.Numerics;

namespace Skychase.Game.Autopilot;

/// <summary>
/// A way to drive: corners on the ground, the car's progress along them and what lies ahead (the
/// point to steer for, the bends and how far to the end). Flat: heights are the grid's business.
/// </summary>
internal sealed class Route
{
    private readonly List<Vector2> points = new();
    private int segment;
    private float along;

    public int Count => points.Count;
    public Vector2 End => points[^1];
    public bool IsEmpty => points.Count < 2;

    public void Set(List<Vector3> corners)
    {
        points.Clear();
        foreach (var c in corners)
        {
            var p = new Vector2(c.X, c.Z);
            if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > 0.01f) points.Add(p);
        }
        if (points.Count == 1) points.Add(points[0]);
        segment = 0;
        along = 0f;
    }

    public void Clear()
    {
        points.Clear();
        segment = 0;
        along = 0f;
    }

    /// <summary>Moves the car's place on the route to the nearest point of the next few segments; returns how far off the route it is.</summary>
    public float Track(Vector2 car)
    {
        var best = float.MaxValue;
        var bestSegment = segment;
        var bestAlong = along;
        for (var i = segment; i < points.Count - 1 && i < segment + 4; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var ab = b - a;
            var length = ab.Length();
            var t = length > 1e-4f ? Math.Clamp(Vector2.Dot(car - a, ab) / length, 0f, length) : 0f;
            var at = length > 1e-4f ? a + ab * (t / length) : a;
            var d = Vector2.Distance(car, at);
            if (d < best - 0.01f)
            {
                best = d;
                bestSegment = i;
                bestAlong = t;
            }
        }
        segment = bestSegment;
        along = bestAlong;
        return best;
    }

    /// <summary>The point <paramref name="distance"/> further along the route than the car's place (the end, past it).</summary>
    public Vector2 Ahead(float distance)
    {
        var i = segment;
        var t = along + distance;
        while (i < points.Count - 1)
        {
            var length = Vector2.Distance(points[i], points[i + 1]);
            if (t <= length) return length > 1e-4f ? Vector2.Lerp(points[i], points[i + 1], t / length) : points[i];
            t -= length;
            i++;
        }
        return points[^1];
    }

    /// <summary>The point <paramref name="distance"/> on from the car's place, and the way the route runs there.</summary>
    public (Vector2 Point, Vector2 Heading) PoseAhead(float distance)
    {
        var i = segment;
        var t = along + distance;
        while (i < points.Count - 1)
        {
            var d = points[i + 1] - points[i];
            var length = d.Length();
            if (t <= length || i == points.Count - 2)
                return length > 1e-4f ? (points[i] + d * (MathF.Min(t, length) / length), d / length) : (points[i], Vector2.UnitY);
            t -= length;
            i++;
        }
        return (points[^1], Vector2.UnitY);
    }

    /// <summary>Distance along the route from the car's place to its end.</summary>
    public float Remaining
    {
        get
        {
            if (points.Count < 2) return 0f;
            var total = -along;
            for (var i = segment; i < points.Count - 1; i++) total += Vector2.Distance(points[i], points[i + 1]);
            return MathF.Max(0f, total);
        }
    }

    /// <summary>The bends ahead within <paramref name="range"/>: how far to each and how sharply it turns (radians).</summary>
    public void Bends(float range, List<(float Distance, float Angle)> bends)
    {
        bends.Clear();
        var distance = -along;
        for (var i = segment; i < points.Count - 2; i++)
        {
            distance += Vector2.Distance(points[i], points[i + 1]);
            if (distance > range) break;
            var inward = points[i + 1] - points[i];
            var outward = points[i + 2] - points[i + 1];
            if (inward.LengthSquared() < 1e-4f || outward.LengthSquared() < 1e-4f) continue;
            var cos = Math.Clamp(Vector2.Dot(Vector2.Normalize(inward), Vector2.Normalize(outward)), -1f, 1f);
            bends.Add((MathF.Max(0f, distance), MathF.Acos(cos)));
        }
    }
}
