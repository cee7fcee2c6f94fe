using Skychase.Platform.Ads;
using Skychase.Platform.Core;

namespace Skychase.Game.Ads;

/// <summary>
/// The one door through which the game asks for ads. Made on first use on its own object,
/// "MobieAdsScripts", which survives every scene load. Most operations catch a failure of the
/// mediation layer and log its message; <see cref="ShowOnlyIntertial"/> and <see cref="RemoveAds"/>
/// hand the request on without catching.
/// </summary>
public sealed partial class AdsManager : Component
{
    public const string HostName = "MobieAdsScripts";

    /// <summary>The closed callbacks of <see cref="ShowInterstitial"/>: each request adds one more, none is ever taken out.</summary>
    [RuntimeOnly] public Action? intersialClosed;

    public static GameObject? go;
    public static AdsManager? instance;

    private AdsMediation Layer => Engine.GetSystem<AdsMediation>();

    // PERF: the facade's object and component made ahead, outside the scene (the countdown asks for
    // it as its scene loads), so the first game over's request only puts them in. Per thread, as each
    // engine runs on its own.
    [ThreadStatic] private static GameObject? readyHost;

    /// <summary>Makes the facade's object ahead of its first use, which still puts it in the scene.</summary>
    public static void PrepareHost()
    {
        if (IsLive(instance) || readyHost != null) return;
        readyHost = new GameObject(HostName);
        readyHost.AddComponent<AdsManager>();
    }

    /// <summary>The facade, made on first use; null (with the failure logged) when the layer failed.</summary>
    public static AdsManager? Instance
    {
        get
        {
            var engine = Engine.Current;
            try
            {
                if (!IsLive(instance))
                {
                    go = engine.Add(readyHost ?? new GameObject(HostName));
                    readyHost = null;
                    engine.KeepAcrossLoads(go);
                    instance = go.GetComponent<AdsManager>() ?? go.AddComponent<AdsManager>();
                    instance.Layer.Initialize();
                }
                return instance;
            }
            catch (Exception ex)
            {
                engine.Log.Write(ex.Message);
                return null;
            }
        }
    }

    protected override void OnFirstFrame()
    {
        try { Instance?.ShowBanner(); }
        catch (Exception ex) { Engine.Log.Write(ex.Message); }
    }

    /// <summary>Asks the layer for an interstitial; the layer decides whether one is shown.</summary>
    public void ShowOnlyIntertial() => Layer.ShowInterstitial(null);

    public void ShowBanner() => Guard(Request.TopBanner);

    public void ShowSmartBanner() => Guard(Request.SmartBanner);

    public void HideBanner() => Guard(Request.HideBanner);

    /// <summary>
    /// With a network: that network's own interstitial, without asking about readiness or removed ads.
    /// Without one: an interstitial of the layer, if one is ready.
    /// </summary>
    public void ShowInterstitial(string? network = null) => Guard(Request.Interstitial, network);

    public void ShowRewardedVideo() => Guard(Request.RewardedVideo);

    public void RemoveAds() => Layer.RemoveAds(true);

    private AdNetwork? GetAdvertiser(string network)
    {
        try
        {
            foreach (var entry in Layer.AllNetworks)
                if (entry.Id == network) return entry;
        }
        catch (Exception ex)
        {
            Engine.Log.Write(ex.Message);
        }
        return null;
    }

    private void OnInterstitialClosed() => Engine.Log.Write("Interstitial has been closed.");

    // A watched video grants nothing, whether it was watched to the end or not.
    private void VideoComplete(bool completed) { }

    private enum Request { TopBanner, SmartBanner, HideBanner, Interstitial, RewardedVideo }

    // PERF: one guard for every request, with no delegate or closure to make.
    private void Guard(Request request, string? network = null)
    {
        try
        {
            switch (request)
            {
                case Request.TopBanner:
                    if (Layer.IsBannerReady()) Layer.ShowBanner(BannerPosition.Top, BannerType.Standard);
                    break;
                case Request.SmartBanner:
                    if (Layer.IsBannerReady()) Layer.ShowBanner(BannerPosition.Bottom, BannerType.Smart);
                    break;
                case Request.HideBanner:
                    Layer.HideBanner();
                    break;
                case Request.Interstitial when network != null:
                    var entry = GetAdvertiser(network);
                    if (entry == null) return;
                    intersialClosed += OnInterstitialClosed;
                    entry.Adapter.ShowInterstitial(intersialClosed);
                    break;
                case Request.Interstitial:
                    if (!Layer.IsInterstitialReady()) return;
                    intersialClosed += OnInterstitialClosed;
                    Layer.ShowInterstitial(intersialClosed);
                    break;
                case Request.RewardedVideo:
                    if (Layer.IsRewardedVideoReady()) Layer.ShowRewardedVideo(VideoComplete);
                    break;
            }
        }
        catch (Exception ex) { Engine.Log.Write(ex.Message); }
    }
}
