using System.Numerics;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Skychase.Platform.Vehicles;
using Xunit.Abstractions;

namespace Skychase.Game.Tests.Vehicle;

/// <summary>
/// The handling figures a player feels, measured with real physics: what the keyboard's W and Space
/// and letting go do, how each car keeps its character, how it holds a full-lock turn at top speed,
/// how the handbrake turns it, and how the flying car stops and turns. Each figure is printed, so a change of tuning shows its numbers.
/// </summary>
public class HandlingTests(ITestOutputHelper output)
{
    private const float Step = 0.02f;

    /// <summary>One of the game's cars on a flat, open plain, driven with a held gamepad.</summary>
    internal sealed class Plain
    {
        public Plain(int car)
        {
            World = new GameWorld();
            new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content"), new[] { GameAssembly.Assembly }).Register(World.Engine);
            World.Engine.GetSystem<InputSystem>().Source = Pad;
            Pad.State.GamepadConnected = true;
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(4000f, 1f, 4000f);
            World.Engine.Add(ground);
            Car = World.Engine.Spawn(World.Engine.GetSystem<TemplateSystem>().Template($"vehicles/PlayerCar{car}"), new Vector3(0f, 0.6f, 1500f), Quaternion.Identity);
            Run(1f);
        }

        public GameWorld World { get; }
        public HeldPad Pad { get; } = new();
        public GameObject Car { get; }
        public DrivingController Drive => Car.GetComponent<DrivingController>()!;
        public Rigidbody Body => Car.GetComponent<Rigidbody>()!;

        public void Hold(float gas = 0f, float turn = 0f, bool brake = false)
        {
            Pad.State.SetAxis(GamepadAxis.LeftStickY, gas);
            Pad.State.SetAxis(GamepadAxis.LeftStickX, turn);
            Pad.State.SetButton(GamepadButton.X, brake);
        }

        public void Run(float seconds) => World.RunFor(seconds, Step);

        /// <summary>Degrees between where the nose points and where the car goes, on the ground plane.</summary>
        public float SlipDegrees
        {
            get
            {
                var v = Body.Velocity;
                var f = Car.Transform.Forward;
                var velocity = new Vector2(v.X, v.Z);
                var nose = new Vector2(f.X, f.Z);
                if (velocity.Length() < 1f) return 0f;
                var cos = Vector2.Dot(Vector2.Normalize(velocity), Vector2.Normalize(nose));
                return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathX.Rad2Deg;
            }
        }

        public float Heading => MathF.Atan2(-Car.Transform.Forward.X, -Car.Transform.Forward.Z) * MathX.Rad2Deg;
        public float Uprightness => Vector3.Dot(Car.Transform.Up, Vector3.UnitY);

        /// <summary>W held until the car goes <paramref name="kmh"/>.</summary>
        public void KeyTo(float kmh)
        {
            Pad.State.SetKey(Key.W, true);
            for (var t = 0f; Drive.CurrentSpeed < kmh && t < 20f; t += Step) Run(Step);
        }

        /// <summary>Runs until the car is down to walking pace, at most a minute.</summary>
        public void RunWhileMoving()
        {
            for (var t = 0f; Drive.CurrentSpeed > 1f && t < 60f; t += Step) Run(Step);
        }

        public void GasTo(float kmh, float most = 20f)
        {
            Hold(gas: 1f);
            for (var t = 0f; Drive.CurrentSpeed < kmh && t < most; t += Step) Run(Step);
        }
    }

    public static TheoryData<int> Cars() => new() { 0, 1, 2, 3 };

