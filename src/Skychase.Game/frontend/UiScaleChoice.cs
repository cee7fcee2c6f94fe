using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>
/// The UI scale slider of the settings (80% to 150%). A new scale is put in effect once the slider
/// is let go, not while it is dragged: the screen growing under the pointer would move the slider
/// it is dragging. A key or the gamepad changes it at once.
/// </summary>
public sealed partial class UiScaleChoice : Component
{
    public Slider? slider;

    private PlayerSettings Settings => PlayerSettings.Of(Engine);

    protected override void OnEnable()
    {
        slider!.MinValue = UiSystem.MinPlayerScale;
        slider.MaxValue = UiSystem.MaxPlayerScale;
        slider.SetValueWithoutNotify(Settings.UiScale);
    }

    protected override void OnFrame()
    {
        if (Engine.GetSystem<UiSystem>().Pressed == slider) return;
        if (MathF.Abs(slider!.Value - Settings.UiScale) > 1e-4f) Settings.UiScale = slider.Value;
    }
}
