using Skychase.Desktop.Window;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Storage;

namespace Skychase.Desktop;

/// <summary>
/// Reads the keyboard, mouse and gamepad into the input system from the first frame on, unless the
/// run already has a source (a replayed timeline), which is left to play.
/// </summary>
internal sealed class InputPart : IDesktopPart
{
    private readonly Engine engine;
    private RaylibInputSource? devices;
    public InputPart(Engine engine) => this.engine = engine;

    public void Open()
    {
        var input = engine.GetSystem<InputSystem>();
        if (input.Source == null) input.Source = devices = new RaylibInputSource();
    }

    public void DrawOverlay() { }

    public void Close()
    {
        var input = engine.GetSystem<InputSystem>();
        if (devices != null && input.Source == devices) input.Source = null;
    }
}

/// <summary>Paints the canvases over the 3D view with the game's font, and over them a notice when progress isn't saved.</summary>
internal sealed class UiPart : IDesktopPart
{
    private readonly RaylibUiPainter painter;
    private readonly StorageNotice notice;
    public UiPart(Engine engine)
    {
        painter = new RaylibUiPainter(engine);
        notice = new StorageNotice(engine.GetSystem<DataDirectoryAccess>());
    }
    public void Open() => painter.Load();
    public void DrawOverlay()
    {
        painter.Draw();
        notice.Draw();
    }
    public void Close() => painter.Unload();
}

/// <summary>Opens the sound device (the game runs silent without one) and closes it with the window.</summary>
internal sealed class AudioPart : IDesktopPart
{
    private readonly Engine engine;
    private RaylibAudioOutput? output;
    public AudioPart(Engine engine) => this.engine = engine;
    public void Open() => engine.GetSystem<AudioSystem>().Output = output = new RaylibAudioOutput(engine.Log);
    public void DrawOverlay() { }
    public void Close()
    {
        engine.GetSystem<AudioSystem>().Output = null;
        output?.Close();
    }
}
