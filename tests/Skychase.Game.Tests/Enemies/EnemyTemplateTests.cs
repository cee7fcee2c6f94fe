/*
 * Runs the enemy templates from the game's content against a player car, so that a change to a
 * template or to the components it relies on shows up here. Arena loads the content and gives the
 * car a solid hull; Place spawns a template by its path. The tests then let the enemies act by
 * themselves, shoot them with the player's weapon or deliver damage directly, and check chase,
 * volleys, death and wrecks.
 */
using System.Numerics;
using Skychase.Game.Enemies;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Physics;
using Skychase.Platform.Weapons;

namespace Skychase.Game.Tests.Enemies;

/// <summary>The game's enemy templates in a small arena with real trigger volumes and the player's car as a kinematic body.</summary>
public class EnemyTemplateTests
{
    /// <summary>
    /// The box sits on a child object, so that child carries the "Player" tag as well. Its length
    /// of 4.3 matters to the range test: half of it, 2.15, adds to the distance at which an enemy's
    /// volume is first touched. Being kinematic, the car isn't moved by forces or gravity.
    /// </summary>
    private static (EnemyArena, GameObject Car) Arena()
    {
        var arena = new EnemyArena(loadContent: true);
        var car = arena.Player;
        car.Transform.Position = new Vector3(0, 0.45f, 0);
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var hull = arena.Engine.Add(new GameObject("Hull"), car.Transform);
        hull.Tag = "Player";
        hull.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 0.8f, 4.3f);
        hull.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        return (arena, car);
    }

    /// <summary>
    /// Needs an arena made with loadContent, as Arena does, because the template is looked up by
    /// its path among the registered content.
    /// </summary>
    private static GameObject Place(EnemyArena arena, string template, Vector3 at) =>
        arena.Engine.Spawn(arena.Engine.GetSystem<TemplateSystem>().Template(template), at, Quaternion.Identity);

    [Theory]
    [InlineData("enemies/EnemyCar")]
    [InlineData("enemies/FlyingEnemyCar")]
    [InlineData("enemies/TowerGun")]
    [InlineData("enemies/Robot")]
    [InlineData("enemies/Vehicle")]
    public void Each_enemy_runs_beside_the_player_without_a_failing_hook_and_is_seen_by_the_lock_on(string template)
    {
        var (arena, _) = Arena();
        var enemy = Place(arena, template, new Vector3(12, 0, -12));
        arena.RunFor(6f);
        Assert.True(enemy.IsAlive);
        var tagged = new List<GameObject>();
        // Of the five paths only "enemies/Vehicle" ends in "Vehicle"; the others are looked up as
        // "VehicleAi". The tagged object must belong to this enemy and have a box that isn't a
        // trigger.
        arena.Engine.FindAllWithTag(template.EndsWith("Vehicle") ? "Vehicle" : "VehicleAi", tagged);
        Assert.Contains(tagged, t => t.Transform.IsChildOf(enemy.Transform) && t.GetComponent<BoxCollider>() is { isTrigger: false });
    }

    [Fact]
    public void The_enemy_car_chases_stops_within_range_faces_the_car_and_its_volleys_hurt()
    {
        var (arena, car) = Arena();
        var enemy = Place(arena, "enemies/EnemyCar", new Vector3(0, 0, -28));
        var hub = arena.Hub.Hub;
        arena.RunFor(1.5f);
        Assert.True(enemy.Transform.Position.Z > -28f, "it drives towards the car");
        arena.RunFor(8f);

        Assert.False(enemy.GetComponent<Platform.Navigation.NavAgent>()!.Enabled);
        // It stops as the car's hull enters its volume: 18 from its centre, plus half the hull.
        Assert.InRange(Vector3.Distance(enemy.Transform.Position, car.Transform.Position), 15f, 22f);
        var toCar = Vector3.Normalize(car.Transform.Position - enemy.Transform.Position);
        Assert.True(Vector3.Dot(enemy.Transform.Forward, toCar) > 0.99f);
        // The bound is 100 - 2 * 2.5 * 2 = 90, that is, at least four hits of 2.5.
        Assert.True(hub.PlayerHealth <= 100f - 2 * 2.5f * 2, $"health {hub.PlayerHealth} after several volleys");
        // Damage arrives in whole hits of 2.5. Multiples of 2.5 in this range are exact as floats,
        // so the remainder can be compared with 0 without a tolerance.
        Assert.Equal(0f, (100f - hub.PlayerHealth) % 2.5f);
    }

    [Fact]
    public void The_player_s_machine_gun_destroys_enemy_cars_and_each_is_a_kill_step_of_the_level()
    {
        var (arena, car) = Arena();
        arena.Hub.Hub.StartingGame();
        var level = arena.Hub.Stats(0);
        var weapons = arena.Engine.Spawn(arena.Engine.GetSystem<TemplateSystem>().Template("weapons/PlayerWeapons"), car.Transform.Position + new Vector3(0, 1.3f, 0), Quaternion.Identity, car.Transform);
        var gun = weapons.Transform.Find("MachineGun")!.GameObject.GetComponent<Launcher>()!;
        var raiders = new[] { Place(arena, "enemies/EnemyCar", new Vector3(-4, 0, -40)), Place(arena, "enemies/EnemyCar", new Vector3(4, 0, -40)) };
        arena.Frames();
        foreach (var raider in raiders)
        {
            // With agent and AI switched off, the raiders stay about 40 away and don't drive or
            // fire at the car while the gun is tested.
            raider.GetComponent<Platform.Navigation.NavAgent>()!.Enabled = false;
            raider.GetComponent<EnemyCarAI>()!.Enabled = false;
        }

        foreach (var raider in raiders)
        {
            // Each raider gets at most 12 s of game time. A beaten one is deactivated, which ends
            // the loop early; the gun is aimed afresh each frame at a point 0.9 above its origin.
            for (var t = 0f; t < 12f && raider.ActiveSelf; t += GameWorld.Frame)
            {
                weapons.Transform.LookAt(raider.Transform.Position + new Vector3(0, 0.9f, 0));
                gun.Fire();
                arena.Frames();
            }
            Assert.False(raider.ActiveSelf);
        }
        // Both kills together complete the first stage, so the level stands at stage 1 with that
        // checkpoint active.
        Assert.Equal(1, level.CurrentStage);
        Assert.True(level.Checkpoints[1].ActiveSelf);
    }

    [Theory]
    [InlineData("enemies/TowerGun", 90)]
    [InlineData("enemies/Robot", 60)]
    public void Tower_guns_and_robots_take_the_weapons_damage_blow_up_and_go(string template, int health)
    {
        var (arena, _) = Arena();
        var enemy = Place(arena, template, new Vector3(15, 0, -30));
        arena.Frames();
        // The solid box may sit on the enemy itself or on its "Rig" child. Damage has to go to the
        // object that has it, while the health component is on the enemy either way.
        var hitBox = enemy.GetComponent<BoxCollider>() is { isTrigger: false } own ? enemy : enemy.Transform.Find("Rig")!.GameObject;
        // 90 takes six hits of 15 and 60 takes four, both ending on exactly zero. NotNull makes
        // sure that every hit, the fatal one too, finds a receiver.
        for (var dealt = 0; dealt < health; dealt += 15)
            Assert.NotNull(DamageMessage.Deliver(hitBox, new DamageRecord { amount = 15 }));
        var life = enemy.GetComponent<MuscleCarHealthFunctionality>()!;
        Assert.True(life.IsDead);
        Assert.False(life.HealthCanvas!.ActiveSelf);
        // Just past the 2.5 s after which a destroyed enemy is removed.
        arena.RunFor(2.6f);
        Assert.False(enemy.IsAlive);
    }

    [Fact]
    public void A_destroyed_truck_leaves_its_wreck_where_it_stood()
    {
        var (arena, _) = Arena();
        var truck = Place(arena, "enemies/Vehicle", new Vector3(-10, 0, -20));
        arena.Frames();
        DamageMessage.Deliver(truck, new DamageRecord { amount = 15 });
        Assert.True(truck.IsAlive);
        // The second hit brings the damage to 30, which destroys the truck; the frame after it
        // lets the removal take effect.
        DamageMessage.Deliver(truck, new DamageRecord { amount = 15 });
        arena.Frames();
        Assert.False(truck.IsAlive);
        // The wreck is looked up by name, so renaming that object in the content breaks this test.
        var wreck = arena.Engine.Find("VehicleWreck");
        Assert.NotNull(wreck);
        Assert.Equal(new Vector3(-10, 0, -20), wreck!.Transform.Position);
    }
}
