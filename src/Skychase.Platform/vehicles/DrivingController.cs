using System.Numerics;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Vehicles;

/// <summary>
/// An arcade car on the <see cref="Rigidbody"/> of its object: each wheel casts a line down to the
/// ground and pushes the body up with a spring and damper, pulls it along with the engine, holds it
/// sideways with tyre grip and slows it with the brakes. Reads the named input "Vertical" (gas and
/// reverse), "Horizontal" (steering) and "Brake" from the touch-input layer, so on-screen pedals, the
/// keyboard and a gamepad all drive it.
/// <para>The body's centre of mass is its object's origin: put the origin low, near the axles, and
/// the car stays on its wheels in hard turns. The car's own colliders must be on a layer that
/// <see cref="groundLayers"/> leaves out, or the wheels find the car itself.</para>
/// </summary>
public sealed partial class DrivingController : Component
{
    public const string ThrottleAxis = "Vertical", SteeringAxis = "Horizontal", BrakeButton = "Brake";

    public List<Wheel> wheels = new();
    /// <summary>
    /// Engine pull in newtons, shared by the driven wheels: the full pull up to about four fifths of
    /// <see cref="topSpeed"/>, then falling away steeply to 0 at it, so the car is quick to its top
    /// speed and holds there.
    /// </summary>
    [ValueRange(0, 1000000)] public float motorForce = 17000f;
    /// <summary>Braking in newtons, shared by every wheel on the ground.</summary>
    [ValueRange(0, 1000000)] public float brakeForce = 28000f;
    /// <summary>Metres per second.</summary>
    [ValueRange(0, 200)] public float topSpeed = 33f;
    /// <summary>Top speed backwards, in metres per second.</summary>
    [ValueRange(0, 200)] public float reverseSpeed = 10f;
    /// <summary>Steering lock at a standstill and at top speed, in degrees.</summary>
    [ValueRange(0, 89)] public float steerAngleLow = 32f;
    [ValueRange(0, 89)] public float steerAngleHigh = 9f;
    /// <summary>Degrees per second the steered wheels turn towards the wanted lock.</summary>
    [ValueRange(0, 3600)] public float steerRate = 160f;
    /// <summary>Sideways grip: the share of a wheel's sideways slip taken away per second.</summary>
    [ValueRange(0, 1000)] public float grip = 18f;
    /// <summary>Tyre friction: the most a wheel can push, as a multiple of the load on it.</summary>
    [ValueRange(0, 10)] public float tyreFriction = 1.4f;
    /// <summary>
    /// With no pedal held: the share of the rolling speed lost per second, so a car let go after a
    /// tap of the gas still rolls a few metres while one let go at speed slows hard.
    /// </summary>
    [ValueRange(0, 100)] public float rollingResistance = 0.9f;
    /// <summary>
    /// The most the engine and the road hold a car back by with no pedal held, in metres per second
    /// squared: with the rolling resistance, a car let go at 60 km/h stops in about 23 m.
    /// </summary>
    [ValueRange(0, 100)] public float engineBraking = 7f;
    /// <summary>
    /// Share of their sideways grip the rear (unsteered) wheels keep while "Brake" is held: the
    /// tail steps out and the car turns sharper, a handbrake turn.
    /// </summary>
    [ValueRange(0, 1)] public float handbrakeGrip = 0.3f;
    /// <summary>Newtons per (metre per second) squared pressing a moving car onto the road.</summary>
    [ValueRange(0, 1000)] public float downforce = 5f;
    /// <summary>Righting torque per kilogram and radian of tilt, and its damping per kilogram and radian per second.</summary>
    [ValueRange(0, 1000)] public float uprightStrength = 3f;
    [ValueRange(0, 1000)] public float uprightDamping = 2f;
    /// <summary>
    /// Share of the spin a knock against something solid leaves the car (a corner clipped, a post
    /// glanced): the rest is taken away, so the car keeps its heading and glances off rather than
    /// spinning round into the wall.
    /// </summary>
    [ValueRange(0, 1)] public float impactSpin = 0.25f;
    /// <summary>
    /// Degrees per second the car turns on the spot as it is steered while something holds it (its
    /// nose against a wall, the gas down, the wheels getting nowhere): the tyres scrub round rather
    /// than hold it there, so steering away and driving on frees it without a reverse.
    /// </summary>
    [ValueRange(0, 360)] public float heldTurnRate = 60f;
    /// <summary>Layers the wheels stand on.</summary>
    public int groundLayers = Layers.DefaultRaycastMask;
    /// <summary>An optional looping engine sound whose pitch follows the revs.</summary>
    public AudioSource? engineSound;
    [ValueRange(0, 4)] public float idlePitch = 0.55f;
    [ValueRange(0, 4)] public float fullPitch = 1.5f;
    [ValueRange(0, 1)] public float engineVolume = 0.5f;

