using Skychase.Platform.Core;

namespace Skychase.Game.Vehicle;

/// <summary>How the chase camera follows this vehicle; the camera copies these each time it is enabled.</summary>
public sealed class CamStats : Component
{
    /// <summary>Metres behind the vehicle.</summary>
    public float distance;
    /// <summary>Metres above the vehicle.</summary>
    public float height;
    /// <summary>Position easing rate per second; becomes the camera's damping.</summary>
    public float heightDamping;
    /// <summary>Metres behind and above the vehicle while it flies: farther and higher, to see where it goes.</summary>
    public float flightDistance;
    public float flightHeight;
}
