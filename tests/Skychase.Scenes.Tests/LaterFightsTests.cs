using System.Numerics;
using Skychase.Game.Autopilot;
using Skychase.Game.Enemies;
using Skychase.Game.Play;
using Skychase.Platform.Input;
using Xunit.Abstractions;

namespace Skychase.Scenes.Tests;

/// <summary>The city's later kill stages: their enemy cars come in turn, and a player at the controls (the autopilot) wins each in a longer fight than the first.</summary>
public sealed class LaterFightsTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(8, 2)]   // level 9: the western avenue, two at a time
    [InlineData(9, 1)]   // level 10: the south road under a tower gun, one at a time
    [InlineData(11, 1)]  // level 12: by the cranes, where they fire fast, one at a time
    public void A_later_kill_stage_is_won_by_a_player_in_a_longer_fight(int levelIndex, int atOnce)
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", levelIndex));
        s.PassStartRing();
        var level = s.Hub.LevelMg!;
        // The stages before the fight, counted done.
        while (!LevelStages.StepObjectsOf(level.Checkpoints[level.CurrentStage]).Any(p => p.kind == "Enemies")) level.UpdateKillCount();
        if (s.Hub.objectivepanel!.ActiveSelf) s.CloseObjective();
        var stage = level.CurrentStage;

        // Arrived 50 m west of the stage's beacon, heading for it.
        var beacon = level.Checkpoints[stage].Transform.Position;
        s.PlaceCar(new Vector3(beacon.X - 50f, 0.45f, beacon.Z), -90f);
        s.Engine.GetSystem<InputSystem>().Source = new Autopilot(s.Engine);
        var started = s.Engine.Time.Time;
        var mostAtOnce = 0;
        var cars = new List<CarDamageAi>();
        for (var frame = 0; frame < 60 * 120 && level.CurrentStage == stage && !s.Hub.gameOverDialogue!.ActiveSelf; frame++)
        {
            cars.Clear();
            s.Engine.FindComponents(cars);
            var inFight = cars.Where(c => !c.IsDead && c.GetComponent<EnemyCarAI>() is { FlyingCar: false }).ToList();
            mostAtOnce = Math.Max(mostAtOnce, inFight.Count);
            s.Frames(1);
        }
        var lasted = s.Engine.Time.Time - started;
        output.WriteLine($"{level.GameObject.Name}: the fight lasted {lasted:0.0} s, {s.Hub.PlayerHealth:0.0} health left");

        Assert.False(s.Hub.gameOverDialogue!.ActiveSelf, $"{level.GameObject.Name} was lost after {lasted:0} s: {s.Get<Skychase.Platform.Ui.Text>("Dialogues/GameOverDialogue/Card/Subtitle").text}");
        Assert.Equal(stage + 1, level.CurrentStage);
        Assert.Equal(atOnce, mostAtOnce);
        Assert.InRange(lasted, 25f, 60f);
        Assert.True(s.Hub.PlayerHealth > 25f, $"the fight left {s.Hub.PlayerHealth} health");
    }
}
