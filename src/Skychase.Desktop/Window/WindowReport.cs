namespace Skychase.Desktop.Window;

/// <summary>The parts of a window frame whose time a <see cref="WindowReport"/> keeps apart.</summary>
public enum FramePhase
{
    /// <summary>The engine's frame: physics, components, the UI's layout and draw list, and the 3D view's draw list.</summary>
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
/// casters of the last, the average time each <see cref="FramePhase"/> took, each frame's time on
/// the processor (all of it but <see cref="FramePhase.Present"/>: the frame without the driver's
/// finish and the swap), and the longest frames while a scene loaded.
/// </summary>
public sealed class WindowReport
{
    private readonly double[] phaseSeconds = new double[Enum.GetValues<FramePhase>().Length];
    private int phaseFrames;

    public WindowReport(int capacity)
    {
        FrameTimes = new FrameStats(capacity);
        CpuTimes = new FrameStats(capacity);
    }

    public FrameStats FrameTimes { get; }

    /// <summary>Each frame's seconds without presenting: the game's update, the 3D view's and the overlays' drawing calls.</summary>
    public FrameStats CpuTimes { get; }

    /// <summary>The longest frame (whole, and without presenting) that ran while a scene load was under way, in seconds.</summary>
    public double LoadFrameMaxSeconds { get; private set; }
    public double LoadCpuFrameMaxSeconds { get; private set; }
    /// <summary>The longest <see cref="FramePhase.Update"/> of a frame while a scene load was under way: the load's own steps.</summary>
    public double LoadUpdateMaxSeconds { get; private set; }

    /// <summary>Frames that ran while a scene load was under way.</summary>
    public int LoadFrames { get; private set; }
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

    internal void AddPhases(ReadOnlySpan<double> seconds, double frameSeconds, bool loading)
    {
        var cpu = 0.0;
        for (var i = 0; i < phaseSeconds.Length; i++)
        {
            phaseSeconds[i] += seconds[i];
            if (i != (int)FramePhase.Present) cpu += seconds[i];
        }
        phaseFrames++;
        CpuTimes.Add((float)cpu);
        if (!loading) return;
        LoadFrames++;
        LoadFrameMaxSeconds = Math.Max(LoadFrameMaxSeconds, frameSeconds);
        LoadCpuFrameMaxSeconds = Math.Max(LoadCpuFrameMaxSeconds, cpu);
        LoadUpdateMaxSeconds = Math.Max(LoadUpdateMaxSeconds, seconds[(int)FramePhase.Update]);
    }
}
