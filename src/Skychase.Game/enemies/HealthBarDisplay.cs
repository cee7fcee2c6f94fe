using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;
using Skychase.Platform.Ui;

namespace Skychase.Game.Enemies;

/// <summary>
/// An enemy's health bar in the world: a bar over the enemy, turned to face the camera, whose fill
/// shows what the health component keeps on its widget: a slider's value within its range
/// (<see cref="MuscleCarHealthFunctionality"/>) or an image's fill amount (<see cref="CarDamageAi"/>).
/// The fill shrinks towards its left end and turns from green through yellow to red.
/// </summary>
public sealed partial class HealthBarDisplay : Component
{
    public Slider? slider;
    public Image? image;
    /// <summary>The bar's fill, stretched along its X axis.</summary>
    public Transform? fill;
    public Color fullColor = new(0.29f, 0.87f, 0.23f);
    public Color lowColor = new(0.95f, 0.2f, 0.15f);

    [RuntimeOnly] private Vector3 fillScale;
    [RuntimeOnly] private Vector3 fillPosition;
    [RuntimeOnly] private MeshRenderer? fillLook;
    [RuntimeOnly] private float shown = -1f;

    /// <summary>The share of health shown, 0 to 1.</summary>
    public float Share => Math.Clamp(slider != null ? slider.NormalizedValue : image?.fillAmount ?? 1f, 0f, 1f);

    // PERF: the fill's own material (tinted by the health) is made as the scene loads, not in the
    // first frame of an enemy that joins the fight in play.
    protected override void OnPrepare() => _ = fill?.GameObject.GetComponent<MeshRenderer>()?.Material;

    protected override void OnCreate()
    {
        if (fill == null) return;
        fillScale = fill.LocalScale;
        fillPosition = fill.LocalPosition;
        fillLook = fill.GameObject.GetComponent<MeshRenderer>();
    }

    protected override void OnLateFrame()
    {
        // PERF: every enemy, every frame; the fill is only touched when the health changed.
        var share = Share;
        if (fill != null && share != shown)
        {
            shown = share;
            fill.LocalScale = fillScale with { X = fillScale.X * share };
            fill.LocalPosition = fillPosition with { X = fillPosition.X - fillScale.X * (1f - share) / 2f };
            if (fillLook != null) fillLook.Material.color = share > 0.5f
                ? Color.Lerp(new Color(0.98f, 0.8f, 0.2f), fullColor, (share - 0.5f) * 2f)
                : Color.Lerp(lowColor, new Color(0.98f, 0.8f, 0.2f), share * 2f);
        }
        if (Camera.Main(Engine) is not { } camera) return;
        // Turned about the vertical only, its face (+Z) towards the camera.
        var away = Transform.Position - camera.Transform.Position;
        away.Y = 0f;
        if (away.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(away, Vector3.UnitY);
    }
}
