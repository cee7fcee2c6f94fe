using Skychase.Game.Frontend;
using Skychase.Platform.Ads;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Services;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Scenes.Tests;

/// <summary>
/// The game as it ships, headless: every scene of the content folder in its build order, started
/// at <paramref name="start"/>, with a data folder of its own, ads that never fill (a shown interstitial would hold the menu still until closed), a
/// captured log, recorded web addresses and every scene load that was asked for.
/// </summary>
public sealed class FrontEndScene : SceneRun
{
    public FrontEndScene(string start, Action<Preferences>? storedBeforeStart = null, string? content = null, string? dataDirectory = null)
        : base(start, new AdsSettings { Networks = { new AdNetworkSettings { Id = "house", FillRate = 0f, LoadSeconds = 0f } } }, storedBeforeStart, leadsBuildOrder: false, content, dataDirectory) { }

    /// <summary>Presses a button of the front end (path under FrontEnd/Menu) as a click would.</summary>
    public void Press(string path)
    {
        var button = Get<Button>(path);
        Assert.True(button.IsActiveAndEnabled && button.interactable, $"'{path}' can't be pressed now");
        button.Click();
        Frames(1);
    }

    /// <summary>The file:// address the browser is given for a page of the shipped content.</summary>
    public string ShippedPage(string page)
    {
        var file = Path.Combine(TestContent.Root, page);
        Assert.True(File.Exists(file), $"the content has no {page}");
        return new Uri(file).AbsoluteUri;
    }

    public bool Shown(string path) => Find(path).ActiveInHierarchy;
}
