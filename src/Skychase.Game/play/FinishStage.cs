using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>
/// Marks a stage's checkpoint that no count of steps ends: the level ends there by itself (a
/// mission's finish gate, whose "Complete" trigger completes it). The level counts it as its last
/// stage, needing <see cref="LevelStats.NeverEnds"/> steps.
/// </summary>
public sealed partial class FinishStage : Component
{
}
