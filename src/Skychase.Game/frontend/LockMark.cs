using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>
/// The padlock over a choice the player hasn't opened yet (a mission's button): its object shows
/// while the choice is locked, and the choice's <see cref="label"/> is dimmed under it.
/// </summary>
public sealed partial class LockMark : Component
{
    public Graphic? label;
    [ValueRange(0, 1)] public float dimmedAlpha = 0.35f;
    [RuntimeOnly] private Color labelColor;
    [RuntimeOnly] private bool labelKept;

    public bool Locked => GameObject.ActiveSelf;

    public void Show(bool locked)
    {
        GameObject.SetActive(locked);
        if (label == null) return;
        if (!labelKept)
        {
            labelColor = label.color;
            labelKept = true;
        }
        label.color = locked ? labelColor with { A = labelColor.A * dimmedAlpha } : labelColor;
    }
}
