using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Ui;

/// <summary>
/// The root of a screen-space UI. Its widgets are laid out in reference pixels and scaled to the
/// window: the scale blends (geometrically) between fitting the width and fitting the height by
/// <see cref="matchWidthOrHeight"/> (0 = width, 1 = height), or, with <see cref="fitWholeLayout"/>,
/// is the largest that shows the whole reference layout in a window of any shape. The player's UI
/// scale (<see cref="UiSystem.PlayerScale"/>) multiplies it (up to <see cref="maxPlayerScale"/>), but
/// a canvas grows no larger than keeps its <see cref="wholeArea"/> (the whole layout, with
/// <see cref="fitWholeLayout"/>) on screen. Canvases draw in ascending <see cref="sortOrder"/>, later
/// ones on top. A canvas inside another is laid out on its own, over the whole window.
/// </summary>
public sealed partial class Canvas : Component
{
    [ValueRange(16, 16384)] public Vector2 referenceResolution = new(1280f, 720f);
    [ValueRange(0, 1)] public float matchWidthOrHeight = 0.5f;
    /// <summary>
    /// Shows the whole reference layout whatever the window's shape (a window wider than it scales
    /// to the height, a narrower one to the width), so a menu laid out for 16:9 neither squeezes into
    /// a 21:9 window's middle nor loses its sides at 4:3; the player's UI scale can shrink it, not
    /// push it off the window.
    /// </summary>
    public bool fitWholeLayout;
    /// <summary>
    /// The most of the player's UI scale this canvas takes: a layout crowded at the window's edges
    /// (the HUD round the view) grows only as far as it stays apart. The player's smaller scales
    /// always apply.
    /// </summary>
    [ValueRange(UiSystem.MinPlayerScale, UiSystem.MaxPlayerScale)] public float maxPlayerScale = UiSystem.MaxPlayerScale;
    /// <summary>
    /// Reference pixels round the middle of the layout that always stay whole on screen (a screen's
    /// frame, a dialogue's card; a HUD's width, for its corners to stay apart), however large the
    /// player's UI scale asks, and at any window shape; a side of 0 holds no bound. With
    /// <see cref="fitWholeLayout"/> it is the whole reference layout.
    /// </summary>
    [ValueRange(0)] public Vector2 wholeArea;
    [ValueRange(-1000, 1000)] public int sortOrder;
    /// <summary>Whether keyboard and gamepad focus visits its buttons and sliders (off for the in-game HUD and on-screen controls).</summary>
    public bool navigable = true;
    /// <summary>Takes the pointer and keys even while the game is suspended (the full-screen ad's own canvas).</summary>
    public bool liveWhileSuspended;

    /// <summary>Reference pixels to window pixels for a window of this size, at the player's UI scale <paramref name="playerScale"/>.</summary>
    public float ScaleFor(int width, int height, float playerScale = 1f)
    {
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || width <= 0 || height <= 0) return 1f;
        playerScale = MathF.Min(playerScale, maxPlayerScale);
        var toWidth = width / referenceResolution.X;
        var toHeight = height / referenceResolution.Y;
        var scale = fitWholeLayout
            ? MathF.Min(toWidth, toHeight)
            : MathF.Pow(2f, MathF.Log2(toWidth) + (MathF.Log2(toHeight) - MathF.Log2(toWidth)) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
        var whole = fitWholeLayout ? referenceResolution : wholeArea;
        var most = MathF.Min(whole.X > 0f ? width / whole.X : float.PositiveInfinity, whole.Y > 0f ? height / whole.Y : float.PositiveInfinity);
        return MathF.Min(scale * playerScale, most);
    }

    // PERF: the frame's lists get room for all of this canvas's widgets as its scene loads.
    protected internal override void OnPrepare() => Engine.GetSystem<UiSystem>().MakeRoomFor(this);

    protected internal override void OnEnable() => Engine.GetSystem<UiSystem>().Register(this);
    protected internal override void OnDisable() => Engine.GetSystem<UiSystem>().Unregister(this);
}
