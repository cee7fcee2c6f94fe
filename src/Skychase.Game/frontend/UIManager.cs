/*
 * Drives the main menu by turning panels on and off from button handlers. The first frame either
 * shows the menu or goes straight to LevelSelection, depending on a stored flag that is read and
 * then cleared. LevelSelection does not change the scene itself: it schedules the loading panel
 * and then the scene load by method name. The web buttons go through OpenPage with an address from
 * WebLinks.
 */
using Skychase.Game.Ads;
using Skychase.Game.Play;
using Skychase.Game.Progress;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Services;
using Skychase.Platform.Storage;

namespace Skychase.Game.Frontend;

/// <summary>
/// The main menu: switches its panels, opens the web pages, shows the video-offer panels and
/// starts play (an interstitial, the loading panel, then "Gameplay"). When play asked for the next
/// level ("Next" = 1), it skips its own panel and starts play at once.
/// </summary>
public sealed partial class UIManager : Component
{
    public AudioClip? ClickSound;
    public static UIManager? instance;
    public GameObject? mainMenu;
    public GameObject? WeaponSelection;
    public playerPreferenceManagerScript? PlayerprefManager;
    public GameObject? watchvideo;
    public GameObject? Rewarded_VideoPanel;
    public GameObject? Succesfully_Watched;
    public GameObject? rewardedVideo;
    public GameObject? _loadingpanel;
    public int next;
    public bool settng = true;

    protected override void OnCreate()
    {
        // The first live menu keeps the slot; a later one takes it only when the held one is no
        // longer live.
        if (!IsLive(instance)) instance = this;
    }

    protected override void OnFirstFrame()
    {
        TimeScaleLog.Set(Engine, TimeScaleSite.MainMenu);
        var prefs = Engine.GetSystem<Preferences>();
        next = prefs.GetInt("Next");
        // Clearing the flag makes the request good for one start: left at 1, the next opening of
        // the menu would go straight into play again.
        prefs.SetInt("Next", 0);
        if (next == 1) LevelSelection();
        else MainMenu();
    }

    private void Click() => MenuClick.Play(this, ClickSound);

    public void LevelSelection()
    {
        Click();
        // Without an ads manager the call is skipped and play still starts. Both delays count from
        // here, so the panel appears at 0.1 s and the scene changes at 2.5 s, about 2.4 s later.
        AdsManager.Instance?.ShowOnlyIntertial();
        Invoke(nameof(loading), 0.1f);
        Invoke(nameof(NextLevel), 2.5f);
    }

    private void loading() => _loadingpanel!.SetActive(true);

    private void NextLevel() => Engine.LoadScene(GameManager.CityScene);

    public void MainMenu()
    {
        mainMenu!.SetActive(true);
        WeaponSelection!.SetActive(false);
        watchvideo!.SetActive(false);
    }

    public void BackToMain()
    {
        Click();
        mainMenu!.SetActive(true);
        WeaponSelection!.SetActive(false);
    }

    public void VehicleSelection()
    {
        Click();
        mainMenu!.SetActive(false);
        WeaponSelection!.SetActive(true);
    }

    public void PlayButton()
    {
        Click();
        mainMenu!.SetActive(false);
        WeaponSelection!.SetActive(true);
    }

    /// <summary>
    /// Hides both panels and shows nothing in their place.
    /// </summary>
    public void ModeSelecion()
    {
        Click();
        mainMenu!.SetActive(false);
        WeaponSelection!.SetActive(false);
    }

    public void LevelBack()
    {
        Click();
        mainMenu!.SetActive(false);
        WeaponSelection!.SetActive(false);
    }

    /// <summary>Shows the main menu and leaves the vehicle panel as it is.</summary>
    public void VehicleBack()
    {
        Click();
        mainMenu!.SetActive(true);
    }

    public void ShowRewardedVideoPanel()
    {
        Click();
        watchvideo!.SetActive(true);
    }

    public void RewardedPanel()
    {
        Click();
        Rewarded_VideoPanel!.SetActive(true);
    }

    public void hideRewardedPanel()
    {
        Click();
        Rewarded_VideoPanel!.SetActive(false);
    }

    /// <summary>
    /// Swaps the offer for the success panel without a click, and changes no gold.
    /// </summary>
    public void AdsSuccessPanel()
    {
        Succesfully_Watched!.SetActive(true);
        watchvideo!.SetActive(false);
    }

    /// <summary>Clicks only: the main menu's video offer grants nothing.</summary>
    public void RewardedVideo() => Click();

    public void ExitNo() => Click();

    public void ExitGame() => Click();

    public void ExitYes()
    {
        Click();
        Engine.Quit();
    }

    public void MoreBtn() => OpenPage(WebLinks.Of(Engine).PublisherPage);

    public void RateUs() => OpenPage(WebLinks.Of(Engine).GamePage);

    public void PrivacyPolicy() => OpenPage(WebLinks.Of(Engine).PrivacyPolicy);

    /// <summary>
    /// WebLinks holds an empty address for a link that failed its check, so the click still sounds
    /// but no page opens.
    /// </summary>
    private void OpenPage(string address)
    {
        Click();
        Engine.GetSystem<WebAddresses>().OpenUrl(address);
    }
}
