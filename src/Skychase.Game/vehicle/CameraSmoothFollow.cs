using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Game.Vehicle;

/// <summary>
/// The chase camera: every physics step it eases towards a point behind and above its target,
/// turns towards the target, and jumps in front of anything on the default layer between the
/// target and that point. The target's <see cref="CamStats"/> supply distance, height and easing
/// each time the camera is enabled.
/// </summary>
public sealed partial class CameraSmoothFollow : Component
{
    [Required] public Transform? target;
    [ValueRange(0, 1000)] public float distance = 3f;
    [ValueRange(-1000, 1000)] public float height = 3f;
    [ValueRange(0, 1000)] public float damping = 5f;
    public bool smoothRotation = true;
    public bool followBehind = true;
    [ValueRange(0, 1000)] public float rotationDamping = 10f;
    [RuntimeOnly] private CamStats? followStats;

    protected override void OnEnable()
    {
        followStats = target!.GameObject.GetComponent<CamStats>();
        distance = followStats!.distance;
        height = followStats.height;
        damping = followStats.heightDamping;
    }

    protected override void OnPhysicsStep()
    {
        var t = Time.DeltaTime;
        var aim = target!;
        // Our forward is -Z, so "behind" the target is its local +Z.
        var wanted = aim.TransformPoint(new Vector3(0f, height, followBehind ? distance : -distance));
        var position = Vector3.Lerp(Transform.Position, wanted, Math.Clamp(t * damping, 0f, 1f));
        Transform.Position = position;

        var up = aim.Up;
        if (smoothRotation)
        {
            var wantedRotation = MathX.LookRotation(aim.Position - position, up);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wantedRotation, Math.Clamp(t * rotationDamping, 0f, 1f));
        }
        else Transform.LookAt(aim.Position, up);

        if (Engine.GetSystem<PhysicsWorld>().LineCast(aim.Position, wanted, out var hit, 1 << Layers.Default))
            Transform.Position = hit.Point;
    }
}
