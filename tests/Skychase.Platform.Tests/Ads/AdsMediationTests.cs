/*
 * Checks how the ads layer loads, shows, closes and withholds ads, and how it reads its settings.
 * Tests of showing build settings in code, hand them to a layer inside a UI fixture and step
 * frames, so load times, cooldowns and close waits pass in simulated time. Tests of the settings
 * write a YAML file to a temporary content folder, or leave it out, and then load it directly or
 * through an engine. Order matters in both: the file must exist before the engine is made, and
 * loads only begin to count once the layer is initialized.
 */
using Skychase.Platform.Ads;
using Skychase.Platform.Storage;
using Skychase.Platform.Tests.Ui;

namespace Skychase.Platform.Tests.Ads;

public class AdsMediationTests
{
    /// <summary>
    /// Two networks whose load times differ by a factor of two, so a test can tell from the clock
    /// which one filled a request: with load 1 the first is ready after 1 s and the second after 2
    /// s. First loads take the same time as later ones, so nothing is ready at the start unless
    /// load is 0. The first network gets a fresh, empty kinds list that a test can narrow by adding
    /// to it.
    /// </summary>
    private static AdsSettings Settings(float fill = 1f, float load = 1f, float cooldown = 0f) => new()
    {
        InterstitialCooldownSeconds = cooldown,
        CloseAfterSeconds = 3f,
        RewardedVideoSeconds = 5f,
        Networks =
        {
            new AdNetworkSettings { Id = "first", FillRate = fill, LoadSeconds = load, FirstLoadSeconds = load, Kinds = new List<AdKind>() },
            new AdNetworkSettings { Id = "second", FillRate = fill, LoadSeconds = load * 2, FirstLoadSeconds = load * 2 },
        },
    };

    /// <summary>
    /// Initializes the layer with the given settings object, so no settings file is read here.
    /// Tests that keep a reference to that object can change it later and see the layer follow.
    /// </summary>
    private static (UiFixture, AdsMediation) Make(AdsSettings settings)
    {
        var ui = new UiFixture();
        var ads = ui.Engine.GetSystem<AdsMediation>();
        ads.Initialize(settings);
        return (ui, ads);
    }

    /// <summary>
    /// Steps whole frames until the time is covered, so the wait rounds up to a frame and a wait of
    /// 0 runs none. Callers go slightly past a limit, such as 1.1 s for a 1 s load, so that
    /// rounding of the summed floats can't decide the result.
    /// </summary>
    private static void Wait(UiFixture ui, float seconds)
    {
        for (var t = 0f; t < seconds; t += 1 / 60f) ui.Step();
    }

    [Fact]
    public void Ads_become_ready_after_their_load_time_from_the_networks_that_serve_them()
    {
        // The first network serves banners only, so at 1.1 s a banner is ready but an interstitial
        // is not. The interstitial has to come from the second network, whose 2 s load is over at
        // 2.1 s.
        var settings = Settings(load: 1f);
        settings.Networks[0].Kinds.Add(AdKind.Banner);
        var (ui, ads) = Make(settings);
        Assert.False(ads.IsBannerReady());
        Wait(ui, 1.1f);
        Assert.True(ads.IsBannerReady());
        Assert.False(ads.IsInterstitialReady());
        Wait(ui, 1f);
        Assert.True(ads.IsInterstitialReady());
        ads.ShowBanner(BannerPosition.Bottom, BannerType.Smart);
        Assert.Equal("first", ads.Banner!.Network.Id);
    }

    [Fact]
    public void Ads_kept_from_the_last_run_are_ready_from_the_start_and_later_ones_take_their_load_time()
    {
        // FirstLoadSeconds is left at its default, which makes the first ads ready at once, while
        // LoadSeconds applies to the ad that replaces one already shown. A close wait of 0 lets
        // the interstitial be closed after a single frame.
        var (ui, ads) = Make(new AdsSettings
        {
            InterstitialCooldownSeconds = 0f,
            CloseAfterSeconds = 0f,
            Networks = { new AdNetworkSettings { Id = "house", FillRate = 1f, LoadSeconds = 2f } },
        });
        Assert.True(ads.IsBannerReady());
        Assert.True(ads.IsInterstitialReady());
        ads.ShowInterstitial(null);
        ui.Step();
        Assert.True(ads.Close());
        Assert.False(ads.IsInterstitialReady());
        Wait(ui, 2.1f);
        Assert.True(ads.IsInterstitialReady());
    }

