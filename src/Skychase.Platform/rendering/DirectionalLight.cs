using Skychase.Platform.Core;

namespace Skychase.Platform.Rendering;

/// <summary>Sunlight: parallel rays along its object's forward axis (-Z). The scene uses the first enabled one.</summary>
public sealed partial class DirectionalLight : Component
{
    public Color color = new(1f, 0.96f, 0.88f);
    [ValueRange(0, 100)] public float intensity = 0.85f;

    protected internal override void OnEnable() => Engine.GetSystem<RenderSystem>().Register(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderSystem>().Unregister(this);
}
