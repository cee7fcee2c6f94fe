using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Ui;

/// <summary>
/// The root of a screen-space UI. Its widgets are laid out in reference pixels and scaled to the
/// window: the scale blends (geometrically) between fitting the width and fitting the height by
/// <see cref="matchWidthOrHeight"/> (0 = width, 1 = height), or, with <see cref="fitWholeLayout"/>,
/// is the largest that shows the whole reference layout in a window of any shape. The player's UI
/// scale (<see cref="UiSystem.PlayerScale"/>) multiplies it; a canvas that fits its whole layout
/// grows no larger than that. Canvases draw in ascending <see cref="sortOrder"/>, later ones on top.
/// A canvas inside another is laid out on its own, over the whole window.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1280f, 720f);
    public float matchWidthOrHeight = 0.5f;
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
    public int sortOrder;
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
        if (fitWholeLayout)
        {
            var whole = MathF.Min(toWidth, toHeight);
            return MathF.Min(whole * playerScale, whole);
        }
        var logWidth = MathF.Log2(toWidth);
        var logHeight = MathF.Log2(toHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * Math.Clamp(matchWidthOrHeight, 0f, 1f)) * playerScale;
    }

    // PERF: the frame's lists get room for all of this canvas's widgets as its scene loads.
    protected internal override void OnPrepare() => Engine.GetSystem<UiSystem>().MakeRoomFor(this);

    protected internal override void OnEnable() => Engine.GetSystem<UiSystem>().Register(this);
    protected internal override void OnDisable() => Engine.GetSystem<UiSystem>().Unregister(this);
}
