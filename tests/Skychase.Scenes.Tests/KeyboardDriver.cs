using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Xunit.Abstractions;

namespace Skychase.Scenes.Tests;

/// <summary>A point to drive through; at one with <see cref="GoWhen"/> the car stops and waits for it.</summary>
public sealed record Leg(float X, float Z, Func<bool>? GoWhen = null);

/// <summary>
/// A plain driver on the keyboard alone, along the line a player would take: holds W towards each
/// leg, steers with A and D, keeps under a speed, slows for a sharp turn, brakes to a stop at a
/// hold point, holds fire all the way and closes a stage's objective box with Enter. What it pressed when is an input timeline to replay the run in
/// the window (`--input`).
/// </summary>
public sealed class KeyboardDriver(SceneRun s, ITestOutputHelper output, float maxSpeed = 16f)
{
    private const float Braking = 5f;
    private readonly float countdown = s.Countdown.myTime;
    // What was pressed when, as an input timeline (written to the test's output) to replay the run in the window.
    private readonly Dictionary<Key, bool> held = new();
    private readonly List<string> timeline = new();
    private int frames;

    /// <summary>True once the curtain has been lit for <paramref name="seconds"/>: a car that sets off then reaches it as it goes dark.</summary>
    public Func<bool> JustLit(GameObject curtain, float seconds = 0.25f)
    {
        var was = curtain.ActiveSelf;
        var litFor = float.NaN;
        return () =>
        {
            var now = curtain.ActiveSelf;
            if (now && !was) litFor = 0f;
            else if (now && !float.IsNaN(litFor)) litFor += SceneRun.Frame;
            else if (!now) litFor = float.NaN;
            was = now;
            return litFor >= seconds && litFor < seconds + SceneRun.Frame * 1.5f;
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
        // Fire held all the way: the gun locks on to whatever comes to meet the car.
        Key(Platform.Input.Key.LeftCtrl, true);
        foreach (var leg in legs)
        {
            var released = leg.GoWhen == null;
            for (var frame = 0; ; frame++)
            {
                if (Ended) return;
                if (s.Hub.objectivepanel!.ActiveSelf)
                {
                    Press(Platform.Input.Key.Enter);
                    continue;
                }
                var pos = s.Car.Transform.Position;
                var to = new Vector2(leg.X - pos.X, leg.Z - pos.Z);
                var distance = to.Length();
                var speed = Body.Velocity.Length();
                if (released && distance < 5f)
                {
                    output.WriteLine($"{frames / 60f:0.0} s: through ({leg.X}, {leg.Z}) at {speed * 3.6f:0} km/h");
                    break;
                }
                var wanted = released ? maxSpeed : MathF.Min(maxSpeed, MathF.Sqrt(2f * Braking * MathF.Max(0f, distance - 0.5f)));
                // As a player does, slow for a sharp turn.
                var nose = s.Car.Transform.Forward;
                if (distance > 0.1f && Vector2.Dot(Vector2.Normalize(new Vector2(nose.X, nose.Z)), to / distance) < 0.7f) wanted = MathF.Min(wanted, 7f);
                if (!released && speed < 0.3f && distance < 2f && leg.GoWhen!()) released = true;
                Steer(to);
                Key(Platform.Input.Key.W, speed < wanted);
                Key(Platform.Input.Key.Space, speed > wanted + 1.5f);
                s.Frames(1);
                frames++;
                Assert.True(frame < 60 * 40, $"stuck on the way to ({leg.X}, {leg.Z}) at {pos}");
            }
        }
        foreach (var key in held.Keys.ToList()) Key(key, false);
        for (var frame = 0; frame < 60 * 6 && !Ended; frame++) s.Frames(1);
    }

    private Rigidbody Body => s.Car.GetComponent<Rigidbody>()!;
    private bool GameOver => s.Hub.gameOverDialogue!.ActiveInHierarchy;
    private bool Ended => GameOver || s.Engine.Time.TimeScale == 0f && !s.Hub.objectivepanel!.ActiveSelf;

    /// <summary>A key pressed for one frame and let go, written to the timeline.</summary>
    private void Press(Key key)
    {
        Key(key, true);
        s.Frames(1);
        frames++;
        Key(key, false);
        s.Frames(1);
        frames++;
    }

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

    /// <summary>The city: the level the drive began in was won (the next one has started, or the last one's run ended).</summary>
    public void AssertCityLevelWon(int level)
    {
        var hub = s.Hub;
        output.WriteLine(string.Join("\n", timeline));
        output.WriteLine($"level {level + 1} won after {frames / 60f:0.0} s of driving, health {hub.PlayerHealth:0.0}, at {s.Car.Transform.Position}");
        Assert.False(GameOver, "game over at " + s.Car.Transform.Position);
        Assert.True(hub.Levels!.Transform.GetChild(level).GameObject.GetComponent<Skychase.Game.Play.LevelStats>()!.Won, $"level {level + 1} was not won");
    }

    /// <summary>A mission: its completed panel shows, with time left and no game over.</summary>
    public void AssertWon()
    {
        var left = s.Countdown.myTime;
        var health = s.Hub.PlayerHealth;
        output.WriteLine(string.Join("\n", timeline));
        var mission = ((GameSceneRun)s).Mission;
        output.WriteLine($"{mission.Name}: countdown {countdown:0} s, {left:0.0} s left, health {health:0.0}, at {s.Car.Transform.Position}");
        Assert.False(GameOver, s.Get<Skychase.Platform.Ui.Text>("Dialogues/GameOverDialogue/Card/Subtitle").text + " at " + s.Car.Transform.Position);
        Assert.True(s.Find("Dialogues/LevelCompleted").ActiveSelf, "the mission was not completed");
        Assert.True(left > 0f);
    }
}
