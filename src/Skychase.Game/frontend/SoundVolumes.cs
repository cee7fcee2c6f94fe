using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>The master and effects sliders of the settings: they show the stored volumes and store each change (the music slider is the design's own).</summary>
public sealed partial class SoundVolumes : Component
{
    public Slider? masterSlider;
    public Slider? effectsSlider;

    private PlayerSettings Settings => PlayerSettings.Of(Engine);

    protected override void OnEnable()
    {
        masterSlider!.SetValueWithoutNotify(Settings.MasterVolume);
        effectsSlider!.SetValueWithoutNotify(Settings.EffectsVolume);
    }

    public void SetMasterVolume(float volume) => Settings.MasterVolume = volume;

    public void SetEffectsVolume(float volume) => Settings.EffectsVolume = volume;
}
