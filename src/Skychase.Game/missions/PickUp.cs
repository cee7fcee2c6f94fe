using System.Numerics;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Physics;

namespace Skychase.Game.Missions;

/// <summary>
/// A pick-up point: the yellow kerb of a bus stop, a trigger volume over the bay beside it. Once the
/// player's car has stood on it (any part of its hull in the volume, slower than
/// <see cref="standingKmh"/>) for <see cref="standSeconds"/>, however it arrived, the car is held
/// there, its passengers board and the point is used up. While the car is near but not yet standing
/// on it, <see cref="hint"/> shows ("Stop at the yellow kerb").
/// </summary>
public sealed partial class PickUp : Component
{
    public Passenger? _passenger;
    /// <summary>The HUD's "Stop at the yellow kerb", shown while the car is near and not standing on the kerb.</summary>
    public GameObject? hint;
    /// <summary>Slower than this, in km/h, the car stands.</summary>
    [ValueRange(0.1, 20)] public float standingKmh = 2f;
    /// <summary>How long the car stands on the kerb before its passengers board.</summary>
    [ValueRange(0, 5)] public float standSeconds = 0.5f;
    /// <summary>Within this many metres of the kerb the car is near it, and the hint may show.</summary>
    [ValueRange(1, 200)] public float nearMetres = 25f;

    /// <summary>Seconds the car has stood on the kerb without a break; NaN while it isn't on it.</summary>
    [RuntimeOnly] private float standing = float.NaN;

    /// <summary>True from the boarding on: the point is used up.</summary>
    [field: RuntimeOnly] public bool Boarded { get; private set; }

    protected override void OnEnable() => hint?.SetActive(false);

    protected override void OnDisable() => hint?.SetActive(false);

    protected override void OnTriggerEnter(GameObject other)
    {
        if (other.CompareTag(GameTags.Player)) standing = 0f;
    }

    protected override void OnTriggerExit(GameObject other)
    {
        if (other.CompareTag(GameTags.Player)) standing = float.NaN;
    }

    // Counted in the trigger's own step, once per physics step while the hull overlaps the kerb.
    protected override void OnTriggerStay(GameObject other)
    {
        if (Boarded || !other.CompareTag(GameTags.Player) || PlayerBody() is not { } body) return;
        if (float.IsNaN(standing)) standing = 0f;
        standing = Stands(body) ? standing + Time.DeltaTime : 0f;
        if (standing >= standSeconds) Board(body);
    }

    protected override void OnFrame()
    {
        if (hint == null || Boarded) return;
        var car = PlayerBody();
        var near = car != null && Flat(car.Transform.Position - Transform.Position).Length() <= nearMetres;
        var waiting = !float.IsNaN(standing) && car != null && Stands(car);
        hint.SetActive(near && !waiting);
    }

    private bool Stands(Rigidbody body) => Flat(body.Velocity).Length() * 3.6f < standingKmh;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Rigidbody? PlayerBody()
    {
        var hub = GameManager.Instance;
        var player = IsLive(hub) ? hub!.activePlayer : null;
        return player != null && player.IsAlive ? player.GetComponent<Rigidbody>() : null;
    }

    /// <summary>
    /// The boarding: the car is held where it stands, the passengers walk and the point is gone. The
    /// fare is paid when they are on board, after the black screen (<see cref="Passenger"/>).
    /// </summary>
    private void Board(Rigidbody body)
    {
        Boarded = true;
        hint?.SetActive(false);
        body.IsKinematic = true;
        _passenger!.iswalk = true;
        _passenger.Screencontroller();
        Remove(GameObject);
    }
}
