using Skychase.Game.Progress;

namespace Skychase.Game.Play;

/// <summary>
/// What a completed mission pays, the same wherever it completes (the finish gate, a scene event):
/// the next level opened by the completing component's own rule, then 100 gold, shown on the HUD at
/// once.
/// </summary>
public static class CompletionReward
{
    public const int Gold = 100;

    public static void Pay(Action openNextLevel)
    {
        openNextLevel();
        playerPreferenceManagerScript.instance!.SetTotalGolds(Gold);
        GameManager.Instance?.ShowGold();
    }
}
