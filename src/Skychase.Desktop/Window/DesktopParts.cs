using Skychase.Platform.Core;

namespace Skychase.Desktop.Window;

/// <summary>The backend pieces the window host runs alongside the 3D view, in the order they draw.</summary>
public static class DesktopParts
{
    // MERGE: the input, UI and audio backends are added here when they land:
    //   engine.GetSystem<InputSystem>().Source = new RaylibInputSource();   (before the first frame)
    //   a part whose Open() calls ui.Load(), DrawOverlay() ui.Draw(), Close() ui.Unload()
    //   a part whose Open() sets engine.GetSystem<AudioSystem>().Output = new RaylibAudioOutput()
    public static List<IDesktopPart> For(Engine engine) => new();
}
