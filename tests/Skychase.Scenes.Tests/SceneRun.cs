using System.Numerics;
using Skychase.Game;
using Skychase.Game.Play;
using Skychase.Platform.Ads;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Input;
using Skychase.Platform.Services;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;
using Timer = Skychase.Game.Play.Timer;

// The game's singletons are static, as its components expect: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Skychase.Scenes.Tests;

/// <summary>
/// A real scene of the shipped content, headless: a data folder of its own, the devices, sounds and
/// web addresses recorded, a captured log and every scene load that was asked for. The fixtures of
/// the city, the missions and the front end are this with their own ads and start.
/// </summary>
public abstract class SceneRun : TestEngine
{
    private static readonly Lazy<ContentLibrary> Library = new(() => new ContentLibrary(TestContent.Root, new[] { GameAssembly.Assembly }));

    /// <summary>Ads that are always ready and closable at once.</summary>
    protected static AdsSettings AlwaysReadyAds => new()
    {
        InterstitialCooldownSeconds = 0f,
        CloseAfterSeconds = 0f,
        Networks = { new AdNetworkSettings { Id = "house", FillRate = 1f, LoadSeconds = 0f } },
    };

    /// <param name="leadsBuildOrder">Puts the scene first, so a restart by build index finds it.</param>
    /// <param name="content">Another content folder (a modded copy) instead of the shipped one.</param>
    /// <param name="dataDirectory">A data folder the test keeps, so a later run starts from what this one left; else one of its own.</param>
    protected SceneRun(string scene, AdsSettings ads, Action<Preferences>? storedBeforeStart, bool leadsBuildOrder, string? content = null, string? dataDirectory = null)
        : base(seed: 3, contentRoot: content, dataDirectory: dataDirectory)
    {
        Engine.GetSystem<AudioSystem>().Output = Sounds;
        Engine.GetSystem<InputSystem>().Source = Devices;
        Engine.GetSystem<WebAddresses>().Launcher = Browser;
        Engine.SceneLoadRequested += LoadsAsked.Add;
        Engine.GetSystem<AdsMediation>().Initialize(ads);
        var library = content == null ? Library.Value : new ContentLibrary(content, new[] { GameAssembly.Assembly });
        if (leadsBuildOrder) Engine.Scenes.Add(scene, _ => library.BuildScene(scene));
        library.Register(Engine);
        storedBeforeStart?.Invoke(Prefs);
        // As the game's host does: the player's settings in effect before the first scene.
        Engine.GetSystem<Game.Frontend.PlayerSettings>();
        Engine.StartScene(scene);
        Frames(1);
    }

    /// <summary>The keyboard, gamepad and pointer as the next frame reads them.</summary>
    public ScriptedInput Devices { get; } = new();
    /// <summary>The sounds played.</summary>
    public RecordingAudioOutput Sounds { get; } = new();
    /// <summary>The web addresses handed to the browser.</summary>
    public RecordingLauncher Browser { get; } = new();
    public List<string> LoadsAsked { get; } = new();
    public Preferences Prefs => Engine.GetSystem<Preferences>();
    public AdsMediation Ads => Engine.GetSystem<AdsMediation>();
    public GameManager Hub => GameManager.Instance!;
    public Timer Countdown => Timer.instance!;
    public GameObject Car => Hub.activePlayer!;

    public GameObject Find(string path) => Engine.Find(path) ?? throw new Xunit.Sdk.XunitException($"the scene has no '{path}'");
    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

    /// <summary>Presses a key, or a gamepad button, for one frame and lets it go in the next.</summary>
    public void Press(Key? key, GamepadButton? pad = null)
    {
        if (pad != null) Devices.State.GamepadConnected = true;
        Hold(true);
        Frames(1);
        Hold(false);
        Frames(1);

        void Hold(bool down)
        {
            if (key is { } k) Devices.State.SetKey(k, down);
            if (pad is { } p) Devices.State.SetButton(p, down);
        }
    }

    public void Press(GamepadButton button) => Press(null, button);

    /// <summary>A touch or click at a point of the window, pressed for one frame.</summary>
    public void Touch(Vector2 at)
    {
        Devices.State.PointerPosition = at;
        Devices.State.PrimaryButton = true;
        Frames(1);
        Devices.State.PrimaryButton = false;
        Frames(1);
    }

    /// <summary>
    /// Puts the car on the street at <paramref name="at"/>, heading <paramref name="yaw"/> degrees
    /// (0 looks north, down −Z), at rest. Set twice, a few physics steps apart: the steps right after
    /// a teleport still meet the wheels' springs as they were where the car stood before.
    /// </summary>
    public void PlaceCar(Vector3 at, float yaw)
    {
        var body = Car.GetComponent<Skychase.Platform.Physics.Rigidbody>()!;
        for (var i = 0; i < 2; i++)
        {
            Car.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            RunFor(0.1f);
        }
        RunFor(0.3f);
        Assert.True(Car.Transform.Up.Y > 0.99f && Car.Transform.Position.Y < 1f, $"the car did not come to rest at {at}: {Car.Transform.Position}");
    }

    /// <summary>Sets the car on the ground at <paramref name="from"/>, at rest, facing <paramref name="at"/>.</summary>
    public void PlaceCarFacing(Vector3 from, Vector3 at) =>
        PlaceCar(new Vector3(from.X, 0.45f, from.Z), MathF.Atan2(-(at.X - from.X), -(at.Z - from.Z)) * MathX.Rad2Deg);

    /// <summary>
    /// Drives the car from where it stands towards <paramref name="at"/> on the keys, as a player does:
    /// W held, then Space when the car would stop there (<paramref name="past"/> metres farther), and
    /// nothing held once it stands; the gas is held only below <paramref name="kmh"/>. Gives up after
    /// <paramref name="most"/> seconds; <paramref name="everyFrame"/> looks on after each frame.
    /// </summary>
    public void DriveAndStop(Vector3 at, float past = 0f, float kmh = 60f, float most = 10f, Action? everyFrame = null)
    {
        var body = Car.GetComponent<Skychase.Platform.Physics.Rigidbody>()!;
        var braking = false;
        for (var t = 0f; t < most; t += Frame)
        {
            var to = at - Car.Transform.Position;
            var ahead = Vector3.Dot(new Vector3(to.X, 0f, to.Z), Car.Transform.Forward) + past;
            var speed = body.Velocity.Length();
            // The brakes stop the car from v in about v² / 20 m.
            braking |= ahead <= speed * speed / 20f + speed * Frame * 2f;
            Devices.State.SetKey(Key.W, !braking && speed * 3.6f < kmh);
            Devices.State.SetKey(Key.Space, braking && speed > 0.05f);
            Frames(1);
            everyFrame?.Invoke();
            if (braking && speed < 0.05f) break;
        }
        Devices.State.SetKey(Key.W, false);
        Devices.State.SetKey(Key.Space, false);
    }

    /// <summary>Closes the objective box through its OK when it shows (a stage's message), so time runs.</summary>
    public void CloseObjectiveIfShown()
    {
        if (Hub.objectivepanel!.ActiveSelf) Click("Dialogues/ObjectiveBox/Ok");
    }

    public void Click(string path)
    {
        var button = Get<Button>(path);
        Assert.True(button.IsActiveAndEnabled, $"'{path}' is not shown");
        button.Click();
    }
}
