using System.Numerics;
using Skychase.Game.Enemies;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Game.Autopilot;

/// <summary>
/// What to do this frame: close the objective box, wait while the car is held, or go for the stage's
/// next goal the way it asks (drive through, fly through, fight, stop at a kerb), in the order that
/// costs the least time.
/// </summary>
internal sealed class Tactics
{
    /// <summary>Seconds between two plans of the same way, so a moving goal (an enemy) is followed.</summary>
    private const float ReplanSeconds = 1.5f;
    /// <summary>How far the car may stray from its route before a new one is planned.</summary>
    private const float OffRoute = 6f;
    /// <summary>The car's origin is this far below the middle of its hull.</summary>
    private const float HullAboveOrigin = 0.5f;
    /// <summary>A volume whose bottom is this far above the ground can't be touched from the road.</summary>
    private const float GroundReach = 1.2f;
    /// <summary>Where the lock-on reaches: the gun fires at what is within it.</summary>
    private const float GunRange = 24f;
    private const string MachineGun = "MachineGun";
    /// <summary>How near its ground goal a car in the air lands, once over open road.</summary>
    private const float LandWithin = 35f;
    /// <summary>Flying this low over open road with a way on the ground, the car lands and drives.</summary>
    private const float LowFlight = 6f;

    private readonly Sight sight;
    private readonly RoadMap map;
    private readonly Driver driver;
    private readonly Pilot pilot;
    private readonly Fighter fighter;
    private readonly Route route = new();
    private readonly List<Vector3> corners = new();
    private readonly GoalOrder order;
    private readonly Traps traps;
    private readonly CarFeel feel = new();
    /// <summary>What the controls were asked for last frame, whose effect the car shows now.</summary>
    private Intent last;
    private Goal? goal;
    private Vector3 routedTo;
    private float routedAt = float.NegativeInfinity;
    private bool routeFound;
    private int stuckSeen;

    public Tactics(Sight sight)
    {
        this.sight = sight;
        map = new RoadMap(sight);
        traps = new Traps(sight, feel);
        driver = new Driver(traps);
        pilot = new Pilot(sight, traps);
        fighter = new Fighter(sight, pilot, map);
        order = new GoalOrder(sight);
    }

    private Activity activity = new("waiting");

    /// <summary>What the autopilot is about, in words: made when asked (a trace), so play itself makes no text.</summary>
    public string Doing => activity.ToString();

    public IReadOnlyList<Vector3> StuckAt => driver.Stuck.Concat(pilot.Stuck).ToList();

    public MapCost MapCost => map.Cost;

    public Intent Decide()
    {
        feel.Felt(sight, last);
        return last = DecideNow();
    }

    private Intent DecideNow()
    {
        var intent = new Intent();
        if (sight.AdClose is { } close)
        {
            intent.Click = close;
            return Say("closing the advertisement", intent);
        }
        if (sight.Car == null || sight.Hub == null) return Say("no car", intent);
        if (sight.PlayStopped) return Say("stopped", intent);
        if (sight.ObjectiveShown)
        {
            intent.Continue = true;
            return Say("closing the objective box", intent);
        }
        traps.Watch();
        if (sight.Held) return Say("held", intent);
        if (sight.StageShown && map.Grid == null && sight.LevelTime < 1f) return Say("looking at the course", intent);

        goal = sight.StageShown ? order.Next(goal) : sight.StartRing;
        // The gun has swung onto another of the stage's enemies: that one is fought, as a player follows the lock.
        if (goal is { Kind: GoalKind.Enemy } && fighter.Aimed() is { } aimed) goal = aimed;
        if (goal == null) return Say("waiting for the stage", intent);
        intent.Fire = EnemyInRange();
        // The machine gun: ten rounds a second, and every hit counts the same against the enemies a stage counts.
        intent.SwitchWeapon = sight.Weapon is { } weapon && weapon.Name != MachineGun;
        switch (goal.Kind)
        {
            case GoalKind.Enemy:
                fighter.Fight(goal, this, ref intent);
                break;
            case GoalKind.BoardingKerb or GoalKind.DropOffKerb:
                StopAtKerb(goal, ref intent);
                break;
            default:
                PassThrough(goal, ref intent);
                break;
        }
        return intent;
    }

    private Intent Say(string what, Intent intent)
    {
        activity = new Activity(what);
        return intent;
    }

    /// <summary>What the autopilot does now, and to what.</summary>
    public void Say(string what, GameObject? subject = null) => activity = new Activity(what, subject);

    private void Note(string note) => activity = activity with { Note = note };

