using System.Numerics;
using Skychase.Game.Enemies;
using Skychase.Game.Missions;
using Skychase.Game.Play;
using Skychase.Game.Vehicle;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using Skychase.Platform.Ui;
using Skychase.Platform.Vehicles;
using Timer = Skychase.Game.Play.Timer;

namespace Skychase.Game.Autopilot;

/// <summary>
/// What a player sees of the game in a frame, read and never touched: the car (found by its tag) and
/// how it moves, whether it flies, the dialogues on screen, the countdown, the current stage's beacon
/// and what it asks for (the pick-ups, enemies, kerbs and gate shown with it), the enemies about and the
/// mission's traps. Reads public state only; nothing here calls an operation of the game or sets a
/// field.
/// </summary>
internal sealed class Sight
{
    private const string PlayerTag = "Player", EnemyTag = "VehicleAi", GateTag = "Complete";
    /// <summary>The ads layer's full-screen card and its button, over every scene.</summary>
    private const string AdCloseButton = "AdsOverlay/FullScreen/Card/Close";
    /// <summary>How often the enemies about are looked for again, in seconds: reinforcements arrive.</summary>
    private const float EnemyLookInterval = 0.5f;

    private readonly Engine engine;
    private readonly List<GameObject> tagged = new();
    private readonly List<ProgressStep> steps = new();
    private readonly List<OnHit> hazardParts = new();
    private LevelStats? seenLevel;
    private GameObject? adClose;
    private int seenStage = int.MinValue;
    private float nextEnemyLook;

    public Sight(Engine engine) => this.engine = engine;

    // The car.
    public GameObject? Car { get; private set; }
    public Rigidbody? Body { get; private set; }
    public FlightController? Flight { get; private set; }
    public DrivingController? Wheels { get; private set; }
    private weaponswitch? Holder { get; set; }
    public Handling Handling { get; private set; }
    public Vector3 Position { get; private set; }
    public Vector3 Forward { get; private set; }
    public Vector3 Velocity { get; private set; }
    public float Speed => Velocity.Length();
    /// <summary>Metres per second along the car's nose; negative when reversing.</summary>
    public float ForwardSpeed => Vector3.Dot(Velocity, Forward);
    public bool Flying => Flight is { Enabled: true };
    /// <summary>The car is held where it stands (passengers boarding, the finish reached, a crash).</summary>
    public bool Held => Body is { IsKinematic: true };
    /// <summary>The weapon shown on the car's roof mount (its holder's child), null before the car is found.</summary>
    public GameObject? Weapon
    {
        get
        {
            var holder = Holder;
            if (holder == null) return null;
            // PERF: an indexed loop; a foreach over the read-only view would box its enumerator every frame.
            var weapons = holder.Transform.Children;
            for (var i = 0; i < weapons.Count; i++)
                if (weapons[i].GameObject.ActiveSelf) return weapons[i].GameObject;
            return null;
        }
    }

    /// <summary>
    /// Half the craft's span across and its length ahead and behind, on the ground plan, as it flies
    /// (wings and rotor out): what meets a roof's edge beside it or a building it passes. As the car
    /// when it has no flight outline.
    /// </summary>
    public Vector2 CraftHalf
    {
        get
        {
            if (Flight is not { outline: not null } flight) return new Vector2(0.95f, 2.2f);
            return new Vector2(flight.outlineSize.X / 2f, flight.outlineSize.Z / 2f + MathF.Abs(flight.outlineCenter.Z));
        }
    }

    /// <summary>
    /// Where the roof gun points, flat (its mount swings onto the enemy it has locked on to, within an
    /// arc of the nose, and back to the nose when there is none); zero before the car is found.
    /// </summary>
    public Vector2 GunAim
    {
        get
        {
            if (Holder?.Transform.Parent is not { } mount) return Vector2.Zero;
            var f = mount.Forward;
            var flat = new Vector2(f.X, f.Z);
            return flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.Zero;
        }
    }

    /// <summary>Degrees either side of the nose the roof gun swings to follow an enemy (all round: 180).</summary>
    public float GunArc => Lock?.lockArc ?? 180f;
    private AutoTargetDetection? Lock { get; set; }

    /// <summary>Wheels on the ground (none in flight or in a jump).</summary>
    public int GroundedWheels => Flying ? 0 : Wheels?.GroundedWheels ?? 0;

    // The screen.
    public GameManager? Hub { get; private set; }
    public bool ObjectiveShown { get; private set; }
    /// <summary>A dialogue that ends or pauses play is up (game over, pause, a completed mission).</summary>
    public bool PlayStopped { get; private set; }
    public float Countdown { get; private set; }
    /// <summary>A full-screen advertisement's Close button, where it can be pressed now; null while none shows or it can't be closed yet.</summary>
    public Vector2? AdClose { get; private set; }
    /// <summary>Game time: what the traps and the countdown run on.</summary>
    public float Time { get; private set; }
    private float sceneSeenAt;
    /// <summary>Game seconds since the level on screen started (or the scene, before one has).</summary>
    public float LevelTime => Time - MathF.Max(levelSeenAt, sceneSeenAt);
    private float levelSeenAt;
    /// <summary>Game seconds since the last look (0 while time stands still).</summary>
    public float FrameTime { get; private set; }

