using Skychase.Game.Play;
using Skychase.Game.Vehicle;
using Skychase.Platform.Core;

namespace Skychase.Game.Enemies;

/// <summary>
/// A trigger that puts the player's vehicle back at <see cref="start"/>, at rest, when it enters: the
/// drop beyond the edge of a proving ground, so a car that left the ground comes back to play.
/// </summary>
public sealed partial class RespawnZone : PlayerTrigger
{
    public Transform? start;

    protected override void OnPlayerEntered(GameObject player)
    {
        if (start == null) return;
        var vehicle = GameManager.Instance?.activePlayer ?? player.Transform.Root.GameObject;
        VehiclePlacement.Place(vehicle, start.Position, start.Rotation);
        Engine.Log.Write($"'{vehicle.Name}' went over the edge and is back at the start.");
    }
}
