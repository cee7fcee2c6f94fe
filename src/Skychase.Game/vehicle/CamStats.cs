using Skychase.Platform.Core;
using Skychase.Platform.Vehicles;

namespace Skychase.Game.Vehicle;

/// <summary>How the chase camera follows this vehicle; the camera copies these each time it is enabled.</summary>
public sealed partial class CamStats : Component
{
    /// <summary>Metres behind the vehicle.</summary>
    [ValueRange(0, 1000)] public float distance;
    /// <summary>Metres above the vehicle.</summary>
    [ValueRange(-1000, 1000)] public float height;
    /// <summary>Position easing rate per second; becomes the camera's damping.</summary>
    [ValueRange(0, 1000)] public float heightDamping;
    /// <summary>Metres behind and above the vehicle while it flies: farther and higher, to see where it goes.</summary>
    [ValueRange(0, 1000)] public float flightDistance;
    [ValueRange(-1000, 1000)] public float flightHeight;

    /// <summary>Sets the car's chase camera to follow this vehicle; a vehicle that gives no flight place keeps the camera's own.</summary>
    public void ApplyTo(VehicleCamera camera)
    {
        camera.distance = distance;
        camera.height = height;
        camera.followRate = heightDamping;
        if (flightDistance > 0f) camera.flightDistance = flightDistance;
        if (flightHeight > 0f) camera.flightHeight = flightHeight;
    }
}
