using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>A fall zone below a bridge, a cliff or a roof: the player's vehicle falling into it ends the run, once.</summary>
public sealed partial class PlayerFall : PlayerTrigger
{
    private bool ads;

    protected override void OnFirstFrame() => ads = false;

    protected override void OnPlayerEntered(GameObject player)
    {
        if (ads) return;
        GameOverReason.Show(RunEnd.Fell);
        TimeScaleLog.Set(Engine, TimeScaleSite.Fell);
        ads = true;
    }
}