    // The level.
    public LevelStats? Level { get; private set; }
    public int Stage { get; private set; } = -1;
    /// <summary>The level runs and its current stage shows: not before the start ring, not once won.</summary>
    public bool StageShown => Level != null && Level.GameObject.ActiveInHierarchy && !Level.Won && Checkpoint != null;
    public GameObject? Checkpoint { get; private set; }
    /// <summary>The goals the stage shows, open or taken.</summary>
    public List<Goal> StageGoals { get; } = new();
    /// <summary>The stage counts enemies that are not on screen yet (reinforcements).</summary>
    public bool StageAwaitsEnemies { get; private set; }
    public Goal? StartRing { get; private set; }
    /// <summary>Enemy vehicles about (cars, flying cars, robots, tower guns), active.</summary>
    public List<GameObject> Enemies { get; } = new();

    /// <summary>Where each enemy was at the last two looks, half a second apart: whether it is on the move.</summary>
    private Dictionary<GameObject, Vector3> seenNow = new(), seenBefore = new();

    /// <summary>Whether an enemy moved faster than walking pace between the last two looks (one standing waits, or guards a way).</summary>
    public bool Moving(GameObject enemy) =>
        seenNow.TryGetValue(enemy, out var now) && seenBefore.TryGetValue(enemy, out var before)
        && Vector3.Distance(now, before) > WalkingPace * EnemyLookInterval;

    /// <summary>Metres per second under which an enemy stands.</summary>
    private const float WalkingPace = 1.5f;
    /// <summary>The traps of the level on screen: road blocks, laser curtains, swinging arms.</summary>
    public List<OnHit> Hazards { get; } = new();
    /// <summary>Changes when another level starts.</summary>
    public int LevelVersion { get; private set; }

    public PhysicsWorld Physics => engine.GetSystem<PhysicsWorld>();
    public Engine Engine => engine;

    public void Look()
    {
        var now = engine.Time.Time;
        FrameTime = Math.Max(0f, now - Time);
        Time = now;
        var hub = GameManager.Instance is { IsAlive: true } live && live.GameObject.Engine == engine ? live : null;
        if (hub != Hub) sceneSeenAt = now;
        Hub = hub;
        LookAtCar();
        LookAtScreen();
        LookAtLevel();
    }

    private void LookAtCar()
    {
        if (Car == null || !Car.IsAlive || !Car.ActiveInHierarchy)
        {
            Car = null;
            tagged.Clear();
            engine.FindAllWithTag(PlayerTag, tagged);
            foreach (var o in tagged)
                if (o.GetComponent<Rigidbody>() != null && o.GetComponent<DrivingController>() != null) Car = o;
            Body = Car?.GetComponent<Rigidbody>();
            Flight = Car?.GetComponent<FlightController>();
            Wheels = Car?.GetComponent<DrivingController>();
            Holder = Car?.GetComponentInChildren<weaponswitch>(includeInactive: true);
            Lock = Car?.GetComponentInChildren<AutoTargetDetection>(includeInactive: true);
            if (Wheels != null) Handling = Handling.Of(Wheels);
        }
        if (Car == null) return;
        var t = Car.Transform;
        Position = t.Position;
        Forward = t.Forward;
        Velocity = Body!.Velocity;
    }

    private void LookAtScreen()
    {
        var hub = Hub;
        ObjectiveShown = hub?.objectivepanel is { ActiveInHierarchy: true };
        var stopped = hub != null && (hub.gameOverDialogue is { ActiveInHierarchy: true } || hub.PauseDialogue is { ActiveInHierarchy: true });
        if (LevelCompletedEffects.instance is { IsAlive: true } effects && effects.GameObject.Engine == engine && effects.LevelCompleted is { ActiveInHierarchy: true }) stopped = true;
        PlayStopped = stopped;
        // The ads layer's overlay is kept across loads: looked for until found.
        if (adClose is not { IsAlive: true }) adClose = engine.Find(AdCloseButton);
        AdClose = adClose is { ActiveInHierarchy: true } close && close.GetComponent<Button>() is { interactable: true } && close.GetComponent<UiRect>() is { } rect
            ? rect.ScreenBox.Center : null;
        Countdown = Timer.instance is { IsAlive: true } timer && timer.GameObject.Engine == engine && timer.timeenabled ? timer.myTime : float.PositiveInfinity;
    }

