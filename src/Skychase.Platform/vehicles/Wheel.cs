using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Vehicles;

/// <summary>
/// One wheel of a <see cref="DrivingController"/>: the model that is moved, steered and spun, and
/// its suspension. The wheel's place in the scene data is where it hangs with the spring at rest;
/// the suspension reaches <see cref="suspensionRest"/> above that place and as far below it.
/// </summary>
[Serializable]
public sealed partial class Wheel
{
    public Transform? wheel;
    [ValueRange(0.01, 10)] public float radius = 0.42f;
    /// <summary>Spring travel in metres, up and down from the resting place.</summary>
    [ValueRange(0, 10)] public float suspensionRest = 0.25f;
    /// <summary>Newtons per metre of compression.</summary>
    [ValueRange(0, 10000000)] public float spring = 20000f;
    /// <summary>Newtons per metre per second of compression speed.</summary>
    [ValueRange(0, 1000000)] public float damper = 2600f;
    public bool steered;
    public bool driven;

    [RuntimeOnly] internal Vector3 mountLocal;
    [RuntimeOnly] internal Quaternion restRotation;
    [RuntimeOnly] internal float lastCompression;
    [RuntimeOnly] internal float spinDegrees;
    [RuntimeOnly] internal float steerDegrees;
    [RuntimeOnly] internal float length;

    /// <summary>Whether the wheel touched the ground in the last physics step.</summary>
    [RuntimeOnly] public bool Grounded;
}