    /// <summary>While false the car ignores the player's driving input and rolls free.</summary>
    public bool acceptInput = true;

    [RuntimeOnly] private Rigidbody? body;
    [RuntimeOnly] private PhysicsWorld? physics;
    [RuntimeOnly] private VirtualInput? input;
    [RuntimeOnly] private float throttle;
    /// <summary>The last step's velocities, and the change its own forces and gravity were to make: the rest was a knock.</summary>
    [RuntimeOnly] private Vector3 lastVelocity, lastAngular, expectedChange;
    [RuntimeOnly] private bool haveLast;
    [RuntimeOnly] private Vector3 pushed;
    /// <summary>Seconds the gas has been down with the car getting nowhere.</summary>
    [RuntimeOnly] private float heldFor;

    /// <summary>The car's speed in kilometres per hour, recomputed every physics step while enabled.</summary>
    public float CurrentSpeed { get; set; }

    /// <summary>Metres per second along the car's nose (negative when reversing).</summary>
    [field: RuntimeOnly] public float ForwardSpeed { get; private set; }

    /// <summary>The gas the driver gives this step, from -1 (reverse) to 1; 0 while input is off or the pedal is braking.</summary>
    public float Gas => throttle;

    public int GroundedWheels
    {
        get
        {
            var n = 0;
            foreach (var w in wheels) if (w.Grounded) n++;
            return n;
        }
    }

