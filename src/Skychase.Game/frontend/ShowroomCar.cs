using Skychase.Platform.Core;

namespace Skychase.Game.Frontend;

/// <summary>
/// Puts the car the player drives (the stored one, "VehicleIndex", when it is theirs) on the podium
/// when the menus open, so the main menu never shows a car only browsed; while the garage is open,
/// its browsing decides. The cars are the garage's own list, so a car added to the garage stands
/// here too.
/// </summary>
public sealed partial class ShowroomCar : Component
{
    [Required] public VehicleSelection? garage;

    protected override void OnFirstFrame()
    {
        var cars = garage!.vehicles;
        var index = garage.DrivenVehicle;
        for (var i = 0; i < cars.Length; i++) cars[i].SetActive(i == index);
    }
}
