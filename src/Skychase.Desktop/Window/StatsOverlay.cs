using Raylib_cs;

namespace Skychase.Desktop.Window;

/// <summary>The F3 overlay in the top-right corner: frames per second, average and slowest-in-a-hundred frame times.</summary>
internal sealed class StatsOverlay
{
    private const float RefreshSeconds = 0.25f;
    private string text = "";
    private float sinceRefresh = RefreshSeconds;

    public bool Visible { get; set; }

    public void Draw(FrameStats stats, float frameSeconds, int drawCalls, int width)
    {
        if (!Visible) return;
        sinceRefresh += frameSeconds;
        // The text changes four times a second, so the overlay doesn't make a string every frame.
        if (sinceRefresh >= RefreshSeconds)
        {
            sinceRefresh = 0f;
            text = $"{stats.FramesPerSecond:0} fps   {stats.AverageSeconds * 1000f:0.0} ms   p99 {stats.Percentile(0.99f) * 1000f:0.0} ms   {drawCalls} draws";
        }
        const int size = 18, pad = 8;
        var w = Raylib.MeasureText(text, size);
        Raylib.DrawRectangle(width - w - pad * 3, pad, w + pad * 2, size + pad, new Color(0, 0, 0, 150));
        Raylib.DrawText(text, width - w - pad * 2, pad + pad / 2, size, Color.White);
    }
}
