using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Services;

namespace Skychase.Game.Frontend;

/// <summary>
/// content/settings/web.yaml: the publisher's page, this game's page, the privacy policy and the
/// terms of use; each an http or https address or a page shipped in the content folder ("pages/privacy.html").
/// </summary>
public sealed partial class WebLinkSettings : ISettingsFile<WebLinkSettings>
{
    public static string ContentPath => "settings/web.yaml";

    // Browsers take addresses up to about 2,000 characters; a longer one is a mistake.
    [Length(0, MaxAddressLength)] public string publisherPage = "";
    [Length(0, MaxAddressLength)] public string gamePage = "";
    [Length(0, MaxAddressLength)] public string privacyPolicy = "";
    [Length(0, MaxAddressLength)] public string termsOfUse = "";

    public const int MaxAddressLength = 2048;

    /// <summary>Only addresses the browser is given are kept (a shipped page must exist); anything else is reported and opens nothing.</summary>
    public void CheckSettings(ContentProblems problems)
    {
        publisherPage = Checked(nameof(publisherPage), publisherPage, problems);
        gamePage = Checked(nameof(gamePage), gamePage, problems);
        privacyPolicy = Checked(nameof(privacyPolicy), privacyPolicy, problems);
        termsOfUse = Checked(nameof(termsOfUse), termsOfUse, problems);
    }

    private static string Checked(string key, string address, ContentProblems problems)
    {
        if (string.IsNullOrEmpty(address))
        {
            problems.At(key, $"{key} is missing");
            return "";
        }
        if (problems.ContentRoot is not { } root)
        {
            problems.At(key, $"{key} can't be checked without the content folder");
            return "";
        }
        if (WebAddresses.TryResolve(address, root, out _, out var refusal)) return address;
        problems.At(key, $"{key} '{address}' can't be opened: {refusal}");
        return "";
    }
}

/// <summary>The game's web addresses, read once per engine from <see cref="WebLinkSettings"/>; a bad one is logged and opens nothing.</summary>
public sealed class WebLinks : EngineSystem
{
    private WebLinkSettings settings = new();

    public string PublisherPage => settings.publisherPage;
    public string GamePage => settings.gamePage;
    public string PrivacyPolicy => settings.privacyPolicy;
    public string TermsOfUse => settings.termsOfUse;

    public static WebLinks Of(Engine engine) => engine.GetSystem<WebLinks>();

    protected override void OnAttach() => settings = SettingsFiles.Read<WebLinkSettings>(Engine.Options.ContentRoot, Engine.Log.Write);
}
