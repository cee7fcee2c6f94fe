/*
 * Writes a log line and plays the clip once through the assigned source each time PlaySound is
 * called.
 */
using Skychase.Platform.Audio;
using Skychase.Platform.Core;

namespace Skychase.Game.Frontend;

/// <summary>Plays a click on request.</summary>
public sealed class soundclick : Component
{
    public AudioSource? source;
    public AudioClip? click;

    public void PlaySound()
    {
        Engine.Log.Write("sound");
        source!.PlayOneShot(click);
    }
}
