using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Storage;

namespace Skychase.Game.Frontend;

/// <summary>Plays its object's sound on creation when "SFXPlayerActive" holds 1.</summary>
public sealed partial class SfxCheck : Component
{
    public AudioSource? AudioPlayer;

    protected override void OnCreate()
    {
        AudioPlayer = GetComponent<AudioSource>();
        if (Engine.GetSystem<Preferences>().GetInt("SFXPlayerActive") == 1) AudioPlayer!.Play();
    }
}
