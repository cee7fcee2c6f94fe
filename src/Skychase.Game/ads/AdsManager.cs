using Skychase.Platform.Ads;
using Skychase.Platform.Core;

namespace Skychase.Game.Ads;

/// <summary>
/// The one door through which the game asks for ads. Made on first use on its own object,
/// "MobieAdsScripts", which survives every scene load. Most operations catch a failure of the
/// mediation layer and log its message; <see cref="ShowOnlyIntertial"/> and <see cref="RemoveAds"/>
/// hand the request on without catching.
/// </summary>
public sealed class AdsManager : Component
{
    public const string HostName = "MobieAdsScripts";

    /// <summary>The closed callbacks of <see cref="ShowInterstitial"/>: each request adds one more, none is ever taken out.</summary>
    [RuntimeOnly] public Action? intersialClosed;

    public static GameObject? go;
    public static AdsManager? instance;

    private AdsMediation Layer => Engine.GetSystem<AdsMediation>();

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
                    go = engine.CreateObject(HostName);
                    engine.KeepAcrossLoads(go);
                    instance = go.AddComponent<AdsManager>();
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

    public void ShowBanner() => Guard(BannerPosition.Top, static (m, position) =>
    {
        if (m.Layer.IsBannerReady()) m.Layer.ShowBanner(position, BannerType.Standard);
    });

    public void ShowSmartBanner() => Guard(BannerPosition.Bottom, static (m, position) =>
    {
        if (m.Layer.IsBannerReady()) m.Layer.ShowBanner(position, BannerType.Smart);
    });

    public void HideBanner() => Guard(0, static (m, _) => m.Layer.HideBanner());

    /// <summary>
    /// With a network: that network's own interstitial, without asking about readiness or removed ads.
    /// Without one: an interstitial of the layer, if one is ready.
    /// </summary>
    public void ShowInterstitial(string? network = null) => Guard(network, static (m, network) =>
    {
        if (network != null)
        {
            var entry = m.GetAdvertiser(network);
            if (entry == null) return;
            m.intersialClosed += m.OnInterstitialClosed;
            entry.Adapter.ShowInterstitial(m.intersialClosed);
        }
        else if (m.Layer.IsInterstitialReady())
        {
            m.intersialClosed += m.OnInterstitialClosed;
            m.Layer.ShowInterstitial(m.intersialClosed);
        }
    });

    public void ShowRewardedVideo() => Guard(0, static (m, _) =>
    {
        if (m.Layer.IsRewardedVideoReady()) m.Layer.ShowRewardedVideo(m.VideoComplete);
    });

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

    // PERF: the requests are static and take what they need, so a request makes no closure.
    private void Guard<TArg>(TArg arg, Action<AdsManager, TArg> request)
    {
        try { request(this, arg); }
        catch (Exception ex) { Engine.Log.Write(ex.Message); }
    }
}
