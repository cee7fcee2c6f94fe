using System.Numerics;
using Skychase.Game.Missions;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Skychase.Platform.Ui;
using Xunit.Abstractions;

namespace Skychase.Scenes.Tests;

/// <summary>
/// The bus stops where new players' passengers stood still: mission 13's on the start pad, mission
/// 21's first, and the city's level 6, reached on the keys as a player does, from either direction,
/// coasting in, and stopping with only the nose on the kerb.
/// </summary>
public class TaxiStopTests(ITestOutputHelper output)
{
    /// <summary>A stop, the scene it is in, and the way along its road.</summary>
    public sealed record Stop(string Name, Func<SceneRun> Start, Vector3 Along)
    {
        public override string ToString() => Name;
    }

    private static GameObject FirstStop(SceneRun s) => s.Hub.LevelMg!.Checkpoints[0];

    public static readonly Stop Mission13 = new("mission 13", () => new GameSceneRun(level: 12), -Vector3.UnitZ);
    public static readonly Stop Mission21 = new("mission 21", () => new GameSceneRun(level: 20), -Vector3.UnitZ);
    public static readonly Stop City6 = new("city level 6", () =>
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 5));
        s.PassStartRing();
        return s;
    }, -Vector3.UnitZ);

    public enum Arrival { Forwards, FromTheOtherSide, Coasting, NoseOnTheEdge }

    public static TheoryData<Stop, Arrival> Arrivals()
    {
        var data = new TheoryData<Stop, Arrival>();
        foreach (var stop in new[] { Mission13, Mission21, City6 })
            foreach (var arrival in Enum.GetValues<Arrival>()) data.Add(stop, arrival);
        return data;
    }

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Stopping_on_the_kerb_boards_the_passengers_however_the_car_arrives(Stop stop, Arrival arrival)
    {
        var s = stop.Start();
        var group = FirstStop(s).GetComponentInChildren<Passenger>()!;
        var kerb = FirstStop(s).Transform.Find("Kerb")!.GameObject;
        var at = kerb.Transform.Position;
        var way = arrival == Arrival.FromTheOtherSide ? -stop.Along : stop.Along;
        var body = s.Car.GetComponent<Rigidbody>()!;
        var hint = FirstStop(s).Transform.Find("Hint")!.GameObject;
        var sawHint = false;

        // Gas from rest to 30 km/h and letting go rolls about 11 m.
        var from = at - way * (arrival == Arrival.Coasting ? 11.5f : 25f);
        s.PlaceCarFacing(from, at);
        if (arrival == Arrival.Coasting)
        {
            // Gas to 30 km/h, then let go: the car rolls the rest of the way.
            s.Devices.State.SetKey(Key.W, true);
            while (body.Velocity.Length() * 3.6f < 30f) { s.Frames(1); sawHint |= hint.ActiveInHierarchy; }
            s.Devices.State.SetKey(Key.W, false);
            for (var t = 0f; t < 10f && body.Velocity.Length() > 0.05f && !body.IsKinematic; t += SceneRun.Frame) { s.Frames(1); sawHint |= hint.ActiveInHierarchy; }
        }
        else
        {
            // The hull's nose 0.4 m onto the bay: its centre that far short of the bay's edge plus half the car.
            var edge = arrival == Arrival.NoseOnTheEdge;
            s.DriveAndStop(at, past: edge ? -(3.5f + 2.2f - 0.4f) : 0f, kmh: edge ? 15f : 60f, everyFrame: () => sawHint |= hint.ActiveInHierarchy);
        }
        var standingAt = Vector3.Dot(s.Car.Transform.Position - at, way);
        for (var t = 0f; t < 1f && !group.iswalk; t += SceneRun.Frame) s.Frames(1);

        output.WriteLine($"{stop} {arrival}: stood {standingAt:0.0} m from the bay's centre, boarding {(group.iswalk ? "began" : "did not begin")}");
        Assert.True(sawHint, "the hint never showed on the way in");
        Assert.True(group.iswalk, $"the car stood {standingAt:0.0} m from the kerb's centre and nobody boarded");
        Assert.True(body.IsKinematic);
        Assert.False(hint.ActiveInHierarchy);
    }

    [Fact]
    public void Driving_past_without_stopping_boards_nobody_and_the_hint_says_where_to_stop()
    {
        var s = Mission13.Start();
        var stop = FirstStop(s);
        var group = stop.GetComponentInChildren<Passenger>()!;
        var at = stop.Transform.Find("Kerb")!.Position;
        var text = stop.Transform.Find("Hint/Panel/Text")!.GameObject.GetComponent<Text>()!;
        // Up the start pad, over the kerb without stopping and on to the bridge.
        s.PlaceCarFacing(at + Vector3.UnitZ * 24f, at);
        var shown = 0;
        s.DriveAndStop(at - Vector3.UnitZ * 24f, kmh: 40f, everyFrame: () => { if (text.IsActiveAndEnabled) shown++; });
        Assert.False(group.iswalk);
        Assert.True(shown > 10, $"the hint showed in {shown} frames");
        Assert.Equal("Stop at the yellow kerb", text.text);
    }

    [Fact]
    public void The_countdown_holds_through_the_black_boarding_screen()
    {
        var s = Mission13.Start();
        var at = FirstStop(s).Transform.Find("Kerb")!.Position;
        s.PlaceCarFacing(at + Vector3.UnitZ * 20f, at);
        s.DriveAndStop(at);
        var black = s.Find("Dialogues/BlackScreen");
        for (var t = 0f; t < 3f && !black.ActiveSelf; t += SceneRun.Frame) s.Frames(1);
        Assert.True(black.ActiveSelf);
        var held = s.Countdown.myTime;
        var shown = s.Get<Text>("Hud/Countdown/Text").text;
        s.RunFor(4.8f);
        Assert.True(black.ActiveSelf);
        Assert.Equal(held, s.Countdown.myTime);
        Assert.Equal(shown, s.Get<Text>("Hud/Countdown/Text").text);
        s.RunFor(0.5f);
        Assert.False(black.ActiveSelf);
        s.CloseObjectiveIfShown();
        s.RunFor(1f);
        Assert.True(s.Countdown.myTime < held - 0.5f, "the countdown runs again after the boarding");
    }

    [Fact]
    public void Mission_13_s_bay_lies_in_line_with_the_bridge_so_a_car_leaving_it_straight_on_stays_on_the_deck()
    {
        var s = (GameSceneRun)Mission13.Start();
        var at = FirstStop(s).Transform.Find("Kerb")!.Position;
        // Just off the bay's far end, heading on, as a car leaves it after the boarding.
        var leaving = at - Vector3.UnitZ * 6f;
        s.PlaceCarFacing(leaving, leaving - Vector3.UnitZ * 50f);
        s.Devices.State.SetKey(Key.W, true);
        s.RunFor(3f);
        s.Devices.State.SetKey(Key.W, false);
        Assert.False(s.GameOver, $"the car left the course at {s.Car.Transform.Position}");
        Assert.True(s.Car.Transform.Position.Z < -50f && s.Car.Transform.Position.Y > 0f, $"at {s.Car.Transform.Position}");
    }
}
