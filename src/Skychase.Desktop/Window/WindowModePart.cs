using Raylib_cs;
using Skychase.Game.Frontend;
using Skychase.Platform.Core;

namespace Skychase.Desktop.Window;

/// <summary>
/// Keeps the window in step with the player's window settings: full screen as saved when the
/// window opens, a change in the settings screen at once, and F11 (which the host handles)
/// remembered. Vsync follows a change of the setting; --no-vsync keeps it off at the start. The
/// sizes that fit the monitor are offered to the settings; a size chosen there is given to the
/// window (once it isn't full screen), and one the player drags the window to is remembered, so
/// the window opens next time as it was left. A saved size larger than this monitor gives way to
/// the largest that fits.
/// </summary>
public sealed class WindowModePart : IDesktopPart
{
    private readonly WindowOptions options;
    private bool fullScreenApplied;
    private bool fullScreenShown;
    private bool vsyncApplied;
    // The size last chosen in the settings as this part saw it, and the window's size as last known.
    private (int Width, int Height) chosen;
    private (int Width, int Height) windowSize;
    // Frames left for the window system to carry out a size asked for: until then the old size isn't a drag.
    private int resizing;
    private const int ResizeFrames = 30;

    private readonly Engine engine;

    public WindowModePart(Engine engine)
    {
        this.engine = engine;
        options = engine.GetSystem<WindowOptions>();
    }

    public void Open()
    {
        vsyncApplied = options.Vsync;
        fullScreenShown = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        fullScreenApplied = fullScreenShown;
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var monitor = Raylib.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        options.Offered = WindowSizes.Fitting(monitorWidth, monitorHeight);
        var opened = $"Window: {width}x{height} on a monitor of {monitorWidth}x{monitorHeight}";
        windowSize = (width, height);
        chosen = options.Size;
        // A size kept from a larger monitor gives way to the largest that fits this one; a size the
        // command line gave is the run's own.
        if (!fullScreenShown && windowSize == options.Size && (width > monitorWidth || height > monitorHeight))
        {
            options.Size = options.Offered[^1];
            chosen = windowSize = options.Size;
            Raylib.SetWindowSize(windowSize.Width, windowSize.Height);
            resizing = ResizeFrames;
            opened = $"Window: {windowSize.Width}x{windowSize.Height} on a monitor of {monitorWidth}x{monitorHeight} (the {width}x{height} kept is larger than it)";
            (width, height) = windowSize;
        }
        engine.Log.Write(opened);
        Apply();
        // The first frame lays the menus out against the screen's edges once, so it has to see the
        // full-screen size: wait (briefly) for the window system to report it.
        for (var i = 0; i < 50 && fullScreenApplied && Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height; i++)
        {
            Thread.Sleep(10);
            Raylib.PollInputEvents();
        }
    }

    public void DrawOverlay()
    {
        var shown = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (shown != fullScreenShown)
        {
            // F11 or Alt+Enter: the player's choice becomes the setting.
            options.FullScreen = shown;
            fullScreenApplied = shown;
            fullScreenShown = shown;
        }
        Apply();
    }

    private void Apply()
    {
        if (options.FullScreen != fullScreenApplied)
        {
            Raylib.ToggleBorderlessWindowed();
            fullScreenApplied = options.FullScreen;
            fullScreenShown = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        }
        if (options.Vsync != vsyncApplied)
        {
            if (options.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            vsyncApplied = options.Vsync;
        }
        // Full screen has the monitor's size: the window's own size waits until it is a window again.
        if (fullScreenShown) return;
        var now = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (options.Size != chosen)
        {
            chosen = windowSize = options.Size;
            Raylib.SetWindowSize(chosen.Width, chosen.Height);
            resizing = ResizeFrames;
        }
        else if (resizing > 0) resizing = now == windowSize ? 0 : resizing - 1;
        else if (now != windowSize)
        {
            windowSize = now;
            options.Resized(now.Item1, now.Item2);
            chosen = options.Size;
        }
    }

    public void Close() => options.SaveSize();
}
