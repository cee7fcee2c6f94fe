using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Physics;
using Skychase.Platform.Rendering;

namespace Skychase.Platform.Vehicles;

/// <summary>
/// A chase camera for a <see cref="DrivingController"/>'s car: it rides behind and above the car's
/// heading, eases after it, looks a little ahead of it, and comes in front of whatever solid lies
/// between the car and where it wants to be. Only the car's heading counts, not its pitch or roll,
/// so bumps and jumps don't shake the view. While the car flies (its driving controller is off) the
/// camera rides farther back and higher, so the player sees where the craft is going; the higher the
/// craft over the ground its <see cref="FlightController"/> finds below it, the farther back and up
/// the camera rides and the more it looks down, so the ground straight under the craft stays on
/// screen with the craft at every height.
/// <para>It moves only as far as the physics clock has advanced since it last moved, the same time the
/// car moved in, so the car holds still on screen whatever the frame rate. Where the line behind the
/// car is blocked (a building after a turn) it rises over the car rather than pressing into it, and
/// it never ends behind or inside a solid.</para>
/// <para>Blasts and hits shake it (<see cref="CameraShake"/>) around where it rides, never into a
/// solid; the shake never carries into where it eases next.</para>
/// <para>The car stays in sight: the camera never trails so far round that it looks at the car's side
/// (<see cref="maxAngleBehind"/>, closer still in flight), and whatever shape stands between it and
/// the car fades to see-through (<see cref="SightFade"/>). Thin things on the
/// <see cref="seeThroughLayers"/> (street furniture) neither push the camera in nor lift it over
/// the car: they only fade.</para>
/// </summary>
public sealed partial class VehicleCamera : Component
{
    /// <summary>The car followed; nothing moves while it is empty or gone.</summary>
    public DrivingController? car;
    [ValueRange(0, 1000)] public float distance = 8f;
    [ValueRange(-1000, 1000)] public float height = 3.2f;
    /// <summary>Where the camera rides while the car flies.</summary>
    [ValueRange(0, 1000)] public float flightDistance = 11f;
    [ValueRange(-1000, 1000)] public float flightHeight = 5f;
    /// <summary>Metres the flying place moves back and up for each metre the craft flies over the ground.</summary>
    [ValueRange(0, 10)] public float flightBackPerMetre = 0.5f;
    [ValueRange(0, 10)] public float flightRisePerMetre = 0.4f;
    /// <summary>In flight the view tilts down until the ground under the craft lies no lower than this share of the way from the screen's middle to its bottom edge.</summary>
    [ValueRange(0.1, 1)] public float groundInView = 0.8f;
    /// <summary>Per second: how quickly the ground height the camera goes by follows the ground under the craft (a roof edge passed is no jolt).</summary>
    [ValueRange(0, 100)] public float groundRate = 3f;
    /// <summary>The point looked at: this far above the car and ahead of it.</summary>
    [ValueRange(-100, 100)] public float lookHeight = 1.2f;
    [ValueRange(-100, 100)] public float lookAhead = 4f;
    /// <summary>Per second: how quickly the camera closes on its place and turns to its heading.</summary>
    [ValueRange(0, 1000)] public float followRate = 6f;
    [ValueRange(0, 1000)] public float turnRate = 4f;
    /// <summary>Per second: how quickly the view moves between the driving and the flying place.</summary>
    [ValueRange(0, 1000)] public float modeRate = 1.5f;
    /// <summary>How far the camera may trail its place, as a share of the distance: the car stays on screen.</summary>
    [ValueRange(0, 60)] public float maxLag = 0.45f;
    /// <summary>Metres kept between the camera and a solid in front of it.</summary>
    [ValueRange(0, 100)] public float clearance = 0.5f;
    /// <summary>Layers that block the view (the car's own layer should not be among them).</summary>
    public int obstacleLayers = Layers.DefaultRaycastMask;
    /// <summary>Named layers taken out of <see cref="obstacleLayers"/>: what stands on them is faded, never dodged.</summary>
    public string[] seeThroughLayers = Array.Empty<string>();
    /// <summary>Degrees the camera may stand round from straight behind the car, on the road and in flight.</summary>
    [ValueRange(0, 180)] public float maxAngleBehind = 55f;
    [ValueRange(0, 180)] public float flightMaxAngleBehind = 25f;
    /// <summary>How much shows of a shape between the camera and the car, and how quickly (per second) it fades there and back.</summary>
    [ValueRange(0, 1)] public float fadedOpacity = 0.3f;
    [ValueRange(0.1, 100)] public float fadeRate = 6f;

