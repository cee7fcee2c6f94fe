using Skychase.Game.Progress;
using Skychase.Platform.Core;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Game.Play;

/// <summary>Level outcomes that scene events call: a completion (gold, the next level unlocked) and a failure, both silencing and freezing the game.</summary>
public sealed class LevelTriggers : Component
{
    public static LevelTriggers? Instance;

    private int levelvalue;
    public Text? novideo;

    private Preferences Prefs => Engine.GetSystem<Preferences>();

    private const int CompletedSite = 14, FailedSite = 15;

    protected override void OnPrepare()
    {
        TimeScaleLog.Prepare(CompletedSite, 0f);
        TimeScaleLog.Prepare(FailedSite, 0f);
    }

    protected override void OnCreate()
    {
        Instance = this;
        levelvalue = Prefs.GetInt("Level");
    }

    public void LevelComplete()
    {
        playerPreferenceManagerScript.instance!.SetTotalGolds(100);
        GameManager.Instance?.ShowGold();
        UnlockLevel();
        Engine.ListenerVolume = 0f;
        TimeScaleLog.Set(Engine, 0f, CompletedSite);
    }

    public void LevelFailed()
    {
        GameManager.Instance!.gameOverDialogue!.SetActive(true);
        Engine.ListenerVolume = 0f;
        TimeScaleLog.Set(Engine, 0f, FailedSite);
    }

    /// <summary>Levels 0 to 9 open the next one; completing level 10 as the highest sends the player back to level 2 (index 1).</summary>
    public void UnlockLevel()
    {
        if (levelvalue == 10 && Prefs.GetInt(UnlockLevelRule.Key) == 10) Prefs.SetInt(UnlockLevelRule.Key, 1);
        else UnlockLevelRule.Raise(Prefs, levelvalue, 9);
    }
}
