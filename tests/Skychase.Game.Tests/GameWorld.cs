using Skychase.Game.Progress;
using Skychase.Platform.Ads;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Services;
using Skychase.Platform.Storage;

// The game's singletons are static, as its components expect: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Skychase.Game.Tests;

/// <summary>An engine for game tests: fatal hook failures, a captured log, a data folder of its own, recorded sounds and web addresses.</summary>
public sealed class GameWorld
{
    public const float Frame = 1f / 60f;

    public GameWorld(string? dataDirectory = null, bool fatal = true)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "skychase-game-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions
        {
            FatalHookExceptions = fatal,
            Seed = 5,
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            DataDirectory = DataDirectory,
        });
        Engine.Log.AddSink(Log);
        Engine.GetSystem<AudioSystem>().Output = Sounds;
        Engine.GetSystem<WebAddresses>().Launcher = Launches;
    }

    public Engine Engine { get; }
    public string DataDirectory { get; }
    public MemoryLogSink Log { get; } = new();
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

    public void Frames(int n, float seconds = Frame)
    {
        for (var i = 0; i < n; i++) Engine.RunFrame(seconds);
    }

    public void RunFor(float seconds, float step = Frame)
    {
        for (var t = 0f; t < seconds - 1e-6f; t += step) Engine.RunFrame(step);
    }
}

public sealed class RecordingAudioOutput : IAudioOutput
{
    private int next;
    public List<AudioClip> Played { get; } = new();
    public bool Available => true;
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Played.Add(clip);
        return ++next;
    }
    public void Update(int voice, float volume, float pitch, bool paused) { }
    public void Stop(int voice) { }
    public void EndFrame() { }
    public void Close() { }
}

public sealed class RecordingLauncher : IProgramLauncher
{
    public List<string> Opened { get; } = new();
    public void Start(string program, IReadOnlyList<string> arguments) => Opened.Add(arguments[^1]);
}
