namespace Skychase.Platform.Rendering;

/// <summary>
/// One quality level: how smooth edges and round shapes are and how far one sees.
/// </summary>
/// <param name="Name">Shown on the settings screen.</param>
/// <param name="AntiAliasing">Multisampled edges.</param>
/// <param name="FogDistanceScale">Multiplies the scene's fog start and end: lower levels see less far.</param>
/// <param name="MeshDetail">Segments around spheres, cylinders, cones, capsules and tori (3 to 64).</param>
/// <param name="ShadowResolution">Texels across the sun's shadow map, a power of two from 256 to 4096; 0 draws no shadows.</param>
public sealed record QualityLevel(string Name, bool AntiAliasing, float FogDistanceScale, int MeshDetail, int ShadowResolution)
{
    public static bool IsShadowResolution(int texels) => texels == 0 || (texels is >= 256 and <= 4096 && (texels & (texels - 1)) == 0);

    public const int MinMeshDetail = 3;
    public const int MaxMeshDetail = 64;
}
