/*
 * Checks the generated meshes of the primitive shapes, and the choice of when to draw them more
 * coarsely. Shapes supplies each kind at three levels of detail with the bounds it should have,
 * and the main test measures the built mesh against them, then walks its triangles to check
 * normals and winding. The second class puts a scaled shape straight ahead of a camera and asks
 * InstanceBuffer whether it counts as distant.
 */
using System.Numerics;
using Skychase.Desktop.Window;
using Skychase.Platform.Rendering;

namespace Skychase.Desktop.Tests;

public class PrimitiveGeometryTests
{
    /// <summary>
    /// Seven kinds at three details give 21 cases. Detail 3 is the coarsest, where rounding a curve
    /// to few segments is most likely to break bounds or winding. A new kind of shape needs a row
    /// here to be covered.
    /// </summary>
    public static TheoryData<PrimitiveMesh, int, Vector3, Vector3> Shapes()
    {
        var data = new TheoryData<PrimitiveMesh, int, Vector3, Vector3>();
        foreach (var detail in new[] { 3, 8, 24 })
        {
            data.Add(PrimitiveMesh.Box, detail, new Vector3(-0.5f), new Vector3(0.5f));
            data.Add(PrimitiveMesh.Plane, detail, new Vector3(-5, 0, -5), new Vector3(5, 0, 5));
            data.Add(PrimitiveMesh.Sphere, detail, new Vector3(-0.5f), new Vector3(0.5f));
            data.Add(PrimitiveMesh.Cylinder, detail, new Vector3(-0.5f), new Vector3(0.5f));
            data.Add(PrimitiveMesh.Cone, detail, new Vector3(-0.5f), new Vector3(0.5f));
            data.Add(PrimitiveMesh.Capsule, detail, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f));
            data.Add(PrimitiveMesh.Torus, detail, new Vector3(-0.5f, -0.15f, -0.5f), new Vector3(0.5f, 0.15f, 0.5f));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_is_unit_sized_centred_and_faces_outwards(PrimitiveMesh kind, int detail, Vector3 min, Vector3 max)
    {
        var m = PrimitiveGeometry.Build(kind, detail);

        // Round shapes with few segments fall inside their circle, so only the top of the bounds is exact for them.
        var lo = new Vector3(float.MaxValue);
        // Starting from the opposite extremes lets the first vertex replace both corners.
        var hi = new Vector3(float.MinValue);
        foreach (var p in m.Positions)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        Assert.Equal(max.Y, hi.Y, 4);
        Assert.Equal(min.Y, lo.Y, 4);
        // Max(hi, max) equals max only if no component of hi is larger. This comparison has no
        // tolerance, unlike the two above, so a vertex even a rounding error outside the bounds
        // fails.
        Assert.True(Vector3.Max(hi, max) == max && Vector3.Min(lo, min) == min, $"{kind} spans {lo}..{hi}, beyond {min}..{max}");

        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // Must come before the loop below, which uses the indices to look up positions and
        // normals.
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        var faces = 0;
        for (var t = 0; t < m.Indices.Count; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // Triangles with almost no area, as can occur where a shape closes to a point, have no
            // usable direction, so their winding can't be judged.
            if (face.LengthSquared() < 1e-12f) continue;
            faces++;
            // Counter-clockwise seen from outside: the winding agrees with the surface normals.
            var shading = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, shading) > 0f, $"{kind} triangle {t / 3} winds inwards");
        }
        // Keeps the loop from passing emptily: a mesh whose triangles were all skipped as flat
        // would otherwise succeed. A plane needs two triangles, and no closed solid has fewer than
        // four.
        Assert.True(faces >= (kind is PrimitiveMesh.Plane ? 2 : 4), $"{kind} has only {faces} faces");
    }

    [Fact]
    public void More_detail_means_more_triangles_round_the_curve()
    {
        Assert.True(PrimitiveGeometry.Build(PrimitiveMesh.Sphere, 24).TriangleCount > PrimitiveGeometry.Build(PrimitiveMesh.Sphere, 8).TriangleCount);
        // A box has no curve, so detail must not add triangles to it.
        Assert.Equal(PrimitiveGeometry.Build(PrimitiveMesh.Box, 3).TriangleCount, PrimitiveGeometry.Build(PrimitiveMesh.Box, 24).TriangleCount);
    }
}

public class DetailByDistanceTests
{
    /// <summary>
    /// At distance 20 the view is about 23.1 high: scale 1 fills 0.043 of it and is distant, scale
    /// 4 fills 0.17 and isn't. Box and plane stay in full detail even at 200, where they fill far
    /// less than a tenth.
    /// </summary>
    [Theory]
    // A unit sphere under a 60 degree view: the view is 2·tan(30°)·distance high, so it drops below a tenth past about 8.7 units.
    [InlineData(PrimitiveMesh.Sphere, 1f, 5f, false)]
    [InlineData(PrimitiveMesh.Sphere, 1f, 20f, true)]
    [InlineData(PrimitiveMesh.Sphere, 4f, 20f, false)]
    [InlineData(PrimitiveMesh.Box, 1f, 200f, false)]
    [InlineData(PrimitiveMesh.Plane, 1f, 200f, false)]
    public void Small_round_shapes_far_away_are_drawn_with_less_detail(PrimitiveMesh mesh, float scale, float distance, bool distant)
    {
        var view = new CameraView { Position = Vector3.Zero, Forward = -Vector3.UnitZ, FieldOfView = 60f };
        // Scale comes first because System.Numerics applies the left matrix first. The other way
        // round the distance would be scaled too, and scale 4 at 20 would land at 80.
        var draw = new MeshDraw { Mesh = mesh, World = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(0, 0, -distance) };
        Assert.Equal(distant, InstanceBuffer.IsDistant(draw, view));
    }
}