    [Fact]
    public void Unfilled_networks_have_nothing_ready()
    {
        // A load time of 0 rules out slow loading as the reason: with a fill rate of 0 nothing is
        // ready even after 5 s.
        var (ui, ads) = Make(Settings(fill: 0f, load: 0f));
        Wait(ui, 5f);
        Assert.False(ads.IsBannerReady());
        Assert.False(ads.IsInterstitialReady());
        Assert.False(ads.IsRewardedVideoReady());
    }

    [Fact]
    public void An_interstitial_holds_the_game_and_can_be_closed_only_after_its_wait()
    {
        var (ui, ads) = Make(Settings(load: 0f));
        Wait(ui, 0.1f);
        var closed = 0;
        ads.ShowInterstitial(() => closed++);
        Assert.True(ui.Engine.Suspended);
        // A refused close leaves the ad up and doesn't run the callback, which is why the count is
        // exactly 1 after the later close succeeds.
        Assert.False(ads.Close());
        Wait(ui, 3.1f);
        Assert.True(ads.Current!.CanClose);
        Assert.True(ads.Close());
        Assert.Equal(1, closed);
        Assert.False(ui.Engine.Suspended);
    }

    [Fact]
    public void Interstitials_wait_for_three_minutes_of_play_first_and_between()
    {
        // The cooldown and close wait are left at their defaults because those are under test, and
        // a load time of 0 leaves the cooldown as the only thing that can hold an interstitial
        // back.
        var (ui, ads) = Make(new AdsSettings { Networks = { new AdNetworkSettings { Id = "house", FillRate = 1f, LoadSeconds = 0f } } });
        Assert.Equal(180f, ads.Settings.InterstitialCooldownSeconds);
        Assert.Equal(3f, ads.Settings.CloseAfterSeconds);

        // A pause (time scale 0) early on asks for one: none shows, and paused time isn't play.
        Wait(ui, 60f);
        ui.Engine.Time.TimeScale = 0f;
        ads.ShowInterstitial(null);
        Assert.Null(ads.Current);
        Wait(ui, 300f);
        Assert.False(ads.IsInterstitialReady());
        ui.Engine.Time.TimeScale = 1f;
        // 60 s before the pause and 119 s after it make 179 s of play, one short of 180. Had the
        // 300 paused seconds counted, an ad would be ready by now.
        Wait(ui, 119f);
        Assert.False(ads.IsInterstitialReady());
        Wait(ui, 1.1f);
        Assert.True(ads.IsInterstitialReady());

        ads.ShowInterstitial(null);
        Wait(ui, 3.1f);
        Assert.True(ads.Close());
        // The time the ad was up doesn't count towards the next cooldown: 3.1 s on screen and 179
        // s after it come to 182.1 s, yet the request is still turned down.
        Wait(ui, 179f);
        ads.ShowInterstitial(null);
        Assert.Null(ads.Current);
        Wait(ui, 1.1f);
        Assert.True(ads.IsInterstitialReady());
        // Requests that were turned down aren't counted as shown.
        Assert.Equal(1, ads.ShownCount);
    }

    [Fact]
    public void The_close_button_takes_the_pointer_while_the_game_is_held()
    {
        var (ui, ads) = Make(Settings(load: 0f));
        // This button fills the 1280 by 720 area behind the ad, so a click that passed through the
        // close button would be counted here.
        var behind = ui.MakeButton("Behind", 0, 0, 1280, 720);
        var clicksBehind = 0;
        behind.Clicked += () => clicksBehind++;
        Wait(ui, 0.1f);
        ads.ShowInterstitial(null);
        Wait(ui, 3.2f);
        // The box is read after the 3 s close wait has passed, so the click lands when closing is
        // allowed.
        var box = ads.CloseButton!.ScreenBox;
        ui.Click(box.Center.X, box.Center.Y);
        Assert.Null(ads.Current);
        Assert.False(ui.Engine.Suspended);
        Assert.Equal(0, clicksBehind);
    }

    [Fact]
    public void A_rewarded_video_reports_whether_it_was_watched_to_the_end()
    {
        var (ui, ads) = Make(Settings(load: 0f));
        Wait(ui, 0.1f);
        // Null means the callback hasn't run. The final check fails on null as well as on false,
        // so it also proves that the callback was called.
        bool? watched = null;
        ads.ShowRewardedVideo(done => watched = done);
        Wait(ui, 3f);
        // After 3 s an interstitial could be closed, but a video follows its own length of 5 s,
        // reached here at 5.2 s.
        Assert.False(ads.Close());
        Wait(ui, 2.2f);
        Assert.True(ads.Close());
        Assert.True(watched);
    }

