using System.Numerics;
using Skychase.Platform.Physics;

namespace Skychase.Game.Autopilot;

/// <summary>
/// Shoots down the enemy the stage asks for: closes in on the road (or in the air, level with a
/// flying one) until the gun has a clear line to it, stands off at gun range facing it while the
/// lock-on aims, backs away when it comes too close, and moves on round it when the shots stop
/// landing (a corner in the way, the lock on another enemy).
/// </summary>
internal sealed class Fighter(Sight sight, Pilot pilot, RoadMap map)
{
    /// <summary>The gun mount's height over the car's origin: shots fly level from there.</summary>
    private const float MountHeight = 1.4f;
    private const float Near = 8f, Far = 15f;
    /// <summary>An enemy whose middle rides this high over the ground flies (a car's is a metre up, a flying car's seven).</summary>
    private const float AirborneHeight = 3.5f;
    /// <summary>Seconds of fire without the target's health going down before the car tries another spot.</summary>
    private const float Fruitless = 2.5f;
    /// <summary>Seconds spent getting to another spot before standing to fire again.</summary>
    private const float MovingOn = 2.5f;

    private Goal? target;
    private float healthSeen;
    private float lastHurtAt;
    private float movingOnUntil = float.NegativeInfinity;
    private float side = 1f;

    /// <summary>Degrees off the nose past which the gun has visibly swung onto something.</summary>
    private const float SwungDegrees = 6f;
    /// <summary>Degrees either side of the gun's line within which an enemy is the one it points at.</summary>
    private const float OnLineDegrees = 8f;
    /// <summary>Degrees either side of a swung gun's line within which an enemy is the one it is turned towards.</summary>
    private const float TowardsDegrees = 25f;
    /// <summary>The gun's lock-on reach, metres: its detection volume.</summary>
    private const float LockReach = 25f;


    /// <summary>
    /// The open enemy of the stage the roof gun has swung onto, as the player sees it turn: the one
    /// nearest its line of fire within its reach; null while the gun rests on the nose.
    /// </summary>
    public Goal? Aimed()
    {
        var aim = sight.GunAim;
        var nose = Vector2.Normalize(new Vector2(sight.Forward.X, sight.Forward.Z));
        if (aim == Vector2.Zero || Vector2.Dot(aim, nose) > MathF.Cos(SwungDegrees * MathF.PI / 180f)) return null;
        // The nearest to its line, within a wide angle: the gun may hang at the edge of its arc short of
        // an enemy locked just beyond it, which the car then turns towards.
        Goal? best = null;
        var bestDot = MathF.Cos(TowardsDegrees * MathF.PI / 180f);
        foreach (var g in sight.StageGoals)
        {
            if (g.Kind != GoalKind.Enemy || !g.Open) continue;
            var to = new Vector2(g.Point.X - sight.Position.X, g.Point.Z - sight.Position.Z);
            var distance = to.Length();
            if (distance < 0.5f || distance > LockReach) continue;
            var dot = Vector2.Dot(to / distance, aim);
            if (dot > bestDot) (best, bestDot) = (g, dot);
        }
        return best;
    }

