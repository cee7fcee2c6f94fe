using Skychase.Platform.Core;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Game.Play;

/// <summary>Why a run ended, as the game-over dialogue tells the player.</summary>
public enum RunEnd { TimeUp, Wrecked, Fell, Crashed }

/// <summary>
/// The game-over dialogue's line saying why the run ended, and whether it offers the next level.
/// Every failure shows the dialogue through <see cref="Show"/>, one call that makes the hub's
/// game-over dialogue active and writes the line the scene gives for that reason; the failure's
/// own steps (silence, time scale, interstitial) stay with it.
/// <para>Where the scene gives the dialogue a <see cref="nextLevel"/> button (Sky Mode), it shows only
/// when there is a next level and the level grid already has it open: a lost mission never opens a
/// locked one. The city gives none: its levels open by being won.</para>
/// </summary>
public sealed partial class GameOverReason : Component
{
    [Required] public Text? reasonText;
    public string timeUp = "";
    public string wrecked = "";
    public string fell = "";
    public string crashed = "";
    public GameObject? nextLevel;

    public static void Show(RunEnd why)
    {
        var dialogue = GameManager.Instance!.gameOverDialogue!;
        var reason = dialogue.GetComponent<GameOverReason>();
        // Before the dialogue shows, so its buttons are laid out round what it offers.
        reason?.OfferNextLevel();
        dialogue.SetActive(true);
        if (reason?.reasonText != null) reason.reasonText.text = reason.Line(why);
    }

    /// <summary>The level after the one played ("Level" + 1), when the hub has it and the grid has it open.</summary>
    private void OfferNextLevel()
    {
        if (nextLevel == null) return;
        var prefs = Engine.GetSystem<Preferences>();
        var next = prefs.GetInt("Level") + 1;
        var levels = GameManager.Instance!.Levels;
        nextLevel.SetActive(levels != null && next < levels.Transform.ChildCount && UnlockLevelRule.IsOpen(prefs, next));
    }

    private string Line(RunEnd why) => why switch
    {
        RunEnd.TimeUp => timeUp,
        RunEnd.Wrecked => wrecked,
        RunEnd.Fell => fell,
        _ => crashed,
    };
}
