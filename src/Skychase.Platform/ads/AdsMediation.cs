using System.Runtime.ExceptionServices;
using Skychase.Platform.Core;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Platform.Ads;

public enum BannerPosition { Top, Bottom }
public enum BannerType { Standard, Smart }

/// <summary>A banner on screen: which network's, where, of which type.</summary>
public sealed record ShownBanner(AdNetwork Network, BannerPosition Position, BannerType Type);

/// <summary>A full-screen ad on screen (an interstitial or a rewarded video) and how long it has run.</summary>
public sealed class ShownAd
{
    internal ShownAd(AdNetwork network, AdKind kind, float closableAfter, float length)
    {
        Network = network;
        Kind = kind;
        ClosableAfter = closableAfter;
        Length = length;
    }

    public AdNetwork Network { get; }
    public AdKind Kind { get; }
    /// <summary>Real seconds the ad has been on screen.</summary>
    public float Elapsed { get; internal set; }
    public float ClosableAfter { get; }
    /// <summary>Length of a rewarded video; 0 for an interstitial.</summary>
    public float Length { get; }
    public bool CanClose => Elapsed >= ClosableAfter;
    public float SecondsUntilClosable => Math.Max(0f, ClosableAfter - Elapsed);

    internal Action? Closed;
    internal Action<bool>? Completed;
}

/// <summary>
/// The offline ads mediation layer: house networks configured in content, each loading its ads with
/// its own fill rate and load time; readiness per kind of ad; interstitials and rewarded videos as a
/// full-screen overlay during which the game stands still; banners at the top or bottom; removal of
/// ads kept under "RemoveAds". Timers run on real time, so ads load while the game is paused.
/// </summary>
public sealed class AdsMediation : EngineSystem
{
    public const string RemoveAdsKey = "RemoveAds";

    private readonly List<AdNetwork> networks = new();
    private Random fill = null!;
    private double now;
    // Seconds of play: real time while the game runs, not while it is paused or held still.
    private double played;
    private double lastInterstitialClosedAt;
    private AdsOverlay? overlay;

    public bool Initialized { get; private set; }
    public AdsSettings Settings { get; private set; } = new();
    public IReadOnlyList<AdNetwork> AllNetworks => networks;
    public ShownBanner? Banner { get; private set; }
    public ShownAd? Current { get; private set; }

    /// <summary>Number of full-screen ads shown so far.</summary>
    public int ShownCount { get; private set; }

    /// <summary>Number of interstitials asked for, shown or not.</summary>
    public int InterstitialRequests { get; private set; }

    private Preferences Prefs => Engine.GetSystem<Preferences>();

    /// <summary>True once ads were removed, on this run or an earlier one.</summary>
    public bool AdsRemoved => Prefs.GetInt(RemoveAdsKey) != 0;

    // The settings as read from content when the layer joined its engine, or why they could not be.
    private AdsSettings? contentSettings;
    private ExceptionDispatchInfo? contentFailure;
    // The networks of the content's settings, made with them and started by the initialisation.
    private readonly List<AdNetwork> contentNetworks = new();

    // PERF: what the layer will need is made when it joins its engine (the scene's loading), not in
    // the frame that first asks for an ad: the settings file read and checked, its networks, the
    // fill draws' generator and the overlay's widgets.
    protected internal override void OnAttach()
    {
        fill = new Random(Engine.Options.Seed);
        try { contentSettings = AdsSettings.Load(Engine.Options.ContentRoot, Engine.Log.Write); }
        catch (Exception ex) { contentFailure = ExceptionDispatchInfo.Capture(ex); }
        if (contentSettings == null) return;
        foreach (var n in contentSettings.Networks) contentNetworks.Add(new AdNetwork(this, n));
        networks.EnsureCapacity(contentNetworks.Count);
        overlay = new AdsOverlay(Engine, () => Close());
        overlay.PrepareTexts(contentNetworks, contentSettings);
    }

    /// <summary>
    /// Starts the networks of the settings read from content when the layer joined its engine and
    /// starts loading their ads; done once. Throws what reading the settings threw.
    /// </summary>
    public void Initialize()
    {
        if (Initialized) return;
        contentFailure?.Throw();
        Initialize(contentSettings!);
    }

