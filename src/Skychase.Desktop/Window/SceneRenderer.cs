using System.Numerics;
using Raylib_cs;
using Skychase.Platform.Rendering;
using PlatformColor = Skychase.Platform.Core.Color;

namespace Skychase.Desktop.Window;

/// <summary>Draws a frame's <see cref="DrawList"/>: the sky behind, then every shape with the lit shader.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly MeshLibrary meshes = new();
    private readonly TextureCache textures;
    private readonly LitShader shader = new();
    private readonly Multisampling multisampling = new();
    private readonly ShadowMap shadowMap = new();
    private Raylib_cs.Material material;
    private Raylib_cs.Material depthMaterial;
    private readonly Texture2D white;

    public SceneRenderer(Action<string> log)
    {
        textures = new TextureCache(log);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        depthMaterial = Raylib.LoadMaterialDefault();
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Draw calls of the last frame (sky and shapes).</summary>
    public int DrawCalls { get; private set; }

    public void Draw(DrawList list, int width, int height)
    {
        DrawCalls = 0;
        multisampling.Set(list.AntiAliasing);
        var light = list.Lighting;
        if (!list.HasCamera)
        {
            Raylib.ClearBackground(ToRaylib(light.SkyHorizon));
            return;
        }
        var view = list.Camera;
        var shadows = DrawShadowMap(list) ? shadowMap : null;
        DrawBackground(view, light, width, height);

        Rlgl.SetClipPlanes(Math.Max(view.Near, 0.001f), Math.Max(view.Far, view.Near + 0.01f));
        Raylib.BeginMode3D(new Camera3D
        {
            Position = view.Position,
            Target = view.Position + view.Forward,
            Up = view.Up,
            FovY = view.Orthographic ? view.OrthographicSize * 2f : view.FieldOfView,
            Projection = view.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        });
        shader.SetFrame(light.LightDirection, Vec(light.LightColor), Vec(light.Ambient), view.Position, Vec(light.FogColor),
            light.Fog ? new Vector2(light.FogStart, light.FogEnd) : Vector2.Zero);
        shader.SetShadows(shadows);

        // Opaque shapes first; see-through ones after, without writing depth, so they show what lies behind.
        var draws = list.Draws;
        for (var i = 0; i < draws.Length; i++)
            if (draws[i].Color.A >= 1f) DrawShape(in draws[i], list.MeshDetail);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < draws.Length; i++)
            if (draws[i].Color.A < 1f) DrawShape(in draws[i], list.MeshDetail);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>Draws the shadow casters' depth from the sun, centred a little ahead of the camera; false when this frame has no shadows.</summary>
    private bool DrawShadowMap(DrawList list)
    {
        var light = list.Lighting;
        if (light.LightDirection == Vector3.Zero || !shadowMap.Resize(list.ShadowResolution)) return false;
        var view = list.Camera;
        var extent = light.ShadowDistance;
        shadowMap.Begin(light.LightDirection, view.Position + view.Forward * extent * 0.75f, extent);
        var draws = list.Draws;
        for (var i = 0; i < draws.Length; i++)
        {
            ref readonly var d = ref draws[i];
            if (!d.CastsShadow || d.Color.A < 1f) continue;
            Raylib.DrawMesh(meshes.Get(d.Mesh, list.MeshDetail), depthMaterial, Matrix4x4.Transpose(d.World));
            DrawCalls++;
        }
        shadowMap.End();
        return true;
    }

    private void DrawShape(in MeshDraw d, int detail)
    {
        var texture = d.Picture != null ? textures.Get(d.Picture) : white;
        if (texture.Id == 0) texture = white;
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(d.Color);
        }
        shader.SetSurface(d.TextureScale, d.TextureOffset, d.Unlit);
        // raylib keeps matrices with the translation in the last column: the transpose of System.Numerics' layout.
        Raylib.DrawMesh(meshes.Get(d.Mesh, detail), material, Matrix4x4.Transpose(d.World));
        DrawCalls++;
    }

    /// <summary>Sky from zenith colour at the top to the horizon colour where the horizon crosses the view, horizon colour below.</summary>
    private void DrawBackground(in CameraView view, in Lighting light, int width, int height)
    {
        if (view.Background == CameraBackground.SolidColor)
        {
            Raylib.ClearBackground(ToRaylib(view.BackgroundColor));
            return;
        }
        Raylib.ClearBackground(ToRaylib(light.SkyHorizon));
        var horizon = HorizonRow(view, height);
        if (horizon <= 0) return;
        Raylib.DrawRectangleGradientV(0, 0, width, horizon, ToRaylib(light.SkyTop), ToRaylib(light.SkyHorizon));
        DrawCalls++;
    }

    /// <summary>The screen row where the horizon lies, from the camera's pitch; 0 when looking straight down, the full height when straight up.</summary>
    internal static int HorizonRow(in CameraView view, int height)
    {
        if (view.Orthographic) return height / 2;
        var f = view.Forward;
        var tanPitch = f.Y / MathF.Max(MathF.Sqrt(f.X * f.X + f.Z * f.Z), 1e-6f);
        var halfFov = Math.Clamp(view.FieldOfView, 1f, 179f) * MathF.PI / 360f;
        // Rows run down the screen; the horizon sits above the centre when looking down.
        var ndcY = -tanPitch / MathF.Tan(halfFov);
        return (int)Math.Clamp((0.5f - ndcY * 0.5f) * height, 0f, height);
    }

    private static Vector3 Vec(PlatformColor c) => new(c.R, c.G, c.B);

    private static Color ToRaylib(PlatformColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        meshes.Dispose();
        shadowMap.Dispose();
        textures.Dispose();
        shader.Dispose();
    }
}
