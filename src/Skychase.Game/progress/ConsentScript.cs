using Skychase.Game.Frontend;
using Skychase.Platform.Core;
using Skychase.Platform.Services;
using Skychase.Platform.Storage;

namespace Skychase.Game.Progress;

/// <summary>
/// The first-start consent dialogue: shown until accepted once ("IsFirstTime"), then skipped.
/// Yes and No both go on to the scene with build index <see cref="nextSceneIndex"/>; only Yes is remembered.
/// </summary>
public sealed partial class ConsentScript : Component
{
    [ValueRange(0, 1000)] public int nextSceneIndex = 1;
    public string PrivacyPolicyLink = "";
    public string TermConditionsLink = "";
    [Required] public GameObject? dialog;

    protected override void OnFirstFrame()
    {
        // Links the scene leaves empty are the game's own, from its web addresses file.
        var links = WebLinks.Of(Engine);
        if (string.IsNullOrEmpty(PrivacyPolicyLink)) PrivacyPolicyLink = links.PrivacyPolicy;
        if (string.IsNullOrEmpty(TermConditionsLink)) TermConditionsLink = links.TermsOfUse;
        dialog = Transform.GetChild(0).GameObject;
        if (Engine.GetSystem<Preferences>().GetInt("IsFirstTime") != 0) No();
        else dialog.SetActive(true);
    }

    public void Yes()
    {
        Engine.GetSystem<Preferences>().SetInt("IsFirstTime", 1);
        No();
    }

    public void No()
    {
        dialog!.SetActive(false);
        Engine.LoadScene(nextSceneIndex);
    }

    public void openPrivacyPolicy() => Engine.GetSystem<WebAddresses>().OpenUrl(PrivacyPolicyLink);

    public void openTermPolicy() => Engine.GetSystem<WebAddresses>().OpenUrl(TermConditionsLink);
}
