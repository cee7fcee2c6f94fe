using System.Numerics;
using Skychase.Game.Enemies;
using Skychase.Game.Vehicle;
using Skychase.Platform.Physics;

namespace Skychase.Game.Autopilot;

/// <summary>
/// The traps of a mission that come and go, watched as a player watches them: a laser curtain's lit
/// and dark spells (timed from what is seen switch), a swinging arm's sweep (its turn rate from two
/// looks). From that, where each will be in the seconds ahead, so the driver can pick a speed that
/// passes each one while it is clear, or stop short and wait for the moment to go. Road blocks stand
/// still: the road map keeps clear of them.
/// </summary>
internal sealed class Traps(Sight sight, CarFeel feel)
{
    /// <summary>Half the car's length and width (along its heading, then across): declared first, as the bodies below are made from it.</summary>
    private static readonly Vector2 CarHalf = new(2.2f, 0.95f);
    /// <summary>Room kept round the car's body against a trap, metres.</summary>
    private const float Margin = 0.9f;
    /// <summary>
    /// The car's body as it is kept from a swinging arm: more room ahead and behind (the car holds its
    /// planned pace only roughly), less at the sides (it keeps to its lane, which passes close by the post).
    /// </summary>
    private static readonly Vector2 ArmBody = CarHalf + new Vector2(1.2f, 0.5f);
    /// <summary>The car's body as it is kept from a curtain.</summary>
    private static readonly Vector2 CurtainBody = CarHalf + new Vector2(Margin);
    /// <summary>Seconds a trap may come early or late against the plan.</summary>
    private const float TimingMargin = 0.2f;
    /// <summary>Seconds ahead the passes are tried.</summary>
    private const float Horizon = 8f;
    private const float Step = 0.05f;
    /// <summary>How far past the car's stopping distance traps are looked for, metres.</summary>
    private const float Range = 40f;
    /// <summary>The braking the passes count on, metres per second squared (the driver's own plan).</summary>
    private const float Braking = 6f;
    /// <summary>The braking a stop short of a trap may use: firmer than the plans, well inside the tyres.</summary>
    private const float HardBraking = 8f;
    /// <summary>The speeds tried for a pass, fastest first, metres per second.</summary>
    private static readonly float[] Paces = { 33f, 26f, 20f, 15f, 11f, 8f, 5f };

    private readonly List<Curtain> curtains = new();
    private readonly List<Arm> arms = new();
    private int readFor = -1;

    /// <summary>Looks at every trap of the level this frame.</summary>
    public void Watch()
    {
        if (readFor != sight.LevelVersion) Read();
        foreach (var c in curtains) c.Watch(sight.Time);
        foreach (var a in arms) a.Watch(sight.Time);
    }

    public bool Any => curtains.Count + arms.Count > 0;


    private void Read()
    {
        readFor = sight.LevelVersion;
        curtains.Clear();
        arms.Clear();
        foreach (var hazard in sight.Hazards)
        {
            var o = hazard.GameObject;
            if (o.GetComponent<BoxCollider>() is not { } box) continue;
            if (box.isTrigger) curtains.Add(new Curtain(box));
            else if (hazard.GetComponentInParent<RotationTurn>() is { } pivot) arms.Add(new Arm(box, pivot.Transform));
        }
    }

    /// <summary>
    /// The pace for the traps ahead on <paramref name="route"/>, from <paramref name="speed"/>: the
    /// fastest that passes every one while it is clear, even if the car keeps to it only roughly; once
    /// chosen it is kept while it still passes by plain reckoning, so the car doesn't waver at the
    /// trap's edge. Null when none passes and the car can still stop short: it is to stop
    /// <paramref name="holdAt"/> metres on and wait for a pace that does. Too close to stop, the pace
    /// plain reckoning lets through, else the quickest way on. The passes are reckoned no faster than
    /// <paramref name="speedLimit"/>, the most the car goes at this frame; paces within
    /// <paramref name="preferred"/> are tried first (a car standing past the trap, met slowly after it).
    /// </summary>
    public float? SafePace(Route route, SpeedPlan plan, float speed, float speedLimit, out float holdAt, float preferred = float.PositiveInfinity)
    {
        limit = speedLimit;
        SortPaces(preferred);
        holdAt = float.PositiveInfinity;
        if (!Any || route.IsEmpty) return Free();
        // Far enough ahead to stop short of a trap from this speed, and to see past it.
        var range = speed * speed / (2f * Braking) + Range;
        if (Danger(route, range) is not { } danger) return Free();
        holdAt = MathF.Max(0f, danger.First - HoldBack);
        // Kept while it passes what it was chosen for, or what is left of it (the first trap behind).
        if (committed is { } kept && (danger.Traps & ~committedFor) == 0 && Passes(route, plan, speed, kept, danger.Last, 1f, 0f)) return kept;
        committed = null;
        committedFor = danger.Traps;
        // An arm in a bend is taken from a standstill in front of it: the car rounds a bend at speed
        // too loosely for a pass to be trusted.
        var fromRest = speed < 2f || !ArmInBend(route, danger);
        foreach (var pace in tried)
            if (fromRest && PassesSurely(route, plan, speed, pace, danger.Last)) return committed = pace;
        // Past the place to wait but still able to stop short of the reach: stop, and go from rest.
        var stopping = speed * speed / (2f * HardBraking);
        if (stopping < danger.First - StopShort) return null;
        foreach (var pace in tried)
            if (Passes(route, plan, speed, pace, danger.Last, 1f, 0f)) return committed = pace;
        return Paces[0];
    }

