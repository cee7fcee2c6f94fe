using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>A fall zone below a bridge, a cliff or a roof: the player's vehicle falling into it ends the run, once.</summary>
public sealed class PlayerFall : Component
{
    private bool ads;

    private const int FellSite = 19;

    protected override void OnPrepare()
    {
        TimeScaleLog.Prepare(FellSite, 0f);
    }

    protected override void OnFirstFrame() => ads = false;

    protected override void OnTriggerEnter(GameObject other)
    {
        if (!other.CompareTag("Player") || ads) return;
        GameOverReason.Show(RunEnd.Fell);
        TimeScaleLog.Set(Engine, 0f, FellSite);
        ads = true;
    }
}
