using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Game.Vehicle;

/// <summary>The one way the game moves the player's vehicle by hand: to a pose, at rest.</summary>
public static class VehiclePlacement
{
    /// <summary>
    /// Puts <paramref name="vehicle"/> at <paramref name="position"/> turned to <paramref name="rotation"/>,
    /// still: its body stops, and the wheels start their springs afresh where it now stands.
    /// </summary>
    public static void Place(GameObject vehicle, Vector3 position, Quaternion rotation)
    {
        vehicle.Transform.SetPositionAndRotation(position, rotation);
        if (vehicle.GetComponent<Rigidbody>() is not { } body) return;
        body.Velocity = default;
        body.AngularVelocity = default;
    }
}
