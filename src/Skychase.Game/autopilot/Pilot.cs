using System.Numerics;
using Skychase.Platform.Physics;

namespace Skychase.Game.Autopilot;

/// <summary>
/// Flies the car on the stick and the climb and sink buttons: turns to face where it goes, holds
/// a height that clears the roofs it sees ahead (and slows when it can't climb in time), and comes
/// down level with what it flies to. Takes off where nothing hangs overhead and lands on open road.
/// </summary>
internal sealed class Pilot
{
    /// <summary>Metres kept between the car's wheels and a roof or the ground it flies over.</summary>
    private const float Clearance = 3.5f;
    /// <summary>The least room under the wheels: near a goal, and what the car must never come below.</summary>
    private const float TouchClearance = 1.2f;
    /// <summary>How high the car's origin rides over its wheels' bottoms.</summary>
    private const float RideHeight = 0.45f;
    /// <summary>Heights are held to this, up or down, before climbing or sinking.</summary>
    private const float HeightBand = 0.4f;
    /// <summary>How far ahead the roofs are read.</summary>
    private const float LookAhead = 90f;
    private const float SampleStep = 3f;

    /// <summary>Seconds between two presses of the take-off and landing button: the switch shows before it is pressed again.</summary>
    private const float ToggleSeconds = 1f;

    private readonly Sight sight;
    private readonly Traps traps;
    private float toggledAt = float.NegativeInfinity;

    public Pilot(Sight sight, Traps traps)
    {
        this.sight = sight;
        this.traps = traps;
    }

    /// <summary>Whether Fly or Land may be pressed now: not again before the last press has shown.</summary>
    private bool MayToggle()
    {
        if (sight.Time - toggledAt < ToggleSeconds) return false;
        toggledAt = sight.Time;
        return true;
    }

    /// <summary>Top forward speed in flight, metres per second, as the car's flight controller is set.</summary>
    private float Thrust => sight.Flight?.thrust ?? 28f;
    private float ClimbRate => sight.Flight?.climbSpeed ?? 8f;

    /// <summary>
    /// The controls that take the car towards <paramref name="point"/> (the car's origin there), arriving
    /// no faster than <paramref name="arriveSpeed"/>. Takes off first when on the ground.
    /// </summary>
    public void FlyTo(Vector3 point, float arriveSpeed, ref Intent intent)
    {
        if (!sight.Flying)
        {
            TakeOff(point, ref intent);
            return;
        }
        var here = sight.Position;
        var to = new Vector2(point.X - here.X, point.Z - here.Z);
        var distance = to.Length();
        var heading = HeadingError(to);
        intent.Steer = TurnFor(heading);

        // The height to hold now: the goal's, or higher where a roof ahead asks for it.
        var (needed, obstacle) = HeightToClear(point, distance);
        var height = MathF.Max(needed, point.Y);
        // Within a few metres of the goal, its own height; else not below what the roofs ask.
        if (distance < 6f) height = MathF.Max(point.Y, GroundUnderCraft(here, Heading) + Clearance * 0.5f + RideHeight);
        intent.Climb = here.Y < height - HeightBand;
        intent.Sink = here.Y > height + HeightBand;

        // Forward: as fast as the turn and the arrival allow, slower where the climb can't keep up.
        var speed = MathF.Min(Thrust, MathF.Sqrt(arriveSpeed * arriveSpeed + 2f * 5f * distance));
        var facing = MathF.Cos(Math.Clamp(heading, -MathF.PI / 2f, MathF.PI / 2f));
        speed *= MathF.Max(0f, facing * facing * facing);
        if (obstacle is { } o)
        {
            // Short of it by more than the band heights are held to: slow, so the climb clears it in time.
            var short_ = o.Height - here.Y;
            if (short_ > HeightBand) speed = MathF.Min(speed, MathF.Max(0f, o.Distance - 6f) * ClimbRate / short_);
        }
        // Near the goal, level with it before going through.
        var vertical = MathF.Abs(point.Y - here.Y);
        if (distance < 25f && vertical > 2f) speed = MathF.Min(speed, MathF.Max(2f, distance * 0.5f));
        intent.Throttle = Math.Clamp(speed / Thrust, 0f, 1f);
        WatchHeadway(ref intent, distance);
    }

