using Skychase.Game.Enemies;
using Skychase.Game.Missions;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Minimap;
using Skychase.Platform.Rendering;

namespace Skychase.Scenes.Tests;

/// <summary>
/// What a stage counts is told apart from everything else in the city: its donuts and kill cubes
/// wear one mark in the stage's colour that nothing else wears, and the minimap shows the current
/// stage's checkpoint and targets (and the enemies about), nothing of other stages, no coins.
/// </summary>
public class StageTargetsTests
{
    /// <summary>The checkpoint beacon's cyan, the stage's colour.</summary>
    private static readonly Color StageColour = new(0x5f / 255f, 0xf4 / 255f, 0xff / 255f);

    private static bool InStageColour(MeshRenderer r) =>
        MathF.Abs(r.material.color.R - StageColour.R) < 0.01f && MathF.Abs(r.material.color.G - StageColour.G) < 0.01f && MathF.Abs(r.material.color.B - StageColour.B) < 0.01f;

    /// <summary>A stage's target to touch: a donut or a kill cube (its enemy cars and passengers are told apart by their own looks).</summary>
    private static bool IsTarget(GameObject o) => o.GetComponent<DonutCollision>() != null || o.GetComponent<KIllCube>() != null;

    [Fact]
    public void Every_counted_donut_and_kill_cube_wears_the_stage_s_mark_and_nothing_else_in_the_city_is_lit_in_its_colour()
    {
        var s = new GameplayScene();
        var renderers = new List<MeshRenderer>();
        s.Engine.FindComponents(renderers, includeInactive: true);
        var levels = s.Hub.Levels!.Transform;

        var marked = new HashSet<GameObject>();
        foreach (var r in renderers.Where(InStageColour))
        {
            // A target's mark, or the checkpoint beacon of a stage.
            var owner = r.Transform.Parent?.Parent?.GameObject;
            if (r.Transform.Parent?.GameObject.Name == "Mark" && owner != null && IsTarget(owner)) marked.Add(owner);
            else Assert.True(r.GameObject.Name == "Column" && r.Transform.Parent!.GameObject.GetComponent<MinimapMarker>()?.kind == MarkerKind.Checkpoint,
                $"'{r.GameObject.Path}' is lit in the stage's colour but is no stage's target or checkpoint");
        }

        var targets = new List<ProgressStep>();
        levels.GameObject.GetComponentsInChildren(targets, includeInactive: true);
        var counted = targets.Select(t => t.GameObject).Where(IsTarget).ToList();
        Assert.Equal(counted.Count, targets.Count(t => t.kind is "Donuts" or "Kill cubes"));
        Assert.NotEmpty(counted);
        Assert.All(counted, t => Assert.Contains(t, marked));
        // The coins are no stage's targets: gold, unmarked.
        var coins = s.Find("Coins").Transform.Children.Select(c => c.GameObject).ToList();
        Assert.All(coins, c => Assert.DoesNotContain(c, marked));
    }

    [Theory]
    [InlineData(6)]  // level 7: donuts, then kill cubes and a tower gun
    [InlineData(10)] // level 11: rooftop donuts, then cubes and flying cars
    [InlineData(13)] // level 14: four stages across the city
    public void The_minimap_shows_the_current_stage_s_checkpoint_and_targets_only(int level)
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", level));
        s.PassStartRing();
        var stats = s.Hub.LevelMg!;
        for (var stage = 0; stage < stats.NumberOfCheckpoints && !stats.Won; stage++)
        {
            var checkpoint = stats.Checkpoints[stage];
            var shown = s.Engine.GetSystem<MinimapSystem>().Markers.Where(m => m.IsDrawn && m.kind is not (MarkerKind.Player or MarkerKind.Enemy)).Select(m => m.GameObject).ToHashSet();
            var wanted = LevelStages.StepObjectsOf(checkpoint).Select(p => p.GameObject).Where(IsTarget).Append(checkpoint).ToHashSet();
            Assert.True(wanted.SetEquals(shown), $"level {level + 1}, stage {stage + 1}: the map shows {string.Join(", ", shown.Select(o => o.Path))}");
            foreach (var target in wanted.Where(t => t != checkpoint))
                Assert.Equal(MarkerKind.Objective, target.GetComponent<MinimapMarker>()!.kind);
            ClearStage(s, stage);
        }
    }

    /// <summary>Clears the current stage as a player does: touches its targets, destroys its enemy cars, carries its passengers.</summary>
    private static void ClearStage(GameplayScene s, int stage)
    {
        var stats = s.Hub.LevelMg!;
        foreach (var step in LevelStages.StepObjectsOf(stats.Checkpoints[stage]))
        {
            if (stats.CurrentStage != stage) break;
            if (step.GetComponent<CarDamageAi>() is { } enemy) s.Destroy(enemy);
            else if (step.GameObject.Transform.Find("Kerb") is { } kerb) s.Board(kerb.GameObject);
            else if (IsTarget(step.GameObject)) s.DriveInto(step.GameObject);
        }
        for (var waited = 0f; waited < 12f && !stats.Won && stats.CurrentStage == stage; waited += 0.5f)
        {
            s.RunFor(0.5f);
            s.DestroyEnemyCars();
        }
    }
}
