using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>
/// Marks an object that gives progress steps to the stage it sits under (a donut, a kill cube, an
/// enemy, a passenger). The level counts a stage's steps from these, and the HUD names the stage's
/// progress by their <see cref="kind"/>.
/// </summary>
public sealed partial class ProgressStep : Component
{
    /// <summary>What the HUD calls these, in the plural ("Donuts", "Kill cubes").</summary>
    public string kind = "";
    /// <summary>Steps this object gives (a passenger gives one at the pick-up and one at the drop-off).</summary>
    [ValueRange(1, 1000)] public int steps = 1;
}
