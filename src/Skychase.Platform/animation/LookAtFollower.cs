using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Animation;

/// <summary>
/// Turns its object's forward axis (-Z) towards a target every frame, after all other hooks so the
/// target has finished moving: at once, or at most <see cref="turnSpeed"/> degrees per second. With
/// <see cref="onlyYaw"/> it turns about the vertical axis only (a wheel or a character standing up).
/// It turns on game time: not at all while the time scale is 0.
/// </summary>
public sealed partial class LookAtFollower : Component
{
    public Transform? target;
    public bool onlyYaw;
    /// <summary>Degrees per second; 0 faces the target at once.</summary>
    [ValueRange(0, 36000)] public float turnSpeed;

    protected internal override void OnLateFrame()
    {
        var dt = Time.DeltaTime;
        if (target == null || !target.GameObject.IsAlive || dt <= 0f) return;
        var direction = target.Position - Transform.Position;
        if (onlyYaw) direction.Y = 0f;
        if (direction.LengthSquared() < 1e-10f) return;

        var wanted = MathX.LookRotation(direction, Vector3.UnitY);
        Transform.Rotation = turnSpeed > 0f ? RotateTowards(Transform.Rotation, wanted, turnSpeed * dt) : wanted;
    }

    /// <summary>From <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        var angle = 2f * MathF.Acos(dot) * MathX.Rad2Deg;
        return angle <= maxDegrees ? to : Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
