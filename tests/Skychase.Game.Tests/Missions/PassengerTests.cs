/*
 * Covers the passenger side of a mission: boarding at a pick-up point, walkers approaching a
 * tagged spot, drop-offs, and a cash counter that survives a restart. The nested Stop class builds
 * the boarding scene and starts the game; Arrive then sends the contact that sets boarding off,
 * and the tests step time to check each stage. The cash tests use the separate Counter helper,
 * which needs no hub. Steps are read from the statistics of the hub's first level.
 */
using System.Numerics;
using Skychase.Game.Missions;
using Skychase.Platform.Animation;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using Skychase.Platform.Ui;

namespace Skychase.Game.Tests.Missions;

/// <summary>Passengers boarding at a pick-up point, walking to the boarding spot, drop-offs, and the cash counter.</summary>
public class PassengerTests
{
    private sealed class Stop
    {
        /// <summary>
        /// Creates one walker per distance, placed that far along the X axis. The spot tagged
        /// "Target" is left at its default position, so a walker's X value also serves as its
        /// distance to the spot. Passing no distances gives a group without passengers.
        /// </summary>
        public Stop(params float[] walkerDistances)
        {
            World = new GameWorld();
            Hub = new HubFixture(World);
            var e = World.Engine;
            Body = Hub.Hub.activePlayer!.AddComponent<Rigidbody>();
            Body.UseGravity = false;
            Black = e.CreateObject("Black");
            Black.SetActive(false);
            e.CreateObject("Spot").Tag = "Target";
            Walkers = walkerDistances.Select((d, i) =>
            {
                // Built detached, so the animator starts with its states.
                var walker = new GameObject("Walker" + i);
                walker.Transform.Position = new Vector3(d, 0f, 0f);
                walker.AddComponent<WalkTowardTarget>();
                var animator = walker.AddComponent<Animator>();
                animator.parameters.Add(new AnimatorParameter { name = "isWalk", kind = AnimatorParameterKind.Trigger });
                animator.states.Add(new AnimationState { name = "Idle" });
                animator.states.Add(new AnimationState { name = "Walk" });
                animator.defaultState = "Idle";
                // Idle leads to Walk as soon as the "isWalk" trigger is set, so the animator's
                // current state shows whether the walker was told to walk.
                animator.transitions.Add(new AnimatorTransition { from = "Idle", to = "Walk", conditions = { new AnimatorCondition { parameter = "isWalk" } } });
                return e.Add(walker);
            }).ToArray();
            Group = e.CreateObject("Group").AddComponent<Passenger>();
            Group.characterwalk = Walkers;
            Group.blackScreen = Black;
            Point = e.CreateObject("Point");
            Point.AddComponent<PickUp>()._passenger = Group;
            // The components get a frame to start before the game is started, and the step count
            // is read from the level only after that.
            World.Frames(1);
            Hub.Hub.StartingGame();
        }

        public GameWorld World { get; }
        public HubFixture Hub { get; }
        public Rigidbody Body { get; }
        public GameObject Black { get; }
        public GameObject[] Walkers { get; }
        public Passenger Group { get; }
        public GameObject Point { get; }
        public GameObject Controls => Hub.Hub.GameControllerCanvas!;
        public int Steps => Hub.Stats(0).StepsInStage;

        /// <summary>
        /// The point receives the contact. Without an argument the visitor is the hub's active
        /// vehicle; tests pass another object to show that it is ignored.
        /// </summary>
        public void Arrive(GameObject? by = null) => World.Engine.DispatchContact(Point, Hooks.CollisionEnter, by ?? Hub.Hub.activePlayer!);
    }