    /// <summary>
    /// Whether the route turns where an arm can reach it, or just before (the car cuts inside a bend,
    /// nearer the arm than the route goes).
    /// </summary>
    private bool ArmInBend(Route route, (float First, float Last, long Traps) danger)
    {
        var armed = false;
        for (var i = 0; i < arms.Count; i++) armed |= (danger.Traps & (1L << (curtains.Count + i))) != 0;
        if (!armed) return false;
        var start = MathF.Max(0f, danger.First - BendLead);
        var (_, heading) = route.PoseAhead(start);
        for (var d = start; d <= danger.Last; d += 1f)
            if (Vector2.Dot(route.PoseAhead(d).Heading, heading) < MathF.Cos(20f * MathF.PI / 180f)) return true;
        return false;
    }

    /// <summary>Metres before an arm's reach in which a bend still counts as the arm's.</summary>
    private const float BendLead = 12f;

    /// <summary>No trap ahead: the pace chosen for the last one is done with.</summary>
    private float? Free()
    {
        committed = null;
        return float.PositiveInfinity;
    }

    /// <summary>The paces in the order tried this frame: those within the preferred pace first, fastest first, then the faster ones.</summary>
    private readonly float[] tried = new float[Paces.Length];

    private void SortPaces(float preferred)
    {
        var n = 0;
        foreach (var p in Paces) if (p <= preferred) tried[n++] = p;
        foreach (var p in Paces) if (p > preferred) tried[n++] = p;
    }

    /// <summary>The most the car goes at this frame, whatever the pace (an enemy met slowly): the passes are reckoned within it.</summary>
    private float limit = float.PositiveInfinity;

    /// <summary>The pace chosen for the traps ahead, kept until it stops passing or they are behind.</summary>
    private float? committed;
    /// <summary>Which traps the chosen pace is for (one bit each, in the order read).</summary>
    private long committedFor;

    /// <summary>
    /// A pass that still works if the car pulls away slower than reckoned, and with the traps a moment
    /// early or late: the plan is followed only so well.
    /// </summary>
    private bool PassesSurely(Route route, SpeedPlan plan, float speed, float pace, float clearAt)
    {
        foreach (var pull in stackalloc[] { 1f, 0.85f })
            foreach (var shift in stackalloc[] { 0f, -TimingMargin, TimingMargin })
                if (!Passes(route, plan, speed, pace, clearAt, pull, shift)) return false;
        return true;
    }

    /// <summary>How far along the route, within <paramref name="range"/> metres, the car's body first comes within a trap's reach; null where none does.</summary>
    public float? FirstReach(Route route, float range) => Any && !route.IsEmpty ? Danger(route, range)?.First : null;

    /// <summary>Metres short of a trap's reach the car waits.</summary>
    internal const float HoldBack = 2.5f;
    /// <summary>Metres short of a trap's reach the car may still stop at, when it has come past the place to wait.</summary>
    private const float StopShort = 1f;

    /// <summary>Where along the route the car's body is within reach of a trap: from the first such place to the last; null when none lies ahead.</summary>
    private (float First, float Last, long Traps)? Danger(Route route, float range)
    {
        float? first = null;
        var last = 0f;
        long which = 0;
        // Traps first met within the range are followed to where the car leaves their reach.
        for (var d = 0f; d <= route.Remaining && (d <= range || first != null && d - last < 2f); d += 0.5f)
        {
            var (at, heading) = route.PoseAhead(d);
            var turning = Turning(d, heading);
            var near = false;
            for (var i = 0; i < curtains.Count; i++)
                if (curtains[i].Overlaps(at, heading, CurtainBody) || curtains[i].Overlaps(at, turning, CurtainBody)) { near = true; which |= 1L << i; }
            for (var i = 0; i < arms.Count; i++)
                if (arms[i].Reaches(at, heading, ArmBody) || arms[i].Reaches(at, turning, ArmBody)) { near = true; which |= 1L << (curtains.Count + i); }
            if (!near) continue;
            first ??= d;
            last = d;
        }
        return first is { } f ? (f, last, which) : null;
    }

