/*
 * Collects the vertices and triangles that PrimitiveGeometry generates and MeshLibrary copies to
 * the GPU. Entry i of the three vertex lists describes vertex i, so vertices must go in through
 * AddVertex to keep the lists in step.
 */
using System.Numerics;

namespace Skychase.Desktop.Window;

/// <summary>Triangles of one shape on the CPU: positions, normals, texture coordinates and indices (counter-clockwise faces out).</summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> TexCoords = new();
    public readonly List<ushort> Indices = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public ushort AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        // Indices are 16 bits wide: the last vertex let in gets index 65534, so the cast below
        // can't wrap.
        if (Positions.Count >= ushort.MaxValue) throw new InvalidOperationException("A shape may have at most 65535 vertices.");
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(uv);
        return (ushort)(Positions.Count - 1);
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>
    /// Corners go round the outline in order; both triangles then keep its winding.
    /// </summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }
}
