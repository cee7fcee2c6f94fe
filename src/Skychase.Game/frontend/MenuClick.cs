using Skychase.Platform.Audio;
using Skychase.Platform.Core;

namespace Skychase.Game.Frontend;

/// <summary>The menus' click: the clip played once on the audio source of the pressing component's own object.</summary>
public static class MenuClick
{
    public static void Play(Component owner, AudioClip? clip) => owner.GetComponent<AudioSource>()?.PlayOneShot(clip);
}
