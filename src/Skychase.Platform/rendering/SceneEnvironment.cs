using Skychase.Platform.Core;

namespace Skychase.Platform.Rendering;

/// <summary>
/// The scene's air: ambient light that lifts the shaded sides, distance fog that fades far
/// things into the horizon, and the sky gradient behind everything. One per scene; without
/// one the defaults below apply.
/// </summary>
public sealed partial class SceneEnvironment : Component
{
    public Color ambientColor = new(0.42f, 0.45f, 0.52f);
    public bool fog = true;
    public Color fogColor = new(0.81f, 0.89f, 0.96f);
    /// <summary>Distance from the camera where fog begins, in world units.</summary>
    [ValueRange(0, 100000)] public float fogStart = 30f;
    /// <summary>Distance where fog hides everything.</summary>
    [ValueRange(0, 100000)] public float fogEnd = 120f;
    public Color skyTopColor = new(0.31f, 0.56f, 0.91f);
    public Color skyHorizonColor = new(0.81f, 0.89f, 0.96f);
    /// <summary>Shadows fall within this distance of the point the camera looks at.</summary>
    [ValueRange(0, 10000)] public float shadowDistance = 30f;

    protected internal override void OnEnable() => Engine.GetSystem<RenderSystem>().Register(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderSystem>().Unregister(this);
}
