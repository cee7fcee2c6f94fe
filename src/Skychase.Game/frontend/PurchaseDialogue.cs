using Skychase.Platform.Audio;
using Skychase.Platform.Core;

namespace Skychase.Game.Frontend;

/// <summary>
/// The two answers of a purchase, the same on every screen that sells something (the mode screen,
/// the garage): "yes" buys and closes the confirmation dialogue, "no" closes the not-enough-gold
/// dialogue and then the confirmation. Both play the screen's click first.
/// </summary>
public static class PurchaseDialogue
{
    public const string Yes = "yes", No = "no";

    /// <summary>Carries out <paramref name="code"/> when it is "yes" or "no"; any other code is left to the screen (false).</summary>
    public static bool Answer(string code, Component screen, AudioClip? clickSound, GameObject? confirmation, GameObject? tooPoor, Action buy)
    {
        switch (code)
        {
            case Yes:
                MenuClick.Play(screen, clickSound);
                buy();
                confirmation!.SetActive(false);
                return true;
            case No:
                MenuClick.Play(screen, clickSound);
                tooPoor!.SetActive(false);
                confirmation!.SetActive(false);
                return true;
            default:
                return false;
        }
    }
}
