using System.Numerics;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Input;
using Skychase.Platform.Navigation;
using Skychase.Platform.Physics;
using Skychase.Platform.Ui;
using Skychase.Platform.Vehicles;

namespace Skychase.Game.Vehicle;

/// <summary>
/// The player's way back into play, on the on-screen controls' object (it reaches the car through
/// the hub, as the controls' buttons do), in the city and the missions alike:
/// <list type="bullet">
/// <item>The respawn (the "Respawn" button: Backspace, the gamepad's Back, the on-screen button, or
/// <see cref="Respawn"/>) puts the car, after a short fade, at the last checkpoint it reached in
/// the current stage, or where the level began, facing the route to the stage's checkpoint, at rest. A
/// checkpoint is reached where the car, on the ground, came within <see cref="reachMetres"/> of
/// its stage's beacon or stop, or where it last stood on the ground when one of the stage's steps
/// counted (a donut taken in a jump counts where the jump began).</item>
/// <item>A car driving (not flying) that makes no progress for <see cref="stuckSeconds"/> with the
/// gas held, on its wheels or tipped up against a wall, is freed: put back where it last drove freely, some metres along the way it came, facing
/// the route.</item>
/// </list>
/// Each writes a line to the log ("Respawn N: …", "Freed N: …"), so a run can count them.
/// </summary>
public sealed partial class CarRecovery : Component
{
    public const string RespawnButton = "Respawn";

    /// <summary>The full-screen black image the car is moved behind; its object is shown only while it fades.</summary>
    [Required] public Image? fade;
    /// <summary>Seconds the screen takes to go black, and again to clear.</summary>
    [ValueRange(0.05, 2)] public float fadeSeconds = 0.25f;
    /// <summary>Seconds without progress, gas held, before the car is freed.</summary>
    [ValueRange(0.5, 30)] public float stuckSeconds = 3f;
    /// <summary>Metres the car must move to make progress.</summary>
    [ValueRange(0.1, 10)] public float progressMetres = 1.5f;
    /// <summary>Within this many metres of its stage's checkpoint the car has reached it.</summary>
    [ValueRange(1, 200)] public float reachMetres = 25f;

