/*
 * Logs each request, then plays the clip once through the source, which must be assigned before
 * PlaySound runs.
 */
using Skychase.Platform.Audio;
using Skychase.Platform.Core;

namespace Skychase.Game.Frontend;

/// <summary>Plays a click on request.</summary>
public sealed partial class soundclick : Component
{
    public AudioSource? source;
    public AudioClip? click;

    public void PlaySound()
    {
        Engine.Log.Write("sound");
        source!.PlayOneShot(click);
    }
}
