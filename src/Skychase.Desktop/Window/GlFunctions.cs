using System.Runtime.InteropServices;

namespace Skychase.Desktop.Window;

/// <summary>OpenGL functions raylib doesn't wrap, found by name in the system's OpenGL library.</summary>
internal static unsafe class GlFunctions
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    /// <summary>How this system finds OpenGL functions by name; null where it can't.</summary>
    public static Func<string, nint>? Lookup()
    {
        if (OperatingSystem.IsMacOS())
            return NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var framework)
                ? name => NativeLibrary.TryGetExport(framework, name, out var f) ? f : 0 : null;
        var (library, loader) = OperatingSystem.IsWindows() ? ("opengl32.dll", "wglGetProcAddress") : ("libGL.so.1", "glXGetProcAddressARB");
        if (!NativeLibrary.TryLoad(library, out var lib) || !NativeLibrary.TryGetExport(lib, loader, out var proc)) return null;
        var getProc = (delegate* unmanaged<byte*, nint>)proc;
        return name =>
        {
            // Windows' loader answers only for functions beyond OpenGL 1.1; the library exports the rest.
            if (NativeLibrary.TryGetExport(lib, name, out var exported)) return exported;
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return getProc(p);
        };
    }

    /// <summary>The driver's own words for the context the window drew with ("4.5 (Core Profile) Mesa 24.0.5, llvmpipe, Mesa"), once a window is open.</summary>
    public static string Describe()
    {
        var lookup = Lookup();
        var getString = lookup == null ? null : (delegate* unmanaged<uint, byte*>)lookup("glGetString");
        if (getString == null) return "OpenGL (the driver's name couldn't be asked)";
        string Ask(uint name) => Marshal.PtrToStringUTF8((nint)getString(name)) ?? "?";
        return $"OpenGL {Ask(GlVersion)}, {Ask(GlRenderer)}, {Ask(GlVendor)}";
    }
}
