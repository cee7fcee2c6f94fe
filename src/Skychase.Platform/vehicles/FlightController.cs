using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Vehicles;

/// <summary>
/// A helicopter-style craft on the <see cref="Rigidbody"/> of its object. The engine lifts it to hold
/// its height (gravity compensated, with a damped hold on the height it was left at) and climbs or
/// sinks on "Ascend" and "Descend"; "Vertical" flies it forwards and back, "Horizontal" turns it on
/// the spot. The body only yaws (its pitch and roll are frozen in flight), so the lean into a move is
/// shown by tilting <see cref="model"/>, the craft's visible part.
/// <para>The engine force is what the engine pushes with, in newtons: 0 when idle, never above
/// <see cref="MaxEngineForce"/>. It spools up and down at <see cref="spoolRate"/>.</para>
/// <para>In flight the craft's <see cref="outline"/> collider takes the box of the whole craft, wings
/// and rotor too, so whatever the player sees of it is what meets walls and volumes. A climb that
/// something solid overhead would stop (a gantry, a bridge deck) slides the craft out from under it
/// the shortest way, instead of pressing it against the underside. Each step one line cast finds
/// the ground below, for what shows the craft's height.</para>
/// </summary>
public sealed partial class FlightController : Component
{
    public const string AscendButton = "Ascend", DescendButton = "Descend", ForwardAxis = "Vertical", TurnAxis = "Horizontal";

    /// <summary>The most the engine pushes with, in newtons; positive.</summary>
    [ValueRange(0, 1000000, aboveMin: true)] public float maxEngineForce = 2000f;
    /// <summary>Share of the maximum force the engine can gain or lose per second.</summary>
    [ValueRange(0, 100)] public float spoolRate = 4f;
    /// <summary>Metres per second up and down at full input.</summary>
    [ValueRange(0, 200)] public float climbSpeed = 9f;
    [ValueRange(0, 200)] public float descendSpeed = 6f;
    /// <summary>How hard the lift chases the wanted climb rate, per second.</summary>
    [ValueRange(0, 100)] public float liftResponse = 4f;
    /// <summary>How firmly the height is held with no climb input: metres per second per metre off.</summary>
    [ValueRange(0, 100)] public float heightHold = 1.5f;
    /// <summary>Forward speed at full input, metres per second, and how quickly it is reached (per second).</summary>
    [ValueRange(0, 300)] public float thrust = 28f;
    [ValueRange(0, 100)] public float thrustResponse = 1.2f;
    /// <summary>
    /// How quickly, per second, speed the stick no longer asks for is taken away: high, so a
    /// released stick stops the craft within about a second rather than letting it drift on.
    /// </summary>
    [ValueRange(0, 100)] public float stopResponse = 4f;
    /// <summary>Degrees per second of turn at full input.</summary>
    [ValueRange(0, 3600)] public float turnSpeed = 100f;
    /// <summary>How quickly, per second, the turn rate follows the stick, both ways.</summary>
    [ValueRange(0, 1000)] public float turnResponse = 20f;
    /// <summary>How far the model leans forward at full thrust and sideways at a full turn, in degrees.</summary>
    [ValueRange(0, 89)] public float tiltPitch = 14f;
    [ValueRange(0, 89)] public float tiltRoll = 18f;
    /// <summary>Per second: how quickly the lean follows the input.</summary>
    [ValueRange(0, 100)] public float tiltResponse = 4f;
    /// <summary>The visible craft that leans; the body itself stays level.</summary>
    public Transform? model;
    /// <summary>
    /// The collider that stands for the craft (the hull), and the box it takes in flight, in its own
    /// axes: round the whole craft, wings and rotor too. Landed, it has its own box back.
    /// </summary>
    public BoxCollider? outline;
    [ValueRange(-1000, 1000)] public Vector3 outlineCenter;
    [ValueRange(0, 1000, aboveMin: true)] public Vector3 outlineSize = Vector3.One;
    /// <summary>Metres per second of the slide out from under an overhang that stops a climb.</summary>
    [ValueRange(0, 100)] public float slideSpeed = 7f;
    /// <summary>How far, in metres, the way out from under an overhang is looked for.</summary>
    [ValueRange(0, 200)] public float slideReach = 12f;

