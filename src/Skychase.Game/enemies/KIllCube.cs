using Skychase.Game.Play;
using Skychase.Platform.Core;

namespace Skychase.Game.Enemies;

/// <summary>A kill cube: one progress step when the player's vehicle touches it, then it is gone.</summary>
public sealed partial class KIllCube : PlayerTrigger
{
    protected override bool TakenOnEntry => true;

    protected override void OnPlayerEntered(GameObject player) => GameManager.Instance!.LevelMg!.UpdateKillCount();
}
