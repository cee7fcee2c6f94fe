using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Vehicles;

/// <summary>
/// A chase camera for a <see cref="DrivingController"/>'s car: it rides behind and above the car's
/// heading, eases after it, looks a little ahead of it, and comes in front of whatever solid lies
/// between the car and where it wants to be. Only the car's heading counts, not its pitch or roll,
/// so bumps and jumps don't shake the view.
/// </summary>
public sealed class VehicleCamera : Component
{
    /// <summary>The car followed; nothing moves while it is empty or gone.</summary>
    public DrivingController? car;
    public float distance = 8f;
    public float height = 3.2f;
    /// <summary>The point looked at: this far above the car and ahead of it.</summary>
    public float lookHeight = 1.2f;
    public float lookAhead = 4f;
    /// <summary>Per second: how quickly the camera closes on its place and turns to its heading.</summary>
    public float followRate = 6f;
    public float turnRate = 4f;
    /// <summary>Layers that block the view (the car's own layer should not be among them).</summary>
    public int obstacleLayers = Layers.DefaultRaycastMask;

    [RuntimeOnly] private float heading = float.NaN;

    protected internal override void OnEnable() => heading = float.NaN;

    protected internal override void OnLateFrame()
    {
        if (car == null || !car.IsAlive) return;
        var target = car.Transform;
        var nose = target.Forward;
        var flat = new Vector3(nose.X, 0f, nose.Z);
        // Straight up or down the car has no heading of its own: keep the last one.
        if (flat.LengthSquared() > 1e-4f)
        {
            var wanted = MathF.Atan2(-flat.X, -flat.Z) * MathX.Rad2Deg;
            heading = float.IsNaN(heading) ? wanted : MathX.LerpAngle(heading, wanted, 1f - MathF.Exp(-turnRate * Time.DeltaTime));
        }
        if (float.IsNaN(heading)) return;

        var turn = MathX.AngleAxis(heading, Vector3.UnitY);
        var ahead = Vector3.Transform(-Vector3.UnitZ, turn);
        var pivot = target.Position;
        var place = pivot - ahead * distance + Vector3.UnitY * height;
        var physics = Engine.GetSystem<PhysicsWorld>();
        var eye = pivot + Vector3.UnitY * lookHeight;
        if (physics.LineCast(eye, place, out var hit, obstacleLayers))
            place = hit.Point + hit.Normal * 0.3f;

        var k = 1f - MathF.Exp(-followRate * Time.DeltaTime);
        var position = Transform.Position;
        position = Vector3.DistanceSquared(position, place) > distance * distance * 16f ? place : Vector3.Lerp(position, place, k);
        var look = pivot + Vector3.UnitY * lookHeight + ahead * lookAhead;
        Transform.SetPositionAndRotation(position, MathX.LookRotation(look - position, Vector3.UnitY));
    }
}