    /// <summary>
    /// Thrust asked and no headway: something thin the roofs' reading missed (a lamp post, a crane's leg)
    /// holds the craft; it climbs straight up a while, over it.
    /// </summary>
    private void WatchHeadway(ref Intent intent, float distance)
    {
        var flat = new Vector2(sight.Velocity.X, sight.Velocity.Z).Length();
        // Not while climbing out, nor the moment after, when the craft is still gathering way again.
        var free = sight.Time >= climbingOutUntil + ClimbOutSeconds;
        if (free && intent.Throttle > 0.3f && flat < 1f && distance > 4f) stuckFor += sight.FrameTime;
        else stuckFor = 0f;
        if (stuckFor > StuckSeconds)
        {
            stuckFor = 0f;
            climbingOutUntil = sight.Time + ClimbOutSeconds;
            Stuck.Add(sight.Position);
        }
        if (sight.Time >= climbingOutUntil) return;
        intent.Climb = true;
        intent.Sink = false;
        intent.Throttle = 0f;
    }

    private const float StuckSeconds = 1.5f, ClimbOutSeconds = 1.5f;
    private float stuckFor;
    private float climbingOutUntil = float.NegativeInfinity;

    /// <summary>Where the craft was held in the air with no headway: findings about what stands in the way.</summary>
    public List<Vector3> Stuck { get; } = new();

    /// <summary>Holds the car still in the air at <paramref name="height"/>, turned towards <paramref name="face"/>.</summary>
    public void Hover(float height, Vector3 face, ref Intent intent)
    {
        var here = sight.Position;
        intent.Steer = TurnFor(HeadingError(new Vector2(face.X - here.X, face.Z - here.Z)));
        intent.Climb = here.Y < height - HeightBand;
        intent.Sink = here.Y > height + HeightBand;
    }

    /// <summary>Comes down on the spot and presses Land a little above the ground; true once on the wheels.</summary>
    public bool Land(ref Intent intent)
    {
        if (!sight.Flying) return true;
        var above = sight.Position.Y - RideHeight - GroundUnderCraft(sight.Position, Heading);
        // Sinking and not coming down: it rests on something the look down doesn't see (an enemy car's roof).
        restingFor = MathF.Abs(sight.Velocity.Y) < 0.3f ? restingFor + sight.FrameTime : 0f;
        if (above < 1.2f || restingFor > RestingSeconds) intent.Land = MayToggle();
        else intent.Sink = true;
        return false;
    }

    /// <summary>Seconds a sinking craft may hang still before it is taken to rest on something, and lands.</summary>
    private const float RestingSeconds = 0.6f;
    private float restingFor;

    /// <summary>
    /// Presses Fly where the sky is open over the craft's span and over the first stretch of the way
    /// to <paramref name="point"/> (<see cref="MayTakeOff"/>); else drives straight on towards it, out
    /// from under (the road's way there is the caller's to find, where there is one).
    /// </summary>
    private void TakeOff(Vector3 point, ref Intent intent)
    {
        if (MayTakeOff(sight.Position, point))
        {
            intent.TakeOff = MayToggle();
            return;
        }
        intent.Steer = Driver.SteerFor(sight, new Vector2(point.X, point.Z));
        intent.Throttle = sight.ForwardSpeed < 6f ? 0.7f : 0f;
    }

