using System.Numerics;
using Skychase.Platform.Ads;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Ads;

/// <summary>
/// Keeps the top rows of a HUD (the countdown, the stage line under it) clear of the ads banner:
/// while a banner shows at the top of the window and would reach within <see cref="margin"/> of
/// the first of <see cref="rects"/>, they all move down together by as much, and back up when it
/// goes. The banner keeps its place; what the player must read makes room for it, whatever the
/// window's shape and the UI's scale.
/// </summary>
public sealed partial class BannerClearance : Component
{
    /// <summary>The rectangles that move, the first the one nearest the top (laid out while the HUD shows).</summary>
    [Required] public UiRect[] rects = Array.Empty<UiRect>();
    /// <summary>Reference pixels kept between the banner and the first rectangle.</summary>
    [ValueRange(0, 200)] public float margin = 8f;

    [RuntimeOnly] private Vector2[] placed = Array.Empty<Vector2>();
    [RuntimeOnly] private Canvas? canvas;
    /// <summary>How far down the rectangles are now, in reference pixels.</summary>
    [RuntimeOnly] private float moved;

    public float Moved => moved;

    protected override void OnCreate()
    {
        canvas = GetComponentInParent<Canvas>();
        placed = new Vector2[rects.Length];
        for (var i = 0; i < rects.Length; i++) placed[i] = rects[i].anchoredPosition;
    }

    // After the systems' late frame has put the banner where it shows; the move is laid out in the next frame.
    protected override void OnLateFrame()
    {
        if (canvas == null || rects.Length == 0) return;
        var wanted = 0f;
        var screen = Engine.Screen;
        if (Engine.GetSystem<AdsMediation>().BannerScreenBox is { } banner && banner.Y < screen.Height / 2f)
        {
            var scale = canvas.ScaleFor(screen.Width, screen.Height, Engine.GetSystem<UiSystem>().PlayerScale);
            // Where the first rectangle's top stands when not moved, in window pixels.
            var top = rects[0].ScreenBox.Y - moved * scale;
            // Nothing while the gap is the margin or more.
            wanted = MathF.Max(0f, (banner.Bottom - top) / scale + margin);
        }
        if (MathF.Abs(wanted - moved) < 0.01f) return;
        moved = wanted;
        for (var i = 0; i < rects.Length; i++) rects[i].anchoredPosition = placed[i] + new Vector2(0f, moved);
    }
}