    [Fact]
    public void Removing_ads_is_kept_and_stops_banners_and_interstitials_but_not_videos()
    {
        var (ui, ads) = Make(Settings(load: 0f));
        Wait(ui, 0.1f);
        ads.ShowBanner(BannerPosition.Top, BannerType.Standard);
        // Removing ads takes down the banner already on screen and stores 1 in the preferences,
        // besides refusing later requests.
        ads.RemoveAds(true);
        Assert.Null(ads.Banner);
        Assert.Equal(1, ui.Engine.GetSystem<Preferences>().GetInt(AdsMediation.RemoveAdsKey));
        Assert.False(ads.IsBannerReady());
        Assert.False(ads.IsInterstitialReady());
        ads.ShowInterstitial(null);
        Assert.Null(ads.Current);
        Assert.True(ads.IsRewardedVideoReady());
        // Calling a network's adapter directly goes round the layer's own refusal, so an
        // interstitial does show even though ads were removed.
        ads.AllNetworks[1].Adapter.ShowInterstitial(null);
        Assert.Equal(AdKind.Interstitial, ads.Current!.Kind);
    }

    /// <summary>
    /// Each row gives the YAML, the message with its line and column, and the number of networks
    /// kept. The column points at the offending part: in the first row the value 2 is the 31st
    /// character, while an unknown field is reported at its name and a missing id at the entry's
    /// opening brace. A bad field leaves its network in place, but a repeated or missing id drops
    /// that entry.
    /// </summary>
    [Theory]
    [InlineData("networks: [ {id: a, fillRate: 2} ]", "settings/ads.yaml:1:31: networks[0].fillRate: expected a number from 0 to 1, got '2'", 1)]
    [InlineData("networks: [ {id: a}, {id: a} ]", "settings/ads.yaml:1:27: the network id 'a' is used twice", 1)]
    [InlineData("networks: [ {id: a, colour: red} ]", "settings/ads.yaml:1:21: AdNetworkSettings has no field 'colour' (did you mean 'color'?)", 1)]
    [InlineData("networks: [ {fillRate: 1}, {id: b} ]", "settings/ads.yaml:1:13: every network needs an id", 1)]
    [InlineData("closeAfterSeconds: -3\nnetworks: [ {id: a, retrySeconds: 0} ]", "settings/ads.yaml:1:20: closeAfterSeconds: expected a number from 0 to 600, got '-3'", 1)]
    public void A_bad_setting_is_logged_with_its_place_and_costs_that_entry_only(string yaml, string message, int networks)
    {
        using var folder = new TempFolder("ads");
        var root = folder.Path;
        Directory.CreateDirectory(Path.Combine(root, "settings"));
        File.WriteAllText(Path.Combine(root, AdsSettings.FileName), yaml);
        try
        {
            var log = new List<string>();
            var settings = AdsSettings.Load(root, log.Add);
            // Only the first logged line is compared, and an empty log fails the test here because
            // there is no first line.
            Assert.Contains(message, log.First());
            Assert.Equal(networks, settings.Networks.Count);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void The_layer_reads_its_settings_when_it_joins_the_engine_not_when_it_starts()
    {
        using var folder = new TempFolder("ads-attach");
        Directory.CreateDirectory(Path.Combine(folder.Path, "settings"));
        var file = Path.Combine(folder.Path, AdsSettings.FileName);
        File.WriteAllText(file, "closeAfterSeconds: 7\nnetworks: [ {id: early} ]");
        var engine = new Skychase.Platform.Core.Engine(new Skychase.Platform.Core.EngineOptions { ContentRoot = folder.Path, DataDirectory = folder.Path });
        var ads = engine.GetSystem<AdsMediation>();
        // With the file gone before the layer is initialized, the 7 s and the network can only
        // come from a read made earlier.
        File.Delete(file);
        ads.Initialize();
        Assert.Equal(7f, ads.Settings.CloseAfterSeconds);
        Assert.Equal("early", Assert.Single(ads.AllNetworks).Id);
    }

    /// <summary>The networks are made as the layer joins, but their first loads begin when it starts.</summary>
    [Fact]
    public void Networks_made_ready_early_load_their_first_ads_from_the_start_of_the_layer()
    {
        using var folder = new TempFolder("ads-early");
        Directory.CreateDirectory(Path.Combine(folder.Path, "settings"));
        File.WriteAllText(Path.Combine(folder.Path, AdsSettings.FileName), "networks: [ {id: early, firstLoadSeconds: 1, loadSeconds: 1} ]");
        var engine = new Skychase.Platform.Core.Engine(new Skychase.Platform.Core.EngineOptions { ContentRoot = folder.Path, DataDirectory = folder.Path });
        var ads = engine.GetSystem<AdsMediation>();
        // These 120 frames are 2 s, twice the load time, so an ad would be ready if loading had
        // begun when the networks were made.
        for (var i = 0; i < 120; i++) engine.RunFrame(1 / 60f);
        Assert.False(ads.IsBannerReady());

        ads.Initialize();
        Assert.False(ads.IsBannerReady());
        // 50 frames are about 0.83 s, short of the 1 s load, and the next 20 bring it to about
        // 1.17 s.
        for (var i = 0; i < 50; i++) engine.RunFrame(1 / 60f);
        Assert.False(ads.IsBannerReady());
        for (var i = 0; i < 20; i++) engine.RunFrame(1 / 60f);
        Assert.True(ads.IsBannerReady());
    }

    [Fact]
    public void Without_its_settings_file_the_layer_fails_to_start_when_asked_to()
    {
        using var folder = new TempFolder("ads-missing");
        var engine = new Skychase.Platform.Core.Engine(new Skychase.Platform.Core.EngineOptions { ContentRoot = folder.Path, DataDirectory = folder.Path });
        var ads = engine.GetSystem<AdsMediation>();
        Assert.False(ads.Initialized);
        // Making the engine and getting the layer both succeed without the file. The failure comes
        // only from initializing, and it leaves the layer marked as not initialized.
        var ex = Assert.Throws<InvalidDataException>(() => ads.Initialize());
        Assert.Contains("ads settings file is missing", ex.Message);
        Assert.False(ads.Initialized);
    }

    [Fact]
    public void The_game_s_own_settings_keep_interstitials_three_minutes_of_play_apart()
    {
        var log = new List<string>();
        // Reads the content the game itself uses, so an edit to that file which logs a complaint
        // or shortens the cooldown below 180 s fails here.
        var settings = AdsSettings.Load(Input.InputFixture.ContentRoot, log.Add);
        Assert.Empty(log);
        Assert.True(settings.InterstitialCooldownSeconds >= 180f);
        Assert.Equal(3f, settings.CloseAfterSeconds);
        Assert.NotEmpty(settings.Networks);
    }
    [Fact]
    public void The_overlay_texts_follow_the_close_countdown_and_the_banner_shown()
    {
        var settings = Settings(load: 0f);
        settings.Networks[0].Kinds.Add(AdKind.Banner);
        settings.Networks[0].Title = "Sky";
        settings.Networks[0].Text = "Fly today";
        var (ui, ads) = Make(settings);
        string TextOf(string path) => ui.Engine.Find("AdsOverlay/" + path)!.GetComponent<Skychase.Platform.Ui.Text>()!.text;

        Wait(ui, 0.1f);
        ads.ShowInterstitial(null);
        var shown = new List<string>();
        for (var second = 0; second < 3; second++)
        {
            // Sampling in the middle of each second keeps clear of the moment the text changes. At
            // 0.5, 1.5 and 2.5 s the time left is 2.5, 1.5 and 0.5 s, which is shown rounded up as
            // 3, 2 and 1.
            Wait(ui, 0.5f);
            shown.Add(TextOf("FullScreen/Card/Countdown"));
            Wait(ui, 0.5f);
        }
        Assert.Equal(new[] { "You can close this ad in 3", "You can close this ad in 2", "You can close this ad in 1" }, shown);
        Wait(ui, 0.2f);
        Assert.True(ads.Close());

        // The standard banner shows the network's title only, and the smart one adds its text.
        ads.ShowBanner(BannerPosition.Bottom, BannerType.Standard);
        Wait(ui, 0.1f);
        Assert.Equal("AD  ·  Sky", TextOf("Banner/Text"));
        ads.ShowBanner(BannerPosition.Top, BannerType.Smart);
        Wait(ui, 0.1f);
        Assert.Equal("AD  ·  Sky  ·  Fly today", TextOf("Banner/Text"));

        // The texts kept are kept by what they show: a network's new title is shown, not the old one.
        settings.Networks[0].Title = "Sea";
        Wait(ui, 0.1f);
        Assert.Equal("AD  ·  Sea  ·  Fly today", TextOf("Banner/Text"));
        // Going back to the standard banner must not bring back the text made for it earlier, when
        // the title was still the old one.
        ads.ShowBanner(BannerPosition.Top, BannerType.Standard);
        Wait(ui, 0.1f);
        Assert.Equal("AD  ·  Sea", TextOf("Banner/Text"));
    }
}
