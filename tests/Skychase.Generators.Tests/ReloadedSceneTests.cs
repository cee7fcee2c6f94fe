using System.Numerics;
using Skychase.Game;
using Skychase.Game.Autopilot;
using Skychase.Game.Enemies;
using Skychase.Game.Frontend;
using Skychase.Game.Play;
using Skychase.Platform.Ads;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Skychase.Platform.Services;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Generators.Tests;

/// <summary>
/// The guard that a scene loaded again is a fresh one. A scene is built once and its objects are
/// put back in place at every later load; a field left as the last run left it would make the next
/// run play differently. Each shipped scene is played through a stretch that changes much (drives,
/// fights, pick-ups, a level won and one lost, a flight, the menus' every screen), taken down, put
/// back as a reload puts it, and compared field by field (<see cref="FieldByField"/>) with a copy of
/// the same scene built afresh from its file; then it is loaded and played on.
/// </summary>
public sealed class ReloadedSceneTests
{
    private const float Frame = 1f / 60f;
    private const string Elsewhere = "ReloadGuardElsewhere";
    private static readonly Lazy<ContentLibrary> Library = new(() => new ContentLibrary(TestContent.Root, new[] { GameAssembly.Assembly }));

    public static TheoryData<string, int, string> Stretches => new()
    {
        // The gameplay benchmark's run: level 1 won while firing, a flight, level 2 lost to its countdown, ten restarts.
        { "Gameplay", 0, "timeline" },
        // Level 5's three enemy cars fought down with the gun and the lock-on.
        { "Gameplay", 4, "fight" },
        // Sky Mode: the first mission, the fifth (won, past its two guards), the fifteenth (a spawner keeps sending more).
        { "GameScene", 0, "mission" },
        { "GameScene", 4, "mission" },
        { "GameScene", 14, "mission" },
        { "TestGround", 0, "proving" },
        { "MainMenu", 0, "menus" },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void A_scene_loaded_again_is_what_a_fresh_build_of_it_is(string scene, int level, string stretch)
    {
        using var run = new Run(scene, level);
        switch (stretch)
        {
            case "timeline": run.PlayTimeline(Path.Combine(AppContext.BaseDirectory, "gameplay.timeline")); break;
            case "fight": run.Fight(); break;
            case "mission": run.Mission(level); break;
            case "proving": run.ProvingGround(); break;
            case "menus": run.Menus(); break;
        }

        var mismatches = run.ReloadAndCompare();
        Assert.True(mismatches.Count == 0, $"{mismatches.Count} differences:\n" + string.Join("\n", mismatches.Take(200)));
        // The scene put back plays on, as its first load did.
        run.ReloadAndPlay();
    }

    /// <summary>
    /// A real scene, headless, with the game's fade over loads (its loads spread over frames, as in
    /// play), a data folder of its own, no ads, and the devices held by the test.
    /// </summary>
    private sealed class Run : IDisposable
    {
        /// <summary>The game's fade over a load, in a window and headless alike.</summary>
        private const float FadeSeconds = 0.15f;

        private readonly string scene;
        private readonly InputState keys = new();
        private readonly TempFolder data = new("reload-guard");
        private readonly Engine engine;

        public Run(string scene, int level)
        {
            this.scene = scene;
            engine = new Engine(new EngineOptions
            {
                FatalHookExceptions = true,
                Seed = 5,
                ContentRoot = TestContent.Root,
                DataDirectory = data.Path,
                SceneFadeSeconds = FadeSeconds,
            });
            Engine.GetSystem<AudioSystem>().Output = new RecordingAudioOutput();
            Engine.GetSystem<InputSystem>().Source = new HeldKeys(keys);
            Engine.GetSystem<WebAddresses>().Launcher = new RecordingLauncher();
            // Ads that never fill: a full-screen one would hold the game still until closed.
            Engine.GetSystem<AdsMediation>().Initialize(new AdsSettings { Networks = { new AdNetworkSettings { Id = "house", FillRate = 0f, LoadSeconds = 0f } } });
            Library.Value.Register(Engine);
            // Somewhere to go that is none of the shipped scenes: leaving for it takes the scene down.
            Engine.Scenes.Add(Elsewhere, _ => Array.Empty<GameObject>(), inBuildOrder: false);
            var prefs = Engine.GetSystem<Preferences>();
            prefs.SetInt("totalGolds", 50000);
            prefs.SetInt("IsFirstTime", 1);
            if (scene == "GameScene") prefs.SetInt("Level", level);
            else prefs.SetInt("totalLevel", level);
            Engine.GetSystem<PlayerSettings>();
            Engine.StartScene(scene);
            Frames(1);
        }

        private Engine Engine => engine;

        public void Dispose()
        {
            engine.Shutdown();
            data.Dispose();
        }

        private void Frames(int n)
        {
            for (var i = 0; i < n; i++) engine.RunFrame(Frame);
        }

        private void RunFor(float seconds)
        {
            for (var t = 0f; t < seconds - 1e-6f; t += Frame) engine.RunFrame(Frame);
        }

        /// <summary>Frames until a load asked for is over: the view clear on the new scene.</summary>
        private void UntilLoaded()
        {
            Frames(1);
            for (var i = 0; i < 600 && Engine.LoadingScene; i++) Frames(1);
            Assert.False(Engine.LoadingScene, "the load never finished");
        }

        private GameObject Car => GameManager.Instance!.activePlayer!;

        private void Hold(Key key, bool down) => keys.SetKey(key, down);

        private void Tap(Key key)
        {
            Hold(key, true);
            Frames(2);
            Hold(key, false);
            Frames(2);
        }

        /// <summary>Plays an input timeline to its end, as the benchmark does.</summary>
        public void PlayTimeline(string path)
        {
            var timeline = new ScriptedInputSource(InputTimeline.Load(path), Engine.Time);
            Engine.GetSystem<InputSystem>().Source = timeline;
            var restarts = 0;
            Engine.SceneLoadRequested += _ => restarts++;
            while (!timeline.Finished) Frames(1);
            UntilLoaded();
            Assert.Equal(10, restarts);
            Engine.GetSystem<InputSystem>().Source = new HeldKeys(keys);
        }

        /// <summary>Through the start ring and onto the harbour road, then the autopilot fights the level's enemy cars as a player does.</summary>
        public void Fight()
        {
            Place(Engine.Find("StartRing")!.Transform.Position, 0f);
            Tap(Key.Enter);
            var level = GameManager.Instance!.LevelMg!;
            Place(new Vector3(160f, 0.45f, -20f), -90f);
            var raiders = LevelStages.StepObjectsOf(level.Checkpoints[0]).Select(p => p.GetComponent<CarDamageAi>()).OfType<CarDamageAi>().ToList();
            var input = Engine.GetSystem<InputSystem>();
            input.Source = new Autopilot(Engine);
            for (var t = 0f; t < 50f && !level.Won; t += Frame) Frames(1);
            Assert.True(raiders.Count(r => r.IsDead) > 0, "the fight brought no enemy down");
            keys.ReleaseAll();
            input.Source = new HeldKeys(keys);
            RunFor(4f);
        }

        /// <summary>Past the objective box, down the course firing at whatever comes; mission 5 along the line that wins it.</summary>
        public void Mission(int level)
        {
            Engine.Find("Dialogues/ObjectiveBox/Ok")!.GetComponent<Button>()!.Click();
            Frames(2);
            var legs = level == 4
                ? new Vector2[] { new(3.7f, -45f), new(3.7f, -68f), new(-2.5f, -88f), new(-2.5f, -108f), new(3.7f, -128f), new(3.7f, -148f), new(-2.5f, -168f), new(-2.5f, -188f), new(0f, -230f), new(0f, -275f), new(0f, -300f) }
                : new Vector2[] { new(0f, -45f), new(0f, -90f), new(0f, -140f), new(0f, -200f) };
            DriveThrough(legs, maxSpeed: 11f, seconds: 70f, fire: true);
            Assert.True(level != 4 || Engine.Find("Dialogues/LevelCompleted")!.ActiveSelf, "mission 5 was not won");
            keys.ReleaseAll();
            RunFor(4f);
        }

        /// <summary>The proving ground: a drive past the practice targets firing both weapons, a take-off, a climb and a flight, a landing.</summary>
        public void ProvingGround()
        {
            Hold(Key.LeftCtrl, true);
            DriveThrough(new Vector2[] { new(0f, -40f), new(30f, -60f), new(40f, -20f) }, maxSpeed: 14f, seconds: 20f, fire: true);
            Tap(Key.Tab);
            Hold(Key.W, true);
            RunFor(2f);
            Tap(Key.F);
            Hold(Key.E, true);
            RunFor(3f);
            Assert.True(Car.Transform.Position.Y > 4f, $"the car didn't take off: {Car.Transform.Position}");
            Hold(Key.E, false);
            Hold(Key.A, true);
            RunFor(4f);
            keys.ReleaseAll();
            Hold(Key.Q, true);
            RunFor(4f);
            Tap(Key.F);
            keys.ReleaseAll();
            RunFor(6f);
        }

        /// <summary>Every screen of the menus: the garage (a car bought), the modes (Sky Mode unlocked), the missions, each settings page with its sliders moved, the keys and buttons with one rebound.</summary>
        public void Menus()
        {
            const string menu = "FrontEnd/Menu";
            foreach (var path in new[]
            {
                "MainPanel/Garage", "GaragePanel/Right", "GaragePanel/Unlock", "GaragePanel/BuyDialogue/Yes",
                "GaragePanel/Right", "GaragePanel/Left", "GaragePanel/Next", "ModePanel/Right", "ModePanel/Missions/Unlock", "ModePanel/UnlockDialogue/Yes",
                "ModePanel/Missions/Play", "LevelPanel/Grid/Level6", "LevelPanel/LockedDialogue/Ok", "LevelPanel/Back", "ModePanel/Back",
                "GaragePanel/Back", "MainPanel/Settings",
            })
                Press($"{menu}/{path}");
            var card = $"{menu}/SettingsPanel/Frame/Card";
            Engine.Find($"{card}/Sound/Master/Slider")!.GetComponent<Slider>()!.Value = 0.6f;
            Engine.Find($"{card}/Sound/Effects/Slider")!.GetComponent<Slider>()!.Value = 0.3f;
            foreach (var page in new[] { "Display", "Controls", "Access", "Game" }) Press($"{menu}/SettingsPanel/Frame/Tabs/{page}");
            Engine.Find($"{card}/Display/Scale/Slider")!.GetComponent<Slider>()!.Value = 1.3f;
            Press($"{menu}/SettingsPanel/Frame/Card/Game/Reset");
            Press($"{menu}/ResetDialogue/No");
            Press($"{menu}/SettingsPanel/Frame/Tabs/Controls");
            Press($"{menu}/SettingsPanel/Frame/Card/Controls/Keys");
            Press($"{menu}/ControlsPanel/Frame/List/Row1/Pad");
            var pad = (GamepadButton)Enum.GetValues<GamepadButton>().Length - 1;
            keys.GamepadConnected = true;
            keys.SetButton(pad, true);
            Frames(2);
            keys.SetButton(pad, false);
            Frames(2);
            Press($"{menu}/ControlsPanel/Frame/Back");
            Press($"{menu}/SettingsPanel/Frame/Back");
            Press($"{menu}/MainPanel/Quit");
            Press($"{menu}/ExitDialogue/No");
            RunFor(2f);
        }

        private void Press(string path)
        {
            var button = Engine.Find(path)?.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"the menus have no button '{path}'");
            Assert.True(button.IsActiveAndEnabled && button.interactable, $"'{path}' can't be pressed now");
            button.Click();
            Frames(3);
        }

        /// <summary>Drives towards each point in turn, the gun held where asked, under a speed; on to the next within 6 m.</summary>
        private void DriveThrough(Vector2[] points, float maxSpeed, float seconds, bool fire)
        {
            var next = 0;
            for (var t = 0f; t < seconds && next < points.Length; t += Frame)
            {
                var car = GameManager.Instance?.activePlayer;
                if (car == null) break;
                var to = new Vector3(points[next].X, 0f, points[next].Y) - car.Transform.Position;
                to.Y = 0f;
                if (to.Length() < 6f)
                {
                    next++;
                    continue;
                }
                var side = Vector3.Dot(Vector3.Normalize(to), car.Transform.Right);
                var speed = car.GetComponent<Rigidbody>()!.Velocity.Length();
                keys.SetKey(Key.W, speed < maxSpeed);
                keys.SetKey(Key.D, side > 0.05f);
                keys.SetKey(Key.A, side < -0.05f);
                keys.SetKey(Key.LeftCtrl, fire);
                Frames(1);
            }
        }

        /// <summary>The car at rest at a point, set twice: the steps right after a move still meet the wheels' springs where it stood.</summary>
        private void Place(Vector3 at, float yaw)
        {
            var body = Car.GetComponent<Rigidbody>()!;
            for (var i = 0; i < 2; i++)
            {
                Car.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                Frames(6);
            }
            Frames(18);
        }

        /// <summary>
        /// Takes the played scene down (by leaving it), puts its objects back as a reload does, and
        /// compares them with a copy of a new build of the scene's file, made as a first load makes it.
        /// </summary>
        public List<string> ReloadAndCompare()
        {
            keys.ReleaseAll();
            Engine.Time.TimeScale = 1f;
            Engine.LoadScene(Elsewhere);
            UntilLoaded();
            Assert.Equal(Elsewhere, Engine.ActiveSceneName);
            var kept = Engine.Graph.KeptOf(scene) ?? throw new Xunit.Sdk.XunitException($"'{scene}' was not kept for its next load");
            Assert.True(kept.CanReset, $"a root of '{scene}' is still in play");
            kept.Reset();
            var fresh = Cloner.Clone(Library.Value.BuildScene(scene), new CopyMap { Fresh = true });
            var mismatches = new List<string>();
            new FieldByField(scene, mismatches).Roots(kept.Roots, fresh);
            return mismatches;
        }

        public void ReloadAndPlay()
        {
            Engine.LoadScene(scene);
            UntilLoaded();
            Assert.Equal(scene, Engine.ActiveSceneName);
            Hold(Key.W, true);
            RunFor(3f);
        }
    }

    private sealed class HeldKeys(InputState keys) : IInputSource
    {
        public void Poll(InputState state) => state.CopyFrom(keys);
    }
}
