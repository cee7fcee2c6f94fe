using System.Numerics;
using Raylib_cs;
using Skychase.Platform.Rendering;
using PlatformColor = Skychase.Platform.Core.Color;

namespace Skychase.Desktop.Window;

/// <summary>
/// Draws a frame's <see cref="DrawList"/>: the sun's shadow map of the casters within its volume,
/// the sky, then the shapes in instanced runs of one mesh and picture each, opaque first and the
/// blended ones after, farthest first.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly MeshLibrary meshes = new();
    private readonly TextureCache textures;
    private readonly LitShader lit = new();
    private readonly DepthShader depth = new();
    private readonly Multisampling multisampling;
    private readonly ShadowMap shadowMap;
    private readonly InstanceBuffer instances = new();
    private readonly Dictionary<Picture, int> pictureIds = new(ReferenceEqualityComparer.Instance);
    private readonly Func<Picture, int> pictureId;

    public SceneRenderer(Action<string> log)
    {
        textures = new TextureCache(TextureUse.Surface, log);
        multisampling = new Multisampling(log);
        shadowMap = new ShadowMap(log);
        pictureId = IdOf;
    }

    /// <summary>Draw calls of the last frame (sky and shape runs, shadow map included).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Shapes drawn into the last frame's shadow map.</summary>
    public int ShadowCasters { get; private set; }

    public void Draw(DrawList list, int width, int height)
    {
        DrawView(list, width, height);
        textures.EndFrame();
    }

    private void DrawView(DrawList list, int width, int height)
    {
        DrawCalls = 0;
        ShadowCasters = 0;
        var light = list.Lighting;
        if (!list.HasCamera)
        {
            Raylib.ClearBackground(ToRaylib(light.SkyHorizon));
            return;
        }
        var view = list.Camera;
        ShadowVolume? shadowVolume = light.LightDirection != Vector3.Zero && shadowMap.Resize(list.ShadowResolution)
            ? ShadowVolume.Around(view, light.LightDirection, light.ShadowDistance, shadowMap.Resolution)
            : null;
        instances.Fill(list.Draws, pictureId, view, shadowVolume);
        var shadows = shadowVolume is { } volume ? DrawShadowMap(list, volume) : null;
        // After the shadow map, which ends by going back to the window.
        multisampling.Begin(list.AntiAliasing, width, height);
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
        lit.SetFrame(Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()),
            light.LightDirection, Vec(light.LightColor), Vec(light.Ambient), view.Position, Vec(light.FogColor),
            light.Fog ? new Vector2(light.FogStart, light.FogEnd) : Vector2.Zero);
        lit.SetShadows(shadows);

        Rlgl.EnableShader(lit.Shader.Id);
        DrawRuns(list.MeshDetail, transparent: false);
        // See-through shapes go after, without writing depth, so they show what lies behind them.
        Rlgl.DisableDepthMask();
        DrawRuns(list.MeshDetail, transparent: true);
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
        Raylib.EndMode3D();
        multisampling.End();
    }

    private void DrawRuns(int detail, bool transparent)
    {
        var runs = instances.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Transparent != transparent || run.Unseen) continue;
            var texture = run.Picture != null ? textures.Get(run.Picture) : default;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Id != 0 ? texture.Id : Rlgl.GetTextureIdDefault());
            instances.Draw(meshes.Get(run.Mesh, DetailOf(run, detail)), run, run.Count);
            DrawCalls++;
        }
    }

    /// <summary>Draws the depth, seen from the sun, of the casters within the map's volume.</summary>
    private ShadowMap DrawShadowMap(DrawList list, in ShadowVolume volume)
    {
        ShadowCasters = 0;
        shadowMap.Begin(volume);
        depth.SetViewProjection(shadowMap.LightViewProjection);
        Rlgl.EnableShader(depth.Shader.Id);
        var runs = instances.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Transparent || run.ShadowCasters == 0) continue;
            instances.Draw(meshes.Get(run.Mesh, DetailOf(run, list.MeshDetail)), run, run.ShadowCasters);
            ShadowCasters += run.ShadowCasters;
            DrawCalls++;
        }
        Rlgl.DisableShader();
        shadowMap.End();
        return shadowMap;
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
        var f = view.Forward;
        // Parallel rays all meet the ground when tilted down and all miss it when tilted up.
        if (view.Orthographic) return f.Y < -1e-3f ? 0 : f.Y > 1e-3f ? height : height / 2;
        var tanPitch = f.Y / MathF.Max(MathF.Sqrt(f.X * f.X + f.Z * f.Z), 1e-6f);
        var halfFov = Math.Clamp(view.FieldOfView, 1f, 179f) * MathF.PI / 360f;
        // Rows run down the screen; the horizon sits above the centre when looking down.
        var ndcY = -tanPitch / MathF.Tan(halfFov);
        return (int)Math.Clamp((0.5f - ndcY * 0.5f) * height, 0f, height);
    }

    /// <summary>Distant shapes get half the segments, never fewer than six.</summary>
    internal static int DetailOf(in InstanceBuffer.Run run, int detail) => run.Distant ? Math.Max(detail / 2, Math.Min(detail, 6)) : detail;

    private int IdOf(Picture picture)
    {
        if (!pictureIds.TryGetValue(picture, out var id))
        {
            id = pictureIds.Count + 1;
            pictureIds[picture] = id;
        }
        return id;
    }

    private static Vector3 Vec(PlatformColor c) => new(c.R, c.G, c.B);

    private static Color ToRaylib(PlatformColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        instances.Dispose();
        meshes.Dispose();
        shadowMap.Dispose();
        multisampling.Dispose();
        textures.Dispose();
        lit.Dispose();
        depth.Dispose();
    }
}
