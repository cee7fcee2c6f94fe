using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Play;

/// <summary>Sets a slider to a health value: on the first frame and whenever an event sends one. Without a slider it does nothing.</summary>
public sealed partial class PlayerHealhSlider : Component
{
#pragma warning disable CS0649 // Set by scene data, like every field: the value shown first and the slider itself.
    [ValueRange(0, 100000)] private float healthValue;
    private Slider? healthSlider;
#pragma warning restore CS0649

    protected override void OnFirstFrame() => SetValue(healthValue);

    public void SetHealth(float health) => SetValue(health);

    private void SetValue(float value)
    {
        if (healthSlider != null) healthSlider.Value = value;
    }
}
