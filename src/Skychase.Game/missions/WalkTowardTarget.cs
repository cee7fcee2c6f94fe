using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Game.Missions;

/// <summary>A waiting passenger: once boarding begins it walks straight to the boarding spot (tagged "Target") and is gone when it gets close.</summary>
public sealed partial class WalkTowardTarget : Component
{
    public Transform? _target;
    [ValueRange(0, 100)] public float speed = 1f;

    protected override void OnFirstFrame() => _target = Engine.FindWithTag("Target")!.Transform;

    protected override void OnPhysicsStep()
    {
        var group = Passenger.instance;
        if (group == null || !group.iswalk) return;
        var to = _target!.Position - Transform.Position;
        var distance = to.Length();
        var step = speed * Time.DeltaTime;
        Transform.Position = step >= distance ? _target.Position : Transform.Position + to * (step / distance);
        if (Vector3.Distance(Transform.Position, _target.Position) < 2.5f) GameObject.SetActive(false);
    }
}
