using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Ui;

/// <summary>
/// The root of a screen-space UI. Its widgets are laid out in reference pixels and scaled to the
/// window: the scale blends (geometrically) between fitting the width and fitting the height by
/// <see cref="matchWidthOrHeight"/> (0 = width, 1 = height). Canvases draw in ascending
/// <see cref="sortOrder"/>, later ones on top.
/// </summary>
public sealed class Canvas : Component
{
    [ValueRange(16, 16384)] public Vector2 referenceResolution = new(1280f, 720f);
    [ValueRange(0, 1)] public float matchWidthOrHeight = 0.5f;
    [ValueRange(-1000, 1000)] public int sortOrder;
    /// <summary>Whether keyboard and gamepad focus visits its buttons and sliders (off for the in-game HUD and on-screen controls).</summary>
    public bool navigable = true;
    /// <summary>Takes the pointer and keys even while the game is suspended (the full-screen ad's own canvas).</summary>
    public bool liveWhileSuspended;

    /// <summary>Reference pixels to window pixels for a window of this size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || width <= 0 || height <= 0) return 1f;
        var logWidth = MathF.Log2(width / referenceResolution.X);
        var logHeight = MathF.Log2(height / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
    }

    // PERF: the frame's lists get room for all of this canvas's widgets as its scene loads.
    protected internal override void OnPrepare() => Engine.GetSystem<UiSystem>().MakeRoomFor(this);

    protected internal override void OnEnable() => Engine.GetSystem<UiSystem>().Register(this);
    protected internal override void OnDisable() => Engine.GetSystem<UiSystem>().Unregister(this);
}
