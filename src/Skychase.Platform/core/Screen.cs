namespace Skychase.Platform.Core;

/// <summary>The size of the game's view in pixels, set by the host each frame (1280x720 headless).</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Aspect => Height == 0 ? 1f : Width / (float)Height;
}
