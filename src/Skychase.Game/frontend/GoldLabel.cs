using Skychase.Game.Progress;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>Keeps its text at the stored gold, so every screen's gold display follows purchases and rewards at once.</summary>
[RequiresComponent(typeof(Text))]
public sealed partial class GoldLabel : Component
{
    [RuntimeOnly] private int shown = int.MinValue;

    protected override void OnFrame()
    {
        var gold = playerPreferenceManagerScript.instance?.GetTotalGolds() ?? 0;
        if (gold == shown) return;
        shown = gold;
        GetComponent<Text>()!.text = gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
