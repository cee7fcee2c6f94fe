using Skychase.Platform.Core;
using Skychase.Platform.Storage;

namespace Skychase.Game.Frontend;

/// <summary>
/// Puts the stored car ("VehicleIndex", the one play spawns) on the podium when the menus open, so
/// the main menu shows the player's own car; while the garage is open, its browsing decides. The
/// cars are the garage's own list, so a car added to the garage stands here too.
/// </summary>
public sealed partial class ShowroomCar : Component
{
    [Required] public VehicleSelection? garage;

    protected override void OnFirstFrame()
    {
        var cars = garage!.vehicles;
        var index = Engine.GetSystem<Preferences>().GetInt("VehicleIndex");
        // An index the podium has no car for shows the free car, as the garage does.
        if (index < 0 || index >= cars.Length) index = 0;
        for (var i = 0; i < cars.Length; i++) cars[i].SetActive(i == index);
    }
}
