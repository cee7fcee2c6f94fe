using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>
/// Fills in its level's stages from the level's children, so the scene states each count once:
/// every child is a stage's checkpoint, in order, and a stage needs the steps of the
/// <see cref="ProgressStep"/> objects beneath its checkpoint. Runs as the scene loads (or, for a
/// level built in code, when it first starts).
/// </summary>
[RequiresComponent(typeof(LevelStats))]
public sealed class LevelStages : Component
{
    [RuntimeOnly] private bool filled;

    protected override void OnPrepare() => Fill();

    protected override void OnCreate() => Fill();

    /// <summary>Fills in the stages, once.</summary>
    public void Fill()
    {
        if (filled) return;
        filled = true;
        var stats = GetComponent<LevelStats>()!;
        var children = Transform.Children;
        stats.Checkpoints = new GameObject[children.Count];
        stats.NumberOfEnemies = new int[children.Count];
        for (var i = 0; i < children.Count; i++)
        {
            stats.Checkpoints[i] = children[i].GameObject;
            stats.NumberOfEnemies[i] = StepsOf(children[i].GameObject);
        }
        stats.NumberOfCheckpoints = children.Count;
        // PERF: plain sums; LINQ's vectorised ones have no ahead-of-time code and compiled on the frame level 1 began.
        var total = 0;
        foreach (var n in stats.NumberOfEnemies) total += n;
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
        checkpoint.GetComponentsInChildren(steps, includeInactive: true);
        return steps;
    }
}
