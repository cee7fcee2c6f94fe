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
/// </summary>
public sealed class FlightController : Component
{
    public const string AscendButton = "Ascend", DescendButton = "Descend", ForwardAxis = "Vertical", TurnAxis = "Horizontal";

    /// <summary>The most the engine pushes with, in newtons; positive.</summary>
    [ValueRange(0, 1000000, aboveMin: true)] public float maxEngineForce = 2000f;
    /// <summary>Share of the maximum force the engine can gain or lose per second.</summary>
    [ValueRange(0, 100)] public float spoolRate = 2.5f;
    /// <summary>Metres per second up and down at full input.</summary>
    [ValueRange(0, 200)] public float climbSpeed = 8f;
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

    [RuntimeOnly] private Rigidbody? body;
    [RuntimeOnly] private VirtualInput? input;
    [RuntimeOnly] private float holdHeight;
    [RuntimeOnly] private bool holding;
    [RuntimeOnly] private float pitchLean, rollLean;
    [RuntimeOnly] private Quaternion modelRest = Quaternion.Identity;
    [RuntimeOnly] private float currentEngineForce;

    /// <summary>What the engine pushes with now, 0 to <see cref="MaxEngineForce"/>; 0 when idle.</summary>
    public float CurrentEngineForce
    {
        get => currentEngineForce;
        set => currentEngineForce = Math.Clamp(value, 0f, MaxEngineForce);
    }

    public float MaxEngineForce => maxEngineForce;

    protected internal override void OnCreate()
    {
        body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"FlightController on '{GameObject.Path}' needs a Rigidbody on the same object.");
        input = Engine.GetSystem<VirtualInput>();
        if (model != null) modelRest = model.LocalRotation;
    }

    protected internal override void OnEnable() => holding = false;

    protected internal override void OnDisable()
    {
        // Landed: the rotors wind down and the model sits straight on the wheels again.
        currentEngineForce = 0f;
        pitchLean = rollLean = 0f;
        if (model != null) model.LocalRotation = modelRest;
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
        var height = rb.Position.Y;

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

        var mass = rb.Mass;
        var gravity = rb.UseGravity ? -Engine.GetSystem<PhysicsWorld>().Gravity.Y : 0f;
        // Drag takes speed away every step; the lift gives it back so the hover doesn't sag.
        var dragLoss = velocity.Y * rb.Drag;
        var lift = mass * (gravity + dragLoss + (wantedClimb - velocity.Y) * liftResponse);

        var forward = Flat(Transform.Forward);
        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        var wantedVelocity = forward * (ahead * thrust);
        // Speed along the wanted way is gained gently; the rest (a drift, a sideways slide after a
        // turn, the run-on when the stick is let go) is taken away quickly.
        var alongWanted = wantedVelocity.LengthSquared() > 1e-6f ? Vector3.Normalize(wantedVelocity) : Vector3.Zero;
        var error = wantedVelocity - horizontal;
        var gain = alongWanted * MathF.Max(0f, Vector3.Dot(error, alongWanted));
        var push = gain * (mass * thrustResponse) + (error - gain) * (mass * stopResponse) + horizontal * (mass * rb.Drag);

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
