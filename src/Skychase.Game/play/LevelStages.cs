using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>
/// Fills in its level's stages from what the level holds, so the scene states each count once. A
/// stage is a child of the level that gives steps (<see cref="ProgressStep"/> objects beneath it:
/// the city's beacons, a mission's passenger stops) or ends the level by itself (a
/// <see cref="FinishStage"/>: a mission's finish gate); other children (the road, obstacles,
/// scenery) are not stages. Stages keep their order among the children, except that one that never
/// ends comes last: no stage after it could begin. Runs as the scene loads (or, for a level built
/// in code, when it first starts).
/// </summary>
[RequiresComponent(typeof(LevelStats))]
public sealed partial class LevelStages : Component
{
    [RuntimeOnly] private bool filled;

    protected override void OnPrepare() => Fill();

    protected override void OnCreate() => Fill();

    /// <summary>Fills in the stages, once.</summary>
    public void Fill()
    {
        if (filled) return;
        filled = true;
        var checkpoints = new List<GameObject>();
        var steps = new List<int>();
        var finishes = new List<GameObject>();
        foreach (var child in Transform.Children)
        {
            var checkpoint = child.GameObject;
            if (checkpoint.GetComponent<FinishStage>() != null) finishes.Add(checkpoint);
            else if (StepObjectsOf(checkpoint).Count > 0)
            {
                checkpoints.Add(checkpoint);
                steps.Add(StepsOf(checkpoint));
            }
        }
        foreach (var finish in finishes)
        {
            checkpoints.Add(finish);
            steps.Add(LevelStats.NeverEnds);
        }
        // A level copied without its stages (a modder's new level) is told, not started into a crash.
        if (checkpoints.Count == 0) Engine.Log.Write($"Level '{GameObject.Path}' has no stages: nothing under it gives a progress step or ends the level, so it can't be won.");
        if (finishes.Count > 1) Engine.Log.Write($"Level '{GameObject.Path}' has {finishes.Count} stages that never end; only the first of them can be reached.");
        var stats = GetComponent<LevelStats>()!;
        stats.Checkpoints = checkpoints.ToArray();
        stats.NumberOfEnemies = steps.ToArray();
        stats.NumberOfCheckpoints = checkpoints.Count;
        // PERF: plain sums; LINQ's vectorised ones have no ahead-of-time code and compiled on the frame level 1 began.
        var total = 0;
        foreach (var n in steps)
            if (n != LevelStats.NeverEnds) total += n;
        stats.TotalEnemies = total;
    }

    /// <summary>The progress steps a stage's objects give.</summary>
    public static int StepsOf(GameObject checkpoint)
    {
        var total = 0;
        foreach (var s in StepObjectsOf(checkpoint)) total += s.steps;
        return total;
    }

    /// <summary>The objects under a stage's checkpoint that give its steps, shown or not.</summary>
    public static List<ProgressStep> StepObjectsOf(GameObject checkpoint)
    {
        var steps = new List<ProgressStep>();
        StepObjectsOf(checkpoint, steps);
        return steps;
    }

    /// <summary>Fills <paramref name="steps"/> (emptied first) with the objects under a stage's checkpoint that give its steps: no list made in play.</summary>
    public static void StepObjectsOf(GameObject checkpoint, List<ProgressStep> steps)
    {
        steps.Clear();
        checkpoint.GetComponentsInChildren(steps, includeInactive: true);
    }
}
