namespace Skychase.Desktop.Window;

/// <summary>
/// A piece of the desktop backend that lives as long as the window: the input reader, the UI
/// painter, the audio output. The window host opens each after the window is up, lets each draw
/// over the 3D view every frame, and closes each before the window goes.
/// </summary>
public interface IDesktopPart
{
    /// <summary>After the window and its graphics context exist, before the first frame.</summary>
    void Open();

    /// <summary>Every frame, after the 3D view is drawn (2D drawing in screen pixels).</summary>
    void DrawOverlay();

    /// <summary>Before the window closes, while the graphics context still exists.</summary>
    void Close();
}
