using Skychase.Game.Play;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;

namespace Skychase.Game.Missions;

/// <summary>A donut: one progress step of the current level, like an enemy destroyed.</summary>
public sealed partial class DonutCollision : PlayerTrigger
{
    protected override bool TakenOnEntry => true;

    protected override void OnPlayerEntered(GameObject player)
    {
        var hub = GameManager.Instance!;
        hub.GetComponent<AudioSource>()!.PlayOneShot(hub.ringcolect);
        hub.LevelMg!.UpdateKillCount();
    }
}
