using System.Numerics;
using Skychase.Game;
using Skychase.Game.Play;
using Skychase.Platform.Ads;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Physics;
using Skychase.Platform.Services;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;
using Timer = Skychase.Game.Play.Timer;

namespace Skychase.Scenes.Tests;

/// <summary>
/// The real "GameScene", loaded headless from the content folder with "Level" stored before the
/// start, a data folder of its own, ads that are always ready, a captured log and every scene load
/// that was asked for. Its missions are driven through their real volumes and obstacles.
/// </summary>
public sealed class GameSceneRun
{
    public const string Name = "GameScene";
    public const float Frame = 1f / 60f;

    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly Lazy<ContentLibrary> Library = new(() => new ContentLibrary(ContentRoot, new[] { GameAssembly.Assembly }));

    public GameSceneRun(int level = 0, Action<Preferences>? storedBeforeStart = null)
    {
        // Removed when the test run ends: a run is not disposed by the tests that drive it.
        var dataDirectory = new TempFolder("scene").Path;
        Engine = new Engine(new EngineOptions { FatalHookExceptions = true, Seed = 3, ContentRoot = ContentRoot, DataDirectory = dataDirectory });
        Engine.Log.AddSink(Log);
        Engine.GetSystem<AudioSystem>().Output = new SilentOutput();
        Engine.SceneLoadRequested += LoadsAsked.Add;
        Engine.GetSystem<AdsMediation>().Initialize(new AdsSettings
        {
            InterstitialCooldownSeconds = 0f,
            CloseAfterSeconds = 0f,
            Networks = { new AdNetworkSettings { Id = "house", FillRate = 1f, LoadSeconds = 0f } },
        });
        var library = Library.Value;
        Engine.Scenes.Add(Name, _ => library.BuildScene(Name));
        library.Register(Engine);
        Prefs.SetInt("Level", level);
        storedBeforeStart?.Invoke(Prefs);
        Engine.StartScene(Name);
        Frames(1);
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public List<string> LoadsAsked { get; } = new();
    public Preferences Prefs => Engine.GetSystem<Preferences>();
    public GameManager Hub => GameManager.Instance!;
    public Timer Countdown => Timer.instance!;
    public GameObject Car => Hub.activePlayer!;
    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;
    public bool GameOver => Hub.gameOverDialogue!.ActiveInHierarchy;
    public float TimeScale => Engine.Time.TimeScale;
    public int Gold => Prefs.GetInt("totalGolds");

    /// <summary>The mission being played: the active child of the missions container.</summary>
    public GameObject Mission => Find("Missions").Transform.Children.Single(c => c.GameObject.ActiveSelf).GameObject;

    public GameObject Find(string path) => Engine.Find(path) ?? throw new Xunit.Sdk.XunitException($"the scene has no '{path}'");
    public GameObject InMission(string path) => Mission.Transform.Find(path)?.GameObject ?? throw new Xunit.Sdk.XunitException($"{Mission.Name} has no '{path}'");
    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.RunFrame(Frame);
    }

    public void RunFor(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-6f; t += Frame) Engine.RunFrame(Frame);
    }

    /// <summary>Puts the car's hull on <paramref name="target"/>'s centre and lets physics find the overlap (trigger volumes).</summary>
    public void DriveInto(GameObject target)
    {
        Place(target.Transform.Position - HullOffset(), Vector3.Zero);
        Frames(3);
    }

    /// <summary>
    /// Sets the car on the road <paramref name="runUp"/> metres before <paramref name="target"/> on the side
    /// it faces from, heading for it at <paramref name="speed"/>, and drives until it touches (solid objects).
    /// </summary>
    public void RunInto(GameObject target, Vector3 from, float speed = 12f, float seconds = 2f)
    {
        var at = target.Transform.Position;
        var heading = Vector3.Normalize(new Vector3(at.X - from.X, 0f, at.Z - from.Z));
        Car.Transform.Rotation = MathX.LookRotation(heading, Vector3.UnitY);
        Place(new Vector3(from.X, 0.45f, from.Z), heading * speed);
        RunFor(seconds);
    }

    private void Place(Vector3 position, Vector3 velocity)
    {
        Car.Transform.Position = position;
        Body.Velocity = velocity;
        Body.AngularVelocity = Vector3.Zero;
    }

    private Vector3 HullOffset()
    {
        var hull = Car.Transform.Find("Hull")!;
        return hull.TransformPoint(hull.GameObject.GetComponent<BoxCollider>()!.center) - Car.Transform.Position;
    }

    public void Click(string path)
    {
        var button = Get<Button>(path);
        Assert.True(button.IsActiveAndEnabled, $"'{path}' is not shown");
        button.Click();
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
}
