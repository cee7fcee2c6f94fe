using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>
/// Keeps the whole reference layout of its object's canvas on screen whatever the window's shape:
/// a window wider than the layout scales it to the height, a narrower one to the width. The menus
/// are laid out for 16:9; so a 21:9 window doesn't squeeze their column into the bottom bar and a
/// 4:3 one doesn't cut off the mission grid's sides.
/// </summary>
public sealed partial class WholeLayoutFit : Component
{
    private Canvas? canvas;

    protected override void OnEnable()
    {
        canvas = GetComponent<Canvas>();
        Fit();
    }

    // The UI is laid out at the start of a frame; a resized window is fitted for the next one.
    protected override void OnFrame() => Fit();

    private void Fit()
    {
        var (width, height) = (Engine.Screen.Width, Engine.Screen.Height);
        if (canvas == null || width <= 0 || height <= 0) return;
        var reference = canvas.referenceResolution;
        canvas.matchWidthOrHeight = width * reference.Y >= height * reference.X ? 1f : 0f;
    }
}
