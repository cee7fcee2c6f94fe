using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Vehicles;

namespace Skychase.Game.Vehicle;

/// <summary>
/// Each time it is enabled, points the chase camera on its object at the player's car (the hub's
/// <c>activePlayer</c>), when there is one, with that car's own chase distance, height and easing,
/// on the road and in flight.
/// </summary>
[RequiresComponent(typeof(VehicleCamera))]
public sealed partial class PlayerCarCamera : Component
{
    protected override void OnEnable()
    {
        var player = IsLive(GameManager.Instance) ? GameManager.Instance!.activePlayer : null;
        if (player == null || !player.IsAlive) return;
        var camera = GetComponent<VehicleCamera>()!;
        camera.car = player.GetComponent<DrivingController>();
        player.GetComponent<CamStats>()?.ApplyTo(camera);
    }
}
