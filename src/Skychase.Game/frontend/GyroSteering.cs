using Skychase.Platform.Core;
using Skychase.Platform.Input;

namespace Skychase.Game.Frontend;

/// <summary>
/// The desktop's tilt steering: while active, the pointer's sideways place in the window steers
/// (the centre is straight ahead, the outer tenths full lock), unless a key or a stick is steering.
/// It feeds the steering axis at the start of the frame, before the car reads it.
/// </summary>
public sealed class GyroSteering : EngineSystem
{
    public const string Axis = "Horizontal";
    private const float DeadZone = 0.08f, FullLock = 0.8f;

    public bool Active { get; set; }

    // After the devices (-1000) and the start of the virtual layer's frame (-900), before any hook.
    public override int Order => -850;

    /// <summary>Steering for a pointer at <paramref name="x"/> in a window <paramref name="width"/> wide: -1 left .. 1 right.</summary>
    public static float SteerFor(float x, int width)
    {
        if (width <= 0) return 0f;
        var off = (x - width * 0.5f) / (width * 0.5f);
        var sign = MathF.Sign(off);
        var amount = Math.Clamp((MathF.Abs(off) - DeadZone) / (FullLock - DeadZone), 0f, 1f);
        return sign * amount;
    }

    protected override void OnFrameStart()
    {
        if (!Active || Engine.Suspended) return;
        var devices = Engine.GetSystem<InputSystem>();
        if (devices.HasAxis(Axis) && devices.GetAxis(Axis) != 0f) return;
        Engine.GetSystem<VirtualInput>().FeedAxis(Axis, SteerFor(devices.PointerPosition.X, Engine.Screen.Width));
    }
}
