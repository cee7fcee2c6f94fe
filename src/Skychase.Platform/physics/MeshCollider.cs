using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Skychase.Platform.Core;

namespace Skychase.Platform.Physics;

/// <summary>
/// Static world geometry made of triangles (terrain, ramps, buildings). Scene data: <c>vertices</c>,
/// points in the object's own axes, and <c>triangles</c>, three vertex indices a, b, c per triangle; the
/// object's scale applies. Triangles are one-sided: they stop bodies and line casts coming from the
/// side that (b − a) × (c − a) points to. It is for the world only: under a <see cref="Rigidbody"/> it is left out
/// with a log line, as is a triangle list that does not fit its vertices.
/// </summary>
public sealed partial class MeshCollider : Collider
{
    [ValueRange(-100000, 100000)] public Vector3[] vertices = Array.Empty<Vector3>();
    public int[] triangles = Array.Empty<int>();

    /// <summary>Replaces the geometry.</summary>
    public void SetTriangles(Vector3[] newVertices, int[] newTriangles)
    {
        vertices = newVertices;
        triangles = newTriangles;
        ShapeChanged();
    }

    internal override bool MadeOfPrimitives => false;

    internal override string? Problem(bool underBody)
    {
        if (underBody) return "a mesh collider is static world geometry and can't belong to a rigid body";
        if (triangles.Length == 0) return "it has no triangles";
        if (triangles.Length % 3 != 0) return $"its {triangles.Length} triangle indices are not a multiple of 3";
        for (var i = 0; i < triangles.Length; i++)
            if (triangles[i] < 0 || triangles[i] >= vertices.Length)
                return $"triangle index {triangles[i]} at position {i} is outside its {vertices.Length} vertices";
        return null;
    }

    internal override void CreateShapes(in ShapePlacement at, ShapeStock stock, List<RigidBodyShape> shapes)
    {
        var points = new JVector[vertices.Length];
        for (var i = 0; i < points.Length; i++)
            points[i] = (at.Position + Vector3.Transform(vertices[i] * at.Scale, at.Rotation)).ToJitter();
        var mesh = new TriangleMesh(points, triangles, true);
        foreach (var triangle in TriangleShape.CreateAllShapes(mesh)) shapes.Add(triangle);
    }
}
