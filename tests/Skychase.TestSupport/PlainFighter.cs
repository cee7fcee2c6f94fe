using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;

namespace Skychase.TestSupport;

/// <summary>
/// A plain player in a fight on the ground, one frame's keys at a time: hold fire the whole time, turn
/// towards the target, rolling slowly while it is off to the side (a car turns only when it moves),
/// close in while it is far, and stand facing it in gun range; back off when it comes too close. The
/// lock-on does the fine aim once the car points at the target. The scene tests and the gameplay benchmark's fight play this way.
/// </summary>
public static class PlainFighter
{
    public static void Steer(InputState keys, GameObject car, Vector3 target)
    {
        var to = target - car.Transform.Position;
        var distance = new Vector2(to.X, to.Z).Length();
        var flat = Vector3.Normalize(new Vector3(to.X, 0f, to.Z));
        // A target straight behind is turned to as one off to the right, rather than driven away from.
        var behind = Vector3.Dot(flat, car.Transform.Forward) < 0f;
        var side = Vector3.Dot(flat, car.Transform.Right);
        if (behind && MathF.Abs(side) <= 0.1f) side = 1f;
        var facing = Vector3.Dot(flat, car.Transform.Forward) > 0.97f;
        var speed = car.GetComponent<Rigidbody>()!.Velocity.Length();
        var tooClose = distance < 7f;
        keys.SetKey(Key.LeftCtrl, true);
        keys.SetKey(Key.D, side > 0.1f ^ tooClose);
        keys.SetKey(Key.A, side < -0.1f ^ tooClose);
        keys.SetKey(Key.W, !tooClose && (distance > 16f ? speed < 15f : !facing && speed < 4f));
        keys.SetKey(Key.S, tooClose && speed < 4f);
        keys.SetKey(Key.Space, !tooClose && facing && distance <= 16f && speed > 2f);
    }
}
