/*
 * Measures how the cars handle under real physics and holds each figure to a range. The driving
 * tests put each of the four cars on a flat Plain, bring it to speed with GasTo, then step the
 * world while sampling speed, slip and heading. The flight tests use the DriveFlightGround scene
 * instead, since they need its mode switch. The figures are printed before their range checks, so
 * a failing run still shows them.
 */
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
/// The handling figures a player feels, measured with real physics: how far a car rolls with no
/// pedal held, how it holds a full-lock turn at top speed, how the handbrake turns it, and how the
/// flying car stops and turns. Each figure is printed, so a change of tuning shows its numbers.
/// </summary>
public class HandlingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Seconds per sample. The loops add it to their clocks after each Run, so simulated time and
    /// counted time stay together.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>One of the game's cars on a flat, open plain, driven with a held gamepad.</summary>
    internal sealed class Plain
    {
        /// <summary>
        /// Content is registered before the template is asked for, and the ground is added before
        /// the car is spawned, so the car has something to land on.
        /// </summary>
        public Plain(int car)
        {
            World = new GameWorld();
            new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content"), new[] { GameAssembly.Assembly }).Register(World.Engine);
            World.Engine.GetSystem<InputSystem>().Source = Pad;
            Pad.State.GamepadConnected = true;
            var ground = new GameObject("Ground");
            // The box is 1 m thick and centred at -0.5, which puts its top face at height 0.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(4000f, 1f, 4000f);
            World.Engine.Add(ground);
            // Starts 1500 m toward +Z, facing -Z. The plain ends at -2000, so a fast car has 3500
            // m ahead of it.
            Car = World.Engine.Spawn(World.Engine.GetSystem<TemplateSystem>().Template($"vehicles/PlayerCar{car}"), new Vector3(0f, 0.6f, 1500f), Quaternion.Identity);
            // One second for the car to drop from 0.6 m and settle before anything is measured.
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
                // Near standstill the direction of travel means little, and normalizing a zero
                // vector would give NaN.
                if (velocity.Length() < 1f) return 0f;
                var cos = Vector2.Dot(Vector2.Normalize(velocity), Vector2.Normalize(nose));
                // Rounding can push the cosine just past 1, where Acos returns NaN, hence the
                // clamp. The result has no sign: 0 is straight ahead, 90 is sideways and 180 is
                // rolling backwards.
                return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathX.Rad2Deg;
            }
        }

        public float Heading => MathF.Atan2(-Car.Transform.Forward.X, -Car.Transform.Forward.Z) * MathX.Rad2Deg;
        public float Uprightness => Vector3.Dot(Car.Transform.Up, Vector3.UnitY);

        /// <summary>
        /// Full gas until the speed is reached or the time limit runs out. Reaching the limit
        /// raises no error, so callers that depend on the speed must check it. The gas is still
        /// held on return.
        /// </summary>
        public void GasTo(float kmh, float most = 20f)
        {
            Hold(gas: 1f);
            for (var t = 0f; Drive.CurrentSpeed < kmh && t < most; t += Step) Run(Step);
        }
    }

    public static TheoryData<int> Cars() => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Cars))]
    public void Coasting_from_60_kmh_stops_within_40_metres(int car)
    {
        var p = new Plain(car);
        p.GasTo(60f);
        var from = p.Car.Transform.Position;
        // Hold without arguments releases gas, steering and brake together.
        p.Hold();
        var seconds = 0f;
        // The 60 s limit ends the loop for a car that keeps rolling; the range check on the
        // seconds then fails.
        for (; p.Drive.CurrentSpeed > 1f && seconds < 60f; seconds += Step) p.Run(Step);
        var distance = Vector3.Distance(from, p.Car.Transform.Position);

        output.WriteLine($"car {car}: coasting from 60 km/h rolls {distance:0.0} m in {seconds:0.0} s");
        Assert.InRange(distance, 20f, 40f);
        Assert.InRange(seconds, 3f, 6f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_full_lock_turn_at_top_speed_slides_a_little_and_does_not_spin(int car)
    {
        var p = new Plain(car);
        // topSpeed is in metres per second and GasTo takes km/h: 50 would give 50 * 3.6 * 0.97 =
        // 174.6. Aiming slightly below the top avoids waiting for a speed the car may only creep
        // up to.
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
            // Summed step by step, because the difference of two headings wraps at half a turn:
            // 270° in one go would read as 90° the other way.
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
        // A right turn lowers the heading, so the sum is negated to read positive.
        Assert.InRange(-turned, 90f, 720f);
        Assert.InRange(settled, 0f, 3f);
        Assert.True(worstTilt > 0.9f);
        Assert.Equal(4, p.Drive.GroundedWheels);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_handbrake_in_a_turn_swings_the_tail_round(int car)
    {
        // Both variables are shared by the two calls of Turn. worstSlip is the largest of both
        // runs, while recovered keeps the value of the last one, so the handbrake run must come
        // second.
        var worstSlip = 0f;
        var recovered = 0f;
        float Turn(bool handbrake)
        {
            var p = new Plain(car);
            p.GasTo(60f);
            var before = p.Heading;
            for (var t = 0f; t < 1f; t += Step)
            {
                // No gas in either run, so the handbrake is the only difference between them.
                p.Hold(turn: 1f, brake: handbrake);
                p.Run(Step);
                worstSlip = MathF.Max(worstSlip, p.SlipDegrees);
            }
            // One difference is enough here, as the turn is expected to stay under 180°.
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
        // The handbrake has to add more than 30%: if the plain turn gives 40°, the braked one must
        // exceed 52°.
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
        // E makes the car climb, so the drift is measured in the air, clear of the ground.
        g.Key(Key.E, true);
        g.Run(2.5f);
        g.Key(Key.E, false);
        g.Hold(gas: 1f);
        g.Run(3f);
        var speed = g.Body.Velocity.Length();
        var from = g.Car.Transform.Position;
        g.Hold();
        var seconds = 0f;
        // Only horizontal speed counts, so a remaining rise or sink does not prolong the wait.
        // After 10 s the loop gives up and the range on seconds fails.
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
        // Read halfway through a single press; the key stays down until the full second has
        // passed.
        var tapped = -MathX.DeltaAngle(start, g.Heading);
        g.Run(0.5f);
        var held = -MathX.DeltaAngle(start, g.Heading);
        g.Key(Key.D, false);
        g.Run(1f);
        // What the car turns further after release, with the angle already reached taken off: 75°
        // held and 82° at the end gives 7°.
        var overshoot = -MathX.DeltaAngle(start, g.Heading) - held;

        output.WriteLine($"flight turn on the keys: {tapped:0}° in half a second, {held:0}° in one, {overshoot:0.0}° more after letting go");
        Assert.InRange(held, 60f, 90f);
        Assert.InRange(tapped, 20f, 40f);
        // Most of what is left is the keyboard axis easing back to centre over a third of a second.
        Assert.InRange(overshoot, 0f, 15f);
    }
}
