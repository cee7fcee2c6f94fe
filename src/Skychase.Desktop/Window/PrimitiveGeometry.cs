using System.Numerics;
using Skychase.Platform.Rendering;

namespace Skychase.Desktop.Window;

/// <summary>
/// Builds the unit shapes of <see cref="PrimitiveMesh"/>, centred on the origin. The round ones
/// are all surfaces of revolution about Y: a profile of points with their outward normals in the
/// (radius, height) plane, swept round <c>detail</c> times.
/// </summary>
public static class PrimitiveGeometry
{
    /// <summary>A point of a lathe profile: distance from the Y axis, height, and the normal in that plane.</summary>
    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadius, float NormalY);

    public static MeshData Build(PrimitiveMesh kind, int detail)
    {
        detail = Math.Clamp(detail, QualityLevel.MinMeshDetail, QualityLevel.MaxMeshDetail);
        return kind switch
        {
            PrimitiveMesh.Box => Box(),
            PrimitiveMesh.Plane => Plane(),
            PrimitiveMesh.Sphere => Lathe(Arc(0.5f, 0f, -90f, 90f, Math.Max(detail / 2, 2)), detail),
            PrimitiveMesh.Cylinder => Lathe(Cylinder(), detail),
            PrimitiveMesh.Cone => Lathe(Cone(), detail),
            PrimitiveMesh.Capsule => Lathe(Capsule(Math.Max(detail / 4, 2)), detail),
            // The tube takes a multiple of four steps, so that its top, bottom and both sides are exact.
            PrimitiveMesh.Torus => Lathe(Ring(0.35f, 0.15f, Math.Max(4, (detail * 2 / 3 + 3) / 4 * 4)), detail),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "There is no such shape."),
        };
    }

    private static MeshData Box()
    {
        var m = new MeshData();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes across the face, chosen so that u × v points along the normal.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var a = m.AddVertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            var b = m.AddVertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            var d = m.AddVertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            var e = m.AddVertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            m.AddQuad(a, b, d, e);
        }
        return m;
    }

    /// <summary>10 x 10 units in XZ facing up, one texture repeat across.</summary>
    private static MeshData Plane()
    {
        var m = new MeshData();
        var a = m.AddVertex(new Vector3(-5, 0, 5), Vector3.UnitY, new Vector2(0, 1));
        var b = m.AddVertex(new Vector3(5, 0, 5), Vector3.UnitY, new Vector2(1, 1));
        var c = m.AddVertex(new Vector3(5, 0, -5), Vector3.UnitY, new Vector2(1, 0));
        var d = m.AddVertex(new Vector3(-5, 0, -5), Vector3.UnitY, new Vector2(0, 0));
        m.AddQuad(a, b, c, d);
        return m;
    }

    /// <summary>An arc of a circle of <paramref name="radius"/> centred at height <paramref name="centreY"/>, from angle <paramref name="from"/> to <paramref name="to"/> (degrees, 0 pointing outwards, 90 up).</summary>
    private static IEnumerable<ProfilePoint> Arc(float radius, float centreY, float from, float to, int steps, float centreRadius = 0f)
    {
        for (var i = 0; i <= steps; i++)
        {
            var a = (from + (to - from) * i / steps) * MathF.PI / 180f;
            var (s, c) = MathF.SinCos(a);
            yield return new ProfilePoint(centreRadius + radius * c, centreY + radius * s, c, s);
        }
    }

    // Hard edges repeat a point with the next face's normal; a zero-area ring (a repeated point) is harmless.
    private static IEnumerable<ProfilePoint> Cylinder() => new ProfilePoint[]
    {
        new(0f, -0.5f, 0, -1), new(0.5f, -0.5f, 0, -1),
        new(0.5f, -0.5f, 1, 0), new(0.5f, 0.5f, 1, 0),
        new(0.5f, 0.5f, 0, 1), new(0f, 0.5f, 0, 1),
    };

    private static IEnumerable<ProfilePoint> Cone()
    {
        // The slant rises 1 over 0.5 inwards: its normal leans out by 2 to 1.
        var n = Vector2.Normalize(new Vector2(1f, 0.5f));
        return new ProfilePoint[]
        {
            new(0f, -0.5f, 0, -1), new(0.5f, -0.5f, 0, -1),
            new(0.5f, -0.5f, n.X, n.Y), new(0f, 0.5f, n.X, n.Y),
        };
    }

    private static IEnumerable<ProfilePoint> Capsule(int capSteps) =>
        Arc(0.5f, -0.5f, -90f, 0f, capSteps).Concat(Arc(0.5f, 0.5f, 0f, 90f, capSteps));

    /// <summary>A whole circle of <paramref name="tube"/> radius at <paramref name="ringRadius"/> from the axis, for the torus.</summary>
    private static IEnumerable<ProfilePoint> Ring(float ringRadius, float tube, int steps) =>
        Arc(tube, 0f, -180f, 180f, steps, ringRadius);

    private static MeshData Lathe(IEnumerable<ProfilePoint> profile, int segments)
    {
        var points = profile.ToArray();
        var m = new MeshData();
        for (var s = 0; s <= segments; s++)
        {
            // Angle 0 on +Z; increasing angle turns counter-clockwise seen from above.
            var (sin, cos) = MathF.SinCos(2f * MathF.PI * s / segments);
            for (var p = 0; p < points.Length; p++)
            {
                var q = points[p];
                m.AddVertex(new Vector3(q.Radius * sin, q.Y, q.Radius * cos),
                    Vector3.Normalize(new Vector3(q.NormalRadius * sin, q.NormalY, q.NormalRadius * cos)),
                    new Vector2((float)s / segments, 1f - (float)p / (points.Length - 1)));
            }
        }
        var stride = points.Length;
        for (var s = 0; s < segments; s++)
            for (var p = 0; p < stride - 1; p++)
            {
                var a = s * stride + p;
                var b = (s + 1) * stride + p;
                // Profile runs bottom to top; the next segment lies counter-clockwise, so this order faces out.
                m.AddQuad(a, b, b + 1, a + 1);
            }
        return m;
    }
}
