using Skychase.Game.Play;
using Skychase.Platform.Animation;
using Skychase.Platform.Core;

namespace Skychase.Game.Enemies;

/// <summary>
/// Points the look-at followers on its object and below at the player's vehicle, and again whenever
/// the hub's vehicle changes, so an enemy placed from a template (its wheels, a turret's barrels, a
/// robot's gun arms) turns towards the player without a scene path to it.
/// </summary>
public sealed partial class AimAtPlayer : Component
{
    [RuntimeOnly] private readonly List<LookAtFollower> followers = new();
    [RuntimeOnly] private GameObject? aimedAt;

    // PERF: the list gets its room as the scene loads, not in the first frame of an enemy that joins the fight in play.
    protected override void OnPrepare()
    {
        GameObject.GetComponentsInChildren(followers, includeInactive: true);
        followers.Clear();
    }

    protected override void OnFirstFrame() => GameObject.GetComponentsInChildren(followers, includeInactive: true);

    protected override void OnFrame()
    {
        var player = GameManager.Instance?.activePlayer;
        if (player == aimedAt) return;
        aimedAt = player;
        foreach (var f in followers) f.target = player?.Transform;
    }
}
