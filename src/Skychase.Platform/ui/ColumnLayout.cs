using Skychase.Platform.Core;

namespace Skychase.Platform.Ui;

/// <summary>
/// Stacks the items it lists, in that order, top to bottom inside its object's rectangle, and
/// sizes that rectangle's height to hold them: an item that is hidden takes no room, so the
/// others close up and the rectangle leaves no gap (a dialogue's buttons, one of which shows only
/// sometimes). The first item's top edge is <see cref="top"/> below the rectangle's top, the items
/// are <see cref="spacing"/> apart, and <see cref="bottom"/> is left under the last one. Items are
/// anchored at the top of the rectangle; their own heights are kept.
/// <para>Laid out when it is switched on and again in every late frame in which an item was shown
/// or hidden, so a change is seen in the frame it is made.</para>
/// </summary>
public sealed partial class ColumnLayout : Component
{
    public UiRect[] items = Array.Empty<UiRect>();
    [ValueRange(0, 10000)] public float top;
    [ValueRange(0, 10000)] public float spacing;
    [ValueRange(0, 10000)] public float bottom;

    [RuntimeOnly] private UiRect? own;
    // Which items were shown at the last layout, one bit each; the first 64 are followed.
    [RuntimeOnly] private ulong shownAtLayout = ulong.MaxValue;

    protected internal override void OnEnable() => Arrange();

    protected internal override void OnLateFrame()
    {
        if (Shown() != shownAtLayout) Arrange();
    }

    /// <summary>Places the shown items and sizes the rectangle round them.</summary>
    public void Arrange()
    {
        own ??= GetComponent<UiRect>();
        shownAtLayout = Shown();
        var y = top;
        var placed = 0;
        foreach (var item in items)
        {
            if (item == null || !item.GameObject.ActiveSelf) continue;
            if (placed++ > 0) y += spacing;
            var height = item.sizeDelta.Y;
            item.anchoredPosition = item.anchoredPosition with { Y = y + item.pivot.Y * height };
            y += height;
        }
        if (own != null) own.sizeDelta = own.sizeDelta with { Y = y + bottom };
    }

    private ulong Shown()
    {
        var bits = 0UL;
        for (var i = 0; i < items.Length && i < 64; i++)
            if (items[i] != null && items[i].GameObject.ActiveSelf) bits |= 1UL << i;
        return bits;
    }
}
