/*
 * Checks how weaponswitch picks the single child to show. Holder builds a row of plain children
 * and a starting selection; each press is followed by a frame, and Shown reports what is active.
 * Presses before a frame merge into one. The last test drives the PlayerWeapons template with the
 * Tab key instead of direct calls.
 */
using System.Numerics;
using Skychase.Game.Vehicle;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Input;
using Skychase.Platform.Weapons;

namespace Skychase.Game.Tests.Vehicle;

public class WeaponsSwitchTests
{
    /// <summary>
    /// The children exist before the switch is added, and the selection is set before the first
    /// frame, so that frame already shows it.
    /// </summary>
    private static (GameWorld, weaponswitch) Holder(int children, int selected)
    {
        var w = new GameWorld();
        var holder = w.Engine.CreateObject("WeaponHolder");
        for (var i = 0; i < children; i++) w.Engine.CreateObject("Weapon" + i, holder.Transform);
        var sw = holder.AddComponent<weaponswitch>();
        sw.selectedweapon = selected;
        w.Frames(1);
        return (w, sw);
    }

    /// <summary>The index of the one active child, "none", or "several".</summary>
    private static string Shown(weaponswitch sw)
    {
        var active = sw.Transform.Children.Select((c, i) => (c, i)).Where(x => x.c.GameObject.ActiveSelf).Select(x => x.i.ToString()).ToList();
        return active.Count switch { 0 => "none", 1 => active[0], _ => "several" };
    }

    /// <summary>
    /// The last eleven children are left out of the cycle: 15 leave indexes 0 to 3, and 12 leave
    /// only 0. With 3 children the first one still shows. A start of 20 matches no child, so
    /// nothing shows until the first press wraps to 0.
    /// </summary>
    public static TheoryData<int, int, string> Cycles => new()
    {
        // children, starting selection, shown at the start and after each of four presses
        { 15, 0, "0 1 2 3 0" },
        { 14, 0, "0 1 2 0 1" },
        { 13, 0, "0 1 0 1 0" },
        { 12, 0, "0 0 0 0 0" },
        { 3, 0, "0 0 0 0 0" },
        { 15, 2, "2 3 0 1 2" },
        { 15, 20, "none 0 1 2 3" },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void Presses_step_through_all_but_the_last_eleven_children_and_wrap(int children, int selected, string expected)
    {
        var (w, sw) = Holder(children, selected);
        var seen = new List<string> { Shown(sw) };
        for (var press = 0; press < 4; press++)
        {
            sw.SwitchWeapon();
            // A press takes effect in the next frame, so one has to run before Shown is read.
            w.Frames(1);
            seen.Add(Shown(sw));
            // The spare mounts at the end never show.
            for (var i = Math.Max(1, children - 11); i < children; i++) Assert.False(sw.Transform.GetChild(i).GameObject.ActiveSelf);
        }
        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void Several_presses_before_a_frame_count_once()
    {
        var (w, sw) = Holder(15, 0);
        sw.SwitchWeapon();
        sw.SwitchWeapon();
        sw.SwitchWeapon();
        w.Frames(3);
        Assert.Equal("1", Shown(sw));
        // The pending press is used up, so the later frames do not switch again.
        Assert.False(sw.tru);
    }

    private sealed class Keys : IInputSource
    {
        public readonly InputState State = new();
        public void Poll(InputState state) => state.CopyFrom(State);
    }

    [Fact]
    public void The_player_s_weapons_alternate_between_the_machine_gun_and_the_rocket_launcher_on_the_switch_key()
    {
        var w = new GameWorld();
        var keys = new Keys();
        w.Engine.GetSystem<InputSystem>().Source = keys;
        new ContentLibrary(w.Engine.Options.ContentRoot, new[] { GameAssembly.Assembly }).Register(w.Engine);
        var weapons = w.Engine.Spawn(w.Engine.GetSystem<TemplateSystem>().Template("weapons/PlayerWeapons"));
        w.Frames(1);

        var shown = new List<string>();
        for (var press = 0; press < 4; press++)
        {
            // Single throws unless exactly one weapon is active, so this also checks that two
            // never show together. The name is read before the press, so four names cover three
            // switches.
            shown.Add(weapons.Transform.Children.Single(c => c.GameObject.ActiveSelf).GameObject.Name);
            keys.State.SetKey(Key.Tab, true);
            w.Frames(3); // held for three frames: one press
            keys.State.SetKey(Key.Tab, false);
            // A frame with the key up is needed for the next round to count as a new press.
            w.Frames(1);
        }

        Assert.Equal(new[] { "MachineGun", "RocketLauncher", "MachineGun", "RocketLauncher" }, shown);
        Assert.All(weapons.Transform.Children.Take(2), c => Assert.NotNull(c.GameObject.GetComponent<Launcher>()));
    }
}
