using Raylib_cs;
using Skychase.Game.Frontend;
using Skychase.Platform.Core;

namespace Skychase.Desktop.Window;

/// <summary>
/// Keeps the window in step with the player's window settings: full screen as saved when the
/// window opens, a change in the settings screen at once, and F11 (which the host handles)
/// remembered. Vsync follows a change of the setting; --no-vsync keeps it off at the start.
/// </summary>
public sealed class WindowModePart : IDesktopPart
{
    private readonly WindowOptions options;
    private bool fullScreenApplied;
    private bool fullScreenShown;
    private bool vsyncApplied;

    public WindowModePart(Engine engine) => options = engine.GetSystem<WindowOptions>();

    public void Open()
    {
        vsyncApplied = options.Vsync;
        fullScreenShown = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        fullScreenApplied = fullScreenShown;
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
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
    }

    public void Close() { }
}