    protected internal override void OnCreate()
    {
        body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"DrivingController on '{GameObject.Path}' needs a Rigidbody on the same object.");
        physics = Engine.GetSystem<PhysicsWorld>();
        input = Engine.GetSystem<VirtualInput>();
        foreach (var w in wheels)
        {
            if (w.wheel == null) throw new InvalidOperationException($"DrivingController on '{GameObject.Path}' has a wheel without its 'wheel' transform.");
            w.mountLocal = Transform.InverseTransformPoint(w.wheel.Position) + Vector3.UnitY * w.suspensionRest;
            w.restRotation = Quaternion.Inverse(Transform.Rotation) * w.wheel.Rotation;
            w.length = w.suspensionRest;
        }
    }

    protected internal override void OnEnable()
    {
        foreach (var w in wheels) w.lastCompression = float.NaN;
        haveLast = false;
    }

    protected internal override void OnDisable()
    {
        throttle = 0f;
        heldFor = 0f;
        engineSound?.Stop();
    }

    /// <summary>What the driver asks of the car in one step.</summary>
    private readonly record struct Pedals(float Throttle, float Steer, float Brake, bool Handbrake);

    /// <summary>The car as a step begins, which each wheel's forces are worked out from.</summary>
    private readonly record struct CarState(
        float Dt, Vector3 Up, Vector3 Forward, Vector3 Velocity, Vector3 Angular, Vector3 Centre,
        float WheelMass, int Grounded, int Driven, float WantedSteer, Vector3 Gravity);

    // One step: the pedals read, each wheel's suspension cast, each grounded wheel's forces, then
    // downforce and the righting that keeps the car on its wheels.
    protected internal override void OnPhysicsStep()
    {
        var rb = body!;
        var up = Transform.Up;
        var forward = Transform.Forward;
        var velocity = rb.Velocity;
        ForwardSpeed = Vector3.Dot(velocity, forward);
        CurrentSpeed = velocity.Length() * 3.6f;

        var pedals = ReadPedals();
        throttle = pedals.Throttle;

        // Moved by code since the last step: the suspension's last compression belongs to the old
        // place, and the step between them would read as a violent compression speed, a launch.
        var placed = rb.PlacementPending;
        if (placed)
            foreach (var w in wheels) w.lastCompression = float.NaN;

        var mass = rb.Mass;
        if (haveLast && !placed && GroundedWheels > 0) SoftenKnock(rb, velocity);
        CastSuspension(up, out var grounded, out var driven);
        // The transform, as the wheel mounts are: after a teleport the body is still at the old place until the step.
        var car = new CarState(Time.DeltaTime, up, forward, velocity, rb.AngularVelocity, Transform.Position,
            mass / MathF.Max(wheels.Count, 1), grounded, driven, WantedSteer(pedals.Steer), physics!.Gravity);
        var scrubbing = Held(car, pedals) && pedals.Steer != 0f;
        foreach (var w in wheels) PushWheel(w, car, pedals, scrubbing);
        if (scrubbing) TurnOnTheSpot(rb, up, pedals);

        if (grounded > 0) Push(-up * downforce * velocity.LengthSquared());
        KeepUpright(up, rb.AngularVelocity, mass);
        PlaceWheels();
        lastVelocity = rb.Velocity;
        lastAngular = rb.AngularVelocity;
        expectedChange = (pushed / mass + car.Gravity) * car.Dt;
        pushed = Vector3.Zero;
        haveLast = !rb.IsKinematic;
    }

    /// <summary>
    /// Below <see cref="HeldSpeed"/> metres per second with the gas down for <see cref="HeldSeconds"/>,
    /// something holds the car; it is free again once it rolls faster than <see cref="FreeSpeed"/>.
    /// </summary>
    private const float HeldSpeed = 0.5f, HeldSeconds = 0.25f, FreeSpeed = 2f;

    /// <summary>Whether something holds the car: on its wheels, more than half gas, no brake, and getting nowhere for a moment.</summary>
    private bool Held(in CarState car, in Pedals pedals)
    {
        var held = heldFor >= HeldSeconds;
        var pressing = car.Grounded >= 3 && MathF.Abs(pedals.Throttle) > 0.5f && pedals.Brake == 0f
            && MathF.Abs(ForwardSpeed) < (held ? FreeSpeed : HeldSpeed);
        heldFor = pressing ? heldFor + car.Dt : 0f;
        return heldFor >= HeldSeconds;
    }

    /// <summary>The car held and steered turns about its middle at <see cref="heldTurnRate"/>, as it would drive off: left for left going forwards, the nose right for left in reverse.</summary>
    private void TurnOnTheSpot(Rigidbody rb, Vector3 up, in Pedals pedals)
    {
        // Right is negative about our up axis.
        var wanted = -pedals.Steer * MathF.Sign(pedals.Throttle) * heldTurnRate * MathX.Deg2Rad;
        var angular = rb.AngularVelocity;
        rb.AngularVelocity = angular + up * (wanted - Vector3.Dot(angular, up));
    }

    /// <summary>Speed the last step took from the car beyond its own forces, above which it was a knock against something solid.</summary>
    private const float KnockSpeed = 2.5f;

    /// <summary>
    /// A car on its wheels that the last step knocked against something solid keeps only
    /// <see cref="impactSpin"/> of the spin the knock gave it, about every axis.
    /// </summary>
    private void SoftenKnock(Rigidbody rb, Vector3 velocity)
    {
        var knock = velocity - (lastVelocity + expectedChange);
        if (knock.LengthSquared() < KnockSpeed * KnockSpeed) return;
        var angular = rb.AngularVelocity;
        rb.AngularVelocity = lastAngular + (angular - lastAngular) * impactSpin;
    }

    private void Push(Vector3 force)
    {
        body!.AddForce(force);
        pushed += force;
    }

    /// <summary>Gas, steering and brakes from the input layer (none while input is off); pulling back while rolling forwards is braking, not reverse gear.</summary>
    private Pedals ReadPedals()
    {
        if (!acceptInput) return default;
        var gas = Math.Clamp(input!.GetAxis(ThrottleAxis), -1f, 1f);
        var steer = Math.Clamp(input.GetAxis(SteeringAxis), -1f, 1f);
        var handbrake = input.GetButton(BrakeButton);
        var brake = handbrake ? 1f : 0f;
        if (gas < 0f && ForwardSpeed > 0.5f)
        {
            brake = MathF.Max(brake, -gas);
            gas = 0f;
        }
        return new Pedals(gas, steer, brake, handbrake);
    }

    /// <summary>The steered wheels' wanted angle in degrees for <paramref name="steer"/>: the lock narrows with speed.</summary>
    private float WantedSteer(float steer)
    {
        var speedShare = Math.Clamp(MathF.Abs(ForwardSpeed) / MathF.Max(topSpeed, 0.1f), 0f, 1f);
        // Right is negative about our up axis, so a right turn is a negative yaw.
        return -steer * MathX.Lerp(steerAngleLow, steerAngleHigh, speedShare);
    }

    /// <summary>Each wheel casts down from its mount for the ground: its suspension's length, and how many wheels (and driven ones) stand.</summary>
    private void CastSuspension(Vector3 up, out int grounded, out int driven)
    {
        grounded = driven = 0;
        foreach (var w in wheels)
        {
            var mount = Transform.TransformPoint(w.mountLocal);
            var travel = 2f * w.suspensionRest;
            w.Grounded = physics!.LineCast(mount, mount - up * (travel + w.radius), out var hit, groundLayers);
            w.length = w.Grounded ? Math.Clamp(hit.Distance - w.radius, 0f, travel) : travel;
            if (!w.Grounded) continue;
            grounded++;
            if (w.driven) driven++;
        }
    }

    /// <summary>One wheel's step: it steers and spins, and on the ground pushes the body with its spring, the engine, the brakes and its grip (none sideways while <paramref name="scrubbing"/>).</summary>
    private void PushWheel(Wheel w, in CarState car, in Pedals pedals, bool scrubbing)
    {
        if (w.steered) w.steerDegrees = MathX.MoveTowards(w.steerDegrees, car.WantedSteer, steerRate * car.Dt);
        var wheelForward = w.steerDegrees != 0f ? Vector3.Transform(car.Forward, MathX.AngleAxis(w.steerDegrees, car.Up)) : car.Forward;
        var mount = Transform.TransformPoint(w.mountLocal);
        var contact = mount - car.Up * (w.length + w.radius);
        var pointVelocity = car.Velocity + Vector3.Cross(car.Angular, contact - car.Centre);
        var rolling = Vector3.Dot(pointVelocity, wheelForward);
        w.spinDegrees = MathX.Wrap360(w.spinDegrees - rolling / w.radius * MathX.Rad2Deg * car.Dt);

        if (!w.Grounded)
        {
            w.lastCompression = float.NaN;
            return;
        }
        var load = SpringLoad(w, car.Dt);
        var right = Vector3.Cross(wheelForward, car.Up);
        var (along, sideways) = TyreForces(w, car, pedals, load, rolling, Vector3.Dot(car.Gravity, wheelForward), -Vector3.Dot(pointVelocity, right));
        // Scrubbing round, the tyres don't hold the car against the turn.
        if (scrubbing) sideways = 0f;
        var total = car.Up * load;
        total += wheelForward * along + right * sideways;
        Push(total);
        body!.AddTorque(Vector3.Cross(contact - car.Centre, total));
    }

    /// <summary>The load a grounded wheel's spring and damper carry, in newtons.</summary>
    private static float SpringLoad(Wheel w, float dt)
    {
        var compression = 2f * w.suspensionRest - w.length;
        var compressionSpeed = float.IsNaN(w.lastCompression) ? 0f : (compression - w.lastCompression) / dt;
        w.lastCompression = compression;
        return MathF.Max(0f, w.spring * compression + w.damper * compressionSpeed);
    }

    /// <summary>
    /// A grounded wheel's push along its heading (engine, brakes, rolling resistance and engine
    /// braking; the brakes also hold against the <paramref name="downhill"/> pull of gravity) and
    /// across it (grip against the <paramref name="slip"/> speed, less for the rear wheels on the
    /// handbrake), together no more than its friction allows for <paramref name="load"/>.
    /// </summary>
    private (float Along, float Sideways) TyreForces(Wheel w, in CarState car, in Pedals pedals, float load, float rolling, float downhill, float slip)
    {
        var along = 0f;
        // The brakes win over the gas: a keyboard player who hits Space with W still held stops.
        if (w.driven && car.Driven > 0 && pedals.Throttle != 0f && pedals.Brake == 0f)
            along += pedals.Throttle * motorForce / car.Driven * PullShare(pedals.Throttle);
        var wheelMass = car.WheelMass;
        var speed = MathF.Abs(rolling);
        if (pedals.Brake > 0f)
        {
            // Enough to stop the car in this step and hold it against the slope, no more than the
            // brakes give: the body's own speed, not the wheel's, so the nose rocking on its springs
            // after a hard stop doesn't set the brakes rocking it back.
            var holding = -(Vector3.Dot(car.Velocity, car.Forward) / car.Dt + downhill) * wheelMass;
            var most = pedals.Brake * brakeForce / car.Grounded;
            along += Math.Clamp(holding, -most, most);
        }
        else if (MathF.Abs(pedals.Throttle) < 1f)
        {
            // Engine braking comes in as the pedal lifts, so a key let go slows the car at once.
            var slowing = MathF.Min(engineBraking, CreepStop + rollingResistance * speed) * (1f - MathF.Abs(pedals.Throttle));
            along -= MathF.Sign(rolling) * wheelMass * MathF.Min(slowing, speed / car.Dt);
        }
        var sideways = slip * wheelMass * MathF.Min(grip, 1f / car.Dt);
        if (pedals.Handbrake && !w.steered) sideways *= handbrakeGrip;

        // The tyre can only push so hard for the load it carries: beyond that it slides.
        var limitForce = tyreFriction * load;
        var wanted = MathF.Sqrt(along * along + sideways * sideways);
        if (wanted > limitForce && wanted > 0f)
        {
            along *= limitForce / wanted;
            sideways *= limitForce / wanted;
        }
        return (along, sideways);
    }

    /// <summary>Metres per second squared that bring a car rolling at walking pace with no pedal held to rest.</summary>
    private const float CreepStop = 0.3f;

    /// <summary>
    /// The share of <see cref="motorForce"/> the engine gives at the present speed: all of it at low
    /// speed, falling away steeply near the top speed (forwards or backwards, as the gas asks).
    /// Pushing against the way the car rolls always gets the full pull.
    /// </summary>
    private float PullShare(float throttle)
    {
        var pushingAhead = MathF.Sign(throttle) == MathF.Sign(ForwardSpeed) || MathF.Abs(ForwardSpeed) < 0.5f;
        if (!pushingAhead) return 1f;
        var limit = throttle > 0f ? topSpeed : reverseSpeed;
        var share = Math.Clamp(MathF.Abs(ForwardSpeed) / MathF.Max(limit, 0.1f), 0f, 1f);
        var s2 = share * share;
        var s4 = s2 * s2;
        return 1f - s4 * s4;
    }

    /// <summary>
    /// Arcade stability: a spring back to upright and damped tumbling, so the car lands on its wheels
    /// after a jump and doesn't roll in a turn. Yaw is left to the tyres.
    /// </summary>
    private void KeepUpright(Vector3 up, Vector3 angular, float mass)
    {
        var tiltAxis = Vector3.Cross(up, Vector3.UnitY);
        var tumbling = angular - Vector3.UnitY * Vector3.Dot(angular, Vector3.UnitY);
        body!.AddTorque((tiltAxis * uprightStrength - tumbling * uprightDamping) * mass);
    }

    protected internal override void OnFrame()
    {
        if (engineSound == null) return;
        // Started here, not on enable: the car's own components come alive before its children do.
        if (!engineSound.IsPlaying && engineSound.IsActiveAndEnabled) engineSound.Play();
        var revs = Math.Clamp(MathF.Abs(ForwardSpeed) / MathF.Max(topSpeed, 0.1f), 0f, 1f);
        var load = MathF.Abs(throttle);
        engineSound.Pitch = idlePitch + (fullPitch - idlePitch) * Math.Clamp(revs * 0.85f + load * 0.15f, 0f, 1f);
        engineSound.Volume = engineVolume * (0.55f + 0.45f * load);
    }

    private void PlaceWheels()
    {
        var up = Transform.Up;
        foreach (var w in wheels)
        {
            var t = w.wheel!;
            var position = Transform.TransformPoint(w.mountLocal) - up * w.length;
            var rotation = Transform.Rotation * MathX.AngleAxis(w.steerDegrees, Vector3.UnitY) * MathX.AngleAxis(w.spinDegrees, Vector3.UnitX) * w.restRotation;
            t.SetPositionAndRotation(position, rotation);
        }
    }
}
