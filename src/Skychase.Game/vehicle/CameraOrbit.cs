using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;

namespace Skychase.Game.Vehicle;

/// <summary>
/// A camera that orbits its target after all other components have moved: "Mouse X" turns it
/// round (faster the farther out it is), "Mouse Y" tilts it within the pitch limits, "Mouse
/// ScrollWheel" zooms within the distance limits, and anything in the line of sight pulls it in.
/// <para>Its yaw <c>x</c> and pitch <c>y</c> are kept in the tuning's sense: positive yaw turns
/// right seen from above, positive pitch looks down. Our frame is mirrored in Z (right-handed,
/// -Z forward), where both senses are the other way round, so they are negated wherever a
/// rotation is read or built.</para>
/// </summary>
public sealed partial class CameraOrbit : Component
{
    public Transform? target;
    [ValueRange(0, 1000)] public float distance = 5f;
    [ValueRange(0, 3600)] public float xSpeed = 120f;
    [ValueRange(0, 3600)] public float ySpeed = 120f;
    [ValueRange(-360, 360)] public float yMinLimit = -20f;
    [ValueRange(-360, 360)] public float yMaxLimit = 80f;
    [ValueRange(0, 1000)] public float distanceMin = 0.5f;
    [ValueRange(0, 1000)] public float distanceMax = 15f;
    [RuntimeOnly] private Rigidbody? rigidbody;
    [RuntimeOnly] private float x;
    [RuntimeOnly] private float y;

    /// <summary>Wraps an angle by one turn at most in each direction (only outside -360..360), then clamps it to min..max.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    protected override void OnFirstFrame()
    {
        var angles = MathX.ToEuler(Transform.Rotation);
        x = MathX.Wrap360(-angles.Y);
        y = MathX.Wrap360(-angles.X);
        rigidbody = GetComponent<Rigidbody>();
        if (rigidbody != null) rigidbody.Constraints |= RigidbodyConstraints.FreezeRotation;
    }

    protected override void OnLateFrame()
    {
        if (target == null || !target.GameObject.IsAlive) return;
        var input = Engine.GetSystem<VirtualInput>();
        x += input.GetAxis("Mouse X") * xSpeed * distance * 0.02f;
        y -= input.GetAxis("Mouse Y") * ySpeed * 0.02f;
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = MathX.Euler(-y, -x, 0f);

        distance = Math.Clamp(distance - input.GetAxis("Mouse ScrollWheel") * 5f, distanceMin, distanceMax);
        var centre = target.Position;
        // Reduced by the hit distance, not set to it; the next frame's clamp brings it back into the limits.
        if (Engine.GetSystem<PhysicsWorld>().LineCast(centre, Transform.Position, out var hit))
            distance -= hit.Distance;

        // Behind the target along the camera's forward (-Z) is its local +Z.
        var position = centre + Vector3.Transform(new Vector3(0f, 0f, distance), rotation);
        Transform.Rotation = rotation;
        Transform.Position = position;
    }
}
