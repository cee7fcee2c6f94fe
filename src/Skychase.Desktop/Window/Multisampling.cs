using System.Runtime.InteropServices;

namespace Skychase.Desktop.Window;

/// <summary>
/// Switches multisampled edges on and off while the game runs. The window is always opened with a
/// multisampled framebuffer; raylib has no switch for GL_MULTISAMPLE, so it is reached in the
/// system's OpenGL library. Where that can't be found the setting stays as the window opened.
/// </summary>
internal sealed unsafe class Multisampling
{
    private const uint GlMultisample = 0x809D;
    private readonly delegate* unmanaged<uint, void> enable;
    private readonly delegate* unmanaged<uint, void> disable;
    private bool? current;

    public Multisampling()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "glEnable", out var e) && NativeLibrary.TryGetExport(lib, "glDisable", out var d))
        {
            enable = (delegate* unmanaged<uint, void>)e;
            disable = (delegate* unmanaged<uint, void>)d;
        }
    }

    public void Set(bool on)
    {
        if (current == on || enable == null) return;
        if (on) enable(GlMultisample);
        else disable(GlMultisample);
        current = on;
    }
}
