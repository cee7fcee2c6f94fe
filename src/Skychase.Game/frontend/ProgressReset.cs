using Skychase.Platform.Core;
using Skychase.Platform.Storage;

namespace Skychase.Game.Frontend;

/// <summary>
/// The reset of progress, once the player confirmed it: gold, cars, modes and levels start again
/// from nothing, the settings and the consent stay (<see cref="PlayerSettings.KeptByReset"/>). The
/// preferences file as it was is kept aside as "preferences.reset-TIME.json", never deleted. The
/// menus then load afresh, as on the first day; where the data folder can't be written nothing is
/// reset and <see cref="failedDialogue"/> says so.
/// </summary>
public sealed partial class ProgressReset : Component
{
    public GameObject? failedDialogue;

    public void ResetProgress()
    {
        if (Engine.GetSystem<Preferences>().ResetKeeping(PlayerSettings.KeptByReset) == null)
        {
            failedDialogue?.SetActive(true);
            return;
        }
        PlayerSettings.Of(Engine).Apply();
        Engine.LoadScene(Engine.ActiveSceneName);
    }
}
