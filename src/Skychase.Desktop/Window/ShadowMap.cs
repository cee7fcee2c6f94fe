using System.Numerics;
using Raylib_cs;

namespace Skychase.Desktop.Window;

/// <summary>
/// The sun's depth picture of the shapes around the view, for the lit shader to test each pixel
/// against, over the <see cref="ShadowVolume"/> of the frame. Its lookups compare depths in the
/// driver, bilinearly filtered, so the shader's few lookups give a smooth edge.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private readonly Action<string> log;
    private RenderTexture2D target;
    private bool failed;

    public ShadowMap(Action<string> log) => this.log = log;

    public int Resolution { get; private set; }
    public uint DepthTexture => target.Depth.Id;

    /// <summary>World to the sun's clip space, in raylib's matrix layout (valid after <see cref="Begin"/>).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The width of a texel in the world, this frame (valid after <see cref="Begin"/>).</summary>
    public float TexelSize { get; private set; }

    /// <summary>Makes the map this many texels across; 0 frees it. Returns false when the driver can't make one.</summary>
    public bool Resize(int resolution)
    {
        if (resolution == Resolution) return Resolution > 0;
        Free();
        if (resolution <= 0 || failed) return false;
        var fbo = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(resolution, resolution, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo) || !OpenGl.CompareDepthOnLookup(depth))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            // Said once: every level with shadows would ask again.
            failed = true;
            log("Shadows aren't available on this graphics driver; the view is drawn without them.");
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
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.White);
        // The shaders take the sun's matrix as it is; OpenGL reads raylib's layout as the transpose of System.Numerics'.
        LightViewProjection = Matrix4x4.Transpose(volume.ViewProjection);
        TexelSize = volume.Texel;
        Rlgl.EnableDepthTest();
        // Drawing back faces into the map keeps lit faces from shadowing themselves.
        Rlgl.SetCullFace(0);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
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