    [Fact]
    public void A_pick_up_holds_the_car_blacks_the_screen_after_a_second_and_counts_its_step_after_six()
    {
        var s = new Stop(10f);
        s.Arrive();
        Assert.True(s.Body.IsKinematic);
        Assert.False(s.Controls.ActiveSelf);
        Assert.True(s.Group.iswalk);
        // The point is gone after one frame, yet the timed boarding below continues, so the
        // sequence must not depend on the point staying alive.
        s.World.Frames(1);
        Assert.False(s.Point.IsAlive);

        // The black screen is off after 0.95 s and on after 1.05 s; it is still on near 5.95 s and
        // off past 6 s. The step, the released body and the returned controls come together with
        // that second change, not at contact.
        s.World.RunFor(0.95f);
        Assert.False(s.Black.ActiveSelf);
        s.World.RunFor(0.1f);
        Assert.True(s.Black.ActiveSelf);
        s.World.RunFor(4.9f);
        Assert.True(s.Black.ActiveSelf);
        Assert.Equal(0, s.Steps);
        s.World.RunFor(0.1f);
        Assert.False(s.Black.ActiveSelf);
        Assert.Equal(1, s.Steps);
        Assert.False(s.Body.IsKinematic);
        Assert.True(s.Controls.ActiveSelf);
        Assert.Equal("Walk", s.Walkers[0].GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void Walkers_wait_for_the_pick_up_then_walk_a_unit_a_second_and_vanish_within_two_and_a_half_of_the_spot()
    {
        // One walker starts inside the 2.5 vanishing distance and one well outside it. The near
        // one must still stay visible until boarding begins, which the first two seconds check.
        var s = new Stop(2.4f, 10f);
        s.World.RunFor(2f);
        Assert.All(s.Walkers, w => Assert.True(w.ActiveSelf));
        Assert.Equal(10f, s.Walkers[1].Transform.Position.X);
        Assert.Equal("Idle", s.Walkers[1].GetComponent<Animator>()!.CurrentState);
        // Only the player's car sets boarding off.
        s.Arrive(s.World.Engine.CreateObject("Enemy"));
        s.World.RunFor(1f);
        Assert.False(s.Group.iswalk);

        s.Arrive();
        // A very short run is enough for the near walker, since it is already within range when
        // walking starts.
        s.World.RunFor(0.021f);
        Assert.False(s.Walkers[0].ActiveSelf);
        Assert.True(s.Walkers[1].ActiveSelf);
        var from = s.Walkers[1].Transform.Position.X;
        s.World.RunFor(2f);
        // Two seconds at one unit a second cover 2 units; the tolerance allows for about 0.021 s
        // more or less of walking.
        Assert.Equal(2.0, from - s.Walkers[1].Transform.Position.X, 0.021);
        // Walking time is now about 7.6 s, which brings the far walker from 10 to about 2.4,
        // inside the 2.5 limit.
        s.World.RunFor(5.6f);
        Assert.False(s.Walkers[1].ActiveSelf);
    }

    [Fact]
    public void A_drop_off_counts_one_step_once_with_or_without_passengers()
    {
        var s = new Stop();
        var drop = s.World.Engine.CreateObject("Drop");
        drop.AddComponent<DropOff>();
        // A foreign object comes first and must add no step; the player's car then adds exactly
        // one, although this stop has no walkers at all.
        s.World.Engine.DispatchContact(drop, Hooks.CollisionEnter, s.World.Engine.CreateObject("Enemy"));
        Assert.Equal(0, s.Steps);
        s.World.Engine.DispatchContact(drop, Hooks.CollisionEnter, s.Hub.Hub.activePlayer!);
        Assert.Equal(1, s.Steps);
        s.World.Frames(1);
        Assert.False(drop.IsAlive);
    }

    /// <summary>
    /// Sets up a counter with the tagged score text and home marker it works with; both exist
    /// before the frame that starts it. Passing a world reuses that world, which is how a restart
    /// is imitated.
    /// </summary>
    private static (GameWorld, pickup, Text, GameObject) Counter(GameWorld? again = null)
    {
        var w = again ?? new GameWorld();
        var score = w.Engine.CreateObject("Score");
        score.Tag = "score";
        var text = score.AddComponent<Text>();
        var home = w.Engine.CreateObject("Home");
        home.Tag = "home";
        var counter = w.Engine.CreateObject("Car").AddComponent<pickup>();
        w.Frames(1);
        return (w, counter, text, home);
    }

    [Fact]
    public void Three_pick_ups_add_300_cash_show_the_total_and_the_home_marker_and_the_next_start_shows_it_again()
    {
        var (w, counter, text, home) = Counter();
        Assert.Equal("0", text.text);
        Assert.False(home.ActiveSelf);
        // The wall carries no "pickup" tag, so it must add neither cash nor a "Pickup" log line.
        // The three tagged stops then give 3 * 100 = 300.
        w.Engine.DispatchContact(counter.GameObject, Hooks.CollisionEnter, w.Engine.CreateObject("Wall"));
        for (var i = 0; i < 3; i++)
        {
            var stop = w.Engine.CreateObject("Stop" + i);
            stop.Tag = "pickup";
            w.Engine.DispatchContact(counter.GameObject, Hooks.CollisionEnter, stop);
        }
        Assert.Equal("300", text.text);
        Assert.True(home.ActiveSelf);
        Assert.Equal(3, w.Log.Lines.Count(l => l == "Pickup"));

        // The next world shares the first one's data directory and nothing else, so the 300 it
        // shows must have been stored there. The first engine is shut down before the new counter
        // starts.
        var next = new GameWorld(w.DataDirectory);
        w.Engine.Shutdown();
        var (_, _, shown, _) = Counter(next);
        Assert.Equal("300", shown.text);
    }

    [Fact]
    public void Pick_removes_its_object()
    {
        var (w, counter, _, _) = Counter();
        counter.Pick();
        w.Frames(1);
        Assert.False(counter.GameObject.IsAlive);
        Assert.Contains("PAssenger", w.Log.Lines);
    }
}
