using System.Numerics;

namespace Skychase.Game.Autopilot;

/// <summary>Which of the stage's open goals to go for: the one in hand until it is taken, then the nearest.</summary>
internal sealed class GoalOrder(Sight sight)
{
    public Goal? Next(Goal? current)
    {
        if (current != null && current.Open && sight.StageGoals.Contains(current)) return current;
        Goal? best = null;
        var bestCost = float.MaxValue;
        foreach (var g in sight.StageGoals)
        {
            if (!g.Open) continue;
            var cost = Vector3.Distance(g.Point, sight.Position);
            if (cost < bestCost) (best, bestCost) = (g, cost);
        }
        return best;
    }
}
