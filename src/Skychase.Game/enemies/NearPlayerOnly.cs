using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Game.Enemies;

/// <summary>
/// Keeps an enemy's trigger volume in the physics world only while the player's vehicle is near:
/// within <see cref="range"/> it is enabled, beyond <see cref="range"/> + <see cref="margin"/> it is
/// disabled. A crowd of enemies far from the player then costs the physics nothing for volumes that
/// could only ever meet each other. The range must reach past the volume's edge, so the volume is
/// always whole while the player could be inside it.
/// </summary>
public sealed partial class NearPlayerOnly : Component
{
    public Collider? volume;
    [ValueRange(0, 10000)] public float range = 60f;
    [ValueRange(0, 1000)] public float margin = 10f;

    protected override void OnFrame()
    {
        // PERF: every enemy, every frame: one distance.
        var player = GameManager.Instance?.activePlayer;
        if (volume == null || player == null) return;
        var d2 = (player.Transform.Position - Transform.Position).LengthSquared();
        if (volume.Enabled) { if (d2 > (range + margin) * (range + margin)) volume.Enabled = false; }
        else if (d2 < range * range) volume.Enabled = true;
    }
}
