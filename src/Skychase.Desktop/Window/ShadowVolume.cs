using System.Numerics;
using Skychase.Platform.Rendering;

namespace Skychase.Desktop.Window;

/// <summary>
/// The box the sun's shadow map covers: a square of half-width <see cref="Extent"/> across the sun's
/// rays, centred a little ahead of the camera and snapped to whole texels (so shadow edges stay still
/// while the view moves), reaching <see cref="DepthReach"/> extents towards the sun and away from it.
/// A shape wholly outside it leaves nothing in the map.
/// </summary>
internal readonly struct ShadowVolume
{
    /// <summary>How far, in extents, the map reaches along the rays on either side of its centre.</summary>
    public const float DepthReach = 3f;

    /// <summary>How far ahead of the camera, in extents, the square is centred.</summary>
    public const float Lead = 0.75f;

    /// <summary>The near clip of the sun's view, in front of its eye.</summary>
    private const float Near = 0.1f;

    public readonly Vector3 Centre, Right, Up, Forward;
    public readonly float Extent;

    /// <summary>The width of one texel of the map, in world units.</summary>
    public readonly float Texel;

    private ShadowVolume(Vector3 centre, Vector3 right, Vector3 up, Vector3 forward, float extent, float texel)
    {
        Centre = centre;
        Right = right;
        Up = up;
        Forward = forward;
        Extent = extent;
        Texel = texel;
    }

    /// <summary>The map's volume for this view and sun, with a map of <paramref name="resolution"/> texels across.</summary>
    public static ShadowVolume Around(in CameraView view, Vector3 lightDirection, float extent, int resolution)
    {
        var forward = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        up = Vector3.Cross(right, forward);
        var focus = view.Position + view.Forward * extent * Lead;
        // Snap the focus to the texel grid across the sun's view.
        var texel = 2f * extent / Math.Max(resolution, 1);
        var x = MathF.Round(Vector3.Dot(focus, right) / texel) * texel;
        var y = MathF.Round(Vector3.Dot(focus, up) / texel) * texel;
        var centre = right * x + up * y + forward * Vector3.Dot(focus, forward);
        return new ShadowVolume(centre, right, up, forward, extent, texel);
    }

    /// <summary>
    /// World to the sun's clip space (System.Numerics' row vectors): the square across the rays to
    /// −1..1, the depth along them to OpenGL's −1..1. The eye lies on the snapped centre's ray, so a
    /// texel's edges fall at the same places in the world whatever the view.
    /// </summary>
    public Matrix4x4 ViewProjection
    {
        get
        {
            var reach = Extent * DepthReach;
            var view = Matrix4x4.CreateLookAt(Centre - Forward * reach, Centre, Up);
            var far = reach * 2f;
            var projection = new Matrix4x4(
                1f / Extent, 0f, 0f, 0f,
                0f, 1f / Extent, 0f, 0f,
                0f, 0f, -2f / (far - Near), 0f,
                0f, 0f, -(far + Near) / (far - Near), 1f);
            return view * projection;
        }
    }

    /// <summary>False only when the sphere lies wholly outside the box.</summary>
    public bool Touches(Vector3 centre, float radius)
    {
        var d = centre - Centre;
        return MathF.Abs(Vector3.Dot(d, Right)) <= Extent + radius
            && MathF.Abs(Vector3.Dot(d, Up)) <= Extent + radius
            && MathF.Abs(Vector3.Dot(d, Forward)) <= Extent * DepthReach + radius;
    }
}
