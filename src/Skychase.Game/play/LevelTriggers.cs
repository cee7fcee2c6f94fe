using Skychase.Platform.Core;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Game.Play;

/// <summary>Level outcomes that scene events call: a completion (gold, the next level unlocked) and a failure, both silencing and freezing the game.</summary>
public sealed partial class LevelTriggers : Component
{
    public static LevelTriggers? Instance;

    private int levelvalue;
    public Text? novideo;

    private Preferences Prefs => Engine.GetSystem<Preferences>();

    protected override void OnCreate()
    {
        Instance = this;
        levelvalue = Prefs.GetInt("Level");
    }

    /// <summary>Silences and freezes the game, then pays: a pay-out that fails still ends the level.</summary>
    public void LevelComplete()
    {
        Engine.ListenerVolume = 0f;
        TimeScaleLog.Set(Engine, TimeScaleSite.EventCompleted);
        CompletionReward.Pay(UnlockLevel);
    }

    public void LevelFailed()
    {
        GameManager.Instance!.gameOverDialogue!.SetActive(true);
        Engine.ListenerVolume = 0f;
        TimeScaleLog.Set(Engine, TimeScaleSite.EventFailed);
    }

    /// <summary>Levels 0 to 9 open the next one; completing level 10 as the highest sends the player back to level 2 (index 1).</summary>
    public void UnlockLevel()
    {
        if (levelvalue == 10 && Prefs.GetInt(UnlockLevelRule.Key) == 10) Prefs.SetInt(UnlockLevelRule.Key, 1);
        else UnlockLevelRule.Raise(Prefs, levelvalue, 9);
    }
}