    /// <summary>A pick-up, the ring or a gate: through its middle, on the road where it can be reached from there, else in the air.</summary>
    private void PassThrough(Goal g, ref Intent intent)
    {
        var point = g.Point;
        if (NeedsFlight(g))
        {
            Say("fly to", g.Target);
            Fly(point - Vector3.UnitY * HullAboveOrigin, 12f, ref intent);
            return;
        }
        Say("drive to", g.Target);
        DriveTo(point, 14f, ref intent);
    }

    /// <summary>
    /// A kerb painted on the road as a bay: onto its middle, and to board, standing there until the
    /// passengers are on. A solid kerb: onto the approach in front of it, then into it slowly, the
    /// knock being what counts.
    /// </summary>
    private void StopAtKerb(Goal g, ref Intent intent)
    {
        var box = g.Bounds;
        var here = sight.Position;
        var stop = g.Target.Transform.Parent?.GameObject;
        if (g.Volume is { IsTrigger: true })
        {
            var onBay = MathF.Abs(here.X - box.Centre.X) < box.HalfExtents.X - 1f && MathF.Abs(here.Z - box.Centre.Z) < box.HalfExtents.Z - 1f;
            if (g.Kind == GoalKind.BoardingKerb && onBay && !sight.Flying && MathF.Abs(sight.ForwardSpeed) < 2f)
            {
                Say("standing on the bay of", stop);
                intent.Brake = true;
                return;
            }
            Say("onto the bay of", stop);
            DriveTo(box.Centre with { Y = box.Bottom }, g.Kind == GoalKind.BoardingKerb ? 0f : 8f, ref intent);
            return;
        }
        var kerb = g.Target.Transform;
        var across = Vector3.Normalize(new Vector3(kerb.Forward.X, 0f, kerb.Forward.Z));
        // The face the car comes to: the side of the kerb it is on, if the road is open there.
        var side = Vector3.Dot(here - box.Centre, across) >= 0f ? 1f : -1f;
        var approach = box.Centre + across * side * 7f;
        if (!map.IsOpen(approach)) approach = box.Centre - across * side * 7f;
        var toKerb = new Vector2(box.Centre.X - here.X, box.Centre.Z - here.Z);
        var lined = Vector2.Distance(new Vector2(approach.X, approach.Z), new Vector2(here.X, here.Z)) < 3f
            || (toKerb.Length() < 9f && MathF.Abs(Vector3.Dot(Vector3.Normalize(here - box.Centre), across)) > 0.8f);
        if (lined && !sight.Flying)
        {
            Say("into the kerb of", stop);
            intent.Steer = Driver.SteerFor(sight, new Vector2(box.Centre.X, box.Centre.Z));
            var speed = sight.ForwardSpeed;
            intent.Throttle = speed < 3.5f ? 0.6f : speed > 5f ? -0.5f : 0.1f;
            return;
        }
        Say("drive to the kerb of", stop);
        DriveTo(approach, 3f, ref intent);
    }

