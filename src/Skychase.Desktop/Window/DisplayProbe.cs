using System.Runtime.InteropServices;

namespace Skychase.Desktop.Window;

/// <summary>
/// Finds out whether a window can be opened before raylib tries: raylib ends the whole process
/// when it can't reach a display, so the host asks first and says so in one line instead. The
/// probe's connection stays open until the caller lets it go, after the window has its own: an X
/// server with no other client (Xvfb, a bare server) resets itself when its last client leaves, and
/// a window opened during that reset is refused.
/// </summary>
public static class DisplayProbe
{
    public const string NoDisplayMessage = "No display found: set DISPLAY (or WAYLAND_DISPLAY), or run with --headless.";

    /// <summary>
    /// A held connection when a window can be opened (dispose it once the window is open); otherwise
    /// null with the reason for the user.
    /// </summary>
    public static IDisposable? Connect(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return Nothing.Held;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
        {
            reason = NoDisplayMessage;
            return null;
        }
        if (string.IsNullOrEmpty(x11)) return Nothing.Held;
        if (XConnection.Open(x11) is { } connection) return connection;
        reason = $"No display found: the X server at DISPLAY={x11} doesn't answer. Start it, or run with --headless.";
        return null;
    }

    /// <summary>True when a window can be opened now; otherwise false with the reason for the user.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        using var held = Connect(out reason);
        return held != null;
    }

    /// <summary>What is held where no X server is asked.</summary>
    private sealed class Nothing : IDisposable
    {
        public static readonly Nothing Held = new();
        public void Dispose() { }
    }

    /// <summary>A connection to the X server; where libX11 itself is missing, the variable is trusted.</summary>
    private sealed unsafe class XConnection : IDisposable
    {
        private readonly IntPtr library;
        private readonly delegate* unmanaged<IntPtr, int> close;
        private IntPtr connection;

        private XConnection(IntPtr library, delegate* unmanaged<IntPtr, int> close, IntPtr connection)
        {
            this.library = library;
            this.close = close;
            this.connection = connection;
        }

        public static IDisposable? Open(string display)
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return Nothing.Held;
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                NativeLibrary.Free(lib);
                return Nothing.Held;
            }
            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
                if (connection != IntPtr.Zero) return new XConnection(lib, (delegate* unmanaged<IntPtr, int>)close, connection);
                NativeLibrary.Free(lib);
                return null;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }

        public void Dispose()
        {
            if (connection == IntPtr.Zero) return;
            close(connection);
            connection = IntPtr.Zero;
            NativeLibrary.Free(library);
        }
    }
}
