namespace Skychase.Desktop.Window;

/// <summary>The window sizes the settings offer: the common 16:9 ones (the menus' shape) that fit the monitor with room for the window's title bar.</summary>
public static class WindowSizes
{
    private static readonly (int Width, int Height)[] Common =
    [
        (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3200, 1800), (3840, 2160),
    ];

    /// <summary>Room kept above and below a window for its title bar and the desktop's panels.</summary>
    public const int Margin = 48;

    /// <summary>The sizes that fit a monitor of this size, smallest first; the smallest always, so a small screen still has one.</summary>
    public static (int Width, int Height)[] Fitting(int monitorWidth, int monitorHeight)
    {
        var fitting = Common.Where(s => s.Width <= monitorWidth && s.Height + Margin <= monitorHeight).ToArray();
        return fitting.Length > 0 ? fitting : [Common[0]];
    }
}
