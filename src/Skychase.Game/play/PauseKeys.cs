using Skychase.Platform.Core;
using Skychase.Platform.Input;

namespace Skychase.Game.Play;

/// <summary>
/// The pause key during play (Escape, P, gamepad Start by default): pauses through the
/// <see cref="pause"/> button on this object while the game runs, and resumes through the hub's
/// resume code while the pause dialogue shows. Time stopped for another reason (the objective box,
/// a game over) is left alone.
/// </summary>
public sealed partial class PauseKeys : Component
{
    public string pauseInput = "Pause";

    protected override void OnFrame()
    {
        if (!Engine.GetSystem<VirtualInput>().GetButtonDown(pauseInput)) return;
        var hub = GameManager.Instance;
        if (!IsLive(hub)) return;
        if (hub!.PauseDialogue!.ActiveSelf) hub.ClickEvents(1);
        else if (Time.TimeScale != 0f && !hub.gameOverDialogue!.ActiveSelf) GetComponent<pause>()?.PauseButton();
    }
}