    public void Initialize(AdsSettings settings)
    {
        if (Initialized) return;
        Settings = settings;
        if (ReferenceEquals(settings, contentSettings)) networks.AddRange(contentNetworks);
        else
            foreach (var n in settings.Networks) networks.Add(new AdNetwork(this, n));
        foreach (var n in networks) n.StartLoading(now);
        // Ads kept from the last run are there from the start, as a real layer's cache is.
        foreach (var n in networks) n.Update(now, fill);
        overlay ??= new AdsOverlay(Engine, () => Close());
        Initialized = true;
    }

    public bool IsBannerReady() => !AdsRemoved && FirstReady(AdKind.Banner) != null;

    public void ShowBanner(BannerPosition position, BannerType type)
    {
        if (AdsRemoved) return;
        var network = FirstReady(AdKind.Banner);
        if (network != null) Banner = network.BannerAt(position, type);
    }

    public void HideBanner() => Banner = null;

    /// <summary>
    /// An interstitial is ready: ads not removed, the cool-down of play since the start or the last
    /// one over, and a network has one loaded.
    /// </summary>
    public bool IsInterstitialReady() =>
        !AdsRemoved && played - lastInterstitialClosedAt >= Settings.InterstitialCooldownSeconds && FirstReady(AdKind.Interstitial) != null;

    /// <summary>Shows an interstitial from the first network that has one, if one is ready; otherwise nothing.</summary>
    public void ShowInterstitial(Action? closed = null)
    {
        InterstitialRequests++;
        if (!IsInterstitialReady()) return;
        Present(FirstReady(AdKind.Interstitial)!, AdKind.Interstitial, closed, null);
    }

    /// <summary>Rewarded videos don't depend on ad removal: players choose to watch them.</summary>
    public bool IsRewardedVideoReady() => FirstReady(AdKind.RewardedVideo) != null;

    public void ShowRewardedVideo(Action<bool>? completed)
    {
        var network = FirstReady(AdKind.RewardedVideo);
        if (network != null) Present(network, AdKind.RewardedVideo, null, completed);
    }

    /// <summary>With true, writes 1 under "RemoveAds" and hides the banner; from then on no banner or interstitial is ready.</summary>
    public void RemoveAds(bool remove)
    {
        if (!remove) return;
        Prefs.SetInt(RemoveAdsKey, 1);
        HideBanner();
    }

    /// <summary>Closes the full-screen ad, if it may be closed yet, and calls its callback.</summary>
    public bool Close()
    {
        var ad = Current;
        if (ad == null || !ad.CanClose) return false;
        Current = null;
        Engine.Resume(this);
        if (ad.Kind == AdKind.Interstitial) lastInterstitialClosedAt = played;
        ad.Closed?.Invoke();
        ad.Completed?.Invoke(ad.Length > 0f && ad.Elapsed >= ad.Length);
        return true;
    }

    internal void Present(AdNetwork network, AdKind kind, Action? closed, Action<bool>? completed)
    {
        if (Current != null) return;
        network.Consume(kind, now);
        var length = kind == AdKind.RewardedVideo ? Settings.RewardedVideoSeconds : 0f;
        Current = new ShownAd(network, kind, kind == AdKind.RewardedVideo ? length : Settings.CloseAfterSeconds, length)
        {
            Closed = closed,
            Completed = completed,
        };
        ShownCount++;
        Engine.Suspend(this);
    }

    private AdNetwork? FirstReady(AdKind kind)
    {
        foreach (var n in networks)
            if (n.IsReady(kind)) return n;
        return null;
    }

    protected internal override void OnFrameStart()
    {
        var dt = Engine.Time.UnscaledDeltaTime;
        now += dt;
        if (!Engine.Suspended && Engine.Time.TimeScale > 0f) played += dt;
        if (Current != null) Current.Elapsed += dt;
        foreach (var n in networks) n.Update(now, fill);
    }

    // Systems run while the game is suspended, so the overlay keeps counting down behind a held game.
    protected internal override void OnLateFrame() => overlay?.Refresh(Current, Banner);

    protected internal override void OnShutdown() => Engine.Resume(this);

    /// <summary>
    /// Where the banner shows on screen, in window pixels (as last laid out), or null while none
    /// shows: what a screen keeps clear of it.
    /// </summary>
    public Box? BannerScreenBox => overlay?.BannerBox;

    /// <summary>The overlay's close button, for tests that click it.</summary>
    internal Button? CloseButton => overlay?.CloseButton;
}
