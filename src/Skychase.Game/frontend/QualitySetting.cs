using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;

namespace Skychase.Game.Frontend;

/// <summary>The quality buttons: a click, then the engine's quality level by index (for this run).</summary>
public sealed partial class QualitySetting : Component
{
    public AudioClip? click;
    public AudioSource? src;

    public void SetQuality(int qualityindex)
    {
        src!.GameObject.GetComponent<AudioSource>()!.PlayOneShot(click);
        Engine.GetSystem<QualitySettings>().SetQualityLevel(qualityindex);
    }
}
