using System.Numerics;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Xunit.Abstractions;

namespace Skychase.Scenes.Tests;

/// <summary>
/// Later missions, enemies and all, are won by a plain driver with the default car inside their
/// countdowns: the keyboard only, along the line a player would take, waiting for a laser's or an
/// arm's gap where a player would, and holding fire all the way, so the gun brings down the guards
/// that come to meet the car.
/// </summary>
public class GameSceneWinnableTests(ITestOutputHelper output)
{
    [Fact]
    public void Level_five_the_slalom_with_its_enemy_cars_is_won_in_time()
    {
        using var s = new GameSceneRun(level: 4);
        // Slow enough to swing across the bridge between the blocks.
        var driver = new Driver(s, output, maxSpeed: 11f);
        driver.Drive(
            new(3.7f, -45f), new(3.7f, -68f), new(-2.5f, -88f), new(-2.5f, -108f),
            new(3.7f, -128f), new(3.7f, -148f), new(-2.5f, -168f), new(-2.5f, -188f),
            new(0f, -230f), new(0f, -275f));
        driver.AssertWon();
    }

    [Fact]
    public void Level_twenty_lasers_an_arm_and_a_block_with_enemies_is_won_in_time()
    {
        using var s = new GameSceneRun(level: 19);
        var driver = new Driver(s, output);
        var laser1 = s.InMission("Laser1/Curtain");
        var laser2 = s.InMission("Laser2/Curtain");
        var arm = s.InMission("Arm1/Pivot/Arm");
        // The arm turns so that on the left lane it sweeps away from the car: follow it in.
        var armPost = s.InMission("Arm1").Transform.Position;
        driver.Drive(
            new(0f, -47f, driver.JustLit(laser1)), new(0f, -75f),
            new(-3.5f, -104f, driver.JustPassed(arm, armPost, new Vector2(-3.5f, -110.6f))), new(-3.5f, -136f),
            new(-2.5f, -150f), new(0f, -172f, driver.JustLit(laser2)), new(0f, -200f),
            new(0f, -240f), new(0f, -275f));
        driver.AssertWon();
    }

    /// <summary>A point to drive through; at one with <see cref="GoWhen"/> the car stops and waits for it.</summary>
    public sealed record Leg(float X, float Z, Func<bool>? GoWhen = null);

    /// <summary>Holds W towards each leg, steers with A and D, keeps under a speed, and brakes to a stop at a hold point.</summary>
    private sealed class Driver(GameSceneRun s, ITestOutputHelper output, float maxSpeed = 16f)
    {
        private const float Braking = 5f;
        private readonly float countdown = s.Countdown.myTime;
        // What was pressed when, as an input timeline (written to the test's output) to replay the run in the window.
        private readonly Dictionary<Key, bool> held = new();
        private readonly List<string> timeline = new();
        private int frames;

        public Func<bool> JustLit(GameObject curtain)
        {
            var was = curtain.ActiveSelf;
            return () =>
            {
                var now = curtain.ActiveSelf;
                var lit = now && !was;
                was = now;
                return lit;
            };
        }

        public Func<bool> JustPassed(GameObject arm, Vector3 post, Vector2 point)
        {
            float? last = null;
            var pointAngle = MathF.Atan2(point.X - post.X, point.Y - post.Z);
            return () =>
            {
                var p = arm.Transform.Position;
                var angle = MathF.Atan2(p.X - post.X, p.Z - post.Z);
                var turned = last is { } l ? Wrap(angle - l) : 0f;
                last = angle;
                var past = Wrap(angle - pointAngle) * MathF.Sign(turned);
                return past > 0f && past < 0.4f;
            };
        }

        private static float Wrap(float a) => MathF.IEEERemainder(a, 2f * MathF.PI);

        public void Drive(params Leg[] legs)
        {
            Key(Platform.Input.Key.LeftCtrl, true);
            foreach (var leg in legs)
            {
                var released = leg.GoWhen == null;
                for (var frame = 0; ; frame++)
                {
                    if (Ended) return;
                    var pos = s.Car.Transform.Position;
                    var to = new Vector2(leg.X - pos.X, leg.Z - pos.Z);
                    var distance = to.Length();
                    var speed = s.Body.Velocity.Length();
                    if (released && distance < 5f) break;
                    var wanted = released ? maxSpeed : MathF.Min(maxSpeed, MathF.Sqrt(2f * Braking * MathF.Max(0f, distance - 0.5f)));
                    if (!released && speed < 0.3f && distance < 2f && leg.GoWhen!()) released = true;
                    Steer(to);
                    Key(Platform.Input.Key.W, speed < wanted);
                    Key(Platform.Input.Key.Space, speed > wanted + 1.5f);
                    s.Frames(1);
                    frames++;
                    Assert.True(frame < 60 * 40, $"stuck on the way to ({leg.X}, {leg.Z}) at {pos}");
                }
            }
            for (var frame = 0; frame < 60 * 6 && !Ended; frame++) s.Frames(1);
        }

        private bool Ended => s.GameOver || s.TimeScale == 0f && !s.Hub.objectivepanel!.ActiveSelf;

        private void Steer(Vector2 to)
        {
            var right = s.Car.Transform.Right;
            var side = Vector2.Dot(Vector2.Normalize(new Vector2(right.X, right.Z)), Vector2.Normalize(to));
            Key(Platform.Input.Key.D, side > 0.03f);
            Key(Platform.Input.Key.A, side < -0.03f);
        }

        private void Key(Key key, bool down)
        {
            s.Devices.State.SetKey(key, down);
            if (held.TryGetValue(key, out var was) && was == down) return;
            held[key] = down;
            timeline.Add($"{frames / 60f:0.000} key.{key} {(down ? 1 : 0)}");
        }

        public void AssertWon()
        {
            var left = s.Countdown.myTime;
            var health = s.Hub.PlayerHealth;
            output.WriteLine(string.Join("\n", timeline));
            output.WriteLine($"{s.Mission.Name}: countdown {countdown:0} s, {left:0.0} s left, health {health:0.0}, at {s.Car.Transform.Position}");
            Assert.False(s.GameOver, s.Get<Skychase.Platform.Ui.Text>("Dialogues/GameOverDialogue/Card/Subtitle").text + " at " + s.Car.Transform.Position);
            Assert.True(s.Find("Dialogues/LevelCompleted").ActiveSelf, "the mission was not completed");
            Assert.True(left > 0f);
        }
    }
}
