using Skychase.Game.Progress;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Storage;

namespace Skychase.Game.Frontend;

/// <summary>Starts its own audio source at the stored music volume ("MusicSensitivity", 0 until the slider is moved).</summary>
[RequiresComponent(typeof(AudioSource))]
public sealed partial class musicVolumeAdjustScript : Component
{
    public GameObject? playerPreference;
    public playerPreferenceManagerScript? pPms;

    protected override void OnCreate()
    {
        pPms = playerPreference!.GetComponent<playerPreferenceManagerScript>();
        GetComponent<AudioSource>()!.Volume = Engine.GetSystem<Preferences>().GetFloat(pPms!.MusicSensitivity);
    }
}
