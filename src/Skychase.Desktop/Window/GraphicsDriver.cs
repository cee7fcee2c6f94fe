using Skychase.Platform.Core;
using Skychase.Platform.Rendering;

namespace Skychase.Desktop.Window;

/// <summary>
/// What draws the window, as its OpenGL driver names it, and whether that is a software rasterizer
/// (the processor drawing every pixel) rather than a graphics card. The start's quality level
/// follows it: the best picture on a card, a lighter one that stays smooth in software.
/// </summary>
internal readonly record struct GraphicsDriver(string Renderer, string Vendor)
{
    // The names software rasterizers give themselves: Mesa's llvmpipe, softpipe and swrast, Google's
    // SwiftShader, Windows' basic display driver and GDI fallback, macOS's software renderer.
    private static readonly string[] SoftwareNames =
    {
        "llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "software renderer",
        "microsoft basic render", "gdi generic",
    };

    public bool IsSoftwareRasterizer => IsSoftware(Renderer);

    /// <summary>The driver of the current context; needs the window open.</summary>
    public static GraphicsDriver OfWindow()
    {
        var (renderer, vendor) = OpenGl.Driver();
        return new GraphicsDriver(renderer, vendor);
    }

    /// <summary>True when the renderer's name is one a software rasterizer gives; an unknown or empty name counts as a card.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Sets the start's quality level for this driver (a level chosen already stays) and logs both.</summary>
    public void ChooseStartQuality(Engine engine)
    {
        var quality = engine.GetSystem<QualitySettings>();
        var level = quality.StartOnRenderer(IsSoftwareRasterizer);
        var who = Renderer.Length == 0 ? "an OpenGL driver that doesn't name itself" : Vendor.Length == 0 ? Renderer : $"{Renderer} ({Vendor})";
        var kind = IsSoftwareRasterizer ? "a software rasterizer" : "a graphics card";
        engine.Log.Write($"Drawn by {who}, {kind}: quality {level.Name}{(quality.Chosen ? ", as chosen" : "")}.");
    }
}
