using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Rendering;

/// <summary>
/// Keeps the enabled renderers, cameras, lights and environment of the scene and turns them into
/// a <see cref="DrawList"/>: the scene as it stands at the end of the last frame (also while the
/// game is suspended, so the window keeps showing it). The list is built when it is read, once per
/// frame: the backend reads it to draw; a headless run that draws nothing never pays for it.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private static readonly SceneEnvironment Defaults = new();

    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<DirectionalLight> lights = new();
    private readonly List<SceneEnvironment> environments = new();
    private QualitySettings quality = null!;

    /// <summary>The last system at a frame's end: the list it marks to build shows what every other left.</summary>
    public override int Order => 1000;

    private readonly DrawList drawList = new();
    /// <summary>A frame has ended since the list was last built.</summary>
    private bool stale = true;

    /// <summary>The scene as the last frame left it, built on the first read after that frame.</summary>
    public DrawList DrawList
    {
        get
        {
            if (stale)
            {
                stale = false;
                Build(drawList);
            }
            return drawList;
        }
    }

    public int RendererCount => renderers.Count;

    /// <summary>The enabled renderers, in no particular order: what a view can be blocked by.</summary>
    internal IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>The enabled camera tagged "MainCamera" with the highest depth, else the enabled camera with the highest depth (the first on a tie).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            var bestTagged = false;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                var tagged = c.GameObject.CompareTag(Camera.MainCameraTag);
                if (best == null || (tagged && !bestTagged) || (tagged == bestTagged && c.depth > best.depth))
                {
                    best = c;
                    bestTagged = tagged;
                }
            }
            return best;
        }
    }

    protected internal override void OnAttach() => quality = Engine.GetSystem<QualitySettings>();

    /// <summary>Renderers prepared at this scene's load beyond those registered: room is made for them all.</summary>
    private int expected;

    /// <summary>Room for one more renderer (a prepared one, in the scene or waiting in a pool) in the list and the draw list.</summary>
    internal void MakeRoom()
    {
        expected++;
        renderers.EnsureCapacity(renderers.Count + expected);
        drawList.EnsureCapacity(renderers.Count + expected);
    }

    protected internal override void OnSceneLoaded() => expected = 0;

    internal void Register(MeshRenderer r)
    {
        if (r.DrawSlot >= 0) return;
        r.DrawSlot = renderers.Count;
        r.DrawTransform = r.Transform;
        renderers.Add(r);
    }

    // PERF: swap-remove keeps removal O(1) for scenes that switch many renderers on and off.
    internal void Unregister(MeshRenderer r)
    {
        var slot = r.DrawSlot;
        if (slot < 0) return;
        var last = renderers[^1];
        renderers[slot] = last;
        last.DrawSlot = slot;
        renderers.RemoveAt(renderers.Count - 1);
        r.DrawSlot = -1;
    }

    internal void Register(Camera c) => AddOnce(cameras, c);
    internal void Unregister(Camera c) => cameras.Remove(c);
    internal void Register(DirectionalLight l) => AddOnce(lights, l);
    internal void Unregister(DirectionalLight l) => lights.Remove(l);
    internal void Register(SceneEnvironment e) => AddOnce(environments, e);
    internal void Unregister(SceneEnvironment e) => environments.Remove(e);

    protected internal override void OnFrameEnd() => stale = true;

    private void Build(DrawList list)
    {
        var level = quality.Current;
        list.Clear();
        list.MeshDetail = level.MeshDetail;
        list.AntiAliasing = level.AntiAliasing;
        list.ShadowResolution = level.ShadowResolution;
        list.Lighting = LightingOf(environments.Count > 0 ? environments[0] : Defaults, lights.Count > 0 ? lights[0] : null, level.FogDistanceScale);

        var camera = MainCamera;
        list.HasCamera = camera != null;
        if (camera != null) list.Camera = ViewOf(camera);

        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.material;
            ref var d = ref list.Add();
            d.World = r.DrawTransform!.LocalToWorld;
            d.Mesh = r.mesh;
            d.Color = r.Opacity < 1f ? m.color.WithAlpha(m.color.A * MathF.Max(r.Opacity, 0f)) : m.color;
            d.Picture = m.picture;
            d.TextureScale = m.textureScale;
            d.TextureOffset = m.textureOffset;
            d.Unlit = m.unlit;
            d.CastsShadow = r.castShadows;
            d.FadeNear = MathF.Max(m.fadeNear, 0f);
        }
    }

    private static CameraView ViewOf(Camera c) => new()
    {
        View = c.ViewMatrix,
        Position = c.Transform.Position,
        Forward = c.Transform.Forward,
        Up = c.Transform.Up,
        Orthographic = c.orthographic,
        FieldOfView = c.fieldOfView,
        OrthographicSize = c.orthographicSize,
        Aspect = c.Aspect,
        Near = c.nearClip,
        Far = c.farClip,
        Background = c.background,
        BackgroundColor = c.backgroundColor,
    };

    private static Lighting LightingOf(SceneEnvironment env, DirectionalLight? sun, float fogScale)
    {
        var lighting = new Lighting
        {
            Ambient = env.ambientColor,
            Fog = env.fog,
            FogColor = env.fogColor,
            FogStart = env.fogStart * fogScale,
            FogEnd = MathF.Max(env.fogEnd, env.fogStart + 0.01f) * fogScale,
            SkyTop = env.skyTopColor,
            SkyHorizon = env.skyHorizonColor,
            ShadowDistance = MathF.Max(env.shadowDistance, 1f),
        };
        if (sun != null)
        {
            lighting.LightDirection = Vector3.Normalize(sun.Transform.Forward);
            var k = MathF.Max(sun.intensity, 0f);
            lighting.LightColor = new Color(sun.color.R * k, sun.color.G * k, sun.color.B * k);
        }
        return lighting;
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
