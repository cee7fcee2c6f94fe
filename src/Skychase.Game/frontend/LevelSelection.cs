using Skychase.Game.Play;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>
/// The level buttons: levels 0 up to "UnlockLevel" are open, the others show their lock
/// (<see cref="LockMark"/>). A press of an open one stores the level under "Level", shows the
/// loading panel 0.1 s later and loads "GameScene" 2.5 s later. A locked one takes the press too,
/// to say which mission opens the way ("Finish mission N first"), and loads nothing.
/// </summary>
public sealed partial class LevelSelection : Component
{
    public const int LastLevelCode = 25;

    public AudioClip? ClickSound;
    public Button[] levels = Array.Empty<Button>();
    public int unlockLevels;
    public GameObject? loding;
    /// <summary>What a locked mission's press shows: a dialogue, and its message naming the mission to finish.</summary>
    public GameObject? lockedDialogue;
    public Text? lockedMessage;

    protected override void OnFirstFrame() => UnlockLevels();

    public void UnlockLevels()
    {
        unlockLevels = Engine.GetSystem<Preferences>().GetInt(UnlockLevelRule.Key);
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i].interactable = true;
            levels[i].GetComponentInChildren<LockMark>(includeInactive: true)?.Show(!IsOpen(i));
        }
    }

    /// <summary>Levels 0 up to "UnlockLevel" are open; a negative value opens none.</summary>
    public bool IsOpen(int level) => UnlockLevelRule.IsOpen(Engine.GetSystem<Preferences>(), level);

    /// <summary>The message of a locked mission: the one to play next, the highest open (numbered from 1).</summary>
    public string LockedText => "Finish mission " + (Math.Max(unlockLevels, 0) + 1) + " first";

    // The screen keeps time running, whatever play left the time scale at.
    protected override void OnFrame() => TimeScaleLog.Set(Engine, TimeScaleSite.LevelSelection);

    public void ClickEvents(int name)
    {
        if (name is >= 0 and <= LastLevelCode && name < levels.Length && !IsOpen(name))
        {
            MenuClick.Play(this, ClickSound);
            if (lockedMessage != null) lockedMessage.text = LockedText;
            lockedDialogue?.SetActive(true);
            return;
        }
        if (name is >= 0 and <= LastLevelCode)
        {
            MenuClick.Play(this, ClickSound);
            Engine.GetSystem<Preferences>().SetInt("Level", name);
        }
        Invoke(nameof(loading), 0.1f);
        Invoke(nameof(NextLevel), 2.5f);
    }

    private void loading() => loding!.SetActive(true);

    private void NextLevel()
    {
        // A game without the missions' scene logs the failed load; the screen comes back rather than hanging on "loading".
        if (!Engine.Scenes.Contains("GameScene")) loding!.SetActive(false);
        Engine.LoadScene("GameScene");
    }
}
