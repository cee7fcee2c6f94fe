namespace Skychase.Desktop.Window;

/// <summary>The parts of a window frame whose time a <see cref="WindowReport"/> keeps apart.</summary>
public enum FramePhase
{
    /// <summary>The engine's frame: physics, components, the UI's layout and draw list.</summary>
    Update,
    /// <summary>The 3D view: shadow map, sky and shape runs handed to the driver.</summary>
    Scene,
    /// <summary>The backend parts' overlays (the UI painter).</summary>
    Overlay,
    /// <summary>Ending the frame: the driver finishing its work and the buffers swapping.</summary>
    Present,
}

/// <summary>
/// What a window run measured: the time of every frame after the first, the draw calls and shadow
/// casters of the last, and the average time each <see cref="FramePhase"/> took.
/// </summary>
public sealed class WindowReport
{
    private readonly double[] phaseSeconds = new double[Enum.GetValues<FramePhase>().Length];
    private int phaseFrames;

    public WindowReport(int capacity) => FrameTimes = new FrameStats(capacity);

    public FrameStats FrameTimes { get; }
    public int DrawCalls { get; private set; }

    /// <summary>Shapes the last frame drew into the shadow map.</summary>
    public int ShadowCasters { get; private set; }

    /// <summary>The average milliseconds a frame spent in <paramref name="phase"/>.</summary>
    public double PhaseMilliseconds(FramePhase phase) => phaseFrames == 0 ? 0 : phaseSeconds[(int)phase] * 1000 / phaseFrames;

    internal void Add(float seconds, int drawCalls, int shadowCasters)
    {
        FrameTimes.Add(seconds);
        DrawCalls = drawCalls;
        ShadowCasters = shadowCasters;
    }

    internal void AddPhases(ReadOnlySpan<double> seconds)
    {
        for (var i = 0; i < phaseSeconds.Length; i++) phaseSeconds[i] += seconds[i];
        phaseFrames++;
    }
}
