using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Ui;

/// <summary>
/// An anchored rectangle inside its parent's (the canvas's at the top). Units are the canvas's
/// reference pixels; X grows to the right and Y downwards, so an anchor of (0, 0) is the parent's
/// top-left corner and (1, 1) its bottom-right.
/// <para>The anchors mark a region of the parent; <see cref="sizeDelta"/> is how much larger the
/// rectangle is than that region (its whole size when both anchors meet), and
/// <see cref="anchoredPosition"/> moves its pivot away from the pivot's place in the region.
/// The object's local scale (X, Y) scales the rectangle and its children about the pivot.</para>
/// </summary>
public sealed partial class UiRect : Component
{
    [ValueRange(0, 1)] public Vector2 anchorMin = new(0.5f, 0.5f);
    [ValueRange(0, 1)] public Vector2 anchorMax = new(0.5f, 0.5f);
    [ValueRange(-10, 10)] public Vector2 pivot = new(0.5f, 0.5f);
    [ValueRange(-100000, 100000)] public Vector2 anchoredPosition;
    [ValueRange(-100000, 100000)] public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Where the rectangle was last laid out, in window pixels.</summary>
    [RuntimeOnly] public Box ScreenBox;

    /// <summary>The rectangle in its parent's units, given the parent's rectangle.</summary>
    public Box Resolve(Box parent)
    {
        var regionMin = parent.Min + anchorMin * parent.Size;
        var regionMax = parent.Min + anchorMax * parent.Size;
        var size = regionMax - regionMin + sizeDelta;
        var pivotAt = regionMin + (regionMax - regionMin) * pivot + anchoredPosition;
        var min = pivotAt - size * pivot;
        return new Box(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The pivot's point in a rectangle this one resolved to.</summary>
    public Vector2 PivotPoint(Box resolved) => resolved.Min + resolved.Size * pivot;

    /// <summary>Fills the parent, whatever its size (a background, a fill area).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }
}
