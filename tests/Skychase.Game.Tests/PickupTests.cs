/*
 * Checks what happens when something touches coins, donuts, rings, cubes and hazards. Playing
 * gives a hub world whose level has not been started, Place puts a component on a new object, and
 * Touch delivers the trigger contact to that object. Results are read from the hub, the
 * preferences, the sound record and the log. Removal of a used item is checked after a further
 * frame, which leaves room to test a second touch before the item is gone.
 */
using Skychase.Game.Enemies;
using Skychase.Game.Missions;
using Skychase.Platform.Core;

namespace Skychase.Game.Tests;

public class PickupTests
{
    private static (GameWorld, HubFixture, GameObject player) Playing()
    {
        var w = new GameWorld();
        var f = new HubFixture(w);
        w.Frames(1);
        return (w, f, f.Hub.activePlayer!);
    }

    private static GameObject Place<T>(GameWorld w, string name) where T : Component, new()
    {
        var go = w.Engine.CreateObject(name);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>
    /// The pickup receives the contact and the vehicle is the argument, so the pickup's own
    /// component has to decide whether the visitor counts.
    /// </summary>
    private static void Touch(GameWorld w, GameObject pickup, GameObject other) =>
        w.Engine.DispatchContact(pickup, Hooks.TriggerEnter, other);

    [Fact]
    public void Ten_coins_pay_as_much_as_a_level_and_the_display_follows_each_one()
    {
        var (w, f, player) = Playing();
        // From 200 at the start, each coin adds 50: the first shows 250, the tenth 250 + 450 =
        // 700.
        for (var i = 0; i < 10; i++)
        {
            var coin = Place<CoinCollision>(w, "Coin" + i);
            Touch(w, coin, player);
            Assert.Equal((250 + 50 * i).ToString(), f.Hub.cash!.text);
            // The coin still exists until the frame below, so this repeated touch checks that it
            // pays once; a second payment would upset the next coin's expected text and the final
            // 700.
            Touch(w, coin, player);
            w.Frames(1);
            Assert.False(coin.IsAlive);
        }
        Assert.Equal(700, w.Prefs.GetInt("totalGolds"));
        Assert.True(f.Hub.casheffect_2!.ActiveSelf);
        Assert.All(w.Sounds.Played, c => Assert.Same(f.Hub.coincolect, c));
    }

    [Fact]
    public void A_donut_plays_the_ring_sound_and_counts_like_a_kill()
    {
        var (w, f, player) = Playing();
        f.Hub.StartingGame();
        // The donut and the cube feed the same step count: together they open the next checkpoint
        // of the first level. The single recorded sound is the donut's, so the cube adds none.
        Touch(w, Place<DonutCollision>(w, "Donut1"), player);
        Touch(w, Place<KIllCube>(w, "Cube1"), player);
        w.Frames(1);
        Assert.True(f.Checkpoint(0, 1).ActiveSelf);
        Assert.Same(f.Hub.ringcolect, Assert.Single(w.Sounds.Played));
    }

    [Fact]
    public void Only_the_player_s_vehicle_sets_pick_ups_and_hazards_off()
    {
        var (w, f, _) = Playing();
        // The game is started first so that a donut or cube wrongly set off by the enemy could
        // show up in the step count.
        f.Hub.StartingGame();
        var enemy = w.Engine.CreateObject("Enemy");
        enemy.Tag = "VehicleAi";
        var items = new[] { Place<CoinCollision>(w, "c"), Place<DonutCollision>(w, "d"), Place<Magicring>(w, "r"), Place<KIllCube>(w, "k"), Place<hitplayer>(w, "h") };
        foreach (var item in items) Touch(w, item, enemy);
        w.Frames(1);
        Assert.All(items, i => Assert.True(i.IsAlive));
        Assert.Equal(100f, f.Hub.PlayerHealth);
        Assert.Equal(0, f.Stats(0).StepsInStage);
        Assert.Equal(200, w.Prefs.GetInt("totalGolds"));
    }

    [Fact]
    public void The_start_ring_starts_the_level_once_and_hides_what_stood_before_the_start()
    {
        var (w, f, player) = Playing();
        var ring = Place<Magicring>(w, "Ring");
        var barrier = w.Engine.CreateObject("Barrier");
        // The barrier stands for scenery that is visible until the start; the ring hides what is
        // listed here when the player enters it.
        ring.GetComponent<Magicring>()!.collidehide = new[] { barrier };
        Touch(w, ring, player);
        w.Frames(1);
        Assert.True(f.Level(0).ActiveSelf);
        Assert.True(f.Hub.Characterenabled[0].ActiveSelf);
        Assert.False(barrier.ActiveSelf);
        Assert.False(ring.IsAlive);
    }

    [Fact]
    public void A_hazard_hurts_once_per_entry_and_stays()
    {
        var (w, f, player) = Playing();
        var hazard = Place<hitplayer>(w, "Spikes");
        Touch(w, hazard, player);
        // Staying inside costs nothing. Two entries take health from 100 to 98, one point each,
        // and the hazard remains for further entries.
        w.Engine.DispatchContact(hazard, Hooks.TriggerStay, player);
        Touch(w, hazard, player);
        Assert.Equal(98f, f.Hub.PlayerHealth);
        Assert.True(hazard.IsAlive);
    }

    [Fact]
    public void Collision_notes_change_nothing()
    {
        var (w, _, player) = Playing();
        var wall = w.Engine.CreateObject("Wall");
        var model = w.Engine.CreateObject("Crack");
        model.SetActive(false);
        wall.AddComponent<OnHit>().Modelprefab = model;
        // Both components receive the same contacts, but their effects differ: the hit model ends
        // up visible, while the contact notes appear in the log.
        wall.AddComponent<collision>();
        var finish = w.Engine.CreateObject("Goal");
        finish.Tag = "finish";
        var enemy = w.Engine.CreateObject("Enemy");
        enemy.Tag = "enem";

        w.Engine.DispatchContact(wall, Hooks.CollisionEnter, player);
        w.Engine.DispatchContact(wall, Hooks.CollisionEnter, player);
        w.Engine.DispatchContact(wall, Hooks.CollisionEnter, finish);
        w.Engine.DispatchContact(wall, Hooks.CollisionEnter, enemy);
        Assert.True(model.ActiveSelf);
        // One line is expected per contact, in order: two for the player, then one each for the
        // objects tagged "finish" and "enem". The filter leaves out unrelated log lines.
        Assert.Equal(new[] { "Player", "Player", "Levelcomplete", "game over" }, w.Log.Lines.Where(l => l is "Player" or "Levelcomplete" or "game over"));
    }
}
