using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Physics;
using Skychase.Platform.Vehicles;

namespace Skychase.Game.Play;

/// <summary>
/// Street furniture that gives way to the player's car: a lamp post, a sign, a bin, a bench, a cone.
/// Standing, its solid parts are static geometry (enemies find their way round it, a car that
/// creeps into it on a light foot stops). The player's car that meets it faster than walking pace
/// (its hull in the trigger volume on this object, a margin round the solid parts), or stands
/// against it with the gas down, knocks it aside: its <see cref="body"/>, disabled until then and
/// made ready as the scene loads, takes over with the car's push, a hop and a tumble, comes to
/// rest, and the car loses the momentum it gave. When the next level starts the prop is put back
/// where it stood, once the car is clear of the spot.
/// </summary>
public sealed partial class KnockAside : Component
{
    /// <summary>The prop's own body, on this object, disabled in the scene data.</summary>
    [Required] public Rigidbody? body;
    /// <summary>The volume round the solid parts in which the car is met; on this object.</summary>
    [Required] public Collider? reach;
    /// <summary>Metres per second towards the prop above which the car knocks it aside.</summary>
    [ValueRange(0.1, 10)] public float walkingPace = 1.5f;
    /// <summary>The prop's speed away from the car, as a share of the car's speed towards it.</summary>
    [ValueRange(0, 3)] public float kick = 1.2f;
    /// <summary>Metres per second upwards the knock gives the prop.</summary>
    [ValueRange(0, 10)] public float hop = 2.5f;
    /// <summary>Radians per second the prop tumbles over, away from the car.</summary>
    [ValueRange(0, 30)] public float tumble = 4f;

    /// <summary>How far below where it stood a knocked prop may fall (off a bridge, into the sea) before it is held still.</summary>
    private const float LostBelow = 30f;
    /// <summary>Metres between the car and the spot before a knocked prop is put back there.</summary>
    private const float ClearOfCar = 6f;

    [RuntimeOnly] private Vector3 standingPosition;
    [RuntimeOnly] private Quaternion standingRotation;
    [RuntimeOnly] private bool knocked;
    /// <summary>The level being played when the prop was knocked: the next one puts it back.</summary>
    [RuntimeOnly] private LevelStats? knockedIn;

    /// <summary>True from the knock until the prop is put back.</summary>
    public bool Knocked => knocked;

    protected override void OnCreate()
    {
        standingPosition = Transform.LocalPosition;
        standingRotation = Transform.LocalRotation;
    }

    protected override void OnTriggerEnter(GameObject other) => Meet(other);

    protected override void OnTriggerStay(GameObject other) => Meet(other);

    /// <summary>The car in the volume: it knocks the prop aside once it closes on it faster than walking pace.</summary>
    private void Meet(GameObject other)
    {
        if (knocked || !other.CompareTag(GameTags.Player)) return;
        var car = other.GetComponentInParent<Rigidbody>();
        if (car == null || car.IsKinematic) return;
        var toProp = Transform.Position - car.Position;
        var way = Vector3.Normalize(new Vector3(toProp.X, 0f, toProp.Z));
        var closing = Vector3.Dot(car.Velocity, way);
        if (!float.IsFinite(closing)) return;
        if (closing > walkingPace) Knock(car, way, closing);
        // Against it from a standstill (after a reverse, a turn on the spot) with the gas down: it gives
        // way as if met at walking pace, so a post never holds a car that drives at it.
        else if (PushesAt(car, way)) Knock(car, way, walkingPace);
    }

    /// <summary>The driver gives more than half gas with the car's nose (or, reversing, its tail) towards the prop.</summary>
    private static bool PushesAt(Rigidbody car, Vector3 way)
    {
        var gas = car.GetComponent<DrivingController>() is { Enabled: true } drive ? drive.Gas : 0f;
        if (MathF.Abs(gas) <= 0.5f) return false;
        var heading = car.Transform.Forward * MathF.Sign(gas);
        return Vector3.Dot(Vector3.Normalize(new Vector3(heading.X, 0f, heading.Z)), way) > 0.5f;
    }

    /// <summary>The prop leaves its spot with the car's push, and the car pays for it in speed.</summary>
    private void Knock(Rigidbody car, Vector3 way, float closing)
    {
        knocked = true;
        knockedIn = CurrentLevel();
        reach!.Enabled = false;
        body!.Enabled = true;
        var carFlat = new Vector3(car.Velocity.X, 0f, car.Velocity.Z);
        // Mostly along the car's way, a little off to the side it was met on, so it clears the car's path.
        var push = carFlat * kick + way * (closing * 0.3f) + Vector3.UnitY * hop;
        body.Velocity = push;
        var over = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(new Vector3(push.X, 0f, push.Z)));
        body.AngularVelocity = over * tumble;
        car.Velocity -= way * (closing * kick * body.Mass / MathF.Max(car.Mass, 1f));
    }

    protected override void OnFrame()
    {
        if (!knocked) return;
        if (body!.Transform.Position.Y < WorldStandingHeight() - LostBelow && !body.IsKinematic) body.IsKinematic = true;
        if (CurrentLevel() != knockedIn && CarIsClear()) PutBack();
    }

    /// <summary>Back where it stood, static again, ready to be knocked.</summary>
    private void PutBack()
    {
        knocked = false;
        body!.IsKinematic = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Transform.SetLocalPositionAndRotation(standingPosition, standingRotation);
        body.Enabled = false;
        reach!.Enabled = true;
    }

    private float WorldStandingHeight() => Transform.Parent is { } parent ? parent.TransformPoint(standingPosition).Y : standingPosition.Y;

    private bool CarIsClear()
    {
        var car = Player();
        if (car == null) return true;
        var spot = Transform.Parent is { } parent ? parent.TransformPoint(standingPosition) : standingPosition;
        return Vector3.DistanceSquared(car.Transform.Position, spot) > ClearOfCar * ClearOfCar;
    }

    private static GameObject? Player()
    {
        var hub = GameManager.Instance;
        var player = IsLive(hub) ? hub!.activePlayer : null;
        return player != null && player.IsAlive ? player : null;
    }

    private static LevelStats? CurrentLevel()
    {
        var hub = GameManager.Instance;
        return IsLive(hub) ? hub!.LevelMg : null;
    }
}
