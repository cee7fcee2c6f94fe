/*
 * Tests the two health components enemies use. Armed builds a target around
 * MuscleCarHealthFunctionality, which subtracts the damage given and then removes the object;
 * Counted builds one around CarDamageAi, which takes a fixed amount per weapon hit, deactivates
 * the object and reports a kill to the level. Both helpers run one frame before handing the target
 * over, so tests start from an initialised enemy, apply damage and move the clock to watch the
 * aftermath. The last test joins weapon damage to health through DamageBinding.
 */
using System.Numerics;
using Skychase.Game.Enemies;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Navigation;
using Skychase.Platform.Physics;
using Skychase.Platform.Rendering;
using Skychase.Platform.Ui;
using Skychase.Platform.Weapons;

namespace Skychase.Game.Tests.Enemies;

public class EnemyHealthTests
{
    private sealed class Armed
    {
        /// <summary>
        /// A robot gets no EnemyCarAI, so Ai is null for it and its death has to work without one.
        /// The object is added to the engine after its fields are filled in, and the frame that
        /// follows lets the slider take its range from EnemyHealth.
        /// </summary>
        public Armed(EnemyArena arena, string tag = "VehicleAi", bool robot = false, bool tower = false)
        {
            Arena = arena;
            var go = new GameObject("Target") { Tag = tag };
            go.Transform.Position = new Vector3(5, 0, 5);
            go.Transform.Rotation = MathX.Euler(0, 30, 0);
            go.AddComponent<MeshRenderer>();
            Body = go.AddComponent<BoxCollider>();
            go.AddComponent<NavObstacle>();
            Trigger = go.AddComponent<BoxCollider>();
            Trigger.isTrigger = true;
            Voice = go.AddComponent<AudioSource>();
            if (!robot) Ai = go.AddComponent<EnemyCarAI>();
            var canvas = new GameObject("HealthCanvas");
            canvas.Transform.SetParent(go.Transform, keepWorld: false);
            var part = new GameObject("Arm");
            part.Transform.SetParent(go.Transform, keepWorld: false);
            var blastAt = new GameObject("BlastPoint");
            blastAt.Transform.SetParent(go.Transform, keepWorld: false);
            blastAt.Transform.LocalPosition = new Vector3(0, 2, 0);
            Health = go.AddComponent<MuscleCarHealthFunctionality>();
            Health.EnemyHealth = 20f;
            Health.HealthCanvas = canvas;
            Health.HealthSlider = canvas.AddComponent<Slider>();
            Health.BlastObject = EnemyArena.MarkedTemplate("Blast");
            Health.BlastLocation = blastAt;
            Health.DestructionObjectB = part;
            Health.TriggerCollider = Trigger;
            Health.BodyCollider = Body;
            Health.RobotEnemy = robot;
            Health.TowerGun = tower;
            Health.BlastSound = AudioClip.Load(arena.Engine.Options.ContentRoot, "audio/explosion.synth.yaml");
            Health.DestroyedCar = EnemyArena.MarkedTemplate("Wreck");
            arena.Engine.Add(go);
            arena.Frames();
        }

        public EnemyArena Arena { get; }
        public MuscleCarHealthFunctionality Health { get; }
        public BoxCollider Body { get; }
        public BoxCollider Trigger { get; }
        public AudioSource Voice { get; }
        public EnemyCarAI? Ai { get; }
        public GameObject Object => Health.GameObject;

