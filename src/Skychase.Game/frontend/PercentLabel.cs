/*
 * Polls the slider each frame and rewrites the text only when the rounded percentage changes.
 */
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>Shows a slider's value as a whole percentage ("80%") on its object's text.</summary>
public sealed partial class PercentLabel : Component
{
    public Slider? slider;
    /// <summary>
    /// Starts at -1 so that a slider resting at 0 still gets its "0%" written.
    /// </summary>
    [RuntimeOnly] private int shownPercent = -1;
    [RuntimeOnly] private Text? label;

    protected override void OnEnable() => label = GetComponent<Text>();

    protected override void OnFrame()
    {
        // Midpoints round to even: 0.125 gives 12.5, shown as 12%.
        var percent = (int)MathF.Round(slider!.Value * 100f);
        if (percent == shownPercent || label == null) return;
        shownPercent = percent;
        label.text = percent + "%";
    }
}
