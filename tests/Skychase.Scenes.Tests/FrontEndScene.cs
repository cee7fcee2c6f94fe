using Skychase.Game;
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
public sealed class FrontEndScene
{
    public const float Frame = 1f / 60f;

    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly Lazy<ContentLibrary> Library = new(() => new ContentLibrary(ContentRoot, new[] { GameAssembly.Assembly }));

    public FrontEndScene(string start, Action<Preferences>? storedBeforeStart = null)
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "skychase-scene-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { FatalHookExceptions = true, Seed = 3, ContentRoot = ContentRoot, DataDirectory = dataDirectory });
        Engine.Log.AddSink(Log);
        Engine.GetSystem<AudioSystem>().Output = new SilentOutput();
        Engine.GetSystem<WebAddresses>().Launcher = Opened;
        Engine.SceneLoadRequested += LoadsAsked.Add;
        Engine.GetSystem<AdsMediation>().Initialize(new AdsSettings { Networks = { new AdNetworkSettings { Id = "house", FillRate = 0f, LoadSeconds = 0f } } });
        Library.Value.Register(Engine);
        storedBeforeStart?.Invoke(Prefs);
        Engine.StartScene(start);
        Frames(1);
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public List<string> LoadsAsked { get; } = new();
    public UrlRecorder Opened { get; } = new();
    public Preferences Prefs => Engine.GetSystem<Preferences>();

    public GameObject Find(string path) => Engine.Find(path) ?? throw new Xunit.Sdk.XunitException($"the scene has no '{path}'");
    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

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
        var file = Path.Combine(ContentRoot, page);
        Assert.True(File.Exists(file), $"the content has no {page}");
        return new Uri(file).AbsoluteUri;
    }

    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.RunFrame(Frame);
    }

    public void RunFor(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-6f; t += Frame) Engine.RunFrame(Frame);
    }

    private sealed class SilentOutput : IAudioOutput
    {
        private int next;
        public bool Available => true;
        public int Play(AudioClip clip, float volume, float pitch, bool loop) => ++next;
        public void Update(int voice, float volume, float pitch, bool paused) { }
        public void Stop(int voice) { }
        public void EndFrame() { }
        public void Close() { }
    }

    public sealed class UrlRecorder : IProgramLauncher
    {
        public List<string> Urls { get; } = new();
        public void Start(string program, IReadOnlyList<string> arguments) => Urls.Add(arguments[^1]);
    }
}
