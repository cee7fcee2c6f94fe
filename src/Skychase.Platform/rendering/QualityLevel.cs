namespace Skychase.Platform.Rendering;

/// <summary>
/// One quality level: how smooth edges and round shapes are and how far one sees.
/// </summary>
/// <param name="Name">Shown on the settings screen.</param>
/// <param name="AntiAliasing">Multisampled edges.</param>
/// <param name="FogDistanceScale">Multiplies the scene's fog start and end: lower levels see less far.</param>
/// <param name="MeshDetail">Segments around spheres, cylinders, cones, capsules and tori (3 to 64).</param>
public sealed record QualityLevel(string Name, bool AntiAliasing, float FogDistanceScale, int MeshDetail)
{
    public const int MinMeshDetail = 3;
    public const int MaxMeshDetail = 64;
}
