using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Rendering;

/// <summary>What a camera shows behind the scene.</summary>
public enum CameraBackground
{
    /// <summary>The scene environment's sky gradient.</summary>
    Sky,
    /// <summary>A flat <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,
}

/// <summary>
/// A view into the scene from its object, looking down -Z. Perspective by field of view, or
/// orthographic by <see cref="orthographicSize"/> (half the view's height in world units).
/// The scene is drawn through the main camera: the enabled one tagged "MainCamera", else the
/// first enabled one.
/// </summary>
public sealed partial class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    [ValueRange(1, 179)] public float fieldOfView = 60f;
    public bool orthographic;
    [ValueRange(0, 100000, aboveMin: true)] public float orthographicSize = 5f;
    /// <summary>Width over height; 0 follows the screen.</summary>
    [ValueRange(0, 100)] public float aspect;
    [ValueRange(0.001, 1000)] public float nearClip = 0.3f;
    [ValueRange(0.01, 1000000)] public float farClip = 1000f;
    public CameraBackground background = CameraBackground.Sky;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Among cameras of equal tag standing, the higher depth wins the main view.</summary>
    [ValueRange(-1000, 1000)] public float depth;

    /// <summary>The aspect ratio in use: the configured one, or the screen's.</summary>
    public float Aspect => aspect > 0f ? aspect : Engine.Screen.Aspect;

    /// <summary>The engine's main camera, or null when no camera is enabled.</summary>
    public static Camera? Main(Engine engine) => engine.GetSystem<RenderSystem>().MainCamera;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view;
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspectRatio)
    {
        var near = MathF.Max(nearClip, 0.001f);
        var far = MathF.Max(farClip, near + 0.01f);
        if (orthographic)
        {
            var h = MathF.Max(orthographicSize, 0.0001f) * 2f;
            return Matrix4x4.CreateOrthographic(h * aspectRatio, h, near, far);
        }
        var fov = Math.Clamp(fieldOfView, 1f, 179f) * MathX.Deg2Rad;
        return Matrix4x4.CreatePerspectiveFieldOfView(fov, aspectRatio, near, far);
    }

    /// <summary>The screen pixel (top-left origin) a world point falls on, and its distance ahead of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Engine.Screen;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(Aspect));
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        var ahead = orthographic ? -Vector3.Transform(world, ViewMatrix).Z : clip.W;
        return new Vector3((ndc.X * 0.5f + 0.5f) * screen.Width, (0.5f - ndc.Y * 0.5f) * screen.Height, ahead);
    }

    protected internal override void OnEnable() => Engine.GetSystem<RenderSystem>().Register(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderSystem>().Unregister(this);
}
