using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>A fall zone below a bridge, a cliff or a roof: the player's vehicle falling into it ends the run, once.</summary>
public sealed class PlayerFall : Component
{
    private bool ads;

    protected override void OnFirstFrame() => ads = false;

    protected override void OnTriggerEnter(GameObject other)
    {
        if (!other.CompareTag("Player") || ads) return;
        GameOverReason.Show(RunEnd.Fell);
        TimeScaleLog.Set(Engine, 0f, 19);
        ads = true;
    }
}
