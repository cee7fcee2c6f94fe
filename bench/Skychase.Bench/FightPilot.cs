using System.Numerics;
using Skychase.Game.Enemies;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Skychase.Platform.Storage;
using Skychase.TestSupport;

namespace Skychase.Bench;

/// <summary>
/// The hub's first fight, played for the gameplay benchmark's <c>--fight</c> run: level 5 (three
/// enemy cars at the harbour that chase, stop and fire volleys of missiles) with the car's own
/// machine gun and lock-on. Set up as a player who reached it: the levels before it won, the start
/// ring passed, the car put on the harbour road. Then each frame it plays as a plain player does
/// (<see cref="PlainFighter"/>), against the nearest enemy in the fight (those waiting their turn
/// are hidden), and times the fight from its arrival on the road to the stage won.
/// </summary>
internal sealed class FightPilot : IInputSource
{
    private readonly InputState keys = new();
    private List<CarDamageAi> raiders = new();
    private LevelStats? level;
    private bool fighting;
    private Engine? engine;
    private float startedAt;
    private float wonAt = -1f;
    private float healthAtWin;

    /// <summary>The devices as the engine reads them each frame: steered once the fight has begun, headless or in a window.</summary>
    public void Poll(InputState state)
    {
        if (fighting) Steer();
        state.CopyFrom(keys);
    }

    /// <summary>Stored before the scene starts: the first four levels won, so the fifth is next.</summary>
    public static void StoreProgress(Engine engine) => engine.GetSystem<Preferences>().SetInt("totalLevel", 4);

    /// <summary>Through the start ring, past the objective box, onto the harbour road.</summary>
    public void Arrive(Engine engine, float frameTime)
    {
        var hub = GameManager.Instance ?? throw new InvalidOperationException("the scene has no game manager");
        Place(engine, hub.activePlayer!, engine.Find("StartRing")!.Transform.Position, 0f, frameTime);
        keys.SetKey(Key.Enter, true);
        Run(engine, 3, frameTime);
        keys.SetKey(Key.Enter, false);
        Run(engine, 3, frameTime);
        level = hub.LevelMg ?? throw new InvalidOperationException("the start ring started no level");
        Place(engine, hub.activePlayer!, new Vector3(160f, 0.45f, -20f), -90f, frameTime);
        raiders = LevelStages.StepObjectsOf(level.Checkpoints[0]).Select(p => p.GetComponent<CarDamageAi>()).OfType<CarDamageAi>().ToList();
        fighting = true;
        this.engine = engine;
        startedAt = engine.Time.Time;
    }

    public int Kills => raiders.Count(r => r.IsDead);
    public int Enemies => raiders.Count;
    public bool Won => level is { Won: true };

    /// <summary>Game seconds from the arrival on the harbour road to the last enemy down; null while it lasts.</summary>
    public float? FightSeconds => wonAt >= 0f ? wonAt - startedAt : null;

    /// <summary>The car's health as the last enemy went down (the next level starts at full health), or now while the fight lasts.</summary>
    public float Health => wonAt >= 0f ? healthAtWin : GameManager.Instance?.PlayerHealth ?? 0f;

    /// <summary>The keys for this frame, aimed at the nearest live enemy; none once they are all down.</summary>
    private void Steer()
    {
        keys.ReleaseAll();
        if (Won && wonAt < 0f)
        {
            wonAt = engine!.Time.Time;
            healthAtWin = GameManager.Instance?.PlayerHealth ?? 0f;
        }
        var car = GameManager.Instance?.activePlayer;
        CarDamageAi? target = null;
        var best = float.MaxValue;
        if (car != null)
            foreach (var r in raiders)
            {
                if (r.IsDead || !r.GameObject.ActiveInHierarchy) continue;
                var d = Vector3.DistanceSquared(r.Transform.Position, car.Transform.Position);
                if (d < best) (best, target) = (d, r);
            }
        if (car != null && target != null) PlainFighter.Steer(keys, car, target.Transform.Position);
    }

    /// <summary>Puts the car at rest at <paramref name="at"/>, set twice: the steps right after a move still meet the wheels' springs where it stood.</summary>
    private static void Place(Engine engine, GameObject car, Vector3 at, float yaw, float frameTime)
    {
        var body = car.GetComponent<Rigidbody>()!;
        for (var i = 0; i < 2; i++)
        {
            car.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            Run(engine, 6, frameTime);
        }
        Run(engine, 18, frameTime);
    }

    private static void Run(Engine engine, int frames, float frameTime)
    {
        for (var i = 0; i < frames; i++) engine.RunFrame(frameTime);
    }
}
