using Skychase.Platform.Core;

namespace Skychase.Game.Frontend;

/// <summary>Shows one of two panels, stepped with the left ("lft") and right ("rght") buttons, wrapping round.</summary>
public sealed partial class changepanel : Component
{
    public GameObject? lft;
    public GameObject? rght;
    public GameObject[] scenepanel = Array.Empty<GameObject>();
    public int vindex;

    protected override void OnFrame()
    {
        foreach (var p in scenepanel) p.SetActive(false);
        scenepanel[vindex].SetActive(true);
    }

    public void SceneClick(string click)
    {
        if (click == "rght")
        {
            vindex++;
            if (vindex > 1) vindex = 0;
        }
        else if (click == "lft")
        {
            vindex--;
            if (vindex < 0) vindex = 1;
        }
    }
}
