using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Minimap;

namespace Skychase.Game.Missions;

/// <summary>Centres the minimap on its object on the hub's active vehicle, from the first frame on and whenever the vehicle changes.</summary>
[RequiresComponent(typeof(Minimap))]
public sealed partial class PlayerMinimap : Component
{
    [RuntimeOnly] private Minimap? map;
    [RuntimeOnly] private GameObject? following;

    protected override void OnFirstFrame()
    {
        map = GetComponent<Minimap>()!;
        Follow();
    }

    // After every other component: the vehicle may have been switched this frame.
    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        var player = IsLive(GameManager.Instance) ? GameManager.Instance!.activePlayer : null;
        if (player == following) return;
        following = player;
        map!.target = player?.Transform;
    }
}
