using System.Numerics;
using Skychase.Game.Enemies;
using Xunit.Abstractions;

namespace Skychase.Scenes.Tests;

/// <summary>
/// City level 13, whose donuts hang high between the downtown towers, won as a player would: take
/// off past the start ring and fly along the streets through each donut, low through the kill
/// cube, the two flying cars shot down on the way.
/// </summary>
public class CityLevel13FlightTests(ITestOutputHelper output)
{
    [Fact]
    public void City_level_13_is_won_in_the_air()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 12));
        s.PassStartRing();
        var level = s.Hub.LevelMg!;
        Assert.Equal("Level13", level.Name);
        var pilot = new CraftPilot(s);
        pilot.TakeOff();

        // Each target, by way of the streets' crossroads where it doesn't lie along the one the craft is on.
        void Take(string path, params Vector3[] byWay)
        {
            var target = s.Find(path);
            foreach (var point in byWay) Assert.True(pilot.FlyTo(point, () => (pilot.Centre - point).Length() < 4f || !target.IsAlive), $"{path}: didn't reach {point}, at {pilot.Centre}");
            var at = target.Transform.Position;
            Assert.True(pilot.FlyTo(at, () => !target.IsAlive), $"{path} at {at}: the craft at {pilot.Centre} never took it");
            Assert.True(pilot.Flight.Enabled);
            output.WriteLine($"{path} taken at {s.Engine.Time.Time:0.0} s, {pilot.Flight.HeightAboveGround:0} m up, stage {level.CurrentStage + 1}, {s.Countdown.myTime:0} s left");
        }

        Take("Levels/Level13/Stage1/Donut1");
        Take("Levels/Level13/Stage1/Donut2");
        Take("Levels/Level13/Stage2/Donut1", new Vector3(0f, 32f, 0f));
        Take("Levels/Level13/Stage2/Donut2");
        Take("Levels/Level13/Stage3/Donut1");
        Take("Levels/Level13/Stage3/Cube1", new Vector3(0f, 20f, -60f));
        // The flying cars, level with the craft in the air, are shot down.
        foreach (var hover in new[] { "Levels/Level13/Stage3/Hover1", "Levels/Level13/Stage3/Hover2" })
            s.Destroy(s.Get<CarDamageAi>(hover));
        s.Frames(2);

        Assert.True(level.Won, $"stage {level.CurrentStage + 1}: {level.StepsInStage} steps");
        Assert.False(s.Hub.gameOverDialogue!.ActiveSelf);
        Assert.True(s.Countdown.myTime > 0f);
    }
}
