using Skychase.Game.Play;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>
/// The level buttons: levels 0 up to "UnlockLevel" are open. A press stores the level under
/// "Level", shows the loading panel 0.1 s later and loads "GameScene" 2.5 s later.
/// </summary>
public sealed partial class LevelSelection : Component
{
    public const int LastLevelCode = 25;

    public AudioClip? ClickSound;
    public Button[] levels = Array.Empty<Button>();
    public int unlockLevels;
    public GameObject? loding;

    protected override void OnFirstFrame() => UnlockLevels();

    public void UnlockLevels()
    {
        var prefs = Engine.GetSystem<Preferences>();
        unlockLevels = prefs.GetInt(UnlockLevelRule.Key);
        for (var i = 0; i < levels.Length; i++) levels[i].interactable = UnlockLevelRule.IsOpen(prefs, i);
    }

    // The screen keeps time running, whatever play left the time scale at.
    protected override void OnFrame() => TimeScaleLog.Set(Engine, TimeScaleSite.LevelSelection);

    public void ClickEvents(int name)
    {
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