    /// <summary>Metres the car runs before it lies along the route: until then its body may still lie as it does now.</summary>
    private const float TurnIn = 6f;

    /// <summary>
    /// The other way the car's body may lie <paramref name="ahead"/> metres on: as it lies now, while it
    /// is still turning onto the route (setting off across a bend from rest), else along the route.
    /// </summary>
    private Vector2 Turning(float ahead, Vector2 heading)
    {
        if (ahead >= TurnIn) return heading;
        var now = new Vector2(sight.Forward.X, sight.Forward.Z);
        return now.LengthSquared() > 1e-4f ? Vector2.Normalize(now) : heading;
    }

    /// <summary>Drives the route in thought at <paramref name="pace"/> (slower where its bends ask) until past <paramref name="clearAt"/>, checking every trap at every moment.</summary>
    private bool Passes(Route route, SpeedPlan plan, float speed, float pace, float clearAt, float pull, float shift)
    {
        var s = 0f;
        var v = MathF.Max(0f, speed);
        for (var t = 0f; t <= Horizon; t += Step)
        {
            if (s > clearAt) return true;
            var (at, heading) = route.PoseAhead(s);
            var turning = Turning(s, heading);
            foreach (var c in curtains)
                if (c.LitAt(t + shift) && (c.Overlaps(at, heading, CurtainBody) || c.Overlaps(at, turning, CurtainBody))) return false;
            foreach (var a in arms)
                if (a.Hits(at, heading, ArmBody, t + shift) || a.Hits(at, turning, ArmBody, t + shift)) return false;
            // The driver keeps to the pace where the route's bends allow it.
            var wanted = MathF.Min(MathF.Min(pace, limit), plan.CapAt(s));
            v = v < wanted ? MathF.Min(wanted, v + feel.Pull(v, sight.Handling.TopSpeed) * pull * Step) : MathF.Max(wanted, v - Braking * Step);
            s += v * Step;
        }
        // Still short of the traps' far side when the horizon ends: not a pass worth trusting.
        return false;
    }

    /// <summary>The top of the highest trap whose reach covers a point of the ground plan (a curtain lit or not, an arm's sweep), for a craft flying over; null where none does.</summary>
    public float? TopAt(Vector2 at)
    {
        float? top = null;
        foreach (var c in curtains)
            if (c.Covers(at, Margin + CarHalf.X)) top = MathF.Max(top ?? float.NegativeInfinity, c.Top);
        foreach (var a in arms)
            if (a.Reaches(at, Vector2.UnitY, new Vector2(CarHalf.X + Margin))) top = MathF.Max(top ?? float.NegativeInfinity, a.Top);
        return top;
    }


    /// <summary>A laser curtain: a thin box that switches on and off on a cycle the player learns by watching.</summary>
    private sealed class Curtain(BoxCollider box)
    {
        private readonly BoxCollider box = box;
        private bool? lit;
        private float since = float.NaN;
        private float litFor = float.NaN, darkFor = float.NaN;

        private float now;

        public void Watch(float time)
        {
            now = time;
            var on = box.GameObject.ActiveInHierarchy;
            if (lit == on) return;
            if (lit != null && !float.IsNaN(since))
            {
                if (lit == true) litFor = time - since;
                else darkFor = time - since;
            }
            lit = on;
            since = time;
        }

        /// <summary>Whether it will be lit <paramref name="t"/> seconds from now; lit while its cycle is not yet known.</summary>
        public bool LitAt(float t)
        {
            if (lit == null || float.IsNaN(litFor) || float.IsNaN(darkFor)) return true;
            var period = litFor + darkFor;
            var phase = ((now - since + t) % period + period) % period;
            // Counted from where the spell it is in began: that spell first, then the other.
            return lit!.Value ? phase < litFor : phase >= darkFor;
        }

        public float Top => WorldBox.Of(box).Top;

        public bool Covers(Vector2 at, float margin)
        {
            var b = WorldBox.Of(box);
            return MathF.Abs(at.X - b.Centre.X) < b.HalfExtents.X + margin && MathF.Abs(at.Y - b.Centre.Z) < b.HalfExtents.Z + margin;
        }

