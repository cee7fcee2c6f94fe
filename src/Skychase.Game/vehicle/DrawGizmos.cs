using Skychase.Platform.Core;

namespace Skychase.Game.Vehicle;

/// <summary>An authoring mark (a sphere of <see cref="size"/> in <see cref="color"/> at its object) for scene editors; it does nothing in the game.</summary>
public sealed partial class DrawGizmos : Component
{
    public Color color = new(0f, 1f, 0f, 1f);
    [ValueRange(0, 1000)] public float size = 1f;
}
