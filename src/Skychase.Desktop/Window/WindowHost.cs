using Skychase.Platform.Core;

namespace Skychase.Desktop.Window;

public sealed record WindowSettings(int Width = 1280, int Height = 720, bool Vsync = true, string? ScreenshotPath = null, long? Frames = null, float? FixedFrameTime = null);

/// <summary>The window comes with the desktop backend; until then only headless runs work.</summary>
public static class WindowHost
{
    public static int Run(Engine engine, WindowSettings settings)
    {
        Console.Error.WriteLine("skychase: this build has no window yet; run with --headless");
        return 1;
    }
}
