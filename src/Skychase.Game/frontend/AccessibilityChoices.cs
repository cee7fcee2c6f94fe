using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>The accessibility page's buttons: fire and climb held or toggled, the camera's shake on or off; each label shows the choice in words.</summary>
public sealed partial class AccessibilityChoices : Component
{
    public Text? fireLabel;
    public Text? climbLabel;
    public Text? shakeLabel;

    private PlayerSettings Settings => PlayerSettings.Of(Engine);

    public void ToggleFire() => Settings.FireToggles = !Settings.FireToggles;

    public void ToggleClimb() => Settings.ClimbToggles = !Settings.ClimbToggles;

    public void ToggleShake() => Settings.CameraShakes = !Settings.CameraShakes;

    protected override void OnFrame()
    {
        fireLabel!.text = Settings.FireToggles ? "TOGGLE" : "HOLD";
        climbLabel!.text = Settings.ClimbToggles ? "TOGGLE" : "HOLD";
        shakeLabel!.text = Settings.CameraShakes ? "ON" : "OFF";
    }
}
