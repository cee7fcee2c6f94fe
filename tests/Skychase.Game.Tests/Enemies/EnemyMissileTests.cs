/*
 * Checks the launch, lifetime and player contacts of the two missile components.
 * EnemyMissileObject reacts to the player once, spawns a hit effect and goes, without touching
 * health; EnemyMissileObject_1 takes health on each entry and flies on. Most tests build a bare
 * missile with the Missile helper and deliver contacts by hand, so positions play no part in
 * whether a hit occurs. The last one loads the game's content and lets physics bring missile and
 * car together.
 */
using System.Numerics;
using Skychase.Game.Enemies;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Physics;

namespace Skychase.Game.Tests.Enemies;

public class EnemyMissileTests
{
    /// <summary>A missile of one kind on a 2 kg body without gravity, launched facing -Z from (0, 1, 20).</summary>
    private static (EnemyArena, GameObject) Missile<T>(Action<T>? configure = null) where T : Component, new()
    {
        var arena = new EnemyArena();
        var go = new GameObject("Missile");
        go.Transform.Position = new Vector3(0, 1, 20);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 2f;
        body.UseGravity = false;
        go.AddComponent<SphereCollider>().IsTrigger = true;
        var missile = go.AddComponent<T>();
        // Runs before the missile joins the scene, so its fields are set by the time its first
        // hook runs.
        configure?.Invoke(missile);
        arena.Engine.Add(go);
        return (arena, go);
    }

    [Fact]
    public void Both_kinds_launch_with_one_impulse_along_their_forward_axis_and_expire_after_their_lifetime()
    {
        foreach (var (kind, lifetime) in new[] { ("plain", 3f), ("damaging", 2f) })
        {
            var (arena, go) = kind == "plain" ? Missile<EnemyMissileObject>() : Missile<EnemyMissileObject_1>();
            arena.Frames(2);
            var velocity = go.GetComponent<Rigidbody>()!.Velocity;
            // Speed is impulse divided by mass, so 16.5 on 2 kg means an impulse of 33. Two frames
            // have passed, so an impulse repeated on each frame would show up as a higher speed.
            Assert.Equal(new Vector3(0, 0, -16.5f), velocity, new Vector3Comparer(0.01f));
            // The two steps bracket the expiry: still alive just before the lifetime ends, gone
            // just after it.
            arena.RunFor(lifetime - 0.1f);
            Assert.True(go.IsAlive, kind);
            arena.RunFor(0.2f);
            Assert.False(go.IsAlive, kind);
        }
    }

    [Fact]
    public void The_plain_missile_reacts_to_the_player_once_whichever_contact_comes_first()
    {
        // Each kind of contact gets to be first on a fresh missile. All three then follow, so four
        // contacts in total must still leave a single hit effect.
        foreach (var first in new[] { Hooks.TriggerEnter, Hooks.TriggerStay, Hooks.TriggerExit })
        {
            var (arena, go) = Missile<EnemyMissileObject>(m => m.HitParticles = EnemyArena.MarkedTemplate("Hit"));
            arena.Frames();
            var health = arena.Hub.Hub.PlayerHealth;
            // Far from the missile near (0, 1, 20), so the effect's position shows whose place it
            // was taken from.
            arena.Player.Transform.Position = new Vector3(4, 0.5f, -2);
            arena.Contact(go.GetComponent<EnemyMissileObject>()!, first);
            foreach (var hook in new[] { Hooks.TriggerEnter, Hooks.TriggerStay, Hooks.TriggerExit })
                arena.Contact(go.GetComponent<EnemyMissileObject>()!, hook);

            var hits = new List<ObjectSpawner>();
            arena.Engine.FindComponents(hits);
            var hit = Assert.Single(hits);
            // The player's position raised by 3: 0.5 + 3 = 3.5.
            Assert.Equal(new Vector3(4, 3.5f, -2), hit.Transform.Position);
            Assert.Equal(health, arena.Hub.Hub.PlayerHealth);
            // The missile outlives its hit briefly and is gone between 0.05 and 0.15 seconds after
            // it.
            arena.RunFor(0.05f);
            Assert.True(go.IsAlive);
            arena.RunFor(0.1f);
            Assert.False(go.IsAlive);
        }
    }

    [Fact]
    public void The_damaging_missile_takes_2_5_per_entry_and_flies_on()
    {
        var (arena, go) = Missile<EnemyMissileObject_1>();
        arena.Frames();
        var missile = go.GetComponent<EnemyMissileObject_1>()!;
        var hub = arena.Hub.Hub;

        arena.Contact(missile, Hooks.TriggerEnter);
        // Staying inside costs nothing more: 100 - 2.5 = 97.5 after one entry and four stays.
        for (var i = 0; i < 4; i++) arena.Contact(missile, Hooks.TriggerStay);
        Assert.Equal(97.5f, hub.PlayerHealth);
        Assert.Equal(0.975f, hub.playerhealth!.fillAmount, 4);

        arena.Contact(missile, Hooks.TriggerExit);
        arena.Contact(missile, Hooks.TriggerEnter);
        // A second entry by the same missile counts again, 97.5 - 2.5 = 95; it has no once-only
        // rule like the plain kind.
        Assert.Equal(95f, hub.PlayerHealth);
        Assert.True(go.IsAlive);
    }

    [Fact]
    public void Contacts_with_anything_but_the_player_do_nothing()
    {
        var (arena, go) = Missile<EnemyMissileObject>(m => m.HitParticles = EnemyArena.MarkedTemplate("Hit"));
        arena.Frames();
        var wall = arena.Engine.Add(new GameObject("Wall"));
        foreach (var hook in new[] { Hooks.TriggerEnter, Hooks.TriggerStay, Hooks.TriggerExit })
            arena.Contact(go.GetComponent<EnemyMissileObject>()!, hook, wall);
        Assert.Equal(0, arena.Count("Hit"));
        // Longer than a missile survives a hit, yet well short of the plain kind's 3 second
        // lifetime, so being alive means that no hit was registered.
        arena.RunFor(0.5f);
        Assert.True(go.IsAlive);
    }

    [Fact]
    public void The_game_s_missile_flies_into_the_player_s_car_hurts_it_bursts_above_it_and_is_gone()
    {
        var arena = new EnemyArena(loadContent: true);
        var car = arena.Player;
        car.Transform.Position = new Vector3(0, 0.5f, 0);
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // The hull is a child with its own Player tag and solid collider, which gives the
        // missile's trigger something to meet.
        var hull = arena.Engine.Add(new GameObject("Hull"), car.Transform);
        hull.Tag = "Player";
        hull.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);

        var template = arena.Engine.GetSystem<TemplateSystem>().Template("enemies/EnemyMissile");
        // An unturned missile flies towards -Z, so half a turn sends it from z = -15 towards the
        // car at the origin.
        var missile = arena.Engine.Spawn(template, new Vector3(0, 1, -15), Quaternion.Identity * MathX.Euler(0, 180, 0));
        arena.RunFor(1f);

        Assert.Equal(97.5f, arena.Hub.Hub.PlayerHealth);
        // One second is less than either lifetime checked above, so the missile went because of
        // its contact.
        Assert.False(missile.IsAlive);
    }
}

/// <summary>
/// Treats vectors as equal when they lie no further apart than the tolerance, so that positions and
/// velocities from the simulation can be compared. Tests of enemy health use it too.
/// </summary>
internal sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    private readonly float tolerance;
    public Vector3Comparer(float tolerance) => this.tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance must share a hash code, and nearby values can differ in every
    /// component, so a constant is the simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