        public bool Overlaps(Vector2 at, Vector2 heading, Vector2 body)
        {
            var b = WorldBox.Of(box);
            var centre = new Vector2(b.Centre.X, b.Centre.Z);
            var curtainHalf = new Vector2(b.HalfExtents.X, b.HalfExtents.Z);
            return Footprint.Overlap(at, heading, body, centre, Vector2.UnitX, curtainHalf);
        }

    }

    /// <summary>A swinging arm: a long box turning about its pivot at a rate the player judges from its sweep.</summary>
    private sealed class Arm(BoxCollider box, Platform.Core.Transform pivot)
    {
        private float angle, rate, seenAt = float.NaN;
        private bool rated;

        private Vector2 Pivot => new(pivot.Position.X, pivot.Position.Z);

        public float Top => WorldBox.Of(box).Top;

        /// <summary>The arm's reach from its pivot and half its thickness, on the ground plan.</summary>
        private (float Length, float Half) Size
        {
            get
            {
                var b = box.size * box.Transform.LossyScale * 0.5f;
                var centre = box.Transform.TransformPoint(box.center);
                var fromPivot = new Vector2(centre.X, centre.Z) - Pivot;
                return (fromPivot.Length() + b.X, MathF.Min(b.Y, b.Z));
            }
        }

        public void Watch(float now)
        {
            var centre = box.Transform.TransformPoint(box.center);
            var d = new Vector2(centre.X, centre.Z) - Pivot;
            var a = MathF.Atan2(d.Y, d.X);
            if (!float.IsNaN(seenAt) && now > seenAt)
            {
                var turned = MathF.IEEERemainder(a - angle, 2f * MathF.PI);
                rate = turned / (now - seenAt);
                rated = true;
            }
            angle = a;
            seenAt = now;
        }

        /// <summary>The car's body (turned along <paramref name="heading"/>), anywhere the arm sweeps.</summary>
        public bool Reaches(Vector2 at, Vector2 heading, Vector2 body)
        {
            var (length, thick) = Size;
            return Footprint.Distance(at, heading, body, Pivot) < length + thick;
        }

        /// <summary>Whether the arm, <paramref name="t"/> seconds from now, touches the car's body there; always while its turn is not known.</summary>
        public bool Hits(Vector2 at, Vector2 heading, Vector2 body, float t)
        {
            var (length, thick) = Size;
            if (!Reaches(at, heading, body)) return false;
            if (!rated) return true;
            var a = angle + rate * t;
            var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var centre = Pivot + direction * (length / 2f);
            return Footprint.Overlap(at, heading, body, centre, direction, new Vector2(length / 2f, thick));
        }
    }
}

/// <summary>
/// Rectangles on the ground plan: a centre, the direction of the first axis, and half extents along
/// that axis (X) and across it (Y).
/// </summary>
internal static class Footprint
{
    /// <summary>How far a point lies from a turned rectangle (0 inside it).</summary>
    public static float Distance(Vector2 centre, Vector2 axis, Vector2 half, Vector2 point)
    {
        axis = Vector2.Normalize(axis);
        var perp = new Vector2(-axis.Y, axis.X);
        var d = point - centre;
        var along = MathF.Max(0f, MathF.Abs(Vector2.Dot(d, axis)) - half.X);
        var across = MathF.Max(0f, MathF.Abs(Vector2.Dot(d, perp)) - half.Y);
        return MathF.Sqrt(along * along + across * across);
    }

    /// <summary>Whether two turned rectangles overlap (separating axes).</summary>
    public static bool Overlap(Vector2 a, Vector2 axisA, Vector2 halfA, Vector2 b, Vector2 axisB, Vector2 halfB)
    {
        axisA = Vector2.Normalize(axisA);
        axisB = Vector2.Normalize(axisB);
        var perpA = new Vector2(-axisA.Y, axisA.X);
        var perpB = new Vector2(-axisB.Y, axisB.X);
        var d = b - a;
        foreach (var axis in stackalloc[] { axisA, perpA, axisB, perpB })
        {
            var ra = halfA.X * MathF.Abs(Vector2.Dot(axisA, axis)) + halfA.Y * MathF.Abs(Vector2.Dot(perpA, axis));
            var rb = halfB.X * MathF.Abs(Vector2.Dot(axisB, axis)) + halfB.Y * MathF.Abs(Vector2.Dot(perpB, axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb) return false;
        }
        return true;
    }
}