    /// <summary>
    /// To <paramref name="point"/> on the ground, arriving at no more than <paramref name="endSpeed"/>: along
    /// a way on the road, or through the air where none leads there (over the water, onto a roof). A car
    /// in the air lands once it is over open road with a way from there, near the point.
    /// </summary>
    public void DriveTo(Vector3 point, float endSpeed, ref Intent intent, float maxSpeed = float.PositiveInfinity, float near = 3f)
    {
        var here = sight.Position;
        var stale = sight.Time - routedAt > ReplanSeconds || Vector3.Distance(point, routedTo) > 3f || driver.Stuck.Count != stuckSeen;
        if (!stale && routeFound && route.Track(new Vector2(here.X, here.Z)) > OffRoute) stale = true;
        // An enemy car standing on the way (a guard waiting at the finish): a way round it, not into it.
        var fighting = goal is { Kind: GoalKind.Enemy };
        if (!stale && routeFound && !fighting && EnemyInTheWay(out var moving, out _) is not null && !moving && !roundStanding) stale = true;
        if (stale)
        {
            StandingEnemies(fighting);
            roundStanding = standing.Count > 0 && map.FindPath(here, point, corners, near, standing);
            routeFound = roundStanding || map.FindPath(here, point, corners, near);
            if (routeFound) route.Set(corners);
            else route.Clear();
            routedTo = point;
            routedAt = sight.Time;
            stuckSeen = driver.Stuck.Count;
        }
        if (sight.Flying)
        {
            // Near the goal, or low already (a craft weaving between the posts of a street does worse than a car).
            var close = Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(here.X, here.Z)) < LandWithin
                || here.Y - (map.GroundAt(here) ?? here.Y) < LowFlight;
            if (routeFound && close && map.IsOpen(here))
            {
                Note("landing first");
                pilot.Land(ref intent);
                return;
            }
        }
        if (!routeFound || sight.Flying)
        {
            // No way on the road from here: through the air, low over the ground at the end.
            var ground = map.GroundAt(point) ?? pilot.GroundBelow(point);
            pilot.FlyTo(new Vector3(point.X, MathF.Max(point.Y, ground + 2f), point.Z), endSpeed, ref intent);
            return;
        }
        var stopAt = float.PositiveInfinity;
        // An enemy car on the way (a guard at a bridge's end): not rammed at speed, which could throw the
        // car off the course. Settled first, so the traps are timed at the speed the car will keep.
        if (!fighting && EnemyInTheWay(out var coming, out var blocker) is { } enemyAt)
        {
            // One coming down the way: met slowly, so its knock doesn't throw the car off the road, for a
            // while once seen. Not with a trap ahead, whose timing holds the pace.
            var trapBefore = traps.FirstReach(route, enemyAt) != null;
            if (coming && !trapBefore) slowUntil = sight.Time + MeetingSeconds;
            // One just past a trap (a guard at the edge of its ground, where the arm's sweep ends): the
            // trap is passed slowly if it can be, so the knock after it is a light one. Settled before
            // the car is in the trap's reach, as the pass is planned at that pace.
            if ((coming || !roundStanding) && trapBefore && traps.FirstReach(route, 1f) == null) slowPastTrapUntil = sight.Time + MeetingSeconds;
            if (!coming && !roundStanding && !trapBefore && Waits(blocker!))
            {
                // One standing where there is no way round (a guard across a narrow road): come up slowly,
                // the gun on it, and stop short of it while it holds out. Not with a trap between: a stop
                // there could fall in its reach, or leave the car no run at it; the traps are timed first.
                stopAt = MathF.Max(0f, enemyAt - EnemyBerth);
                maxSpeed = MathF.Min(maxSpeed, ApproachSpeed);
                Note("an enemy in the way");
            }
        }
        if (!fighting && sight.Time < slowUntil)
        {
            maxSpeed = MathF.Min(maxSpeed, MeetingSpeed);
            Note("an enemy coming");
        }
        // Slowly past the trap if it can be passed so; else as fast as it takes, the knock after it risked.
        var preferred = !fighting && sight.Time < slowPastTrapUntil ? MeetingSpeed : float.PositiveInfinity;
        var pace = traps.SafePace(route, driver.Plan(sight, route, endSpeed), sight.ForwardSpeed, maxSpeed, out var holdAt, preferred);
        if (pace is { } safe) maxSpeed = MathF.Min(maxSpeed, safe);
        else
        {
            stopAt = MathF.Min(stopAt, holdAt);
            Note("waiting for the trap ahead");
        }
        driver.Follow(sight, route, endSpeed, maxSpeed, ref intent, stopAt);
    }

    private readonly List<Vector3> standing = new();
    /// <summary>Whether the route was found round the enemies standing about.</summary>
    private bool roundStanding;
    /// <summary>Metres short of an enemy standing in the way the car stops.</summary>
    private const float EnemyBerth = 9f;

    /// <summary>The enemy cars standing still about the car, to be driven round; none while fighting, when the fighter closes in.</summary>
    private void StandingEnemies(bool fighting)
    {
        standing.Clear();
        if (fighting) return;
        foreach (var e in sight.Enemies)
        {
            if (!e.ActiveInHierarchy || e.GetComponent<CarDamageAi>() is not { IsDead: false }) continue;
            if (sight.Moving(e)) continue;
            var p = e.Transform.Position;
            // Too near to swerve round smoothly at speed: the stop short of it, or the knock, is the lesser risk.
            var distance = Vector3.Distance(p, sight.Position);
            if (MathF.Abs(p.Y - sight.Position.Y) < 3f && distance < StandingReach && distance > DetourLead) standing.Add(p);
        }
    }

    /// <summary>How far from the car standing enemies are driven round, metres, and how near the least.</summary>
    private const float StandingReach = 60f, DetourLead = 25f;
    /// <summary>How far along the route enemies in the way are looked for, metres.</summary>
    private const float EnemyLookAhead = 40f;

    /// <summary>
    /// How far along the route the first enemy on it is, and whether it is <paramref name="coming"/>
    /// (on the move: it gives chase or rams) rather than standing there; null where none is.
    /// </summary>
    private float? EnemyInTheWay(out bool coming, out GameObject? enemy)
    {
        coming = false;
        enemy = null;
        if (sight.Enemies.Count == 0) return null;
        // As far on as the car needs to stop short of one, gently, from its speed.
        var speed = MathF.Max(0f, sight.ForwardSpeed);
        var reach = MathF.Min(route.Remaining, MathF.Max(EnemyLookAhead, speed * speed / (2f * Driver.HoldBraking) + EnemyBerth + 5f));
        for (var d = 0f; d <= reach; d += 1f)
        {
            var (at, _) = route.PoseAhead(d);
            foreach (var e in sight.Enemies)
            {
                if (!e.ActiveInHierarchy || e.GetComponent<CarDamageAi>() is { IsDead: true }) continue;
                var p = e.Transform.Position;
                if (MathF.Abs(p.Y - sight.Position.Y) >= 3f || Vector2.Distance(at, new Vector2(p.X, p.Z)) >= WayHalfWidth) continue;
                coming = sight.Moving(e);
                enemy = e;
                return d;
            }
        }
        return null;
    }

    /// <summary>
    /// Whether the car still waits for <paramref name="enemy"/>, standing in its way, to go down: for a
    /// while, then it drives on regardless (the gun can't reach it from where the car must stand).
    /// </summary>
    private bool Waits(GameObject enemy)
    {
        if (enemy != waitedFor)
        {
            waitedFor = enemy;
            waitingSince = sight.Time;
        }
        return sight.Time - waitingSince < LongestWait;
    }

    private GameObject? waitedFor;
    private float waitingSince;
    /// <summary>Seconds the car waits for an enemy in its way before driving on.</summary>
    private const float LongestWait = 8f;
    /// <summary>Metres per second the car comes up on an enemy standing in its way: the gun gets its seconds on it.</summary>
    private const float ApproachSpeed = 8f;

    /// <summary>Metres either side of the route within which an enemy car is in the way: the two cars' half widths and room to spare.</summary>
    private const float WayHalfWidth = 4f;
    /// <summary>Metres per second the car meets an enemy coming down its way at, and for how many seconds once seen.</summary>
    private const float MeetingSpeed = 10f, MeetingSeconds = 2f;
    private float slowUntil = float.NegativeInfinity, slowPastTrapUntil = float.NegativeInfinity;

    /// <summary>
    /// Through the air to <paramref name="point"/>. On the ground where the climb would meet something
    /// (a gantry, a wall's top beside the wings), along the road towards it first, to open sky.
    /// </summary>
    public void Fly(Vector3 point, float arriveSpeed, ref Intent intent)
    {
        if (!sight.Flying && !pilot.MayTakeOff(sight.Position, point))
        {
            var below = point with { Y = map.GroundAt(point) ?? pilot.GroundBelow(point) };
            if (!map.CanDriveTo(below))
            {
                if (sight.Time > takeOffSpotUntil)
                {
                    takeOffSpot = TakeOffSpot(point);
                    takeOffSpotUntil = sight.Time + TakeOffSpotSeconds;
                }
                below = takeOffSpot ?? below;
            }
            if (map.CanDriveTo(below))
            {
                Note("to open sky first");
                DriveTo(below, 8f, ref intent, maxSpeed: 14f);
                return;
            }
        }
        pilot.FlyTo(point, arriveSpeed, ref intent);
    }

    /// <summary>Seconds a place found to take off from is kept before it is looked for again.</summary>
    private const float TakeOffSpotSeconds = 4f;
    private Vector3? takeOffSpot;
    private float takeOffSpotUntil = float.NegativeInfinity;

    /// <summary>The nearest place on the road round the car with open sky to take off for <paramref name="point"/>; null where none is near.</summary>
    private Vector3? TakeOffSpot(Vector3 point)
    {
        var here = sight.Position;
        for (var ring = 1; ring <= 4; ring++)
            for (var i = 0; i < 8; i++)
            {
                var angle = i * MathF.PI / 4f;
                var spot = here + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (ring * 7f);
                if (map.GroundAt(spot) is not { } ground || !map.IsOpen(spot)) continue;
                spot.Y = ground;
                if (map.CanDriveTo(spot) && pilot.MayTakeOff(spot, point)) return spot;
            }
        return null;
    }

    /// <summary>The goal's volume is out of reach from the road, or no road leads to it.</summary>
    private bool NeedsFlight(Goal g)
    {
        var ground = map.GroundAt(g.Point) ?? pilot.GroundBelow(g.Point);
        return g.Bounds.Bottom > ground + GroundReach || !map.CanDriveTo(g.Point);
    }

    /// <summary>An enemy within the gun's reach: the trigger is held, the lock-on aims.</summary>
    private bool EnemyInRange()
    {
        foreach (var e in sight.Enemies)
            if (Vector3.Distance(e.Transform.Position, sight.Position) < GunRange) return true;
        return false;
    }
}

/// <summary>What the autopilot is about: a verb, what it is done to, and a note ("waiting for the trap ahead").</summary>
internal readonly record struct Activity(string What, GameObject? Subject = null, string? Note = null)
{
    public override string ToString() =>
        What + (Subject != null ? " " + Subject.Name : "") + (Note != null ? ", " + Note : "");
}
