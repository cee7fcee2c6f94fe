using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Rendering;

/// <summary>One shape to draw: where, which, and with what surface.</summary>
public struct MeshDraw
{
    public Matrix4x4 World;
    public PrimitiveMesh Mesh;
    public Color Color;
    public Picture? Picture;
    public Vector2 TextureScale;
    public Vector2 TextureOffset;
    public bool Unlit;
    public bool CastsShadow;
    /// <summary>The material's <see cref="Material.fadeNear"/>: 0, or the distance from the camera within which it fades.</summary>
    public float FadeNear;

    /// <summary>Blended over what lies behind (see <see cref="Material.IsBlended"/>).</summary>
    public readonly bool Blended => Color.A < 1f || FadeNear > 0f;
}

/// <summary>The view a frame is drawn from. The backend makes its own projection from these figures.</summary>
public struct CameraView
{
    public Matrix4x4 View;
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Up;
    public bool Orthographic;
    public float FieldOfView;
    public float OrthographicSize;
    public float Aspect;
    public float Near;
    public float Far;
    public CameraBackground Background;
    public Color BackgroundColor;
}

/// <summary>Light, fog and sky of a frame. Light colour already carries the intensity.</summary>
public struct Lighting
{
    /// <summary>The way the sun's rays travel (unit length), or zero with no sun.</summary>
    public Vector3 LightDirection;
    public Color LightColor;
    public Color Ambient;
    public bool Fog;
    public Color FogColor;
    public float FogStart;
    public float FogEnd;
    public Color SkyTop;
    public Color SkyHorizon;
    /// <summary>Half the width of the square around the view where the sun casts shadows.</summary>
    public float ShadowDistance;
}

/// <summary>
/// Everything the backend needs to draw one frame of the 3D view, built by the
/// <see cref="RenderSystem"/> at the end of each frame. Headless runs keep it for tests to read.
/// </summary>
public sealed class DrawList
{
    private MeshDraw[] draws = new MeshDraw[256];

    public bool HasCamera;
    public CameraView Camera;
    public Lighting Lighting;
    /// <summary>Segments around round shapes, from the quality level.</summary>
    public int MeshDetail;
    public bool AntiAliasing;
    /// <summary>Texels across the shadow map; 0 for no shadows.</summary>
    public int ShadowResolution;

    public int Count { get; private set; }

    public ReadOnlySpan<MeshDraw> Draws => draws.AsSpan(0, Count);

    internal void Clear() => Count = 0;

    internal void EnsureCapacity(int count)
    {
        if (count > draws.Length) Array.Resize(ref draws, Math.Max(count, draws.Length * 2));
    }

    // PERF: the array only grows, so a steady scene adds draws without allocating.
    internal ref MeshDraw Add()
    {
        if (Count == draws.Length) Array.Resize(ref draws, draws.Length * 2);
        return ref draws[Count++];
    }
}
