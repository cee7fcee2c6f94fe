/*
 * Turns a shape and detail into a drawable mesh, building and uploading it on the first request
 * and returning the cached one after that. The shadow and view passes of SceneRenderer share this
 * cache.
 */
using Raylib_cs;
using Skychase.Platform.Rendering;

namespace Skychase.Desktop.Window;

/// <summary>The shapes on the GPU, built once per (shape, detail) on first use and kept until the window closes.</summary>
internal sealed class MeshLibrary : IDisposable
{
    private static readonly int KindCount = Enum.GetValues<PrimitiveMesh>().Length;
    private readonly Dictionary<int, Mesh> meshes = new();

    public Mesh Get(PrimitiveMesh kind, int detail)
    {
        // Box and plane look the same at every detail: keep one of each.
        if (kind is PrimitiveMesh.Box or PrimitiveMesh.Plane) detail = 0;
        // Unique as long as the enum's values run from 0 without gaps: with 7 kinds, detail 8 and
        // kind 3 give 59, which no other pair yields.
        var key = detail * KindCount + (int)kind;
        if (!meshes.TryGetValue(key, out var mesh))
        {
            mesh = Upload(PrimitiveGeometry.Build(kind, detail));
            meshes[key] = mesh;
        }
        return mesh;
    }

    private static unsafe Mesh Upload(MeshData data)
    {
        // The counts size the native arrays, so they must be set before the Alloc calls.
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<System.Numerics.Vector3>();
        var nrm = mesh.NormalsAs<System.Numerics.Vector3>();
        var uv = mesh.TexCoordsAs<System.Numerics.Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.VertexCount; i++)
        {
            pos[i] = data.Positions[i];
            nrm[i] = data.Normals[i];
            uv[i] = data.TexCoords[i];
        }
        for (var i = 0; i < data.Indices.Count; i++) idx[i] = data.Indices[i];
        // Writes the GPU buffer ids into the struct, so it has to run before the mesh is returned
        // and cached.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in meshes.Values) Raylib.UnloadMesh(mesh);
        meshes.Clear();
    }
}