    // When the line behind the car is free for less than this share, the camera tries the high place.
    private const float BlockedShare = 0.75f;
    // The high place: this share of the distance behind the car and of it again above the height.
    private const float HighBack = 0.35f, HighRise = 0.8f;
    // The camera's own size: the near plane's corners must stay out of walls.
    private static readonly Vector3 EyeHalfSize = new(0.3f);

    [RuntimeOnly] private float heading = float.NaN;
    [RuntimeOnly] private double movedAt = double.NaN;
    [RuntimeOnly] private float flying = float.NaN;
    // The height of the ground under the craft, eased, that the flying place and the tilt go by.
    [RuntimeOnly] private float ground = float.NaN;
    // Where the camera rides without its shake: the easing goes on from here.
    [RuntimeOnly] private Vector3 steady;
    /// <summary>The layers that block the view: <see cref="obstacleLayers"/> less the see-through ones.</summary>
    [RuntimeOnly] private int viewBlockers;
    [RuntimeOnly] private SightFade? sight;

    protected internal override void OnCreate()
    {
        viewBlockers = obstacleLayers;
        foreach (var name in seeThroughLayers)
        {
            var layer = Engine.Layers.IndexOf(name);
            if (layer >= 0) viewBlockers &= ~(1 << layer);
            else Engine.Log.Write($"VehicleCamera on '{GameObject.Path}': there is no layer named '{name}'; what stands on it blocks the view.");
        }
        sight = new SightFade();
    }

    protected internal override void OnEnable()
    {
        heading = float.NaN;
        movedAt = double.NaN;
        flying = float.NaN;
        ground = float.NaN;
    }

    protected internal override void OnDisable() => sight?.Clear();

    protected internal override void OnLateFrame()
    {
        if (car == null || !car.IsAlive)
        {
            sight?.Clear();
            return;
        }
        // The physics time since the last move: the car has moved in exactly these steps.
        var now = Time.FixedTime;
        var dt = double.IsNaN(movedAt) ? 0f : (float)(now - movedAt);
        movedAt = now;
        Follow(car.Transform, dt);
        sight!.Update(Engine.GetSystem<RenderSystem>(), Transform.Position, car.Transform, fadedOpacity, fadeRate, dt);
    }

