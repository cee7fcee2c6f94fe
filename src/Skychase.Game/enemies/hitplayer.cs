using Skychase.Game.Play;
using Skychase.Platform.Core;

namespace Skychase.Game.Enemies;

/// <summary>A hazard: 1 health off the player's vehicle each time it enters.</summary>
public sealed partial class hitplayer : PlayerTrigger
{
    protected override void OnPlayerEntered(GameObject player) => GameManager.Instance!.ReducePlayerHealth(1f);
}