    public void Fight(Goal enemy, Tactics tactics, ref Intent intent)
    {
        var at = enemy.Point;
        var here = sight.Position;
        var to = new Vector2(at.X - here.X, at.Z - here.Z);
        var distance = to.Length();
        // Looked down from its middle: its own body is passed through, the ground under it found. By its
        // middle, not its underside: an enemy car that turns to face a craft above tips up.
        var ground = pilot.GroundUnder(at);
        // In the air, or low over a roof no road leads to (fought from the air too, level with it).
        var airborne = at.Y > ground + AirborneHeight || (sight.Flying && !map.CanDriveTo(at));
        var clear = ClearShot(enemy);
        var nose = Vector2.Normalize(new Vector2(sight.Forward.X, sight.Forward.Z));
        // Within the gun's arc of the nose it swings onto the enemy once locked on it; a player stands and
        // fires once the gun is seen on it, or the nose is (its shots then fly along the nose), else turns on.
        var onLine = MathF.Cos(OnLineDegrees * MathF.PI / 180f);
        var inArc = distance > 0.1f && (Vector2.Dot(to / distance, sight.GunAim) > onLine || Vector2.Dot(to / distance, nose) > onLine);
        intent.Fire = distance < 26f;
        // Shots that could land and don't, for a spell, move the car on; turning to it or closing in they couldn't.
        Watch(enemy, counting: clear && distance < LockReach && (airborne || inArc));
        if (airborne)
        {
            tactics.Say("fight in the air", enemy.Target);
            var height = at.Y - MountHeight;
            // Level with it only where nothing under the craft's span stands in the way down (a roof's edge).
            var level = CraftFits(here, height, to);
            if (distance > Far || sight.Time < movingOnUntil || !level)
                tactics.Fly(sight.Time < movingOnUntil || !level ? Beside(at, height, distance, flying: true, fromStep: level ? 1 : 0) : at with { Y = height }, 4f, ref intent);
            else pilot.Hover(height, at, ref intent);
            return;
        }
        if (distance > Far + 3f || !clear || sight.Time < movingOnUntil || sight.Flying)
        {
            // Flying still: down to the road first, as the way there lands the car near it.
            tactics.Say(clear ? "close in on" : "find a clear shot at", enemy.Target);
            // Near it is enough: its own body closes the road it stands on.
            tactics.DriveTo(sight.Time < movingOnUntil ? Beside(at, at.Y, distance, flying: false) : at, 5f, ref intent, near: Near);
            return;
        }
        tactics.Say("fight", enemy.Target);
        var speed = sight.ForwardSpeed;
        // Turning to face it, not to reach it: full lock its way, rolling slowly, or backing with the
        // wheels the other way when it is too near (the nose swings round the same way).
        var right = new Vector2(-nose.Y, nose.X);
        var lockTowards = Vector2.Dot(to, right) >= 0f ? 1f : -1f;
        if (distance < Near)
        {
            intent.Throttle = -0.8f;
            intent.Steer = inArc ? -Driver.SteerFor(sight, new Vector2(at.X, at.Z)) : -lockTowards;
            return;
        }
        intent.Steer = inArc ? Driver.SteerFor(sight, new Vector2(at.X, at.Z)) : lockTowards;
        if (!inArc) intent.Throttle = speed < 3.5f ? 0.45f : 0f;
        else intent.Throttle = speed > 0.5f ? -0.6f : 0f;
    }

    /// <summary>Keeps track of whether the shots land; a long spell without, while they could, moves the car on to another side.</summary>
    private void Watch(Goal enemy, bool counting)
    {
        var health = enemy.Health?.health ?? 0f;
        if (enemy != target || health < healthSeen || !counting && sight.Time >= movingOnUntil)
        {
            target = enemy;
            lastHurtAt = sight.Time;
        }
        healthSeen = health;
        if (sight.Time - lastHurtAt > Fruitless && sight.Time >= movingOnUntil)
        {
            movingOnUntil = sight.Time + MovingOn;
            lastHurtAt = sight.Time + MovingOn;
            side = -side;
        }
    }

    /// <summary>
    /// A spot off to one side of the enemy at gun range, another angle on it: the first one round from
    /// where the car is, on the chosen side, that is open road (in the air, any will do).
    /// </summary>
    private Vector3 Beside(Vector3 enemy, float height, float distance, bool flying, int fromStep = 1)
    {
        var here = sight.Position;
        var away = new Vector2(here.X - enemy.X, here.Z - enemy.Z);
        var from = away.LengthSquared() > 1e-4f ? MathF.Atan2(away.Y, away.X) : 0f;
        var range = MathF.Min(Far - 3f, MathF.Max(distance, Near + 2f));
        for (var step = fromStep; step <= 6; step++)
        {
            var angle = from + side * step * MathF.PI / 6f;
            var spot = new Vector3(enemy.X + MathF.Cos(angle) * range, height, enemy.Z + MathF.Sin(angle) * range);
            var facing = new Vector2(enemy.X - spot.X, enemy.Z - spot.Z);
            if (flying ? CraftFits(spot, height, facing) : map.IsOpen(spot)) return spot;
        }
        return enemy with { Y = height };
    }

    /// <summary>Whether the craft can hang at <paramref name="height"/> over <paramref name="spot"/>, nose along <paramref name="facing"/>: nothing under its span reaches up to it.</summary>
    private bool CraftFits(Vector3 spot, float height, Vector2 facing) =>
        pilot.GroundUnderCraft(spot, facing) < height - 1.5f;

    /// <summary>Whether a shot from the roof mount would meet the enemy first, not a wall.</summary>
    private bool ClearShot(Goal enemy)
    {
        var mount = sight.Position + Vector3.UnitY * MountHeight;
        var at = enemy.Point;
        if (!sight.Physics.LineCast(mount, at, out RaycastHit hit)) return true;
        var hitObject = hit.Collider.GameObject;
        return hitObject == enemy.Target || hitObject.Transform.IsChildOf(enemy.Target.Transform);
    }
}