    [RuntimeOnly] private Rigidbody? body;
    [RuntimeOnly] private VirtualInput? input;
    [RuntimeOnly] private float holdHeight;
    [RuntimeOnly] private bool holding;
    [RuntimeOnly] private float pitchLean, rollLean;
    [RuntimeOnly] private Quaternion modelRest = Quaternion.Identity;
    [RuntimeOnly] private float currentEngineForce;
    [RuntimeOnly] private Vector3 landedCenter, landedSize;
    [RuntimeOnly] private bool outlineTaken;
    [RuntimeOnly] private PhysicsWorld? physics;
    [RuntimeOnly] private Vector3 groundPoint;
    [RuntimeOnly] private bool groundFound;
    [RuntimeOnly] private float belowOrigin;

    /// <summary>What the engine pushes with now, 0 to <see cref="MaxEngineForce"/>; 0 when idle.</summary>
    public float CurrentEngineForce
    {
        get => currentEngineForce;
        set => currentEngineForce = Math.Clamp(value, 0f, MaxEngineForce);
    }

    public float MaxEngineForce => maxEngineForce;

    /// <summary>The point of the ground straight below the craft, as of the last physics step in flight; see <see cref="GroundFound"/>.</summary>
    public Vector3 GroundPoint => groundPoint;

    /// <summary>Whether solid ground lay within <see cref="GroundReach"/> below the craft at the last physics step in flight.</summary>
    public bool GroundFound => groundFound;

    /// <summary>
    /// How high the underside of the craft is above the ground below it, in metres; over nothing
    /// solid (open water), above the world's zero height.
    /// </summary>
    public float HeightAboveGround => MathF.Max(0f, Transform.Position.Y - belowOrigin - (groundFound ? groundPoint.Y : 0f));

    /// <summary>How far below the craft the ground is looked for, in metres.</summary>
    public const float GroundReach = 400f;

