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
