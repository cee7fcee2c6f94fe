using System.Numerics;
using Skychase.Platform.Vehicles;

namespace Skychase.Game.Autopilot;

/// <summary>
/// Drives the car along a <see cref="Route"/> on the stick: steers for a point ahead on the route
/// (pure pursuit, with the car's own wheelbase and steering lock), takes the bends ahead at the speed
/// they allow, brakes to arrive at the speed asked, and backs out when the car makes no headway.
/// </summary>
internal sealed class Driver(Traps traps)
{
    /// <summary>Braking the speed plan counts on, metres per second squared: well inside what the tyres hold.</summary>
    private const float Braking = 6f;
    /// <summary>Braking towards a place to wait: gentle, so the car could still stop much shorter.</summary>
    internal const float HoldBraking = 3.5f;
    /// <summary>Sideways grip the corner speeds count on, metres per second squared.</summary>
    private const float CornerGrip = 9f;
    /// <summary>Seconds with the gas held and no headway before the car backs out.</summary>
    private const float StuckSeconds = 1.2f;
    private const float BackOutSeconds = 1.1f;
    /// <summary>Metres behind the car that must have ground for it to back out.</summary>
    private const float BackOutRoom = 5f;

    /// <summary>Whether a trap (a curtain, lit or not, or an arm's sweep) reaches over a point: not backed into.</summary>
    private bool InTrapReach(Vector3 point) => traps.TopAt(new Vector2(point.X, point.Z)) != null;

    /// <summary>Whether ground lies at about the car's level at <paramref name="point"/>, not a drop.</summary>
    private static bool GroundBehind(Sight sight, Vector3 point) =>
        sight.Physics.LineCast(point + Vector3.UnitY * 1.5f, point - Vector3.UnitY * 2f, out _);

    private readonly List<(float Distance, float Angle)> bends = new();
    private readonly SpeedKeeper gas = new();
    private float stuckFor;
    private float backingOutUntil = float.NegativeInfinity;
    private float backOutSteer, backOutThrottle;


    /// <summary>Times the car was caught with no headway and backed out, and where.</summary>
    public List<Vector3> Stuck { get; } = new();

    /// <summary>
    /// The stick for this frame: along <paramref name="route"/>, arriving at its end at no more than
    /// <paramref name="endSpeed"/> and never faster than <paramref name="maxSpeed"/>.
    /// </summary>
    public void Follow(Sight sight, Route route, float endSpeed, float maxSpeed, ref Intent intent, float stopAt = float.PositiveInfinity)
    {
        var handling = sight.Handling;
        var car = new Vector2(sight.Position.X, sight.Position.Z);
        route.Track(car);
        var speed = sight.ForwardSpeed;

        if (sight.Time < backingOutUntil)
        {
            intent.Throttle = backOutThrottle;
            intent.Steer = backOutSteer;
            return;
        }

        var lookahead = Math.Clamp(3f + 0.45f * MathF.Abs(speed), 5f, 18f);
        var aim = route.Ahead(lookahead);
        var remaining = route.Remaining;
        if (remaining < lookahead) aim = route.End;
        var steer = SteerFor(sight, aim);

        var wanted = MathF.Min(maxSpeed, Plan(sight, route, endSpeed).CapAt(0f));
        // Short of a trap that isn't clear: stop there and wait.
        if (stopAt < remaining)
        {
            // Gently, with the brakes' reserve kept: the moment to go may come while still rolling.
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * HoldBraking * MathF.Max(0f, stopAt - 0.5f)));
            if (stopAt < 1.5f)
            {
                endSpeed = 0f;
                remaining = stopAt;
            }
        }
        // A sharp turn still to make is taken slowly, whatever the route says.
        wanted = MathF.Min(wanted, MathF.Max(4f, handling.TopSpeed * (1f - MathF.Abs(steer) * 0.85f)));

        intent.Steer = steer;
        // Arrived where the car is to stand: the brake holds it there.
        if (endSpeed <= 0f && remaining < 1.5f)
        {
            intent.Brake = true;
            intent.Throttle = speed > 1f ? -1f : 0f;
            return;
        }
        intent.Throttle = gas.For(speed, wanted, sight.FrameTime, sight.GroundedWheels > 0);

        WatchHeadway(sight, intent.Throttle, steer);
    }

    /// <summary>
    /// The speeds the route allows this frame, at the car and at points ahead: its bends, and its end at
    /// <paramref name="endSpeed"/>. What the driver keeps to, and what a plan for the traps ahead reckons with.
    /// </summary>
    public SpeedPlan Plan(Sight sight, Route route, float endSpeed)
    {
        route.Bends(150f, bends);
        return new SpeedPlan(bends, sight.Handling, endSpeed, route.Remaining);
    }

    /// <summary>The stick that steers the car for <paramref name="aim"/>, a point on the ground.</summary>
    public static float SteerFor(Sight sight, Vector2 aim)
    {
        var handling = sight.Handling;
        var to = aim - new Vector2(sight.Position.X, sight.Position.Z);
        var distance = MathF.Max(to.Length(), 0.5f);
        var forward = Vector2.Normalize(new Vector2(sight.Forward.X, sight.Forward.Z));
        var right = new Vector2(-forward.Y, forward.X);
        var alpha = MathF.Atan2(Vector2.Dot(to, right), Vector2.Dot(to, forward));
        // The wheel angle that arcs the car through the aim point, over the lock the car has at this speed.
        var wheel = MathF.Atan(2f * handling.Wheelbase * MathF.Sin(alpha) / distance);
        if (MathF.Abs(alpha) > MathF.PI / 2f) wheel = MathF.Sign(alpha) * MathF.PI / 2f;
        var lockDegrees = handling.LockAt(MathF.Abs(sight.ForwardSpeed));
        return Math.Clamp(wheel * 180f / MathF.PI / lockDegrees, -1f, 1f);
    }

    /// <summary>The speed now from which braking meets <paramref name="speed"/> in <paramref name="distance"/>.</summary>
    internal static float Reachable(float speed, float distance) => MathF.Sqrt(speed * speed + 2f * Braking * MathF.Max(0f, distance));

    /// <summary>How fast a bend of <paramref name="angle"/> radians can be taken: the tightest arc the lock allows at that speed, within the grip.</summary>
    internal static float CornerSpeed(float angle, Handling handling)
    {
        if (angle < 0.05f) return handling.TopSpeed;
        // The route's corners are sharp; the car rounds them on an arc about as long as a road is wide.
        var radius = 9f / MathF.Max(0.1f, MathF.Tan(MathF.Min(angle, 2.8f) / 2f));
        return Math.Clamp(MathF.Sqrt(CornerGrip * radius), 4f, handling.TopSpeed);
    }

    /// <summary>Gas held and the car not moving: it is pinned (a post, a wall); back out the other way for a moment.</summary>
    private void WatchHeadway(Sight sight, float throttle, float steer)
    {
        if (throttle > 0.3f && sight.Speed < 0.8f && sight.GroundedWheels > 0) stuckFor += sight.FrameTime;
        else stuckFor = 0f;
        if (stuckFor < StuckSeconds) return;
        stuckFor = 0f;
        Stuck.Add(sight.Position);
        backingOutUntil = sight.Time + BackOutSeconds;
        backOutSteer = -MathF.Sign(steer);
        // Backed out only onto ground and out of the traps' reach: with a drop behind (a bridge's edge, a
        // cliff's) or an arm's sweep it waits a moment instead.
        var behind = sight.Position - Vector3.Normalize(sight.Forward with { Y = 0f }) * BackOutRoom;
        var middle = (sight.Position + behind) / 2f;
        backOutThrottle = GroundBehind(sight, behind) && !InTrapReach(middle) && !InTrapReach(behind) ? -1f : 0f;
    }
}

