using Skychase.Game.Play;
using Skychase.Platform.Core;

namespace Skychase.Game.Missions;

/// <summary>A drop-off point: the green kerb's bay, a trigger volume; the player's car driving onto it counts one step of the level, once.</summary>
public sealed partial class DropOff : PlayerTrigger
{
    protected override bool TakenOnEntry => true;

    protected override void OnPlayerEntered(GameObject player) => GameManager.Instance!.LevelMg!.UpdateKillCount();
}
