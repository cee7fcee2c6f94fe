using Skychase.Platform.Core;
using Skychase.Platform.Rendering;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Game.Play;

/// <summary>Shows the picture of the chosen level: four pictures for the first eight levels, in pairs two apart; later levels keep the configured one.</summary>
[RequiresComponent(typeof(Image))]
public sealed partial class TotalKilledImages : Component
{
    // One for each pair of the first eight levels.
    [Required, Length(4, 4)] public Picture[] totalKilled = Array.Empty<Picture>();
    private int levelvalue;

    protected override void OnFirstFrame()
    {
        levelvalue = Engine.GetSystem<Preferences>().GetInt("Level");
        var entry = levelvalue switch
        {
            0 or 2 => 0,
            1 or 3 => 1,
            4 or 6 => 2,
            5 or 7 => 3,
            _ => -1,
        };
        if (entry >= 0) GetComponent<Image>()!.picture = totalKilled[entry];
    }
}
