using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Services;

namespace Skychase.Game.Frontend;

/// <summary>content/settings/web.yaml: the publisher's page, this game's page, the privacy policy and the terms of use.</summary>
public sealed class WebLinkSettings : ISettingsFile<WebLinkSettings>
{
    public static string ContentPath => "settings/web.yaml";

    public string publisherPage = "";
    public string gamePage = "";
    public string privacyPolicy = "";
    public string termsOfUse = "";

    /// <summary>Only http and https addresses are kept; anything else is reported and opens nothing.</summary>
    public void CheckSettings(ContentProblems problems)
    {
        publisherPage = Checked(nameof(publisherPage), publisherPage, problems);
        gamePage = Checked(nameof(gamePage), gamePage, problems);
        privacyPolicy = Checked(nameof(privacyPolicy), privacyPolicy, problems);
        termsOfUse = Checked(nameof(termsOfUse), termsOfUse, problems);
    }

    private static string Checked(string key, string address, ContentProblems problems)
    {
        if (WebAddresses.TryNormalize(address, out var url)) return url;
        problems.At(key, string.IsNullOrEmpty(address) ? $"{key} is missing" : $"{key} must be an http or https address, not '{address}'");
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
