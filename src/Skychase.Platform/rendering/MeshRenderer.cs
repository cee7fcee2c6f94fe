using Skychase.Platform.Core;

namespace Skychase.Platform.Rendering;

/// <summary>
/// Draws one primitive shape with a material at its object's transform, while enabled and active.
/// Several renderers may share one material from scene data; <see cref="Material"/> gives this
/// renderer its own copy the first time a script asks, as scrolling one road texture must not
/// scroll the others.
/// </summary>
public sealed partial class MeshRenderer : Component
{
    public PrimitiveMesh mesh = PrimitiveMesh.Box;
    public Material material = new();
    /// <summary>Whether the shape darkens what lies beyond it from the sun; ground and decals usually don't.</summary>
    public bool castShadows = true;

    /// <summary>
    /// How much of its material's colour shows, 0 to 1: below 1 the shape is drawn see-through,
    /// blended, whatever its material (a chase camera fades what stands between it and the car).
    /// </summary>
    [field: RuntimeOnly] public float Opacity { get; set; } = 1f;

    [RuntimeOnly] private bool ownsMaterial;
    [RuntimeOnly] internal int DrawSlot = -1;
    /// <summary>Its object's transform, kept while registered so drawing doesn't go through the object.</summary>
    [RuntimeOnly] internal Transform? DrawTransform;

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                material = material.Copy();
                ownsMaterial = true;
            }
            return material;
        }
        set
        {
            material = value;
            ownsMaterial = true;
        }
    }

    /// <summary>The material as scene data gave it, possibly shared with other renderers.</summary>
    public Material SharedMaterial
    {
        get => material;
        set
        {
            material = value;
            ownsMaterial = false;
        }
    }

    protected internal override void OnPrepare() => Engine.GetSystem<RenderSystem>().MakeRoom();

    protected internal override void OnEnable() => Engine.GetSystem<RenderSystem>().Register(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderSystem>().Unregister(this);
}
