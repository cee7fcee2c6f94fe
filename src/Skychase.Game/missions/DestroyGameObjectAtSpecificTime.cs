using Skychase.Platform.Core;

namespace Skychase.Game.Missions;

/// <summary>Removes its object from the scene <see cref="destroyTime"/> seconds after its first frame (0: at the end of that frame).</summary>
public sealed partial class DestroyGameObjectAtSpecificTime : Component
{
    [ValueRange(0, 3600)] public float destroyTime;

    protected override void OnFirstFrame() => Remove(GameObject, destroyTime);
}
