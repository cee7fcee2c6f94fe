using Raylib_cs;

namespace Skychase.Desktop.Window;

/// <summary>
/// The F3 overlay: frames per second, average and slowest-in-a-hundred frame times, draw calls. It
/// sits at the middle of the bottom edge, below the on-screen controls' reach (they keep to the
/// corners and sides), so it covers none of them nor the HUD's top row.
/// </summary>
internal sealed class StatsOverlay
{
    private const float RefreshSeconds = 0.25f;
    private string text = "";
    private float sinceRefresh = RefreshSeconds;

    public bool Visible { get; set; }

    public void Draw(FrameStats stats, float frameSeconds, int drawCalls, int width, int height)
    {
        if (!Visible) return;
        sinceRefresh += frameSeconds;
        // The text changes four times a second, so the overlay doesn't make a string every frame.
        if (sinceRefresh >= RefreshSeconds)
        {
            sinceRefresh = 0f;
            text = $"{stats.FramesPerSecond:0} fps   {stats.AverageSeconds * 1000f:0.0} ms   p99 {stats.Percentile(0.99f) * 1000f:0.0} ms   {drawCalls} draws";
        }
        const int size = 16, pad = 6;
        var w = Raylib.MeasureText(text, size);
        var x = (width - w) / 2;
        var y = height - size - pad * 2;
        Raylib.DrawRectangle(x - pad, y - pad / 2, w + pad * 2, size + pad, new Color(0, 0, 0, 150));
        Raylib.DrawText(text, x, y, size, Color.White);
    }
}
