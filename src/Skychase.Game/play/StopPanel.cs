using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>Freezes time without a dialogue, and releases it while closing the hub's objective box.</summary>
public sealed partial class StopPanel : Component
{
    public void StopTime() => TimeScaleLog.Set(Engine, TimeScaleSite.StopTime);

    public void StartTime()
    {
        TimeScaleLog.Set(Engine, TimeScaleSite.StartTime);
        GameManager.Instance!.objectivepanel!.SetActive(false);
    }
}