    protected internal override void OnCreate()
    {
        body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"FlightController on '{GameObject.Path}' needs a Rigidbody on the same object.");
        input = Engine.GetSystem<VirtualInput>();
        physics = Engine.GetSystem<PhysicsWorld>();
        if (model != null) modelRest = model.LocalRotation;
    }

    protected internal override void OnEnable()
    {
        holding = false;
        TakeOutline(flying: true);
    }

    protected internal override void OnDisable()
    {
        // Landed: the rotors wind down and the model sits straight on the wheels again.
        currentEngineForce = 0f;
        pitchLean = rollLean = 0f;
        if (model != null) model.LocalRotation = modelRest;
        TakeOutline(flying: false);
        groundFound = false;
    }

    // A resize keeps the collider's contacts: a volume it is in doesn't hear it leave and come back.
    private void TakeOutline(bool flying)
    {
        if (outline == null || outlineTaken == flying) return;
        outlineTaken = flying;
        if (flying)
        {
            landedCenter = outline.center;
            landedSize = outline.size;
        }
        // The centre as a plain field, the size through its setter: the shapes are built once, for both.
        outline.center = flying ? outlineCenter : landedCenter;
        outline.Size = flying ? outlineSize : landedSize;
    }

    protected internal override void OnPhysicsStep()
    {
        var rb = body!;
        var dt = Time.DeltaTime;
        var climb = (input!.GetButton(AscendButton) ? 1f : 0f) - (input.GetButton(DescendButton) ? 1f : 0f);
        var ahead = Math.Clamp(input.GetAxis(ForwardAxis), -1f, 1f);
        var turn = Math.Clamp(input.GetAxis(TurnAxis), -1f, 1f);

        Level(rb, dt);
        var velocity = rb.Velocity;
        // Put somewhere by code since the last step (a respawn): the body isn't there yet, and the
        // height to hold is the new one.
        var placed = rb.PlacementPending;
        if (placed) holding = false;
        var position = placed ? Transform.Position : rb.Position;
        var height = position.Y;
        FindGround(position);

        // The climb rate wanted: the input's, or back to the height held when the input was let go.
        float wantedClimb;
        if (climb != 0f)
        {
            holding = false;
            wantedClimb = climb > 0f ? climb * climbSpeed : climb * descendSpeed;
        }
        else
        {
            if (!holding)
            {
                holding = true;
                holdHeight = height + velocity.Y / MathF.Max(liftResponse, 0.1f);
            }
            wantedClimb = Math.Clamp((holdHeight - height) * heightHold, -descendSpeed, climbSpeed);
        }

        var forward = Flat(Transform.Forward);
        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        var wantedVelocity = forward * (ahead * thrust);
        var gainResponse = thrustResponse;
        if (wantedClimb > 0f && Overhead(position, forward, MathF.Max(velocity.Y, 0f), out var nearAbove, out var way))
        {
            // Out from under it, briskly, before climbing on; no pressing into its underside, where grip would hold the craft.
            if (nearAbove) wantedClimb = 0f;
            wantedVelocity += way * slideSpeed;
            gainResponse = stopResponse;
        }

        var mass = rb.Mass;
        var gravity = rb.UseGravity ? -physics!.Gravity.Y : 0f;
        // Drag takes speed away every step; the lift gives it back so the hover doesn't sag.
        var dragLoss = velocity.Y * rb.Drag;
        var lift = mass * (gravity + dragLoss + (wantedClimb - velocity.Y) * liftResponse);

        // Speed along the wanted way is gained gently; the rest (a drift, a sideways slide after a
        // turn, the run-on when the stick is let go) is taken away quickly.
        var alongWanted = wantedVelocity.LengthSquared() > 1e-6f ? Vector3.Normalize(wantedVelocity) : Vector3.Zero;
        var error = wantedVelocity - horizontal;
        var gain = alongWanted * MathF.Max(0f, Vector3.Dot(error, alongWanted));
        var push = gain * (mass * gainResponse) + (error - gain) * (mass * stopResponse) + horizontal * (mass * rb.Drag);

        var wanted = new Vector3(push.X, MathF.Max(lift, 0f), push.Z);
        var wantedForce = wanted.Length();
        CurrentEngineForce = MathX.MoveTowards(currentEngineForce, MathF.Min(wantedForce, maxEngineForce), maxEngineForce * spoolRate * dt);
        if (wantedForce > 0f) rb.AddForce(EngineForce(wanted, wantedForce));

        // The stick's square: fine aim near the centre, the full rate at full lock, and a
        // keyboard's ramp back to centre (which takes a third of a second) turns on only a little.
        var yawRate = -turn * MathF.Abs(turn) * turnSpeed * MathX.Deg2Rad;
        var spin = rb.AngularVelocity;
        rb.AngularVelocity = new Vector3(spin.X, spin.Y + (yawRate - spin.Y) * MathF.Min(1f, turnResponse * dt), spin.Z);

        Lean(ahead, turn, dt);
    }

    /// <summary>
    /// Whether something solid lies over the craft within the next <see cref="LookAhead"/> seconds of its climb (at least
    /// <see cref="NearAbove"/>); if so, <paramref name="way"/> is the flat direction of the nearest place
    /// within <see cref="slideReach"/> with open sky over the craft (ahead when there are two as near,
    /// ahead too when none is found), and <paramref name="near"/> tells whether it is so close that
    /// climbing on would press against it.
    /// </summary>
    private bool Overhead(Vector3 position, Vector3 forward, float climbRate, out bool near, out Vector3 way)
    {
        near = false;
        way = Vector3.Zero;
        if (outline == null) return false;
        var look = MathF.Max(NearAbove, climbRate * LookAhead);
        var rotation = body!.Rotation;
        if (!Blocked(position, rotation, look)) return false;
        near = Blocked(position, rotation, NearAbove);
        var right = new Vector3(-forward.Z, 0f, forward.X);
        way = forward;
        for (var reach = SlideStep; reach <= slideReach; reach += SlideStep)
            foreach (var side in SlideSides)
            {
                var along = forward * side.X + right * side.Y;
                if (Blocked(position + along * reach, rotation, look)) continue;
                way = along;
                return true;
            }
        return true;
    }

    /// <summary>Metres over the craft's top where something solid stops the climb; the search for a way out goes in steps of <see cref="SlideStep"/>.</summary>
    private const float NearAbove = 0.35f, SlideStep = 1f;
    /// <summary>Seconds of the climb ahead in which an overhead obstacle starts the slide.</summary>
    private const float LookAhead = 0.8f;
    // Ahead, behind, to the right and to the left of the craft, in that order.
    private static readonly Vector2[] SlideSides = { new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f) };

    /// <summary>Whether static solids fill any of the slab <paramref name="above"/> metres deep over the outline of a craft at <paramref name="at"/>.</summary>
    private bool Blocked(Vector3 at, Quaternion rotation, float above)
    {
        var half = outlineSize * 0.5f;
        var centre = OutlineCentre();
        var top = at + Vector3.Transform(centre + new Vector3(0f, half.Y + above * 0.5f, 0f), rotation);
        // A hair inside the outline's sides, so a wall it only touches doesn't count as over it.
        var footprint = Vector3.Max(new Vector3(half.X, 0f, half.Z) - new Vector3(0.1f, 0f, 0.1f), new Vector3(0.05f, 0f, 0.05f));
        return physics!.OverlapsStaticSolid(top, footprint with { Y = above * 0.5f }, rotation);
    }

    /// <summary>The centre of the flight outline in the body's own axes.</summary>
    private Vector3 OutlineCentre()
    {
        var t = outline!.Transform;
        if (t == Transform) return outlineCenter;
        return Vector3.Transform(t.Position - Transform.Position, Quaternion.Conjugate(Transform.Rotation)) + outlineCenter;
    }

    // One line cast straight down from the craft's underside.
    private void FindGround(Vector3 position)
    {
        belowOrigin = outline != null ? outlineSize.Y * 0.5f - OutlineCentre().Y : 0f;
        var from = position + new Vector3(0f, 0.05f - belowOrigin, 0f);
        groundFound = physics!.LineCast(from, from - new Vector3(0f, GroundReach, 0f), out var hit);
        groundPoint = groundFound ? hit.Point : new Vector3(position.X, 0f, position.Z);
    }

    /// <summary>
    /// The engine's push along what is wanted. An engine short of the wanted force lifts first and
    /// gives what is left to moving, so braking hard doesn't make the craft sag.
    /// </summary>
    private Vector3 EngineForce(Vector3 wanted, float wantedForce)
    {
        if (currentEngineForce >= wantedForce) return wanted * (currentEngineForce / wantedForce);
        var lift = MathF.Min(wanted.Y, currentEngineForce);
        var flat = new Vector2(wanted.X, wanted.Z);
        var budget = MathF.Sqrt(MathF.Max(0f, currentEngineForce * currentEngineForce - lift * lift));
        var flatForce = flat.Length();
        var scale = flatForce > budget ? budget / flatForce : 1f;
        return new Vector3(wanted.X * scale, lift, wanted.Z * scale);
    }

    /// <summary>
    /// A hit on the rotor: while the engine runs, blends the craft's spin by the step length towards
    /// the same spin about the vertical axis at minus <paramref name="hitForce"/> times the engine share.
    /// </summary>
    public void RotateAround(float hitForce)
    {
        if (!(currentEngineForce > 0f)) return;
        var rb = body!;
        var spin = rb.AngularVelocity;
        // The vertical spin is given for a left-handed frame; ours is mirrored on Z, which flips its sign.
        var target = spin with { Y = hitForce * currentEngineForce / maxEngineForce };
        rb.AngularVelocity = Vector3.Lerp(spin, target, Math.Clamp(Time.DeltaTime, 0f, 1f));
    }

    // A car that took off on a slope is brought level over a moment; pitch and roll are frozen in flight.
    private void Level(Rigidbody rb, float dt)
    {
        var rotation = rb.Rotation;
        var level = MathX.LookRotation(Flat(Vector3.Transform(-Vector3.UnitZ, rotation)), Vector3.UnitY);
        if (MathF.Abs(Quaternion.Dot(rotation, level)) > 0.99999f) return;
        rb.MoveRotation(Quaternion.Slerp(rotation, level, MathF.Min(1f, 3f * dt)));
    }

    private void Lean(float ahead, float turn, float dt)
    {
        if (model == null) return;
        var k = MathF.Min(1f, tiltResponse * dt);
        // Nose down to fly forwards: a negative turn about our X axis.
        pitchLean += (-ahead * tiltPitch - pitchLean) * k;
        // Bank into the turn: a right turn drops the right side, a negative turn about our Z axis.
        rollLean += (-turn * tiltRoll - rollLean) * k;
        model.LocalRotation = MathX.Euler(pitchLean, 0f, rollLean) * modelRest;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : -Vector3.UnitZ;
    }
}
