using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Play;

/// <summary>Why a run ended, as the game-over dialogue tells the player.</summary>
public enum RunEnd { TimeUp, Wrecked, Fell, Crashed }

/// <summary>
/// The game-over dialogue's line saying why the run ended. Every failure shows the dialogue through
/// <see cref="Show"/>, one call that makes the hub's game-over dialogue active and writes the line
/// the scene gives for that reason; the failure's own steps (silence, time scale, interstitial)
/// stay with it.
/// </summary>
public sealed partial class GameOverReason : Component
{
    [Required] public Text? reasonText;
    public string timeUp = "";
    public string wrecked = "";
    public string fell = "";
    public string crashed = "";

    public static void Show(RunEnd why)
    {
        var dialogue = GameManager.Instance!.gameOverDialogue!;
        dialogue.SetActive(true);
        var reason = dialogue.GetComponent<GameOverReason>();
        if (reason?.reasonText != null) reason.reasonText.text = reason.Line(why);
    }

    private string Line(RunEnd why) => why switch
    {
        RunEnd.TimeUp => timeUp,
        RunEnd.Wrecked => wrecked,
        RunEnd.Fell => fell,
        _ => crashed,
    };
}
