using Skychase.Platform.Core;
using Skychase.Platform.Input;

namespace Skychase.Game.Vehicle;

/// <summary>
/// The weapon choice, on the weapon holder: exactly one direct child (a weapon) is active. A switch
/// request (the on-screen button bound to <see cref="SwitchWeapon"/>, or the "SwitchWeapon" key or
/// gamepad button) steps to the next weapon in the next frame. The step runs through the indices 0 to
/// N − 12 of the holder's N children and wraps to 0, so the holder's last 11 children are spare mounts
/// that the button never reaches and that stay inactive.
/// </summary>
public sealed partial class weaponswitch : Component
{
    public const string SwitchButton = "SwitchWeapon";
    /// <summary>How many of the holder's last children the cycle leaves out.</summary>
    private const int SpareMounts = 11;

    public int selectedweapon;
    /// <summary>A switch was asked for and not yet made; presses before it is handled count once.</summary>
    public bool tru;

    protected override void OnFirstFrame() => SelectWeapon();

    protected override void OnFrame()
    {
        // The key switches weapons in play only, as the on-screen button can't be reached behind a dialogue.
        if (Time.TimeScale > 0f && Engine.GetSystem<VirtualInput>().GetButtonDown(SwitchButton)) SwitchWeapon();
        if (!tru) return;
        var current = selectedweapon;
        var count = Transform.ChildCount;
        var next = current < count - (SpareMounts + 1) ? current + 1 : 0;
        tru = false;
        selectedweapon = next;
        if (next != current) SelectWeapon();
    }

    public void SwitchWeapon() => tru = true;

    private void SelectWeapon()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.SetActive(i == selectedweapon);
    }
}