    private void LookAtLevel()
    {
        var level = Hub?.LevelMg;
        Level = level != null && level.IsAlive ? level : null;
        var stage = Level?.CurrentStage ?? -1;
        Checkpoint = Level != null && stage >= 0 && stage < Level.Checkpoints.Length ? Level.Checkpoints[stage] : null;
        if (Checkpoint != null && !Checkpoint.ActiveInHierarchy) Checkpoint = null;
        Stage = stage;
        if (Level != seenLevel || stage != seenStage)
        {
            if (Level != seenLevel)
            {
                LevelVersion++;
                levelSeenAt = Time;
            }
            seenLevel = Level;
            seenStage = stage;
            ReadStage();
            ReadHazards();
            LookForStartRing();
            nextEnemyLook = 0f;
        }
        if (StartRing is { Open: false }) StartRing = null;
        if (Time >= nextEnemyLook) LookForEnemies();
    }

    /// <summary>The goals shown with the stage's beacon, stop or gate.</summary>
    private void ReadStage()
    {
        StageGoals.Clear();
        StageAwaitsEnemies = false;
        if (Checkpoint == null) return;
        steps.Clear();
        Checkpoint.GetComponentsInChildren(steps, includeInactive: true);
        foreach (var step in steps)
        {
            var o = step.GameObject;
            if (o.GetComponent<DonutCollision>() != null || o.GetComponent<KIllCube>() != null)
                StageGoals.Add(new Goal(GoalKind.Pickup, o, o.GetComponent<Collider>()));
            else if (o.GetComponent<CarDamageAi>() != null)
                StageGoals.Add(new Goal(GoalKind.Enemy, o, SolidOf(o)));
            else if (o.GetComponent<SpawnEnemy>() != null)
                StageAwaitsEnemies = true;
        }
        // Kerbs and gates are the stage's own parts: a bus stop, a drop-off, a finish gate.
        foreach (var child in Checkpoint.Transform.Children)
        {
            var o = child.GameObject;
            if (o.GetComponent<PickUp>() != null) StageGoals.Add(new Goal(GoalKind.BoardingKerb, o, o.GetComponent<Collider>()));
            else if (o.GetComponent<DropOff>() != null) StageGoals.Add(new Goal(GoalKind.DropOffKerb, o, o.GetComponent<Collider>()));
            else if (o.CompareTag(GateTag)) StageGoals.Add(new Goal(GoalKind.FinishGate, o, o.GetComponent<Collider>()));
        }
    }

    /// <summary>The traps of the level being played, lit or dark.</summary>
    private void ReadHazards()
    {
        Hazards.Clear();
        if (Level == null) return;
        hazardParts.Clear();
        Level.GameObject.GetComponentsInChildren(hazardParts, includeInactive: true);
        Hazards.AddRange(hazardParts);
    }

    /// <summary>Before a city level runs, the ring that starts it.</summary>
    private void LookForStartRing()
    {
        StartRing = null;
        if (StageShown) return;
        var ring = engine.FindComponent<Magicring>();
        if (ring != null) StartRing = new Goal(GoalKind.StartRing, ring.GameObject, ring.GetComponent<Collider>());
    }

    private void LookForEnemies()
    {
        nextEnemyLook = Time + EnemyLookInterval;
        Enemies.Clear();
        engine.FindAllWithTag(EnemyTag, Enemies);
        // The rig of a robot carries the tag too: one entry per enemy, the one that can be hit.
        Enemies.RemoveAll(e => e.Transform.Parent != null && e.Transform.Parent.GameObject.CompareTag(EnemyTag));
        (seenBefore, seenNow) = (seenNow, seenBefore);
        seenNow.Clear();
        foreach (var e in Enemies) seenNow[e] = e.Transform.Position;
        if (!StageShown || !CountsEnemies) return;
        // Enemies that arrive during the stage (reinforcements) count as the stage's own.
        foreach (var enemy in Enemies)
        {
            if (enemy.GetComponent<CarDamageAi>() is not { IsDead: false }) continue;
            var known = false;
            foreach (var g in StageGoals)
                if (g.Target == enemy) known = true;
            if (!known) StageGoals.Add(new Goal(GoalKind.Enemy, enemy, SolidOf(enemy)));
        }
    }

    /// <summary>The stage is won by destroying enemies (kill stages), not merely passing them.</summary>
    public bool CountsEnemies
    {
        get
        {
            if (StageAwaitsEnemies) return true;
            foreach (var g in StageGoals)
                if (g.Kind == GoalKind.Enemy) return true;
            return false;
        }
    }

    /// <summary>What the player's shots can hit: an enemy's solid body.</summary>
    private static Collider? SolidOf(GameObject o)
    {
        foreach (var c in o.Components)
            if (c is Collider { isTrigger: false } solid) return solid;
        return null;
    }
}