    /// <summary>Moves the camera by <paramref name="dt"/> seconds of easing; it jumps to its place the first time.</summary>
    private void Follow(Transform target, float dt)
    {
        var nose = target.Forward;
        var flat = new Vector3(nose.X, 0f, nose.Z);
        var snap = float.IsNaN(heading);
        // Straight up or down the car has no heading of its own: keep the last one.
        if (flat.LengthSquared() > 1e-4f)
        {
            var wanted = MathF.Atan2(-flat.X, -flat.Z) * MathX.Rad2Deg;
            heading = snap ? wanted : MathX.LerpAngle(heading, wanted, Ease(turnRate, dt));
        }
        if (float.IsNaN(heading)) return;

        var inFlight = car!.Enabled ? 0f : 1f;
        flying = float.IsNaN(flying) ? inFlight : flying + (inFlight - flying) * Ease(modeRate, dt);
        var pivot = target.Position;
        var over = flying * HeightOverGround(pivot, dt);
        var back = Lerp(distance, flightDistance, flying) + over * flightBackPerMetre;
        var up = Lerp(height, flightHeight, flying) + over * flightRisePerMetre;

        var ahead = Vector3.Transform(-Vector3.UnitZ, MathX.AngleAxis(heading, Vector3.UnitY));
        var eye = pivot + Vector3.UnitY * lookHeight;
        var physics = Engine.GetSystem<PhysicsWorld>();
        var place = Place(physics, eye, pivot - ahead * back + Vector3.UnitY * up, pivot - ahead * (back * HighBack) + Vector3.UnitY * (up + back * HighRise));

        var position = snap ? place : Vector3.Lerp(steady, place, Ease(followRate, dt));
        var lag = position - place;
        var most = maxLag * back;
        if (lag.LengthSquared() > most * most) position = place + Vector3.Normalize(lag) * most;
        if (flat.LengthSquared() > 1e-4f) position = KeepBehind(pivot, position, -Vector3.Normalize(flat), Lerp(maxAngleBehind, flightMaxAngleBehind, flying));
        // Easing can carry the camera round a corner into a wall: it never ends behind one.
        position = Clear(physics, eye, position);
        steady = position;

        var look = eye + ahead * lookAhead - position;
        var rotation = look.LengthSquared() > 1e-6f ? MathX.LookRotation(TiltedToShowGround(look, position, pivot, over), Vector3.UnitY) : Transform.Rotation;
        var (jolt, turn) = Engine.GetSystem<CameraShake>().Advance(dt);
        if (jolt != Vector3.Zero)
        {
            position = Clear(physics, eye, position + Vector3.Transform(jolt, rotation));
            rotation *= turn;
        }
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>
    /// Metres from the craft at <paramref name="pivot"/> down to the eased ground under it, which
    /// eases <paramref name="dt"/> seconds on; 0 on the road and over nothing found.
    /// </summary>
    private float HeightOverGround(Vector3 pivot, float dt)
    {
        var flight = car!.GetComponent<FlightController>();
        if (flight == null || !flight.IsActiveAndEnabled || !flight.GroundFound)
        {
            ground = float.NaN;
            return 0f;
        }
        var below = flight.GroundPoint.Y;
        ground = float.IsNaN(ground) ? below : ground + (below - ground) * Ease(groundRate, dt);
        return MathF.Max(0f, pivot.Y - ground);
    }

    /// <summary>
    /// <paramref name="look"/> turned down, where the craft at <paramref name="pivot"/> flies
    /// <paramref name="over"/> metres high, until the ground under it lies within
    /// <see cref="groundInView"/> of the screen's bottom half; never so far that the craft leaves
    /// the same share of its top half.
    /// </summary>
    private Vector3 TiltedToShowGround(Vector3 look, Vector3 position, Vector3 pivot, float over)
    {
        if (over <= 0f) return look;
        var flatLook = new Vector2(look.X, look.Z);
        var length = flatLook.Length();
        if (length < 1e-4f) return look;
        var way = flatLook / length;
        var toCraft = pivot - position;
        var forward = Vector2.Dot(new Vector2(toCraft.X, toCraft.Z), way);
        if (forward < 1e-3f) return look;
        var view = GetComponent<Camera>();
        var half = MathF.Atan(groundInView * MathF.Tan((view?.fieldOfView ?? 60f) * 0.5f * MathX.Deg2Rad));
        // Angles below the horizontal: of the view now, of the ground under the craft, of the craft.
        var pitch = MathF.Atan2(-look.Y, length);
        var groundAt = MathF.Atan2(position.Y - (pivot.Y - over), forward);
        var craftAt = MathF.Atan2(-toCraft.Y, forward);
        var wanted = MathF.Min(MathF.Max(pitch, groundAt - half), MathF.Max(pitch, craftAt + half));
        var tilted = new Vector3(way.X, 0f, way.Y) * MathF.Cos(wanted) - Vector3.UnitY * MathF.Sin(wanted);
        return tilted * look.Length();
    }

    /// <summary><paramref name="position"/> turned about the car, where it stands more than <paramref name="most"/> degrees round from straight <paramref name="behind"/>, back to that angle.</summary>
    private static Vector3 KeepBehind(Vector3 pivot, Vector3 position, Vector3 behind, float most)
    {
        var offset = position - pivot;
        var flat = new Vector2(offset.X, offset.Z);
        if (flat.LengthSquared() < 1e-6f) return position;
        var round = MathF.Atan2(flat.X, flat.Y) - MathF.Atan2(behind.X, behind.Z);
        round = MathF.IEEERemainder(round, 2f * MathF.PI);
        var limit = most * MathX.Deg2Rad;
        if (MathF.Abs(round) <= limit) return position;
        var turn = MathX.AngleAxis((MathF.Sign(round) * limit - round) * MathX.Rad2Deg, Vector3.UnitY);
        return pivot + Vector3.Transform(offset, turn);
    }

    /// <summary>The place behind the car, or, where a wall stands close behind it, the high place over it if that sees farther.</summary>
    private Vector3 Place(PhysicsWorld physics, Vector3 eye, Vector3 behind, Vector3 high)
    {
        var place = Clear(physics, eye, behind);
        if (Vector3.Distance(eye, place) >= BlockedShare * Vector3.Distance(eye, behind)) return place;
        var over = Clear(physics, eye, high);
        return Vector3.DistanceSquared(eye, over) > Vector3.DistanceSquared(eye, place) ? over : place;
    }

    /// <summary>The farthest point from <paramref name="eye"/> towards <paramref name="point"/> that keeps clear of every solid in between.</summary>
    private Vector3 Clear(PhysicsWorld physics, Vector3 eye, Vector3 point)
    {
        var span = point - eye;
        var length = span.Length();
        if (length < 1e-4f) return point;
        var along = span / length;
        var reach = physics.LineCast(eye, point, out var hit, viewBlockers) ? MathF.Max(0f, hit.Distance - clearance) : length;
        // At a slant a wall can still cut the camera's near plane: step in until it is clear.
        while (reach > 0f && physics.OverlapsStaticSolid(eye + along * reach, EyeHalfSize)) reach = MathF.Max(0f, reach - EyeHalfSize.X);
        return eye + along * reach;
    }

    private static float Ease(float rate, float dt) => 1f - MathF.Exp(-rate * dt);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
