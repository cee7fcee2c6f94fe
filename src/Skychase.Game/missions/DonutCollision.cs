using Skychase.Game.Play;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;

namespace Skychase.Game.Missions;

/// <summary>A donut: one progress step of the current level, like an enemy destroyed.</summary>
public sealed class DonutCollision : Component
{
    protected override void OnTriggerEnter(GameObject other)
    {
        if (!other.CompareTag("Player")) return;
        var hub = GameManager.Instance!;
        hub.GetComponent<AudioSource>()!.PlayOneShot(hub.ringcolect);
        hub.LevelMg!.UpdateKillCount();
        Remove(GameObject);
    }
}
