using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Input;

namespace Skychase.Game.Vehicle;

/// <summary>
/// The on-screen controls' way to the player's vehicle (the hub's <c>activePlayer</c>), so the
/// controls canvas needs no path into the car: its Fly, Land and weapon buttons call
/// <see cref="Fly"/>, <see cref="Land"/> and <see cref="SwitchWeapon"/> here. The keyboard and
/// gamepad reach Fly and Land through the buttons "Fly" and "Land"; the weapon holder reads
/// "SwitchWeapon" itself.
/// </summary>
public sealed partial class PlayerVehicleButtons : Component
{
    /// <summary>The weapon holder's path below the vehicle's root; it gets the message "SwitchWeapon".</summary>
    public string weaponHolder = "WeaponMount/WeaponHolder";

    public void Fly() => Modes()?.AirMode();

    public void Land() => Modes()?.GroundMode();

    public void SwitchWeapon() => Player()?.Transform.Find(weaponHolder)?.GameObject.SendMessage("SwitchWeapon");

    protected override void OnFrame()
    {
        if (Time.TimeScale == 0f) return;
        var modes = Modes();
        if (modes == null) return;
        var input = Engine.GetSystem<VirtualInput>();
        // Fly and Land may share a key: the one that applies is the one whose button shows.
        var flying = modes.LandButton != null && modes.LandButton.ActiveSelf;
        if (!flying && input.GetButtonDown("Fly")) modes.AirMode();
        else if (flying && input.GetButtonDown("Land")) modes.GroundMode();
    }

    private static GameObject? Player()
    {
        var player = IsLive(GameManager.Instance) ? GameManager.Instance!.activePlayer : null;
        return player != null && player.IsAlive ? player : null;
    }

    private static FlyingControl? Modes() => Player()?.GetComponent<FlyingControl>();
}
