using Skychase.Game.Progress;
using Skychase.Platform.Ads;
using Skychase.Platform.Audio;
using Skychase.Platform.Services;
using Skychase.Platform.Storage;

// The game's singletons are static, as its components expect: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Skychase.Game.Tests;

/// <summary>An engine for game tests: fatal hook failures, a captured log, a data folder of its own, recorded sounds and web addresses.</summary>
public sealed class GameWorld : TestEngine
{
    public GameWorld(string? dataDirectory = null, bool fatal = true)
        : base(seed: 5, fatal: fatal, contentRoot: TestContent.Root, dataDirectory: dataDirectory)
    {
        Engine.GetSystem<AudioSystem>().Output = Sounds;
        Engine.GetSystem<WebAddresses>().Launcher = Launches;
    }

    public RecordingAudioOutput Sounds { get; } = new();
    public RecordingLauncher Launches { get; } = new();
    public Preferences Prefs => Engine.GetSystem<Preferences>();
    public AdsMediation Ads => Engine.GetSystem<AdsMediation>();

    /// <summary>Ads that are always ready and never wait for a cool-down, so each request shows.</summary>
    public void AlwaysReadyAds() => Ads.Initialize(new AdsSettings
    {
        InterstitialCooldownSeconds = 0f,
        CloseAfterSeconds = 0f,
        Networks = { new AdNetworkSettings { Id = "house", FillRate = 1f, LoadSeconds = 0f } },
    });

    /// <summary>Ads that never fill.</summary>
    public void NoAds() => Ads.Initialize(new AdsSettings { Networks = { new AdNetworkSettings { Id = "house", FillRate = 0f, LoadSeconds = 0f } } });

    public playerPreferenceManagerScript AddHolder() => Engine.CreateObject("Holder").AddComponent<playerPreferenceManagerScript>();
}
