/*
 * Registers a code-built scene under "Hub" and starts it, giving game tests a running hub. The
 * constructor registers both scenes, stores the starting level and runs the caller's hook before
 * StartScene, so these are in place when the scene comes up. Build assembles the tree under one
 * root and fills the GameManager's fields by hand. Afterwards the properties reach the hub and the
 * countdown through their static instances, so they are usable once the scene has started.
 */
using Skychase.Game.Play;
using Skychase.Game.Progress;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;
using Timer = Skychase.Game.Play.Timer;

namespace Skychase.Game.Tests;

/// <summary>
/// A small gameplay scene built in code: the hub with its dialogues, texts and health bar, the
/// countdown, fifteen levels of two stages ([2, 1] steps), three vehicles and the effects.
/// </summary>
public sealed class HubFixture
{
    public const string SceneName = "Hub";

    public HubFixture(GameWorld world, int startingLevel = 0, Action<Engine>? beforeLoad = null)
    {
        World = world;
        world.Engine.Scenes.Add(SceneName, _ => new[] { Build() });
        // A second, nearly empty scene gives tests somewhere to go when they leave the hub.
        world.Engine.Scenes.Add("Other", _ => new[] { new GameObject("Elsewhere") });
        // Zero writes nothing, so a world opened on an existing data folder keeps the level stored
        // there.
        if (startingLevel != 0) world.Prefs.SetInt("totalLevel", startingLevel);
        beforeLoad?.Invoke(world.Engine);
        world.Engine.StartScene(SceneName);
    }

    public GameWorld World { get; }
    public GameManager Hub => GameManager.Instance!;
    public Timer Countdown => Timer.instance!;
    public Engine Engine => World.Engine;

    /// <summary>
    /// Index i follows the order in which Build adds the children, so 0 is "Level0" and 14 is
    /// "Level14".
    /// </summary>
    public GameObject Level(int i) => Hub.Levels!.Transform.GetChild(i).GameObject;
    public LevelStats Stats(int i) => Level(i).GetComponent<LevelStats>()!;
    public GameObject Checkpoint(int level, int stage) => Stats(level).Checkpoints[stage];

    /// <summary>
    /// Activity is set before the child gets its parent, and keepWorld is false so its local
    /// placement is kept under that parent.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        return go;
    }

    private static T With<T>(GameObject parent, string name) where T : Component, new() => Child(parent, name).AddComponent<T>();

    private static GameObject Build()
    {
        var root = new GameObject("Scene");
        var holder = Child(root, "Prefs");
        holder.AddComponent<playerPreferenceManagerScript>();

        var hubObject = Child(root, "GameManager");
        hubObject.AddComponent<AudioSource>();
        var hub = hubObject.AddComponent<GameManager>();

        var canvas = Child(root, "Canvas");
        hub.levelno = With<Text>(canvas, "Level");
        hub.levelCaption = "LEVEL :";
        hub.cash = With<Text>(canvas, "Cash");
        hub.playerhealth = With<Image>(canvas, "Health");
        hub.PauseDialogue = Child(canvas, "Pause");
        hub.gameOverDialogue = Child(canvas, "GameOver");
        hub.objectivepanel = Child(canvas, "Objective");
        hub.objectiveText = With<Text>(hub.objectivepanel, "Text");
        hub.casheffect = Child(canvas, "CashEffect", active: false);
        hub.casheffect_2 = Child(canvas, "CoinEffect", active: false);
        hub.GameControllerCanvas = Child(canvas, "Controls");
        hub.PlayerHealth = 100f;
        hub.ringcolect = SynthClip("ring");
        hub.coincolect = SynthClip("coin");

        var timer = With<Timer>(root, "Timer");
        timer.timertxt = With<Text>(canvas, "Countdown");

        hub.Levels = Child(root, "Levels");
        for (var i = 0; i < 15; i++)
        {
            var level = Child(hub.Levels, "Level" + i, active: false);
            var stats = level.AddComponent<LevelStats>();
            stats.NumberOfCheckpoints = 2;
            // One entry per stage, in step with the two checkpoints: two steps finish stage 0 and
            // one finishes stage 1.
            stats.NumberOfEnemies = new[] { 2, 1 };
            stats.Checkpoints = new[] { Child(level, "Checkpoint0", active: false), Child(level, "Checkpoint1", active: false) };
            // The value differs by level, from 90 for the first to 104 for the last, so a
            // countdown reading tells which level set it.
            stats.Timesetter = 90 + i;
            stats.LevelStartingText = "Level " + (i + 1) + "\nTouch the donuts";
        }

        hub.Vehicles = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            hub.Vehicles[i] = Child(root, "Vehicle" + i, active: false);
            hub.Vehicles[i].Tag = "Player";
        }
        hub.Characterenabled = new[] { Child(root, "Passengers") };
        return root;
    }

    /// <summary>
    /// The clip is read from the content folder beside the test binaries; "ring" loads
    /// audio/ring.synth.yaml there.
    /// </summary>
    private static AudioClip SynthClip(string name) =>
        AudioClip.Load(Path.Combine(AppContext.BaseDirectory, "content"), $"audio/{name}.synth.yaml");
}
