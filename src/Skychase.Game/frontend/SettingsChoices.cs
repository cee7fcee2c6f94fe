using Skychase.Platform.Core;
using Skychase.Platform.Rendering;

namespace Skychase.Game.Frontend;

/// <summary>Marks the quality level and the control scheme in use on the settings screen (entry i of each list is choice i).</summary>
public sealed partial class SettingsChoices : Component
{
    public GameObject[] qualityMarks = Array.Empty<GameObject>();
    public GameObject[] controlMarks = Array.Empty<GameObject>();

    protected override void OnFrame()
    {
        var quality = Engine.GetSystem<QualitySettings>().CurrentIndex;
        for (var i = 0; i < qualityMarks.Length; i++) qualityMarks[i].SetActive(i == quality);
        var scheme = (int)ControlScheme.Current;
        for (var i = 0; i < controlMarks.Length; i++) controlMarks[i].SetActive(i == scheme);
    }
}
