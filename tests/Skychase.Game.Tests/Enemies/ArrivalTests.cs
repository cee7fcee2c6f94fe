/*
 * Exercises EnemyArrivals, which keeps waiting enemies inactive and shows them as places in the
 * fight come free. Group builds a stage with its cars and settings, Destroy brings a car down, and
 * the arena's clock is then moved to just before and just after the moment a change is due. Shown
 * reads the result as one flag per car, in list order.
 */
using System.Numerics;
using Skychase.Game.Enemies;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Tests.Enemies;

/// <summary>A group's enemies come into the fight in turn, its spawners' copies queued behind them.</summary>
public class ArrivalTests
{
    /// <summary>A group object with <paramref name="enemies"/> counted enemy cars as its children, and its arrivals.</summary>
    private static (EnemyArena Arena, EnemyArrivals Arrivals, CarDamageAi[] Enemies) Group(int enemies, int atOnce = 1, float gap = 2f, float longestTurn = 0f)
    {
        var arena = new EnemyArena();
        var group = new GameObject("Stage");
        var cars = new CarDamageAi[enemies];
        for (var i = 0; i < enemies; i++)
        {
            var car = new GameObject("Raider" + (i + 1));
            car.Transform.SetParent(group.Transform, keepWorld: false);
            car.Transform.LocalPosition = new Vector3(10 * i, 0, -20);
            cars[i] = car.AddComponent<CarDamageAi>();
            cars[i].slider = car.AddComponent<Image>();
            cars[i].blast = EnemyArena.MarkedTemplate("Blast");
            cars[i].carnpos = car.Transform;
        }
        var arrivals = group.AddComponent<EnemyArrivals>();
        arrivals.enemies = cars.Select(c => c.GameObject).ToArray();
        arrivals.atOnce = atOnce;
        arrivals.gapSeconds = gap;
        arrivals.longestTurnSeconds = longestTurn;
        // The stage joins the engine once its cars and settings are in place. A single frame then
        // hides the cars beyond atOnce, so tests can read Shown as soon as Group returns.
        arena.Engine.Add(group);
        arena.Frames();
        return (arena, arrivals, cars);
    }

    private static bool[] Shown(CarDamageAi[] cars) => cars.Select(c => c.GameObject.ActiveSelf).ToArray();

    /// <summary>
    /// Hits until IsDead turns true, so callers needn't know the starting health; a car that is
    /// already dead takes no hit.
    /// </summary>
    private static void Destroy(CarDamageAi car)
    {
        while (!car.IsDead) car.ReduceEnemyHealth(CarDamageAi.DamagePerHit);
    }

    [Theory]
    [InlineData(1, new[] { true, false, false })]
    [InlineData(2, new[] { true, true, false })]
    public void Only_as_many_as_fight_at_once_are_shown_and_the_next_comes_a_gap_after_one_goes_down(int atOnce, bool[] first)
    {
        var (arena, arrivals, cars) = Group(3, atOnce, gap: 2f);
        Assert.Equal(first, Shown(cars));
        Assert.Equal(atOnce, arrivals.Fighting);

        Destroy(cars[0]);
        arena.RunFor(1.9f);
        // cars[atOnce] is the first car still waiting: index 1 when one fights at once, index 2
        // when two do. It is hidden 1.9 s into the 2 s gap and shown by 2.1 s.
        Assert.False(cars[atOnce].GameObject.ActiveSelf);
        arena.RunFor(0.2f);
        Assert.True(cars[atOnce].GameObject.ActiveSelf);
        Assert.Equal(atOnce, arrivals.Fighting);
        // Three cars less the one destroyed less those fighting: 1 left waiting for atOnce 1, none
        // for atOnce 2.
        Assert.Equal(2 - atOnce, arrivals.Waiting);
    }

    [Fact]
    public void Enemies_come_in_the_order_the_group_lists_them()
    {
        // With no gap, the frame after a kill is enough to bring the next car in.
        var (arena, arrivals, cars) = Group(3, gap: 0f);
        Destroy(cars[0]);
        arena.Frames();
        Assert.Equal(new[] { false, true, false }, Shown(cars));
        Destroy(cars[1]);
        arena.Frames();
        Assert.Equal(new[] { false, false, true }, Shown(cars));
        Assert.Equal(0, arrivals.Waiting);
    }

    [Fact]
    public void A_turn_that_lasts_too_long_lets_the_next_come_anyway()
    {
        var (arena, _, cars) = Group(3, longestTurn: 10f);
        arena.RunFor(9.9f);
        Assert.Equal(new[] { true, false, false }, Shown(cars));
        arena.RunFor(0.2f);
        // The first car is still up, so two now fight although atOnce is 1: an overlong turn
        // overrides that limit.
        Assert.Equal(new[] { true, true, false }, Shown(cars));
        // Without a longest turn an enemy out of reach holds the rest back for good.
        var (patient, _, waiting) = Group(2);
        patient.RunFor(60f);
        Assert.Equal(new[] { true, false }, Shown(waiting));
    }

    [Fact]
    public void A_spawner_in_the_group_hands_its_copies_over_to_wait_their_turn()
    {
        var (arena, arrivals, cars) = Group(1);
        var spawner = new GameObject("Spawner");
        var point = new GameObject("Point");
        point.Transform.SetParent(spawner.Transform, keepWorld: false);
        var spawn = spawner.AddComponent<SpawnEnemy>();
        spawn.LionPrefab = EnemyArena.MarkedTemplate("Lion");
        spawn.LionPosition = new[] { point.Transform };
        spawner.Transform.SetParent(arrivals.Transform, keepWorld: false);
        arena.RunFor(2.1f);

        var copies = new List<ObjectSpawner>();
        // The waiting copy is inactive, so the search must include inactive objects. Single also
        // fails the test unless exactly one Lion was spawned.
        arena.Engine.FindComponents(copies, includeInactive: true);
        var copy = copies.Single(c => c.GameObject.Name.StartsWith("Lion", StringComparison.Ordinal)).GameObject;
        Assert.False(copy.ActiveSelf);
        Assert.Equal(1, arrivals.Waiting);
        Destroy(cars[0]);
        arena.RunFor(2.1f);
        Assert.True(copy.ActiveSelf);
        Assert.Equal(1, arrivals.Fighting);
    }
}
