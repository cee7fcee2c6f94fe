using System.Numerics;
using Skychase.Game.Missions;
using Skychase.Platform.Core;
using Xunit.Abstractions;

namespace Skychase.Scenes.Tests;

/// <summary>
/// Where a player stops for the passengers: beside the people standing at the shelter. The bus stop's
/// bay lies at their feet, and in the city every stop's bay lies in the lane by the pavement, its kerb
/// stone on the road's edge, never across the centre line.
/// </summary>
public class LiveTaxiTests(ITestOutputHelper output)
{
    /// <summary>Further than this from the bay's paint, a waiting passenger stands where a player would park instead.</summary>
    private const float MostFromTheBay = 3f;

    [Fact]
    public void Every_waiting_passenger_stands_at_the_bay_s_edge_in_the_city_and_in_every_mission()
    {
        using var city = new GameplayScene();
        using var missions = new GameSceneRun();
        var stops = Stops<PickUp>(city.Find("Levels")).Concat(Stops<PickUp>(missions.Find("Missions"))).ToList();
        Assert.True(stops.Count >= 10, $"found {stops.Count} bus stops");
        foreach (var stop in stops)
        {
            var bay = stop.Transform.Find("Kerb/Bay")!;
            foreach (var name in new[] { "Walker1", "Walker2", "Walker3" })
            {
                var walker = stop.Transform.Find(name)!.Position;
                var gap = FromBay(bay, walker);
                output.WriteLine($"{stop.Path}/{name}: {gap:0.0} m from the bay");
                Assert.True(gap <= MostFromTheBay, $"{stop.Path}/{name} waits {gap:0.0} m from the bay, where a player parks beside the people and not on the paint");
            }
        }
    }

    [Fact]
    public void In_the_city_every_bay_lies_in_the_kerb_side_lane_with_its_stone_and_passengers_towards_the_pavement()
    {
        using var s = new GameplayScene();
        var roads = s.Find("City").Transform.Children.Where(t => t.GameObject.Name.StartsWith("Avenue") || t.GameObject.Name.StartsWith("Street")).ToList();
        var stops = Stops<PickUp>(s.Find("Levels")).Concat(Stops<DropOff>(s.Find("Levels"))).ToList();
        Assert.True(stops.Count >= 4, $"found {stops.Count} stops");
        foreach (var stop in stops)
        {
            var bay = stop.Transform.Find("Kerb/Bay")!;
            var road = RoadUnder(roads, bay) ?? throw new Xunit.Sdk.XunitException($"{stop.Path}'s bay lies on no road along it");
            // Across the road in its own units: the centre line at 0, the edges at ±0.5.
            var across = Corners(bay).Select(c => road.InverseTransformPoint(c).X).ToArray();
            var side = MathF.Sign(across.Sum());
            output.WriteLine($"{stop.Path} on {road.GameObject.Name}: from {across.Min():0.000} to {across.Max():0.000} across");
            Assert.True(across.All(x => MathF.Sign(x) == side && MathF.Abs(x) <= 0.5f + 1e-3f),
                $"{stop.Path}'s bay runs from {across.Min():0.000} to {across.Max():0.000} across {road.GameObject.Name} (the centre line at 0, the edges at ±0.5)");

            var stone = road.InverseTransformPoint(stop.Transform.Find("Kerb/Stone")!.Position).X;
            Assert.True(MathF.Sign(stone) == side && MathF.Abs(stone) > across.Max(x => MathF.Abs(x)) - 0.02f,
                $"{stop.Path}'s kerb stone lies at {stone:0.000} across, not on the pavement's side of its bay");
            foreach (var walker in new[] { "Walker1", "Walker2", "Walker3" }.Select(n => stop.Transform.Find(n)).OfType<Transform>())
            {
                var at = road.InverseTransformPoint(walker.Position).X;
                Assert.True(MathF.Sign(at) == side && MathF.Abs(at) >= 0.5f, $"{walker.GameObject.Path} waits at {at:0.000} across {road.GameObject.Name}, not on the pavement by its bay");
            }
        }
    }

    public static TheoryData<TaxiStopTests.Stop> StopsPlayed() => new() { TaxiStopTests.Mission21, TaxiStopTests.City6 };

    [Theory]
    [MemberData(nameof(StopsPlayed))]
    public void The_passengers_are_seen_walking_to_the_car_until_the_screen_goes_black_and_are_aboard_after_it(TaxiStopTests.Stop played)
    {
        var s = played.Start();
        var stop = s.Hub.LevelMg!.Checkpoints[0];
        var walkers = new[] { "Walker1", "Walker2", "Walker3" }.Select(n => stop.Transform.Find(n)!.GameObject).ToArray();
        var at = stop.Transform.Find("Kerb")!.Position;
        s.PlaceCarFacing(at - played.Along * 25f, at);
        s.DriveAndStop(at);
        var black = s.Find("Dialogues/BlackScreen");
        for (var t = 0f; t < 3f && !black.ActiveSelf; t += SceneRun.Frame)
        {
            Assert.All(walkers, w => Assert.True(w.ActiveSelf, $"{w.Name} vanished before the screen went black"));
            s.Frames(1);
        }
        Assert.True(black.ActiveSelf, "the boarding's black screen never showed");
        s.RunFor(5.5f);
        Assert.False(black.ActiveSelf);
        Assert.All(walkers, w => Assert.False(w.ActiveSelf, $"{w.Name} is still waiting after the boarding"));
    }

    private static List<GameObject> Stops<T>(GameObject root) where T : Component
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return found.Select(k => k.Transform.Parent!.GameObject).ToList();
    }

    /// <summary>The bay's paint: a unit box scaled to 6 across and 7 along, its corners on the ground.</summary>
    private static IEnumerable<Vector3> Corners(Transform bay)
    {
        foreach (var x in new[] { -0.5f, 0.5f })
            foreach (var z in new[] { -0.5f, 0.5f })
                yield return bay.TransformPoint(new Vector3(x, 0f, z));
    }

    /// <summary>How far <paramref name="point"/> stands from the bay's paint, over the ground.</summary>
    private static float FromBay(Transform bay, Vector3 point)
    {
        var local = bay.InverseTransformPoint(point);
        var nearest = new Vector3(Math.Clamp(local.X, -0.5f, 0.5f), 0f, Math.Clamp(local.Z, -0.5f, 0.5f));
        var gap = point - bay.TransformPoint(nearest);
        return new Vector2(gap.X, gap.Z).Length();
    }

    /// <summary>The road the bay's centre lies on, running along the bay's length.</summary>
    private static Transform? RoadUnder(IEnumerable<Transform> roads, Transform bay)
    {
        var along = Vector3.Normalize(bay.TransformDirection(Vector3.UnitZ));
        return roads.FirstOrDefault(road =>
        {
            var local = road.InverseTransformPoint(bay.Position);
            var roadAlong = Vector3.Normalize(road.TransformDirection(Vector3.UnitZ));
            return MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.5f && MathF.Abs(Vector3.Dot(along, roadAlong)) > 0.99f;
        });
    }
}
