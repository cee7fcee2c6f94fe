using System.Runtime.InteropServices;

namespace Skychase.Desktop.Window;

/// <summary>
/// Finds out whether a window can be opened before raylib tries: raylib ends the whole process
/// when it can't reach a display, so the host asks first and says so in one line instead.
/// </summary>
public static class DisplayProbe
{
    public const string NoDisplayMessage = "No display found: set DISPLAY (or WAYLAND_DISPLAY), or run with --headless.";

    /// <summary>True when a window can be opened; otherwise false with the reason for the user.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
        {
            reason = NoDisplayMessage;
            return false;
        }
        if (string.IsNullOrEmpty(x11) || XServerAnswers(x11)) return true;
        reason = $"No display found: the X server at DISPLAY={x11} doesn't answer. Start it, or run with --headless.";
        return false;
    }

    /// <summary>Opens and closes a connection to the X server; where libX11 itself is missing, trusts the variable.</summary>
    private static unsafe bool XServerAnswers(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return true;
            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
                if (connection == IntPtr.Zero) return false;
                ((delegate* unmanaged<IntPtr, int>)close)(connection);
                return true;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