/// <summary>
/// Holds a speed on the stick as a driver does by feel: the gas that keeps this car rolling at speed,
/// learnt while it drives (a car whose engine holds it back as the pedal lifts asks for more), and a
/// push in proportion to the shortfall on top; well over the speed, the brakes.
/// </summary>
internal sealed class SpeedKeeper
{
    /// <summary>Stick per metre per second short of the speed.</summary>
    private const float Gain = 0.5f;
    /// <summary>How fast the holding gas is learnt: stick per second per metre per second off.</summary>
    private const float Learning = 0.5f;
    /// <summary>Over the speed by more than this, metres per second, the car brakes.</summary>
    private const float BrakeOver = 1.2f;

    private float hold = 0.15f;

    public float For(float speed, float wanted, float dt, bool grounded)
    {
        var shortfall = wanted - speed;
        if (shortfall < -BrakeOver) return -Math.Clamp(-shortfall * 0.35f, 0.2f, 1f);
        // Learnt only near the speed: far below it the car is gathering speed, not holding it.
        if (grounded && MathF.Abs(shortfall) < 2f) hold = Math.Clamp(hold + Learning * shortfall * dt, 0f, 1f);
        return Math.Clamp(hold + Gain * shortfall + (shortfall > 0.3f ? 0.25f : 0f), 0f, 1f);
    }
}

/// <summary>The speeds a route allows: at each point, what its bends ahead and its end leave room to brake for.</summary>
internal readonly struct SpeedPlan(List<(float Distance, float Angle)> bends, Handling handling, float endSpeed, float remaining)
{
    /// <summary>Metres past a bend at which the car is still rounding it.</summary>
    private const float Rounding = 4f;

    /// <summary>The most speed the route allows <paramref name="ahead"/> metres on from the car.</summary>
    public float CapAt(float ahead)
    {
        var cap = MathF.Min(handling.TopSpeed, Driver.Reachable(endSpeed, remaining - ahead));
        foreach (var (distance, angle) in bends)
            if (distance > ahead - Rounding) cap = MathF.Min(cap, Driver.Reachable(Driver.CornerSpeed(angle, handling), distance - ahead));
        return cap;
    }
}

/// <summary>The car's handling as its controller is set up: top speed, steering lock and wheelbase.</summary>
internal readonly record struct Handling(float TopSpeed, float LockLow, float LockHigh, float Wheelbase)
{
    public static Handling Of(DrivingController car)
    {
        float front = float.NegativeInfinity, rear = float.PositiveInfinity;
        foreach (var w in car.wheels)
        {
            if (w.wheel == null) continue;
            var along = -car.Transform.InverseTransformPoint(w.wheel.Position).Z;
            front = MathF.Max(front, along);
            rear = MathF.Min(rear, along);
        }
        var wheelbase = front > rear ? front - rear : 2.8f;
        return new Handling(car.topSpeed, car.steerAngleLow, car.steerAngleHigh, wheelbase);
    }

    /// <summary>The steering lock in degrees at a speed, as the controller narrows it.</summary>
    public float LockAt(float speed) => LockLow + (LockHigh - LockLow) * Math.Clamp(speed / MathF.Max(TopSpeed, 0.1f), 0f, 1f);
}
