/*
 * Runs the target dummy from its content template in a whole GameWorld and checks how it loses
 * health, breaks and comes back. Both tests start from Dummy(). The first calls ApplyDamage
 * directly, the second fires the player's launchers at it. The expected figures come from the
 * templates, so changing health or damage there changes them here.
 */
using System.Numerics;
using Skychase.Game.Vehicle;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Physics;
using Skychase.Platform.Weapons;

namespace Skychase.Game.Tests.Vehicle;

public class WeaponsTargetDummyTests
{
    private static (GameWorld, TargetDummy) Dummy()
    {
        var w = new GameWorld();
        // The content has to be registered first, because the template looked up on the next line
        // comes from it.
        new ContentLibrary(w.Engine.Options.ContentRoot, new[] { GameAssembly.Assembly }).Register(w.Engine);
        var dummy = w.Engine.Spawn(w.Engine.GetSystem<TemplateSystem>().Template("weapons/TargetDummy"), new Vector3(0, 0, -20), Quaternion.Identity);
        w.Frames(1);
        return (w, dummy.GetComponent<TargetDummy>()!);
    }

    [Fact]
    public void Hits_count_down_the_bar_and_at_zero_it_breaks_apart_then_stands_up_whole()
    {
        var (w, dummy) = Dummy();
        var fill = dummy.healthFill!;
        var fullWidth = fill.LocalScale.X;
        var shooter = w.Engine.CreateObject("Player");

        // 10 off a full 40 leaves 30, and the fill shrinks to 30 / 40 = 0.75 of its full width.
        dummy.ApplyDamage(new DamageRecord { amount = 10, source = shooter });
        Assert.Equal(30, dummy.Health);
        Assert.Equal(fullWidth * 0.75f, fill.LocalScale.X, 4);
        Assert.Same(shooter, dummy.LastAttacker);

        // 35 is more than the 30 left. Health stops at 0 instead of going to -5, and the later hit
        // on the broken dummy leaves it there.
        dummy.ApplyDamage(new DamageRecord { amount = 35 });
        Assert.True(dummy.Broken);
        Assert.False(dummy.body!.ActiveSelf);
        Assert.False(dummy.GetComponent<BoxCollider>()!.Enabled);
        Assert.NotNull(w.Engine.FindComponent<Effect>());
        dummy.ApplyDamage(new DamageRecord { amount = 5 });
        Assert.Equal(0, dummy.Health);

        w.RunFor(dummy.respawnSeconds + 0.1f);
        Assert.False(dummy.Broken);
        Assert.Equal(40, dummy.Health);
        Assert.True(dummy.body.ActiveSelf);
        Assert.True(dummy.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(fullWidth, fill.LocalScale.X, 4);
    }

    [Fact]
    public void The_player_s_machine_gun_and_rockets_reach_it_through_the_templates()
    {
        var (w, dummy) = Dummy();
        var car = w.Engine.CreateObject("Car");
        car.Transform.Position = new Vector3(0, 0.5f, 0);
        var rb = car.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        car.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        var weapons = w.Engine.Spawn(w.Engine.GetSystem<TemplateSystem>().Template("weapons/PlayerWeapons"), new Vector3(0, 1.3f, 0), Quaternion.Identity, car.Transform);
        w.Frames(1);
        var gun = weapons.Transform.Find("MachineGun")!.GameObject.GetComponent<Launcher>()!;
        var rockets = weapons.Transform.Find("RocketLauncher")!.GameObject.GetComponent<Launcher>()!;

        Assert.True(gun.Fire());
        w.RunFor(0.5f);
        Assert.Equal(38, dummy.Health);
        // The damage is credited to the car that carries the weapons, not to the launcher or its
        // shot.
        Assert.Same(car, dummy.LastAttacker);

        weapons.GetComponent<weaponswitch>()!.SwitchWeapon();
        w.Frames(1);
        Assert.True(rockets.Fire());
        w.RunFor(1f);
        // The gun took 2 (40 to 38), and one rocket takes 15 more (38 to 23).
        Assert.Equal(23, dummy.Health);
    }
}
