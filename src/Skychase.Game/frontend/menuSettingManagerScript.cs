/*
 * The stored volume goes to the slider and the listed sources on the first frame; after that, each
 * SetmusicValue call carries the slider's value to the preferences and the same sources.
 */
using Skychase.Game.Progress;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>The music slider: stores its value under "MusicSensitivity" and sets it as the volume of the listed music sources.</summary>
public sealed partial class menuSettingManagerScript : Component
{
    public GameObject? musicSlider;
    public GameObject[] audioSourcesUsed = Array.Empty<GameObject>();
    public GameObject? preferenceManager;
    public playerPreferenceManagerScript? pPms;

    private Preferences Prefs => Engine.GetSystem<Preferences>();

    protected override void OnFirstFrame()
    {
        pPms = preferenceManager!.GetComponent<playerPreferenceManagerScript>();
        var stored = Prefs.GetFloat(pPms!.MusicSensitivity);
        musicSlider!.GetComponent<Slider>()!.Value = stored;
        SetvolumeOfAudioSources(Prefs.GetFloat(pPms.MusicSensitivity));
    }

    public void SetmusicValue()
    {
        var v = musicSlider!.GetComponent<Slider>()!.Value;
        // While pPms is unset, as it can be before the first frame, the literal key is used.
        Prefs.SetFloat(pPms?.MusicSensitivity ?? "MusicSensitivity", v);
        SetvolumeOfAudioSources(v);
    }

    public void SetvolumeOfAudioSources(float vol)
    {
        // Each listed object must have an AudioSource; one without it throws here, leaving later
        // ones at their old volume.
        foreach (var o in audioSourcesUsed) o.GetComponent<AudioSource>()!.Volume = vol;
    }
}
