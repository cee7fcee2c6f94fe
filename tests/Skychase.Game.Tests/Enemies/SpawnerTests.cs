/*
 * Checks two spawners by counting what they have put into the scene after given stretches of
 * simulated time. SpawnEnemy makes one or two enemies at fixed points, depending on the stored
 * level. Zombie_Respawn keeps spawning at random intervals inside an area and admits a second kind
 * after a minute. Spawner and Respawner build them from marked templates, and Spawned finds the
 * results by name prefix. Stored values such as the level must be set before the spawner joins the
 * scene.
 */
using System.Numerics;
using Skychase.Game.Enemies;
using Skychase.Platform.Core;

namespace Skychase.Game.Tests.Enemies;

public class SpawnerTests
{
    /// <summary>
    /// Prefix matching lets "Kind" collect Kind0 and Kind1 together, while "Kind0" picks out one.
    /// </summary>
    private static List<ObjectSpawner> Spawned(EnemyArena arena, string name)
    {
        var found = new List<ObjectSpawner>();
        arena.Engine.FindComponents(found);
        return found.Where(s => s.GameObject.Name.StartsWith(name, StringComparison.Ordinal)).ToList();
    }

    private static SpawnEnemy Spawner(EnemyArena arena, int points)
    {
        var go = new GameObject("Spawner");
        var spawner = go.AddComponent<SpawnEnemy>();
        spawner.LionPrefab = EnemyArena.MarkedTemplate("Lion");
        // The points lie at x = 0, 10, 20 and so on, which lets a test recognise them by X alone.
        // Zero points gives an empty array, not null.
        spawner.LionPosition = Enumerable.Range(0, points).Select(i =>
        {
            var p = new GameObject("Point" + i);
            p.Transform.SetParent(go.Transform, keepWorld: false);
            p.Transform.LocalPosition = new Vector3(10 * i, 0, 0);
            return p.Transform;
        }).ToArray();
        arena.Engine.Add(go);
        return spawner;
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    public void SpawnEnemy_makes_one_enemy_after_its_wait_and_a_second_4_seconds_later_above_level_3(int level, int expected)
    {
        var arena = new EnemyArena();
        arena.World.Prefs.SetInt("Level", level);
        Spawner(arena, points: 3);
        // Checks on both sides of each moment: none at 1.95 seconds, one at 2.05, still one at
        // 5.95, and at 6.15 a second if the level is above 3.
        arena.RunFor(1.95f);
        Assert.Empty(Spawned(arena, "Lion"));
        arena.RunFor(0.1f);
        Assert.Single(Spawned(arena, "Lion"));
        arena.RunFor(3.9f);
        Assert.Single(Spawned(arena, "Lion"));
        arena.RunFor(0.2f);
        Assert.Equal(expected, Spawned(arena, "Lion").Count);
        // Neither level produces a third enemy later on.
        arena.RunFor(10f);
        Assert.Equal(expected, Spawned(arena, "Lion").Count);
        Assert.All(Spawned(arena, "Lion"), s => Assert.Contains(s.Transform.Position.X, new[] { 0f, 10f, 20f }));
    }

    [Fact]
    public void SpawnEnemy_without_spawn_points_spawns_nothing_and_still_runs_its_calls()
    {
        var arena = new EnemyArena();
        arena.World.Prefs.SetInt("Level", 5);
        var spawner = Spawner(arena, points: 0);
        arena.Frames();
        Assert.True(spawner.IsInvoking("enemySpawn"));
        Assert.True(spawner.IsInvoking("FleshAwake"));
        // Runs past both spawn moments, about 2 and 6 seconds, so both calls meet the empty list.
        arena.RunFor(7f);
        Assert.Empty(Spawned(arena, "Lion"));
        Assert.Equal(0, spawner.LastSpawnCount);
        // The field is static and outlives an arena, so it must name this test's spawner and not
        // an earlier one.
        Assert.Same(spawner, SpawnEnemy.instance);
    }

    private static Zombie_Respawn Respawner(EnemyArena arena, int kinds, float startTime = 0f)
    {
        var go = new GameObject("Respawner");
        go.Transform.Position = new Vector3(5, 2, -5);
        go.Transform.Rotation = MathX.Euler(0, 45, 0);
        var r = go.AddComponent<Zombie_Respawn>();
        r.enemies = Enumerable.Range(0, kinds).Select(i => EnemyArena.MarkedTemplate("Kind" + i)).ToArray();
        // The 99 is a trap: spawns are expected one unit above the spawner, 2 + 1 = 3, so any use
        // of this height would show at once.
        r.SpawnValues = new Vector3(4, 99, 2);
        r.LeastWait = 0.5f;
        r.MostWait = 1f;
        r.StartWait = 1;
        r.myTime = startTime;
        arena.Engine.Add(go);
        return r;
    }

    [Fact]
    public void Zombie_Respawn_spawns_the_first_kind_for_a_minute_then_both_within_its_area_one_unit_up()
    {
        var arena = new EnemyArena();
        var r = Respawner(arena, kinds: 2);
        arena.RunFor(0.9f);
        Assert.Empty(Spawned(arena, "Kind"));
        // Brings the clock to 59.9 seconds, just short of the minute.
        arena.RunFor(59f);
        Assert.Equal(1, r.EligibleKinds);
        var early = Spawned(arena, "Kind");
        // Waits last at most 1 second, so close to 59 spawns are the least to expect; 40 leaves a
        // wide margin.
        Assert.True(early.Count >= 40);
        Assert.All(early, s => Assert.Equal("Kind0", s.GameObject.Name));
        arena.RunFor(80f);
        Assert.Equal(2, r.EligibleKinds);
        // Removing the early ones leaves those made since; both kinds must appear, so the second
        // joins the first and does not replace it.
        var late = Spawned(arena, "Kind").Except(early).ToList();
        Assert.Contains(late, s => s.GameObject.Name == "Kind1");
        Assert.Contains(late, s => s.GameObject.Name == "Kind0");
        Assert.All(Spawned(arena, "Kind"), s =>
        {
            var p = s.Transform.Position;
            Assert.Equal(3f, p.Y);
            // 5 - 4 to 5 + 4, and for Z -5 - 2 to -5 + 2. The area keeps to the world axes despite
            // the spawner's 45 degree turn; a turned one would reach X from about 0.76 to 9.24.
            Assert.InRange(p.X, 1f, 9f);
            Assert.InRange(p.Z, -7f, -3f);
        });
    }

    [Fact]
    public void Zombie_Respawn_keeps_one_eligible_kind_at_exactly_60_seconds()
    {
        var arena = new EnemyArena();
        var r = Respawner(arena, kinds: 2, startTime: 45f);
        arena.Frames();
        Assert.Equal(1, r.EligibleKinds);
        // 59.5 + 0.5 is exactly 60 in floats.
        r.myTime = 59.5f;
        // A single frame of half a second lands on the limit itself, which must not yet admit the
        // second kind.
        arena.World.Frames(1, 0.5f);
        Assert.Equal(60f, r.myTime);
        Assert.Equal(1, r.EligibleKinds);
    }

    [Fact]
    public void Setting_Stop_during_a_wait_ends_the_spawning_for_good()
    {
        var arena = new EnemyArena();
        var r = Respawner(arena, kinds: 2);
        // The first spawn comes at 1 second and the next wait lasts at least 0.5, so Stop is set
        // in the middle of a wait.
        arena.RunFor(1.05f);
        var made = Spawned(arena, "Kind").Count;
        Assert.Equal(1, made);
        r.Stop = true;
        // Longer than the longest wait, so the spawning sees Stop and ends; clearing it afterwards
        // does not start it again.
        arena.RunFor(3f);
        r.Stop = false;
        arena.RunFor(3f);
        Assert.Equal(made, Spawned(arena, "Kind").Count);
    }

    [Fact]
    public void Zombie_Respawn_with_one_kind_keeps_to_it_after_a_minute_and_with_none_says_so_once()
    {
        var one = new EnemyArena();
        // Starting at 61 seconds puts the spawner past the minute at once, with no second kind to
        // admit.
        Respawner(one, kinds: 1, startTime: 61f);
        one.RunFor(10f);
        Assert.NotEmpty(Spawned(one, "Kind0"));

        var none = new EnemyArena();
        Respawner(none, kinds: 0, startTime: 61f);
        none.RunFor(10f);
        Assert.Empty(Spawned(none, "Kind"));
        // Ten seconds would hold many spawn rounds, so a single line shows that the message is not
        // repeated.
        Assert.Single(none.World.Log.Lines, l => l.Contains("has no enemy templates"));
    }
}
