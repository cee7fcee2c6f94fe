using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;

namespace Skychase.Game.Tests.Vehicle;

/// <summary>Holds named touch-layer axes at set values, as on-screen controls would, every frame before the cameras move.</summary>
public sealed partial class AxisHolder : Component
{
    [RuntimeOnly] public readonly Dictionary<string, float> Values = new();

    protected override void OnFrame()
    {
        var input = Engine.GetSystem<VirtualInput>();
        foreach (var (name, value) in Values) input.FeedAxis(name, value);
    }
}

/// <summary>Devices whose state the test sets directly.</summary>
public sealed class ScriptedDevices : IInputSource
{
    public InputState State { get; } = new();
    public void Poll(InputState state) => state.CopyFrom(State);
}

/// <summary>Scene pieces the camera tests share: a target, a static wall, angle helpers.</summary>
public static class CameraRig
{
    public const float Step = 0.02f;

    public static GameObject Target(GameWorld w, Vector3 position)
    {
        var go = w.Engine.CreateObject("Target");
        go.Transform.Position = position;
        return go;
    }

    /// <summary>A static box of 1 m edges whose near face (towards -Z) sits at <paramref name="nearFace"/>.</summary>
    public static GameObject WallAcrossZ(GameWorld w, Vector3 nearFace, int layer = Layers.Default)
    {
        var go = w.Engine.CreateObject("Wall");
        go.Layer = layer;
        go.Transform.Position = nearFace + new Vector3(0f, 0f, 0.5f);
        go.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
        return go;
    }

    /// <summary>The unit direction at a yaw turned right and a pitch looking down, both in degrees, with -Z as straight ahead.</summary>
    public static Vector3 Heading(float yawRight, float pitchDown)
    {
        var yaw = yawRight * MathX.Deg2Rad;
        var pitch = pitchDown * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
