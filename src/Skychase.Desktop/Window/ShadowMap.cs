using System.Numerics;
using Raylib_cs;

namespace Skychase.Desktop.Window;

/// <summary>
/// The sun's depth picture of the shapes around the view, for the lit shader to test each pixel
/// against, over the <see cref="ShadowVolume"/> of the frame.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private RenderTexture2D target;

    public int Resolution { get; private set; }
    public uint DepthTexture => target.Depth.Id;

    /// <summary>World to the sun's clip space, in raylib's matrix layout (valid after <see cref="Begin"/>).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Makes the map this many texels across; 0 frees it. Returns false when the driver can't make one.</summary>
    public bool Resize(int resolution)
    {
        if (resolution == Resolution) return Resolution > 0;
        Free();
        if (resolution <= 0) return false;
        var fbo = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(resolution, resolution, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            return false;
        }
        target = new RenderTexture2D
        {
            Id = fbo,
            Depth = new Texture2D { Id = depth, Width = resolution, Height = resolution, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
            Texture = new Texture2D { Width = resolution, Height = resolution },
        };
        Resolution = resolution;
        return true;
    }

    /// <summary>Starts drawing depth as seen from the sun over <paramref name="volume"/>.</summary>
    public void Begin(in ShadowVolume volume)
    {
        var extent = volume.Extent;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.White);
        Rlgl.SetClipPlanes(0.1, extent * ShadowVolume.DepthReach * 2f);
        Raylib.BeginMode3D(new Camera3D
        {
            Position = volume.Centre - volume.Forward * extent * ShadowVolume.DepthReach,
            Target = volume.Centre,
            Up = volume.Up,
            FovY = extent * 2f,
            Projection = CameraProjection.Orthographic,
        });
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Drawing back faces into the map keeps lit faces from shadowing themselves.
        Rlgl.SetCullFace(0);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    private void Free()
    {
        if (Resolution == 0) return;
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Depth.Id);
        target = default;
        Resolution = 0;
    }

    public void Dispose() => Free();
}
