using System.Numerics;

namespace Skychase.Platform.Rendering;

/// <summary>
/// The shapes a mesh renderer can draw. Each is centred on its object's origin and one unit in
/// size (a box 1x1x1, a sphere of diameter 1, a cylinder and cone 1 wide and 1 high, a plane
/// 10x10 lying in XZ, a capsule 1 wide and 2 high, a torus 1 wide with a 0.3 thick ring);
/// the transform's scale shapes them further.
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Capsule,
    Torus,
}

/// <summary>The room each primitive takes, for what asks whether a line passes through a shape.</summary>
public static class PrimitiveMeshBounds
{
    /// <summary>Half the size of <paramref name="mesh"/> along its own axes, before its transform's scale.</summary>
    public static Vector3 HalfSize(this PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveMesh.Torus => new Vector3(0.5f, 0.15f, 0.5f),
        PrimitiveMesh.Plane => new Vector3(5f, 0f, 5f),
        _ => new Vector3(0.5f),
    };
}
