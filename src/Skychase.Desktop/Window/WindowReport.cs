namespace Skychase.Desktop.Window;

/// <summary>What a window run measured: the time of every frame after the first, and the draw calls of the last.</summary>
public sealed class WindowReport
{
    public WindowReport(int capacity) => FrameTimes = new FrameStats(capacity);

    public FrameStats FrameTimes { get; }
    public int DrawCalls { get; private set; }

    internal void Add(float seconds, int drawCalls)
    {
        FrameTimes.Add(seconds);
        DrawCalls = drawCalls;
    }
}
