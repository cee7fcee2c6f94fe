using System.Runtime.InteropServices;

namespace Skychase.Desktop.Window;

/// <summary>
/// The few OpenGL calls raylib doesn't offer, found by name once the window's context exists: in
/// the system's OpenGL library, else through its loader for functions beyond OpenGL 1.1. Where
/// neither finds a name, its function is null and the caller goes without what it gives.
/// </summary>
internal static unsafe class OpenGl
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02, GlTexture2D = 0x0DE1;
    private const uint GlTextureCompareMode = 0x884C, GlTextureCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E, GlLessOrEqual = 0x0203;
    private const uint GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlLinear = 0x2601;

    private static readonly Func<string, nint>? Lookup = MakeLookup();

    /// <summary>The address of the OpenGL function of this name, or 0 where it can't be found.</summary>
    public static nint Find(string name) => Lookup?.Invoke(name) ?? 0;

    /// <summary>The driver's own name for what draws ("llvmpipe (LLVM 15.0.6, 256 bits)", "NVIDIA GeForce RTX 3060/PCIe/SSE2") and who makes it; empty where it can't be asked.</summary>
    public static (string Renderer, string Vendor) Driver()
    {
        var getString = (delegate* unmanaged<uint, byte*>)Find("glGetString");
        if (getString == null) return ("", "");
        return (Marshal.PtrToStringUTF8((nint)getString(GlRenderer)) ?? "", Marshal.PtrToStringUTF8((nint)getString(GlVendor)) ?? "");
    }

    /// <summary>The driver's own words for the context the window drew with ("OpenGL 4.5 (Core Profile) Mesa 24.0.5, llvmpipe, Mesa"), once a window is open.</summary>
    public static string Describe()
    {
        var getString = (delegate* unmanaged<uint, byte*>)Find("glGetString");
        if (getString == null) return "OpenGL (the driver's name couldn't be asked)";
        string Ask(uint name) => Marshal.PtrToStringUTF8((nint)getString(name)) ?? "?";
        return $"OpenGL {Ask(GlVersion)}, {Ask(GlRenderer)}, {Ask(GlVendor)}";
    }

    /// <summary>
    /// Makes a depth texture answer a shadow sampler's lookups with the share of its texels the
    /// compared depth is in front of, bilinearly weighted: one lookup is a 2×2 filter. False where
    /// the driver's functions can't be found.
    /// </summary>
    public static bool CompareDepthOnLookup(uint texture)
    {
        var bind = (delegate* unmanaged<uint, uint, void>)Find("glBindTexture");
        var parameter = (delegate* unmanaged<uint, uint, int, void>)Find("glTexParameteri");
        if (bind == null || parameter == null) return false;
        bind(GlTexture2D, texture);
        parameter(GlTexture2D, GlTextureCompareMode, (int)GlCompareRefToTexture);
        parameter(GlTexture2D, GlTextureCompareFunc, (int)GlLessOrEqual);
        parameter(GlTexture2D, GlTextureMinFilter, (int)GlLinear);
        parameter(GlTexture2D, GlTextureMagFilter, (int)GlLinear);
        bind(GlTexture2D, 0);
        return true;
    }

    private static Func<string, nint>? MakeLookup()
    {
        if (OperatingSystem.IsMacOS())
            return NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var framework)
                ? name => NativeLibrary.TryGetExport(framework, name, out var f) ? f : 0
                : null;
        var (library, loader) = OperatingSystem.IsWindows() ? ("opengl32.dll", "wglGetProcAddress") : ("libGL.so.1", "glXGetProcAddressARB");
        if (!NativeLibrary.TryLoad(library, out var lib)) return null;
        var getProc = NativeLibrary.TryGetExport(lib, loader, out var proc) ? (delegate* unmanaged<byte*, nint>)proc : null;
        // OpenGL 1.1's functions are the library's own exports (Windows' loader doesn't give them);
        // the later ones come from the loader.
        return name =>
        {
            if (NativeLibrary.TryGetExport(lib, name, out var export)) return export;
            if (getProc == null) return 0;
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return getProc(p);
        };
    }
}
