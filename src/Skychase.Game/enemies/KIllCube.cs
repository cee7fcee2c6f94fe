using Skychase.Game.Play;
using Skychase.Platform.Core;

namespace Skychase.Game.Enemies;

/// <summary>A kill cube: one progress step when the player's vehicle touches it, then it is gone.</summary>
public sealed class KIllCube : Component
{
    protected override void OnTriggerEnter(GameObject other)
    {
        if (!other.CompareTag("Player")) return;
        GameManager.Instance!.LevelMg!.UpdateKillCount();
        Remove(GameObject);
    }
}
