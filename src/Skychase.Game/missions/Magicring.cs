using Skychase.Game.Play;
using Skychase.Platform.Core;

namespace Skychase.Game.Missions;

/// <summary>The start ring: passing it starts the current level and hides the objects that only stand before the start.</summary>
public sealed class Magicring : Component
{
    public GameObject[] collidehide = Array.Empty<GameObject>();

    protected override void OnTriggerEnter(GameObject other)
    {
        if (!other.CompareTag("Player")) return;
        var hub = GameManager.Instance!;
        hub.ShowObject();
        hub.StartingGame();
        foreach (var o in collidehide) o.SetActive(false);
        Remove(GameObject);
    }
}