        /// <summary>
        /// The Blast and Wreck templates carry the same marker but are not added to the engine, so
        /// a match is a spawned copy. Names are compared by prefix.
        /// </summary>
        public ObjectSpawner? Find(string name)
        {
            var found = new List<ObjectSpawner>();
            Arena.Engine.FindComponents(found);
            return found.FirstOrDefault(s => s.GameObject.Name.StartsWith(name, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_slider_follows_the_health_and_exactly_zero_destroys_an_enemy_which_is_gone_2_5_seconds_later()
    {
        var e = new Armed(new EnemyArena());
        Assert.Equal(20f, e.Health.HealthSlider!.MaxValue);
        Assert.Equal(20f, e.Health.HealthSlider.Value);

        e.Health.ReduceEnemyHealth(8f);
        Assert.Equal(12f, e.Health.HealthSlider.Value);
        Assert.False(e.Health.IsDead);
        // 20 - 8 leaves 12, and this second hit of 12 lands on exactly 0, the boundary at which
        // the enemy must already count as destroyed.
        e.Health.ReduceEnemyHealth(12f);

        Assert.True(e.Health.IsDead);
        Assert.False(e.Health.HealthCanvas!.ActiveSelf);
        Assert.False(e.Trigger.Enabled);
        Assert.False(e.Body.Enabled);
        Assert.False(e.Ai!.Enabled);
        Assert.True(e.Health.DestructionObjectB!.ActiveSelf);
        var blast = e.Find("Blast")!;
        // The target's (5, 0, 5) plus the blast point's local (0, 2, 0). The target's turn of 30
        // degrees about the vertical axis leaves that offset unchanged but for rounding, hence the
        // tolerance.
        Assert.Equal(new Vector3(5, 2, 5), blast.Transform.Position, new Vector3Comparer(1e-4f));
        e.Arena.Frames();
        Assert.Single(e.Arena.World.Sounds.Played);
        Assert.Equal(0.7f, e.Voice.Volume);
        // One line per hit, the fatal one included.
        Assert.Equal(2, e.Arena.World.Log.Lines.Count(l => l == "EnemyHealthReduce"));

        // The checks fall about 1.45, 1.55 and 2.55 s after death: the blast goes between the
        // first two, the enemy between the last two.
        e.Arena.RunFor(1.45f);
        Assert.True(blast.GameObject.IsAlive);
        e.Arena.RunFor(0.1f);
        Assert.False(blast.GameObject.IsAlive);
        Assert.True(e.Object.IsAlive);
        e.Arena.RunFor(1f);
        Assert.False(e.Object.IsAlive);
    }

    [Fact]
    public void After_death_more_damage_changes_nothing_and_writes_nothing()
    {
        var e = new Armed(new EnemyArena());
        e.Health.ReduceEnemyHealth(25f);
        var lines = e.Arena.World.Log.Lines.Count;
        e.Health.ReduceEnemyHealth(5f);
        e.Health.ReduceEnemyHealth(5f);
        // 20 - 25 gives -5: health isn't held at zero, and the two later hits of 5 don't lower it
        // further.
        Assert.Equal(-5f, e.Health.EnemyHealth);
        Assert.Equal(lines, e.Arena.World.Log.Lines.Count);
        e.Arena.Frames();
        Assert.Single(e.Arena.World.Sounds.Played);
    }

    [Fact]
    public void A_vehicle_at_zero_is_swapped_at_once_for_its_wreck_at_the_root_without_blast_or_sound()
    {
        var arena = new EnemyArena();
        var root = arena.Engine.Add(new GameObject("Parked"));
        root.Transform.Position = new Vector3(-3, 0, 7);
        root.Transform.Rotation = MathX.Euler(0, 70, 0);
        var look = root.AddComponent<MeshRenderer>();
        var e = new Armed(arena, tag: "Vehicle");
        // keepWorld leaves the target at (5, 0, 5) while its root stands at (-3, 0, 7), so the
        // checks below can tell whose position and rotation the wreck takes.
        e.Object.Transform.SetParent(root.Transform, keepWorld: true);

        var obstacle = e.Object.GetComponent<NavObstacle>()!;

        e.Health.ReduceEnemyHealth(20f);
        Assert.False(look.Enabled);
        Assert.False(e.Body.Enabled);
        Assert.False(obstacle.Enabled);
        var wreck = e.Find("Wreck")!;
        Assert.Equal(root.Transform.Position, wreck.Transform.Position);
        Assert.True(Quaternion.Dot(root.Transform.Rotation, wreck.Transform.Rotation) > 0.99999f);
        Assert.Null(e.Find("Blast"));
        arena.Frames();
        Assert.Empty(arena.World.Sounds.Played);
        // IsDead stays false when a vehicle is swapped for its wreck, so it can't be used to
        // detect this ending. The object itself is gone by the next frame checked, while the root
        // lives on with its renderer off.
        Assert.False(e.Health.IsDead);
        arena.Frames();
        Assert.False(e.Object.IsAlive);
        Assert.True(root.IsAlive);
    }

    [Fact]
    public void A_tower_gun_blows_up_where_it_stands_and_a_robot_loses_its_part_without_a_vehicle_ai()
    {
        var tower = new Armed(new EnemyArena(), tower: true);
        tower.Health.ReduceEnemyHealth(30f);
        // The blast appears at the tower's own position, not at the blast point 2 above it, which
        // an ordinary enemy uses.
        Assert.Equal(tower.Object.Transform.Position, tower.Find("Blast")!.Transform.Position);
        Assert.False(tower.Ai!.Enabled);

        var robot = new Armed(new EnemyArena(), robot: true);
        robot.Health.ReduceEnemyHealth(30f);
        Assert.True(robot.Health.IsDead);
        // A robot's DestructionObjectB is switched off on death, whereas for the car in the first
        // test it stays active.
        Assert.False(robot.Health.DestructionObjectB!.ActiveSelf);
        robot.Arena.RunFor(2.6f);
        Assert.False(robot.Object.IsAlive);
    }

    [Fact]
    public void The_explosion_pitch_always_lies_between_0_8_and_1_2()
    {
        var arena = new EnemyArena();
        var seen = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            var e = new Armed(arena);
            e.Health.ReduceEnemyHealth(100f);
            // The pitch is read with no frame run after the fatal hit, so it must be set within
            // ReduceEnemyHealth itself.
            seen.Add(e.Voice.Pitch);
        }
        Assert.All(seen, p => Assert.InRange(p, 0.8f, 1.2f));
        // The widest possible spread is 1.2 - 0.8 = 0.4. Asking for more than 0.3 needs draws near
        // both ends, which 200 even draws make all but certain.
        Assert.True(seen.Max() - seen.Min() > 0.3f, "the pitch is drawn, not fixed");
    }

    /// <summary>
    /// With playing false, StartingGame isn't called and the hub's LevelMg stays null, which stands
    /// for a fight outside a level.
    /// </summary>
    private static (EnemyArena, CarDamageAi) Counted(bool playing = true)
    {
        var arena = new EnemyArena();
        if (playing) arena.Hub.Hub.StartingGame();
        var go = new GameObject("Raider");
        var bar = new GameObject("Bar");
        bar.Transform.SetParent(go.Transform, keepWorld: false);
        var health = go.AddComponent<CarDamageAi>();
        health.slider = bar.AddComponent<Image>();
        health.blast = EnemyArena.MarkedTemplate("Blast");
        health.carnpos = bar.Transform;
        arena.Engine.Add(go);
        arena.Frames();
        return (arena, health);
    }

    [Fact]
    public void A_counted_enemy_dies_on_the_eighth_hit_whatever_the_shots_carry_and_counts_once()
    {
        var (arena, health) = Counted();
        var level = arena.Hub.Stats(0);
        health.ApplyDamage(new DamageRecord { amount = 500 });
        Assert.Equal(35f, health.health);
        // The bar shows the share of the 40 it started with.
        Assert.Equal(35f / 40f, health.slider!.fillAmount, 4);
        // The amount in the record is ignored: the 500 above took 5 from 40, and these six take 30
        // from 35. The 5 left keep the enemy alive for the eighth hit, whose record is empty.
        for (var i = 0; i < 6; i++) health.ApplyDamage(new DamageRecord { amount = 1 });
        Assert.True(health.GameObject.ActiveSelf);
        Assert.Equal(0, level.StepsInStage);

        health.ApplyDamage(new DamageRecord());
        Assert.True(health.IsDead);
        Assert.False(health.GameObject.ActiveSelf);
        Assert.Equal(1, level.StepsInStage);
        Assert.Equal(1, arena.Count("Blast"));

        // Later reports (a second projectile of the same volley) still lower the bar but count nothing.
        health.ReduceEnemyHealth(5f);
        // Health goes on falling after death, to -5, and the bar's share follows it to -0.125
        // without being clamped.
        Assert.Equal(-5f / 40f, health.slider.fillAmount, 4);
        Assert.Equal(1, level.StepsInStage);
        Assert.Equal(1, arena.Count("Blast"));
        arena.RunFor(5f);
        Assert.Equal(1, arena.Count("Blast"));
    }

    [Fact]
    public void A_counted_enemy_destroyed_outside_a_level_still_explodes_and_goes()
    {
        var (arena, health) = Counted(playing: false);
        Assert.Null(arena.Hub.Hub.LevelMg);
        // Called directly, ReduceEnemyHealth takes the full amount given, so one call of 40 is
        // fatal where ApplyDamage would need eight.
        health.ReduceEnemyHealth(40f);
        Assert.False(health.GameObject.ActiveSelf);
        Assert.Equal(1, arena.Count("Blast"));
    }

    [Fact]
    public void The_damage_binding_hands_the_weapons_amount_to_the_health_and_a_disabled_one_hands_nothing()
    {
        var e = new Armed(new EnemyArena());
        var binding = e.Object.AddComponent<DamageBinding>();
        // The method is bound by a plain string, so renaming ReduceEnemyHealth compiles but breaks
        // this binding.
        binding.onApplyDamage.Add(new OperationBinding { Target = e.Object, Component = nameof(MuscleCarHealthFunctionality), Method = "ReduceEnemyHealth" });

        // Deliver returns the object that received the damage; 20 - 7 leaves the 13 checked next,
        // and a disabled binding must keep it there.
        Assert.Same(e.Object, DamageMessage.Deliver(e.Object, new DamageRecord { amount = 7 }));
        Assert.Equal(13f, e.Health.EnemyHealth);
        binding.Enabled = false;
        DamageMessage.Deliver(e.Object, new DamageRecord { amount = 7 });
        Assert.Equal(13f, e.Health.EnemyHealth);
    }
}