    /// <summary>Where the freed car goes: at least this far from where it stuck, and this many seconds back.</summary>
    private const float FreedBackMetres = 8f, FreedBackSeconds = 1.5f;
    /// <summary>The route is faced along its first bend at least this far off.</summary>
    private const float RouteLookMetres = 6f;
    /// <summary>A pose heading within 30° of the route's way keeps its own heading.</summary>
    private const float KeepHeadingCosine = 0.8660254f;
    /// <summary>A breadcrumb of the way the car came is dropped this often while it drives freely.</summary>
    private const float CrumbSeconds = 0.5f;
    private const int Crumbs = 12;
    /// <summary>Metres between two frames no car drives: the car was put somewhere (a fall caught, a level's start) and its way back begins again.</summary>
    private const float PutMetres = 10f;

    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, float Time);

    private enum Phase { None, Out, In }

    [RuntimeOnly] private Pose respawnAt;
    [RuntimeOnly] private bool haveRespawn;
    /// <summary>The level whose start, checkpoints and stage the respawn point belongs to; a change is a new level.</summary>
    [RuntimeOnly] private LevelStats? level;
    [RuntimeOnly] private bool levelStarted;
    [RuntimeOnly] private int reachedStage = -1;
    /// <summary>The stage and its steps counted when last looked at: a change is a step counted.</summary>
    [RuntimeOnly] private int seenStage = -1, seenSteps = -1;
    [RuntimeOnly] private Pose lastOnGround;
    [RuntimeOnly] private bool everOnGround;
    [RuntimeOnly] private Pose[]? crumbs;
    [RuntimeOnly] private int crumbCount, nextCrumb;
    [RuntimeOnly] private float lastCrumb = float.NegativeInfinity;
    [RuntimeOnly] private Vector3 anchor;
    [RuntimeOnly] private Vector3? lastSeen;
    [RuntimeOnly] private float stuckFor;
    [RuntimeOnly] private Phase phase;
    [RuntimeOnly] private float fadeTime;
    [RuntimeOnly] private Pose target;
    [RuntimeOnly] private bool freeing;
    [RuntimeOnly] private float clock;
    [RuntimeOnly] private List<Vector3>? route;

    /// <summary>Respawns asked for and done in this scene.</summary>
    [field: RuntimeOnly] public int Respawns { get; private set; }
    /// <summary>Cars freed after making no progress, in this scene.</summary>
    [field: RuntimeOnly] public int Frees { get; private set; }

    protected override void OnPrepare()
    {
        crumbs = new Pose[Crumbs];
        route = new List<Vector3>(64);
    }

    protected override void OnEnable() => fade?.GameObject.SetActive(false);

    protected override void OnDisable()
    {
        phase = Phase.None;
        fade?.GameObject.SetActive(false);
    }

    /// <summary>Bound to the on-screen button; the keys and the gamepad reach it through "Respawn".</summary>
    public void Respawn()
    {
        if (phase != Phase.None || Time.TimeScale == 0f || Car() is not { } car || Held(car) || !haveRespawn) return;
        target = respawnAt with { Rotation = Facing(respawnAt) };
        freeing = false;
        Begin();
    }

    protected override void OnFrame()
    {
        var car = Car();
        if (car == null) return;
        if (phase != Phase.None)
        {
            Fade(car);
            return;
        }
        if (Time.TimeScale == 0f) return;
        clock += Time.DeltaTime;
        var drive = car.GetComponent<DrivingController>();
        var driving = drive != null && drive.Enabled && drive.acceptInput && !Held(car);
        Track(car, driving && drive!.GroundedWheels >= 3);
        if (Engine.GetSystem<VirtualInput>().GetButtonDown(RespawnButton)) Respawn();
        // On its wheels or not: a car tipped up against a wall gets nowhere either.
        else if (driving) WatchProgress(car);
    }

    /// <summary>The respawn point: where the level began, then each checkpoint of the stage as the car reaches it; and the way it came.</summary>
    private void Track(GameObject car, bool onGround)
    {
        var hub = GameManager.Instance;
        var now = IsLive(hub) ? hub!.LevelMg : null;
        if (now != level)
        {
            level = now;
            levelStarted = false;
            reachedStage = -1;
            seenStage = now?.CurrentStage ?? -1;
            seenSteps = now?.StepsInStage ?? -1;
        }
        var pose = new Pose(car.Transform.Position, car.Transform.Rotation, clock);
        if (lastSeen is { } seen && Vector3.Distance(seen, pose.Position) > PutMetres)
        {
            crumbCount = 0;
            anchor = pose.Position;
        }
        lastSeen = pose.Position;
        if (onGround)
        {
            lastOnGround = pose;
            everOnGround = true;
            if (!levelStarted)
            {
                levelStarted = true;
                Remember(pose);
            }
        }
        if (level != null && (level.CurrentStage != seenStage || level.StepsInStage != seenSteps))
        {
            seenStage = level.CurrentStage;
            seenSteps = level.StepsInStage;
            if (everOnGround) Remember(lastOnGround);
        }
        if (!onGround) return;
        if (level != null && !level.Won && level.CurrentStage != reachedStage && Flat(Checkpoint()!.Value - pose.Position) <= reachMetres)
        {
            reachedStage = level.CurrentStage;
            Remember(pose);
        }
        if (clock - lastCrumb >= CrumbSeconds && car.GetComponent<Rigidbody>()!.Velocity.Length() > 2f)
        {
            lastCrumb = clock;
            crumbs![nextCrumb] = pose;
            nextCrumb = (nextCrumb + 1) % Crumbs;
            crumbCount = Math.Min(crumbCount + 1, Crumbs);
        }
    }

    private void Remember(Pose pose)
    {
        respawnAt = pose;
        haveRespawn = true;
    }

    /// <summary>
    /// Counts the seconds the gas is held without the car getting anywhere; at <see cref="stuckSeconds"/>
    /// it is freed. Letting go of the gas pauses the count rather than ending it: a player tapping W
    /// against a wall is as stuck as one holding it down. Only headway starts it afresh.
    /// </summary>
    private void WatchProgress(GameObject car)
    {
        var position = car.Transform.Position;
        if (Flat(position - anchor) > progressMetres)
        {
            anchor = position;
            stuckFor = 0f;
            return;
        }
        if (!(MathF.Abs(Engine.GetSystem<VirtualInput>().GetAxis(DrivingController.ThrottleAxis)) > 0.3f)) return;
        stuckFor += Time.DeltaTime;
        if (stuckFor < stuckSeconds) return;
        stuckFor = 0f;
        var back = WayBack(position) ?? respawnAt;
        target = back with { Rotation = Facing(back) };
        freeing = true;
        Begin();
    }

    /// <summary>The newest breadcrumb far enough back, in place and in time, from where the car stuck.</summary>
    private Pose? WayBack(Vector3 stuckAt)
    {
        for (var i = 1; i <= crumbCount; i++)
        {
            var crumb = crumbs![(nextCrumb - i + Crumbs) % Crumbs];
            if (clock - crumb.Time >= FreedBackSeconds && Flat(crumb.Position - stuckAt) >= FreedBackMetres) return crumb;
        }
        return null;
    }

    private void Begin()
    {
        phase = Phase.Out;
        fadeTime = 0f;
        stuckFor = 0f;
        fade!.GameObject.SetActive(true);
        SetFade(0f);
    }

    /// <summary>Out to black, the car moved while the screen is black, then clear again.</summary>
    private void Fade(GameObject car)
    {
        fadeTime += Time.DeltaTime;
        var share = Math.Clamp(fadeTime / fadeSeconds, 0f, 1f);
        if (phase == Phase.Out)
        {
            SetFade(share);
            if (share < 1f) return;
            Move(car);
            phase = Phase.In;
            fadeTime = 0f;
            return;
        }
        SetFade(1f - share);
        if (share < 1f) return;
        phase = Phase.None;
        fade!.GameObject.SetActive(false);
    }

    private void Move(GameObject car)
    {
        if (car.GetComponent<FlyingControl>() is { } modes && !car.GetComponent<DrivingController>()!.Enabled) modes.GroundMode();
        VehiclePlacement.Place(car, target.Position, target.Rotation);
        anchor = target.Position;
        crumbCount = 0;
        lastCrumb = clock;
        var where = target.Position;
        if (freeing)
        {
            Frees++;
            Engine.Log.Write($"Freed {Frees}: no progress for {stuckSeconds:0.#} s with the gas held; the car is back at ({where.X:0}, {where.Z:0}).");
        }
        else
        {
            Respawns++;
            Engine.Log.Write($"Respawn {Respawns}: the car is back at ({where.X:0}, {where.Z:0}), the last checkpoint it reached.");
        }
    }

    private void SetFade(float alpha) => fade!.color = fade.color.WithAlpha(alpha);

    /// <summary>
    /// Facing the route to the stage's checkpoint, when it lies farther off than the reach: along the
    /// way the enemies' grid finds to it (round the blocks, not at a wall), or straight at it where
    /// the grid finds none; as the pose was where that is near enough the same way, or the
    /// checkpoint is within reach.
    /// </summary>
    private Quaternion Facing(Pose pose)
    {
        if (Checkpoint() is not { } checkpoint || Flat(checkpoint - pose.Position) <= reachMetres) return pose.Rotation;
        var towards = checkpoint;
        if (Engine.GetSystem<NavigationSystem>().FindPath(pose.Position, checkpoint, route!))
            foreach (var corner in route!)
                if (Flat(corner - pose.Position) >= RouteLookMetres)
                {
                    towards = corner;
                    break;
                }
        var to = towards - pose.Position;
        to.Y = 0f;
        if (to.LengthSquared() <= 1e-4f) return pose.Rotation;
        to = Vector3.Normalize(to);
        // Already heading the route's way, as it drove along the street: kept, square to the street,
        // rather than turned at the route's next bend and run across the street onto the pavement.
        var heading = Vector3.Transform(-Vector3.UnitZ, pose.Rotation) with { Y = 0f };
        if (heading.LengthSquared() > 1e-4f && Vector3.Dot(Vector3.Normalize(heading), to) >= KeepHeadingCosine) return pose.Rotation;
        return MathX.LookRotation(to, Vector3.UnitY);
    }

    private Vector3? Checkpoint() =>
        level != null && !level.Won && level.CurrentStage < level.Checkpoints.Length ? level.Checkpoints[level.CurrentStage].Transform.Position : null;

    private static bool Held(GameObject car) => car.GetComponent<Rigidbody>() is not { } body || body.IsKinematic;

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private static GameObject? Car()
    {
        var hub = GameManager.Instance;
        var player = IsLive(hub) ? hub!.activePlayer : null;
        return player != null && player.IsAlive ? player : null;
    }
}
