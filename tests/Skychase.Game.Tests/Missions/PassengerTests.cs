/*
 * Checks boarding, drop-offs and the cash counter. Stop builds a full pick-up scene where the car
 * touches the kerb through real colliders; Car places it, Hold keeps its speed step by step, and
 * Arrive waits until boarding holds the body. Time is then advanced around the sequence's limits:
 * half a second of standing, one second to the black screen and six to the counted step. The cash
 * tests use the smaller Counter setup, with contacts dispatched by hand.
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
    /// <summary>
    /// A stop built in code: the hub, the player's car (a body with a hull tagged "Player", no
    /// gravity, moved by its velocity), the kerb's volume (6 across, 7 along, at the origin) with
    /// its hint, walkers at the given distances from the boarding spot, and the black screen.
    /// </summary>
    public sealed class Stop
    {
        public Stop(params float[] walkerDistances)
        {
            World = new GameWorld();
            Hub = new HubFixture(World);
            var e = World.Engine;
            var car = Hub.Hub.activePlayer!;
            Body = car.AddComponent<Rigidbody>();
            Body.UseGravity = false;
            var hull = new GameObject("Hull") { Tag = "Player" };
            // The hull reaches 2.15 to either side of the car's centre and the kerb's volume 3.5
            // from the origin, so along the road they touch while the centre is within 5.65 of it.
            hull.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 0.8f, 4.3f);
            hull.Transform.SetParent(car.Transform, keepWorld: false);
            // Far enough down the road that nothing touches the kerb until a test moves the car.
            car.Transform.Position = new Vector3(0f, 1f, 60f);
            Black = e.CreateObject("Black");
            Black.SetActive(false);
            // The spot keeps its default position at the origin, so a walker's X is also its
            // distance from the spot.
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
                animator.transitions.Add(new AnimatorTransition { from = "Idle", to = "Walk", conditions = { new AnimatorCondition { parameter = "isWalk" } } });
                return e.Add(walker);
            }).ToArray();
            Group = e.CreateObject("Group").AddComponent<Passenger>();
            Group.characterwalk = Walkers;
            Group.blackScreen = Black;
            Hint = e.CreateObject("Hint");
            Point = new GameObject("Point");
            Point.Transform.Position = new Vector3(0f, 1f, 0f);
            var volume = Point.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            volume.size = new Vector3(6f, 2f, 7f);
            Kerb = Point.AddComponent<PickUp>();
            e.Add(Point);
            // The group and the hint are assigned after the point joins the engine but before the
            // first frame runs.
            Kerb._passenger = Group;
            Kerb.hint = Hint;
            World.Frames(1);
            Hub.Hub.StartingGame();
        }

        public GameWorld World { get; }
        public HubFixture Hub { get; }
        public Rigidbody Body { get; }
        public GameObject Black { get; }
        public GameObject Hint { get; }
        public GameObject[] Walkers { get; }
        public Passenger Group { get; }
        public GameObject Point { get; }
        public PickUp Kerb { get; }
        public GameObject Controls => Hub.Hub.GameControllerCanvas!;
        /// <summary>
        /// Reads level 0, the one a fixture without stored progress plays.
        /// </summary>
        public int Steps => Hub.Stats(0).StepsInStage;

        /// <summary>Puts the car's centre at <paramref name="z"/> on the road through the kerb, moving along it at <paramref name="kmh"/>.</summary>
        public void Car(float z, float kmh = 0f)
        {
            Body.Transform.Position = new Vector3(0f, 1f, z);
            // Dividing by 3.6 turns km/h into units per second, and the minus sign drives the car
            // towards lower Z: 36 km/h becomes -10.
            Body.Velocity = new Vector3(0f, 0f, -kmh / 3.6f);
            World.Frames(1);
        }

        /// <summary>Runs, holding the car's velocity as a driver would, for <paramref name="seconds"/>.</summary>
        public void Hold(float seconds, float kmh = 0f)
        {
            // The small margin keeps float rounding of t from adding a step, so 0.1 s makes five
            // steps of 0.02.
            for (var t = 0f; t < seconds - 1e-4f; t += 0.02f)
            {
                // The speed is renewed on each step so nothing slows the car, but a body already
                // held by boarding is left alone.
                if (!Body.IsKinematic) Body.Velocity = new Vector3(0f, 0f, -kmh / 3.6f);
                World.RunFor(0.02f, 0.02f);
            }
        }

        /// <summary>The car stands on the middle of the kerb until the passengers board.</summary>
        public void Arrive()
        {
            Car(0f);
            // Waits up to 100 steps, two seconds, which is well over the half second needed, and
            // stops as soon as the car is held.
            for (var i = 0; i < 100 && !Body.IsKinematic; i++) Hold(0.02f);
            Assert.True(Body.IsKinematic, "the car stood on the kerb and nobody boarded");
        }
    }

    [Fact]
    public void A_pick_up_holds_the_car_blacks_the_screen_after_a_second_and_counts_its_step_after_six()
    {
        var s = new Stop(10f);
        s.Arrive();
        Assert.False(s.Controls.ActiveSelf);
        Assert.True(s.Group.iswalk);
        s.World.Frames(1);
        // The kerb is gone a frame after boarding begins, yet the black screen and the counted
        // step still follow.
        Assert.False(s.Point.IsAlive);

        s.World.RunFor(0.95f);
        Assert.False(s.Black.ActiveSelf);
        s.World.RunFor(0.1f);
        Assert.True(s.Black.ActiveSelf);
        // About 5.95 s after boarding: the screen is still black and no step is counted; the next
        // 0.1 s crosses the six-second mark.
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

    /// <summary>
    /// The distances sit close to the 5.65 limit: -5.5 still touches the kerb and 6.7 does not. At
    /// 20 km/h the car covers about 8.3 units in 1.5 s, from 8 to just past the middle, so it ends
    /// on the kerb but moving. Holding for 0.56 s leaves a few steps beyond the half second.
    /// </summary>
    public static TheoryData<string, Action<Stop>, bool> Arrivals() => new()
    {
        // Where the car is and how it moves; whether the passengers board.
        { "stands in the middle for half a second", s => { s.Car(0f); s.Hold(0.56f); }, true },
        { "stands at the kerb's far edge, its tail just on it", s => { s.Car(-5.5f); s.Hold(0.56f); }, true },
        { "creeps at 1.5 km/h on the kerb", s => { s.Car(1f); s.Hold(0.6f, kmh: 1.5f); }, true },
        { "stops, rolls on, stops again for half a second", s => { s.Car(2f); s.Hold(0.3f); s.Hold(0.1f, kmh: 10f); s.Hold(0.56f); }, true },
        { "stands for less than half a second", s => { s.Car(0f); s.Hold(0.4f); s.Hold(1f, kmh: 30f); }, false },
        { "drives over it at 20 km/h", s => { s.Car(8f); s.Hold(1.5f, kmh: 20f); }, false },
        { "stops just short of it", s => { s.Car(6.7f); s.Hold(2f); }, false },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Boarding_begins_once_the_car_has_stood_on_the_kerb_for_half_a_second(string how, Action<Stop> drive, bool boards)
    {
        var s = new Stop(10f);
        drive(s);
        Assert.True(boards == s.Group.iswalk, $"the car {how}: boarding {(s.Group.iswalk ? "began" : "did not begin")}");
        Assert.Equal(boards, s.Body.IsKinematic);
    }

    [Fact]
    public void The_hint_shows_while_the_car_is_near_and_not_standing_on_the_kerb()
    {
        var s = new Stop(10f);
        s.Car(60f, kmh: 40f);
        s.Hold(0.1f, kmh: 40f);
        Assert.False(s.Hint.ActiveSelf); // far away
        s.Car(15f, kmh: 30f);
        s.Hold(0.1f, kmh: 30f);
        Assert.True(s.Hint.ActiveSelf); // near, moving
        // At 6.8 the hull's front is at 4.65, more than a unit short of the volume, so standing
        // there still calls for the hint.
        s.Car(6.8f);
        s.Hold(0.5f);
        Assert.True(s.Hint.ActiveSelf); // stopped just short of it
        s.Car(0f);
        s.Hold(0.1f);
        Assert.False(s.Hint.ActiveSelf); // standing on it: boarding is coming
        s.Hold(0.5f);
        Assert.True(s.Group.iswalk);
        Assert.False(s.Hint.ActiveSelf);
        // Seven seconds outlast the whole boarding sequence, so the hint must not come back once
        // the car is released.
        s.World.RunFor(7f);
        Assert.False(s.Hint.ActiveSelf);
    }

    [Fact]
    public void The_countdown_holds_through_the_black_screen_and_runs_again_after_it()
    {
        var s = new Stop(10f);
        s.World.RunFor(1f);
        s.Arrive();
        s.World.RunFor(1.1f); // the screen is black now
        Assert.True(s.Black.ActiveSelf);
        var held = s.Hub.Countdown.myTime;
        // The screen has now been up for most of its time, 5.6 s after boarding, and the countdown
        // must not have moved at all.
        s.World.RunFor(4.5f);
        Assert.True(s.Black.ActiveSelf);
        Assert.Equal(held, s.Hub.Countdown.myTime);
        s.World.RunFor(1.5f);
        Assert.False(s.Black.ActiveSelf);
        // The run ends 7.1 s after boarding and the hold ends at about 6, so roughly 1.1 s should
        // have come off the countdown.
        Assert.InRange(held - s.Hub.Countdown.myTime, 1f, 1.2f);
    }

    [Fact]
    public void Walkers_wait_for_the_pick_up_then_walk_a_unit_a_second_and_vanish_within_two_and_a_half_of_the_spot()
    {
        // The first walker starts inside the 2.5 limit and the second has 7.5 units to walk, which
        // takes 7.5 s at one unit a second.
        var s = new Stop(2.4f, 10f);
        s.World.RunFor(2f);
        Assert.All(s.Walkers, w => Assert.True(w.ActiveSelf));
        Assert.Equal(10f, s.Walkers[1].Transform.Position.X);
        Assert.Equal("Idle", s.Walkers[1].GetComponent<Animator>()!.CurrentState);
        // Only the player's car sets boarding off.
        s.World.Engine.DispatchContact(s.Point, Hooks.TriggerStay, s.World.Engine.CreateObject("Enemy"));
        s.World.RunFor(1f);
        Assert.False(s.Group.iswalk);

        s.Arrive();
        // Just over one 0.02 step, enough for the near walker to vanish as soon as walking begins.
        s.World.RunFor(0.021f);
        Assert.False(s.Walkers[0].ActiveSelf);
        Assert.True(s.Walkers[1].ActiveSelf);
        var from = s.Walkers[1].Transform.Position.X;
        s.World.RunFor(2f);
        Assert.Equal(2.0, from - s.Walkers[1].Transform.Position.X, 0.021);
        // Adds up to about 7.6 s of walking, just past the 7.5 s the far walker needs.
        s.World.RunFor(5.6f);
        Assert.False(s.Walkers[1].ActiveSelf);
    }

    [Fact]
    public void A_drop_off_counts_one_step_once_with_or_without_passengers()
    {
        // This stop has no walkers, so the step is counted without anyone to let out.
        var s = new Stop();
        var drop = s.World.Engine.CreateObject("Drop");
        drop.AddComponent<DropOff>();
        s.World.Engine.DispatchContact(drop, Hooks.TriggerEnter, s.World.Engine.CreateObject("Enemy"));
        Assert.Equal(0, s.Steps);
        s.World.Engine.DispatchContact(drop, Hooks.TriggerEnter, s.Hub.Hub.activePlayer!);
        Assert.Equal(1, s.Steps);
        s.World.Frames(1);
        Assert.False(drop.IsAlive);
    }

    /// <summary>
    /// Passing a world in lets a test run the same setup on stored progress. The counter gets no
    /// reference to the text or the marker, so both are tagged and in place before the first frame.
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
        // An untagged wall must add nothing: the total of 300 and the three "Pickup" lines below
        // come from the tagged stops alone.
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

        // Sharing the data folder is what carries the total over to the second world.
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
        // Removal shows after the next frame, so the check waits for one.
        w.Frames(1);
        Assert.False(counter.GameObject.IsAlive);
        Assert.Contains("PAssenger", w.Log.Lines);
    }
}
