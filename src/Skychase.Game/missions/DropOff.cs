using Skychase.Game.Play;
using Skychase.Platform.Core;

namespace Skychase.Game.Missions;

/// <summary>A drop-off point: the player's vehicle driving into it counts one step of the level, once.</summary>
public sealed partial class DropOff : Component
{
    protected override void OnCollisionEnter(GameObject other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        GameManager.Instance!.LevelMg!.UpdateKillCount();
        Remove(GameObject);
    }
}
