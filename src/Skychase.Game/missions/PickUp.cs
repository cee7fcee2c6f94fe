using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Game.Missions;

/// <summary>A pick-up point: the player's vehicle driving into it stops there and its passengers board; the point is used up.</summary>
public sealed partial class PickUp : Component
{
    public Passenger? _passenger;

    protected override void OnCollisionEnter(GameObject other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        GameManager.Instance!.activePlayer!.GetComponent<Rigidbody>()!.IsKinematic = true;
        _passenger!.iswalk = true;
        _passenger.Screencontroller();
        Remove(GameObject);
    }
}
