/*
 * Drives the game's ad facade, AdsManager, against a test world whose ad service can be made
 * always ready or never ready. Reading AdsManager.Instance brings the layer up, so tests prepare
 * the world first, then read it and step frames for its requests to take effect. Results are read
 * from the world's side: the current ad, the banner, the log and whether the engine is suspended.
 */
using Skychase.Game.Ads;
using Skychase.Platform.Core;

namespace Skychase.Game.Tests;

public class AdsFacadeTests
{
    /// <summary>
    /// Registers two scenes so that a test can switch between them, and starts A, since the ad host
    /// has to outlive a scene change.
    /// </summary>
    private static GameWorld WithScenes()
    {
        var w = new GameWorld();
        w.Engine.Scenes.Add("A", _ => new[] { new GameObject("a") });
        w.Engine.Scenes.Add("B", _ => new[] { new GameObject("b") });
        w.Engine.StartScene("A");
        return w;
    }

    [Fact]
    public void One_host_object_serves_the_whole_run()
    {
        var w = WithScenes();
        w.AlwaysReadyAds();
        var first = AdsManager.Instance;
        for (var i = 0; i < 3; i++)
        {
            // Loads B, A, B, so each pass really leaves the running scene; the frame after it lets
            // the change happen before the instance is compared.
            w.Engine.LoadScene(i % 2 == 0 ? "B" : "A");
            w.Frames(1);
            Assert.Same(first, AdsManager.Instance);
        }
        Assert.Single(w.Engine.Roots, r => r.Name == "MobieAdsScripts");
    }

    [Fact]
    public void A_failing_start_of_the_layer_is_logged_once_and_the_facade_is_still_handed_out_later()
    {
        var w = new GameWorld();
        // This engine is created after the world's own, and the failure below lands in its log, so
        // it is the one that Instance works with. Its content folder doesn't exist, which makes
        // the settings file missing.
        var broken = new Engine(new EngineOptions { ContentRoot = Path.Combine(w.DataDirectory, "no-content"), DataDirectory = w.DataDirectory, FatalHookExceptions = true });
        var log = new Platform.Services.MemoryLogSink();
        broken.Log.AddSink(log);
        Assert.Null(AdsManager.Instance);
        Assert.Single(log.Lines);
        Assert.Contains("ads settings file is missing", log.Lines[0]);
        // The first read returned null, but the second returns the facade without trying the
        // failing start again, as the log still has a single line.
        Assert.NotNull(AdsManager.Instance);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void The_first_frame_asks_for_a_top_banner()
    {
        var w = WithScenes();
        w.AlwaysReadyAds();
        // Read only for its side effect of bringing the layer up; without it nothing would ask for
        // a banner.
        _ = AdsManager.Instance;
        w.Frames(2);
        Assert.Equal(Platform.Ads.BannerPosition.Top, w.Ads.Banner!.Position);
    }

    [Fact]
    public void With_nothing_ready_requests_show_nothing_and_write_nothing()
    {
        var w = WithScenes();
        w.NoAds();
        var ads = AdsManager.Instance!;
        w.Frames(3);
        // Drops whatever start-up wrote, so the final check sees only lines caused by the
        // requests.
        w.Log.Clear();
        ads.ShowOnlyIntertial();
        ads.ShowBanner();
        ads.ShowInterstitial();
        ads.ShowInterstitial("not-configured");
        ads.ShowRewardedVideo();
        Assert.Null(w.Ads.Current);
        Assert.Null(w.Ads.Banner);
        Assert.Empty(w.Log.Lines);
    }

    [Fact]
    public void Every_interstitial_request_adds_its_closed_callback_again()
    {
        var w = WithScenes();
        w.AlwaysReadyAds();
        var ads = AdsManager.Instance!;
        w.Frames(1);
        for (var i = 0; i < 3; i++)
        {
            ads.ShowInterstitial();
            w.Frames(1);
            // The third ad is left open, so that the log can be cleared before it closes.
            // Callbacks from the earlier requests are still attached, so that one closing writes
            // the line three times.
            if (i < 2) { Assert.True(w.Ads.Close()); w.Frames(1); }
        }
        w.Log.Clear();
        Assert.True(w.Ads.Close());
        Assert.Equal(3, w.Log.Lines.Count(l => l == "Interstitial has been closed."));
    }

    [Fact]
    public void An_interstitial_holds_the_game_still_until_it_is_closed()
    {
        var w = WithScenes();
        w.AlwaysReadyAds();
        var ads = AdsManager.Instance!;
        w.Frames(1);
        ads.ShowOnlyIntertial();
        Assert.True(w.Engine.Suspended);
        // Taken while suspended: a further second of running must leave the game clock exactly
        // here.
        var time = w.Engine.Time.Time;
        w.RunFor(1f);
        Assert.Equal(time, w.Engine.Time.Time);
        w.Ads.Close();
        Assert.False(w.Engine.Suspended);
    }

    [Fact]
    public void Removed_ads_stay_removed_after_a_restart_but_videos_and_named_networks_still_play()
    {
        var w = WithScenes();
        w.AlwaysReadyAds();
        var ads = AdsManager.Instance!;
        w.Frames(2);
        Assert.NotNull(w.Ads.Banner);
        ads.RemoveAds();
        Assert.Null(w.Ads.Banner);
        w.Engine.Shutdown();

        // A second world on the same data folder stands for a restart. The first engine is shut
        // down before it, and the removal can only reach the new one through what was saved there.
        var again = new GameWorld(w.DataDirectory);
        again.Engine.Scenes.Add("A", _ => new[] { new GameObject("a") });
        again.Engine.StartScene("A");
        again.AlwaysReadyAds();
        var later = AdsManager.Instance!;
        again.Frames(2);
        Assert.Null(again.Ads.Banner);
        later.ShowOnlyIntertial();
        Assert.Null(again.Ads.Current);

        later.ShowRewardedVideo();
        Assert.Equal(Platform.Ads.AdKind.RewardedVideo, again.Ads.Current!.Kind);
        again.RunFor(7f);
        // The video has to be closed before the next request, so that the current ad checked at
        // the end is the one from "house".
        Assert.True(again.Ads.Close());

        later.ShowInterstitial("house");
        Assert.Equal(Platform.Ads.AdKind.Interstitial, again.Ads.Current!.Kind);
    }
}
