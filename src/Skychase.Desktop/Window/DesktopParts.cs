using Skychase.Platform.Core;

namespace Skychase.Desktop.Window;

/// <summary>The backend pieces the window host runs alongside the 3D view, in the order they draw (the load's fade over all).</summary>
public static class DesktopParts
{
    public static List<IDesktopPart> For(Engine engine) => new() { new InputPart(engine), new UiPart(engine), new AudioPart(engine), new WindowModePart(engine), new LoadFadePart(engine) };
}
