namespace Skychase.Platform.Core;

/// <summary>
/// Game time. The time scale multiplies the frame time; at 0 physics steps, delayed calls and
/// routines stand still while every-frame hooks keep running with a frame time of 0.
/// The scale is global: it survives scene loads.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    /// <summary>Multiplier of game time; never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds of this frame, or the physics step length inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game seconds since start (the physics clock inside a physics step).</summary>
    public float Time => (float)(InPhysicsStep ? FixedTime : FrameTime);

    public float UnscaledTime => (float)UnscaledTotal;

    public long FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    internal double FrameTime;
    internal double FixedTime;
    internal double UnscaledTotal;
    internal double Accumulator;

    internal void BeginFrame(float realSeconds, bool suspended)
    {
        UnscaledDeltaTime = realSeconds;
        UnscaledTotal += realSeconds;
        FrameDeltaTime = suspended ? 0f : realSeconds * timeScale;
        FrameCount++;
    }

    internal void AdvanceFrameClock() => FrameTime += FrameDeltaTime;
}