    /// <summary>
    /// Whether nothing solid stands over the craft's whole span, wings and rotor, from the car's roof
    /// up, at <paramref name="here"/> and along the first stretch of the way from there to
    /// <paramref name="point"/>: a gantry or a wall's top the climb would meet.
    /// </summary>
    public bool MayTakeOff(Vector3 here, Vector3 point)
    {
        var to = new Vector2(point.X - here.X, point.Z - here.Z);
        var way = to.LengthSquared() > 1e-4f ? Vector2.Normalize(to) : Vector2.Normalize(Heading);
        var half = sight.CraftHalf;
        var column = new Vector3(half.X, (TakeOffHeight - 1.6f) / 2f, half.Y);
        var turn = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(way.X, way.Y), 0f, 0f);
        for (var d = 0f; d <= TakeOffRun; d += 1f)
        {
            var at = here + new Vector3(way.X, 0f, way.Y) * d;
            if (sight.Physics.OverlapsStaticSolid(at + Vector3.UnitY * (1.6f + column.Y), column, turn)) return false;
        }
        return true;
    }

    /// <summary>The stretch of the way ahead that must be open to the sky for a take-off: the climb's first seconds.</summary>
    private const float TakeOffRun = 12f;
    /// <summary>How high over the ground the way must be open for a take-off.</summary>
    private const float TakeOffHeight = 12f;

    /// <summary>
    /// What lies ahead on the way to <paramref name="point"/>: the height to hold now so the roofs ahead
    /// are passed with room to spare (less room close to the goal, which may sit just over a roof), and
    /// the nearest roof the car would touch at its present height, if any.
    /// </summary>
    private (float Height, (float Distance, float Height)? Obstacle) HeightToClear(Vector3 point, float distance)
    {
        var here = sight.Position;
        var direction = distance > 1e-3f ? new Vector2(point.X - here.X, point.Z - here.Z) / distance : Vector2.Zero;
        var slope = ClimbRate / Thrust;
        var needed = float.NegativeInfinity;
        (float, float)? touching = null;
        var reach = MathF.Min(distance, LookAhead);
        for (var d = 0f; d <= reach + 1e-3f; d += SampleStep)
        {
            var at = new Vector3(here.X + direction.X * d, here.Y, here.Z + direction.Y * d);
            var surface = GroundUnderCraft(at, d > 0f ? direction : Heading);
            // A trap is flown over, lit or dark: the craft can't time it as a car can.
            if (traps.TopAt(new Vector2(at.X, at.Z)) is { } trap) surface = MathF.Max(surface, trap);
            var room = distance - d < 15f ? TouchClearance : Clearance;
            // The car climbs as it flies: a roof further on needs less height now.
            var now = surface + room + RideHeight - slope * MathF.Max(0f, d - 8f);
            if (now > needed) needed = now;
            var hard = surface + TouchClearance + RideHeight;
            if (touching == null && hard > here.Y) touching = (d, hard);
        }
        return (needed, touching);
    }

    /// <summary>
    /// The highest ground, roof or deck under the craft with its middle at <paramref name="at"/>, its nose
    /// along <paramref name="heading"/>: under its middle and under each corner of its span, so a wing
    /// over a roof's edge counts the roof.
    /// </summary>
    public float GroundUnderCraft(Vector3 at, Vector2 heading)
    {
        var half = sight.CraftHalf;
        var ahead = heading.LengthSquared() > 1e-6f ? Vector2.Normalize(heading) : Vector2.UnitY;
        var across = new Vector2(-ahead.Y, ahead.X);
        var highest = GroundBelow(at);
        foreach (var (a, c) in Corners)
        {
            var corner = ahead * (a * half.Y) + across * (c * half.X);
            highest = MathF.Max(highest, GroundBelow(at + new Vector3(corner.X, 0f, corner.Y)));
        }
        return highest;
    }

    private static readonly (float Along, float Across)[] Corners = { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) };

    /// <summary>The way the car's nose points, on the ground plan.</summary>
    private Vector2 Heading => new(sight.Forward.X, sight.Forward.Z);

    /// <summary>The height of the ground, roof or deck below a point, as seen from high above; far below where there is none.</summary>
    public float GroundBelow(Vector3 at) => GroundUnder(at with { Y = at.Y + 150f });

    /// <summary>
    /// The height of the first thing under a point, looking down from it, the car itself passed
    /// through (its wings spread under the look); far below where there is none.
    /// </summary>
    public float GroundUnder(Vector3 point)
    {
        var bottom = point.Y - 350f;
        for (var tries = 0; tries < 4; tries++)
        {
            if (!sight.Physics.LineCast(point, point with { Y = bottom }, out RaycastHit hit)) break;
                if (sight.Car == null || !hit.Collider.Transform.IsChildOf(sight.Car.Transform)) return hit.Point.Y;
            point = hit.Point - new Vector3(0f, 0.01f, 0f);
        }
        return bottom;
    }

    private float HeadingError(Vector2 to)
    {
        if (to.LengthSquared() < 1e-6f) return 0f;
        var forward = Vector2.Normalize(new Vector2(sight.Forward.X, sight.Forward.Z));
        var right = new Vector2(-forward.Y, forward.X);
        return MathF.Atan2(Vector2.Dot(to, right), Vector2.Dot(to, forward));
    }

    /// <summary>The stick for a turn towards a heading error (radians, right is +): the turn rate asked is the stick squared.</summary>
    private float TurnFor(float error)
    {
        var maxRate = (sight.Flight?.turnSpeed ?? 100f) * MathF.PI / 180f;
        var rate = Math.Clamp(error * 3f, -maxRate, maxRate);
        return MathF.Sign(rate) * MathF.Sqrt(MathF.Abs(rate) / maxRate);
    }
}
