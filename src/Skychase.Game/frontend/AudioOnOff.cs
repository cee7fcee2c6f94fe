using Skychase.Platform.Core;

namespace Skychase.Game.Frontend;

/// <summary>The sound button: mutes and unmutes all sound (the listener volume) and swaps its two icons.</summary>
public sealed partial class AudioOnOff : Component
{
    public GameObject? soundOn;
    public GameObject? soundOff;
    public bool muted;

    protected override void OnFirstFrame()
    {
        muted = false;
        soundOff!.SetActive(false);
    }

    public void SoundMethod()
    {
        if (muted)
        {
            soundOff!.SetActive(false);
            soundOn!.SetActive(true);
            muted = false;
            Engine.ListenerVolume = 1f;
        }
        else
        {
            soundOn!.SetActive(false);
            soundOff!.SetActive(true);
            muted = true;
            Engine.ListenerVolume = 0f;
        }
    }
}
