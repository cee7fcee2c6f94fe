namespace Skychase.Platform.Ads;

/// <summary>
/// A configured network (the layer's "network entry") and the loading state of its ads: each kind
/// it serves loads for a while, then is ready or, unfilled, waits to try again.
/// </summary>
public sealed class AdNetwork
{
    private readonly AdsMediation layer;
    private readonly Slot[] slots = new Slot[3];

    private struct Slot
    {
        public bool Served;
        public bool Ready;
        public double NextChange;
    }

    // Its banner in each place and of each type, made with it: showing one makes nothing.
    private readonly ShownBanner[] banners = new ShownBanner[4];

    internal AdNetwork(AdsMediation layer, AdNetworkSettings settings)
    {
        this.layer = layer;
        Settings = settings;
        Adapter = new NetworkAdapter(this);
        foreach (var position in new[] { BannerPosition.Top, BannerPosition.Bottom })
            foreach (var type in new[] { BannerType.Standard, BannerType.Smart })
                banners[BannerSlot(position, type)] = new ShownBanner(this, position, type);
    }

    internal ShownBanner BannerAt(BannerPosition position, BannerType type) => banners[BannerSlot(position, type)];

    private static int BannerSlot(BannerPosition position, BannerType type) => (int)position * 2 + (int)type;

    /// <summary>The layer starts: each kind it serves begins its first load.</summary>
    internal void StartLoading(double now)
    {
        foreach (var kind in Settings.Kinds) slots[(int)kind] = new Slot { Served = true, NextChange = now + Settings.FirstLoadSeconds };
    }

    public string Id => Settings.Id;
    public AdNetworkSettings Settings { get; }

    /// <summary>Shows this network's own ads directly, without the waterfall's readiness or removal checks.</summary>
    public NetworkAdapter Adapter { get; }

    public bool IsReady(AdKind kind) => slots[(int)kind].Ready;

    /// <summary>An ad of this kind was shown: the next one starts loading.</summary>
    internal void Consume(AdKind kind, double now)
    {
        ref var s = ref slots[(int)kind];
        if (!s.Served) return;
        s.Ready = false;
        s.NextChange = now + Settings.LoadSeconds;
    }

    internal void Update(double now, Random fill)
    {
        for (var k = 0; k < slots.Length; k++)
        {
            ref var s = ref slots[k];
            if (!s.Served || s.Ready || now < s.NextChange) continue;
            if (fill.NextDouble() < Settings.FillRate) s.Ready = true;
            else s.NextChange = now + Settings.RetrySeconds;
        }
    }

    internal AdsMediation Layer => layer;
}

/// <summary>The part of a network that shows its own interstitial.</summary>
public sealed class NetworkAdapter
{
    private readonly AdNetwork network;

    internal NetworkAdapter(AdNetwork network) => this.network = network;

    public void ShowInterstitial(Action? closed) => network.Layer.Present(network, AdKind.Interstitial, closed, null);
}
