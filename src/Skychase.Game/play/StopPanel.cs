using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>Freezes time without a dialogue, and releases it while closing the hub's objective box.</summary>
public sealed class StopPanel : Component
{
    public void StopTime() => TimeScaleLog.Set(Engine, 0f, 22);

    public void StartTime()
    {
        TimeScaleLog.Set(Engine, 1f, 23);
        GameManager.Instance!.objectivepanel!.SetActive(false);
    }
}
