using Skychase.Game.Frontend;
using Skychase.Platform.Core;

namespace Skychase.Desktop.Window;

/// <summary>
/// How the window opens and how long it runs. With <paramref name="ScreenshotPath"/> the host saves
/// a PNG of frame <paramref name="Frames"/> and exits; <paramref name="FixedFrameTime"/> makes every
/// frame advance the game by the same seconds whatever the real time (screenshots, benchmarks).
/// </summary>
public sealed record WindowSettings(
    int Width = 1280,
    int Height = 720,
    bool Vsync = true,
    string? ScreenshotPath = null,
    long? Frames = null,
    float? FixedFrameTime = null);

/// <summary>The player's window settings file (full screen, vsync), as the window opens with it.</summary>
public static class PlayerWindowSettings
{
    /// <summary>Vsync as saved by the player, unless the command line turned it off.</summary>
    public static bool Vsync(Engine engine, bool commandLineVsync) => commandLineVsync && engine.GetSystem<WindowOptions>().Vsync;
}
