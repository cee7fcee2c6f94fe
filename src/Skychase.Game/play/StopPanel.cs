using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>Freezes time without a dialogue, and releases it while closing the hub's objective box.</summary>
public sealed class StopPanel : Component
{
    private const int StopSite = 22, StartSite = 23;

    protected override void OnPrepare()
    {
        TimeScaleLog.Prepare(StopSite, 0f);
        TimeScaleLog.Prepare(StartSite, 1f);
    }

    public void StopTime() => TimeScaleLog.Set(Engine, 0f, StopSite);

    public void StartTime()
    {
        TimeScaleLog.Set(Engine, 1f, StartSite);
        GameManager.Instance!.objectivepanel!.SetActive(false);
    }
}
