using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>
/// The in-play pause button: opens the hub's pause dialogue, silences the game and freezes time,
/// without the advertisement the hub's own pause code asks for. The dialogue's resume button sends
/// the hub's code 1.
/// </summary>
public sealed partial class pause : Component
{
    public void PauseButton()
    {
        GameManager.Instance!.PauseDialogue!.SetActive(true);
        Engine.ListenerVolume = 0f;
        TimeScaleLog.Set(Engine, TimeScaleSite.PauseButton);
    }
}
