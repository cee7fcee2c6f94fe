using System.Numerics;
using Skychase.Game.Autopilot;
using Skychase.Platform.Input;

namespace Skychase.Scenes.Tests;

/// <summary>The autopilot's parts on their own: its hands on the gamepad, its reading of a route, its geometry, its report line.</summary>
public class AutopilotPartsTests
{
    /// <summary>Applies one intent each frame through the autopilot's hands, as the engine polls a device.</summary>
    private sealed class Hands(InputBindings bindings) : IInputSource
    {
        private readonly GamepadHands hands = new(bindings);
        public Intent Intent;
        public void Poll(InputState state) => hands.Apply(Intent, state);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    [InlineData(-0.7f)]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_stick_is_pushed_past_its_dead_zone_so_the_game_reads_what_was_meant(float value)
    {
        using var run = new TestEngine();
        var input = run.Engine.GetSystem<InputSystem>();
        var hands = new Hands(input.Bindings) { Intent = new Intent { Steer = value, Throttle = -value } };
        input.Source = hands;
        run.Frames(1);
        Assert.Equal(value, input.GetAxis("Horizontal"), 3);
        Assert.Equal(-value, input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void A_press_asked_for_frame_after_frame_is_a_press_every_other_frame_and_the_trigger_fires()
    {
        using var run = new TestEngine();
        var input = run.Engine.GetSystem<InputSystem>();
        var hands = new Hands(input.Bindings) { Intent = new Intent { TakeOff = true, Continue = true, Fire = true } };
        input.Source = hands;
        var fly = new List<bool>();
        var continued = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            run.Frames(1);
            fly.Add(input.GetButtonDown("Fly"));
            continued.Add(input.GetButtonDown("Continue"));
            Assert.True(input.GetButton("Fire"));
        }
        Assert.Equal(new[] { true, false, true, false }, fly);
        Assert.Equal(new[] { true, false, true, false }, continued);
    }

    public static TheoryData<ButtonBinding, AxisBinding> Rebound => new()
    {
        // Take-off on a key alone, steering on the keys alone: the hands use the keys.
        { new ButtonBinding { Name = "Fly", Keys = [Key.G] }, new AxisBinding { Name = "Horizontal", Positive = [Key.L], Negative = [Key.J] } },
        // Take-off on a trigger, steering on the other stick, inverted, with a wide dead zone.
        { new ButtonBinding { Name = "Fly", GamepadAxis = GamepadAxis.LeftTrigger },
          new AxisBinding { Name = "Horizontal", Gamepad = GamepadAxis.RightStickX, Invert = true, DeadZone = 0.5f } },
    };

    [Theory]
    [MemberData(nameof(Rebound))]
    public void The_hands_reach_the_controls_as_the_player_has_bound_them(ButtonBinding fly, AxisBinding steer)
    {
        using var run = new TestEngine();
        var input = run.Engine.GetSystem<InputSystem>();
        var bindings = input.Bindings.Copy();
        bindings.Add(fly);
        bindings.Add(steer);
        input.UseBindings(bindings);
        input.Source = new Hands(input.Bindings) { Intent = new Intent { TakeOff = true, Steer = 1f } };
        run.Frames(1);
        Assert.True(input.GetButtonDown("Fly"));
        run.Frames(30); // keys ramp the axis up as the binding's sensitivity says; a stick is there at once
        Assert.Equal(1f, input.GetAxis("Horizontal"), 2);
    }

    [Fact]
    public void A_route_is_followed_from_where_the_car_is_and_its_bends_are_seen_ahead()
    {
        var route = new Route();
        route.Set(new List<Vector3> { new(0, 0, 0), new(0, 0, -20), new(20, 0, -20) });

        Assert.Equal(0.5f, route.Track(new Vector2(0.5f, -5f)), 3);
        Assert.Equal(35f, route.Remaining, 3);
        Assert.Equal(new Vector2(0f, -20f), route.Ahead(15f));
        Assert.Equal(new Vector2(5f, -20f), route.Ahead(20f));
        Assert.Equal(new Vector2(20f, -20f), route.Ahead(100f));
        var (at, heading) = route.PoseAhead(25f);
        Assert.Equal(new Vector2(10f, -20f), at);
        Assert.Equal(Vector2.UnitX, heading);

        var bends = new List<(float Distance, float Angle)>();
        route.Bends(90f, bends);
        var bend = Assert.Single(bends);
        Assert.Equal(15f, bend.Distance, 3);
        Assert.Equal(MathF.PI / 2f, bend.Angle, 3);
        route.Bends(10f, bends);
        Assert.Empty(bends);
    }

    [Fact]
    public void A_sharp_bend_ahead_slows_the_plan_there_and_a_little_before_it()
    {
        var handling = new Handling(TopSpeed: 33f, LockLow: 32f, LockHigh: 9f, Wheelbase: 2.8f);
        var bends = new List<(float Distance, float Angle)> { (40f, MathF.PI / 2f) };
        var plan = new SpeedPlan(bends, handling, endSpeed: 33f, remaining: 200f);

        var atBend = plan.CapAt(40f);
        Assert.InRange(atBend, 8f, 20f);
        Assert.True(plan.CapAt(20f) > atBend && plan.CapAt(20f) < 33f);
        // Past the bend it is rounded off, then the road is open again.
        Assert.Equal(atBend, plan.CapAt(42f), 3);
        Assert.Equal(33f, plan.CapAt(60f));
    }

    /// <summary>
    /// Two engines on a straight road, metres per second squared at a stick of 0..1 (or the brakes below
    /// 0): one that coasts with the pedal up, one that holds the car back harder the more the pedal lifts.
    /// </summary>
    public static TheoryData<string> Engines => new() { "coasting", "engine braking" };

    private static float Pull(string engine, float stick, float speed)
    {
        if (stick < 0f) return -12f * -stick;
        var share = Math.Clamp(speed / 33f, 0f, 1f);
        return engine == "coasting"
            ? stick * 7f * (1f - share * share) - (stick == 0f ? 2f + 0.25f * speed : 0f)
            : stick * 9.25f * (1f - MathF.Pow(share, 8f)) - (1f - stick) * MathF.Min(7f, 0.3f + 0.9f * speed);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public void The_speed_asked_for_is_held_on_any_engine_and_a_lower_one_is_slowed_to(string engine)
    {
        var keeper = new SpeedKeeper();
        var speed = 0f;
        const float dt = 1f / 60f;
        void Drive(float wanted, float seconds)
        {
            for (var t = 0f; t < seconds; t += dt)
                speed = MathF.Max(0f, speed + Pull(engine, keeper.For(speed, wanted, dt, grounded: true), speed) * dt);
        }

        Drive(20f, 12f);
        Assert.InRange(speed, 19.3f, 20.5f);
        Drive(8f, 6f);
        Assert.InRange(speed, 7.3f, 8.5f);
    }

    [Fact]
    public void The_cars_pull_is_learnt_from_driving_on_full_gas_and_carried_over_to_speeds_not_yet_felt()
    {
        var feel = new CarFeel();
        var guessed = feel.Pull(25f, 33f);
        // A car pulling a steady 9 m/s² from rest for a second, felt a frame at a time.
        var speed = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            feel.Felt(straightOnTheGas: true, speed, 1f / 60f, 33f);
            speed += 9f / 60f;
        }
        Assert.Equal(9f, feel.Pull(4f, 33f), 1);
        // Not yet felt at 25 m/s: the guess there, scaled up as the felt bands were stronger than guessed.
        Assert.True(feel.Pull(25f, 33f) > guessed * 1.2f);
        // Off the gas or steering, nothing is read.
        feel.Felt(straightOnTheGas: false, 30f, 1f / 60f, 33f);
        feel.Felt(straightOnTheGas: false, 0f, 1f / 60f, 33f);
        Assert.Equal(9f, feel.Pull(4f, 33f), 1);
    }

    /// <summary>Car (length 4.4, width 1.9) heading north at the origin, against a 1 × 10 box at each place and turn.</summary>
    [Theory]
    [InlineData(0f, -2.6f, 0f, true)]   // across the car's nose
    [InlineData(0f, -2.8f, 0f, false)]  // just clear of it
    [InlineData(0f, 2.8f, 0f, false)]   // just clear of its tail
    [InlineData(1.4f, 0f, 90f, true)]   // along its side, touching
    [InlineData(1.5f, 0f, 90f, false)]  // along its side, clear
    [InlineData(3.2f, -3.2f, 45f, false)] // off its front corner, turned away
    [InlineData(2.5f, -2.5f, -45f, true)] // off its front corner, turned across it
    public void Turned_rectangles_overlap_where_they_meet(float x, float z, float degrees, bool meet)
    {
        var car = (Centre: Vector2.Zero, Axis: -Vector2.UnitY, Half: new Vector2(2.2f, 0.95f));
        var turn = degrees * MathF.PI / 180f;
        var axis = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
        Assert.Equal(meet, Footprint.Overlap(car.Centre, car.Axis, car.Half, new Vector2(x, z), axis, new Vector2(5f, 0.5f)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, -5f, 2.8f)]
    [InlineData(3f, 0f, 2.05f)]
    [InlineData(4f, 6f, 4.87f)]
    public void A_point_lies_as_far_from_a_turned_rectangle_as_from_its_nearest_edge(float x, float z, float expected)
    {
        Assert.Equal(expected, Footprint.Distance(Vector2.Zero, -Vector2.UnitY, new Vector2(2.2f, 0.95f), new Vector2(x, z)), 2);
    }

    [Theory]
    [InlineData(true, 24.1f, 40f, "level=city:4 won=yes time_used_s=24.1 countdown_s=40 time_left=0.40 health=92 respawns=0")]
    [InlineData(true, 5f, 30f, "level=city:4 won=yes time_used_s=5.0 countdown_s=30 time_left=0.83 health=92 respawns=0")]
    [InlineData(false, 40f, 40f, "level=city:4 won=no time_used_s=40.0 countdown_s=40 time_left=0.00 health=92 respawns=0")]
    [InlineData(false, 12f, 40f, "level=city:4 won=no time_used_s=12.0 countdown_s=40 time_left=0.00 health=92 respawns=0")]
    public void A_level_is_reported_in_one_line_with_the_share_of_its_countdown_left(bool won, float used, float countdown, string line)
    {
        Assert.Equal(line, new LevelResult("city:4", won, used, countdown, 92.3f, 0, "").Line);
    }

    [Fact]
    public void Every_level_of_the_game_has_its_start_and_only_those_names_parse()
    {
        Assert.Equal(41, LevelStart.All.Count);
        Assert.Equal(new LevelStart("Gameplay", "totalLevel", 3, "city:4"), LevelStart.Parse("city:4"));
        Assert.Equal(new LevelStart("GameScene", "Level", 25, "mission:26"), LevelStart.Parse("mission:26"));
        Assert.All(new[] { "city:0", "city:16", "mission:27", "level:1", "" }, n => Assert.Null(LevelStart.Parse(n)));
    }
}