    /// <summary>What a keyboard player feels of one car: W, Space and letting go, measured from rest or from 60 km/h.</summary>
    internal readonly record struct KeyboardFigures(float TapMetres, float BrakeMetres, float CoastMetres, float SecondsToTop)
    {
        public static KeyboardFigures Of(int car)
        {
            // A tap of W from rest, and how far the car then rolls.
            var p = new Plain(car);
            var from = p.Car.Transform.Position;
            p.Pad.State.SetKey(Key.W, true);
            p.Run(0.3f);
            p.Pad.State.SetKey(Key.W, false);
            p.Run(4f);
            var tap = Vector3.Distance(from, p.Car.Transform.Position);

            // Space from 60 km/h, W let go at the same moment.
            p = new Plain(car);
            p.KeyTo(60f);
            from = p.Car.Transform.Position;
            p.Pad.State.SetKey(Key.W, false);
            p.Pad.State.SetKey(Key.Space, true);
            p.RunWhileMoving();
            var brake = Vector3.Distance(from, p.Car.Transform.Position);

            // W let go at 60 km/h, no other key.
            p = new Plain(car);
            p.KeyTo(60f);
            from = p.Car.Transform.Position;
            p.Pad.State.SetKey(Key.W, false);
            p.RunWhileMoving();
            var coast = Vector3.Distance(from, p.Car.Transform.Position);

            // W held from rest until the car is within 3% of its top speed.
            p = new Plain(car);
            var top = p.Drive.topSpeed * 3.6f * 0.97f;
            var seconds = 0f;
            p.Pad.State.SetKey(Key.W, true);
            for (; p.Drive.CurrentSpeed < top && seconds < 30f; seconds += Step) p.Run(Step);
            return new KeyboardFigures(tap, brake, coast, seconds);
        }

        public override string ToString() =>
            $"a 0.3 s tap moves it {TapMetres:0.00} m, Space from 60 km/h stops it in {BrakeMetres:0.0} m, " +
            $"letting go at 60 km/h in {CoastMetres:0.0} m, top speed (97%) after {SecondsToTop:0.0} s";
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void On_the_keyboard_every_car_answers_a_tap_stops_short_and_reaches_its_top_speed_in_five_seconds(int car)
    {
        var f = KeyboardFigures.Of(car);
        output.WriteLine($"car {car}: {f}");
        Assert.InRange(f.TapMetres, 2f, 6f);
        Assert.InRange(f.BrakeMetres, 8f, 15f);
        Assert.InRange(f.CoastMetres, 12f, 25f);
        Assert.InRange(f.SecondsToTop, 2.5f, 5f);
    }

    [Fact]
    public void Each_car_keeps_its_character()
    {
        var figures = new[] { 0, 1, 2, 3 }.ToDictionary(c => c, c =>
        {
            var p = new Plain(c);
            var seconds = 0f;
            p.Pad.State.SetKey(Key.W, true);
            for (; p.Drive.CurrentSpeed < 60f && seconds < 10f; seconds += Step) p.Run(Step);
            return (Top: p.Drive.topSpeed, Grip: p.Drive.grip, ToSixty: seconds);
        });
        foreach (var (car, f) in figures) output.WriteLine($"car {car}: top {f.Top * 3.6f:0} km/h, grip {f.Grip}, 0-60 km/h in {f.ToSixty:0.00} s");
        // The racer is the fastest, then the special, the starter and the brute, which holds the road best and is quickest off the line.
        Assert.True(figures[1].Top > figures[3].Top && figures[3].Top > figures[0].Top && figures[0].Top > figures[2].Top);
        Assert.True(figures[2].Grip > figures[3].Grip && figures[3].Grip > figures[0].Grip && figures[0].Grip > figures[1].Grip);
        Assert.True(figures.Values.All(f => f.ToSixty >= figures[2].ToSixty), "the brute is quickest to 60 km/h");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_full_lock_turn_at_top_speed_slides_a_little_and_does_not_spin(int car)
    {
        var p = new Plain(car);
        p.GasTo(p.Drive.topSpeed * 3.6f * 0.97f, most: 30f);
        var entry = p.Drive.CurrentSpeed;
        var startHeading = p.Heading;
        var worstSlip = 0f;
        var worstTilt = 1f;
        var turned = 0f;
        var last = p.Heading;
        for (var t = 0f; t < 4f; t += Step)
        {
            p.Hold(gas: 1f, turn: 1f);
            p.Run(Step);
            worstSlip = MathF.Max(worstSlip, p.SlipDegrees);
            worstTilt = MathF.Min(worstTilt, p.Uprightness);
            turned += MathX.DeltaAngle(last, p.Heading);
            last = p.Heading;
        }
        // Let go: the car straightens up on its own.
        p.Hold(gas: 1f);
        p.Run(1.5f);
        var settled = p.SlipDegrees;

        output.WriteLine($"car {car}: full lock at {entry:0} km/h turns {-turned:0}° in 4 s, slip at most {worstSlip:0.0}°, " +
            $"{settled:0.0}° 1.5 s after letting go, lowest uprightness {worstTilt:0.000}, leaves at {p.Drive.CurrentSpeed:0} km/h (from {startHeading:0}°)");
        Assert.InRange(worstSlip, 0f, 10f);
        Assert.InRange(-turned, 90f, 720f);
        Assert.InRange(settled, 0f, 3f);
        Assert.True(worstTilt > 0.9f);
        Assert.Equal(4, p.Drive.GroundedWheels);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_handbrake_in_a_turn_swings_the_tail_round(int car)
    {
        var worstSlip = 0f;
        var recovered = 0f;
        float Turn(bool handbrake)
        {
            var p = new Plain(car);
            p.GasTo(60f);
            var before = p.Heading;
            for (var t = 0f; t < 1f; t += Step)
            {
                p.Hold(turn: 1f, brake: handbrake);
                p.Run(Step);
                worstSlip = MathF.Max(worstSlip, p.SlipDegrees);
            }
            var turned = -MathX.DeltaAngle(before, p.Heading);
            Assert.True(p.Uprightness > 0.9f);
            // Off the handbrake and back on the gas, the slide is caught.
            p.Hold(gas: 1f);
            p.Run(2f);
            recovered = p.SlipDegrees;
            return turned;
        }

        var plain = Turn(handbrake: false);
        var braked = Turn(handbrake: true);
        output.WriteLine($"car {car}: in one second of full lock from 60 km/h it turns {plain:0}° coasting, {braked:0}° with the handbrake " +
            $"(slip at most {worstSlip:0}°, {recovered:0.0}° two seconds after letting go)");
        Assert.True(braked > plain * 1.3f, $"the handbrake turned it {braked:0}°, {plain:0}° without");
        Assert.InRange(braked, 30f, 150f);
        Assert.InRange(worstSlip, 5f, 60f);
        Assert.InRange(recovered, 0f, 3f);
    }

    [Fact]
    public void A_released_flight_stick_stops_the_drift_within_about_a_second()
    {
        var g = new DriveFlightGround();
        g.Modes.AirMode();
        g.Key(Key.E, true);
        g.Run(2.5f);
        g.Key(Key.E, false);
        g.Hold(gas: 1f);
        g.Run(3f);
        var speed = g.Body.Velocity.Length();
        var from = g.Car.Transform.Position;
        g.Hold();
        var seconds = 0f;
        for (; new Vector2(g.Body.Velocity.X, g.Body.Velocity.Z).Length() > 0.5f && seconds < 10f; seconds += Step) g.Run(Step);
        var drift = g.Car.Transform.Position - from;
        var flat = new Vector2(drift.X, drift.Z).Length();

        output.WriteLine($"flying at {speed:0.0} m/s, let go: drifts {flat:0.0} m and is still after {seconds:0.00} s");
        Assert.InRange(seconds, 0f, 1.25f);
        Assert.InRange(flat, 0f, 10f);
    }

    [Fact]
    public void A_flight_turn_on_the_keys_stops_where_it_is_let_go()
    {
        var g = new DriveFlightGround();
        g.Modes.AirMode();
        g.Key(Key.E, true);
        g.Run(2.5f);
        g.Key(Key.E, false);
        var start = g.Heading;
        g.Key(Key.D, true);
        g.Run(0.5f);
        var tapped = -MathX.DeltaAngle(start, g.Heading);
        g.Run(0.5f);
        var held = -MathX.DeltaAngle(start, g.Heading);
        g.Key(Key.D, false);
        g.Run(1f);
        var overshoot = -MathX.DeltaAngle(start, g.Heading) - held;

        output.WriteLine($"flight turn on the keys: {tapped:0}° in half a second, {held:0}° in one, {overshoot:0.0}° more after letting go");
        Assert.InRange(held, 60f, 90f);
        Assert.InRange(tapped, 20f, 40f);
        // Most of what is left is the keyboard axis easing back to centre over a third of a second.
        Assert.InRange(overshoot, 0f, 15f);
    }
}
