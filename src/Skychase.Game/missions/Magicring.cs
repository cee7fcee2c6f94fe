using Skychase.Game.Play;
using Skychase.Platform.Core;

namespace Skychase.Game.Missions;

/// <summary>The start ring: passing it starts the current level and hides the objects that only stand before the start.</summary>
public sealed partial class Magicring : PlayerTrigger
{
    public GameObject[] collidehide = Array.Empty<GameObject>();

    protected override bool TakenOnEntry => true;

    protected override void OnPlayerEntered(GameObject player)
    {
        var hub = GameManager.Instance!;
        hub.ShowObject();
        hub.StartingGame();
        foreach (var o in collidehide) o.SetActive(false);
    }
}
