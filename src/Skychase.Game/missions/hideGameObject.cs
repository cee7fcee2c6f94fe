using Skychase.Platform.Core;

namespace Skychase.Game.Missions;

/// <summary>Hides its object <see cref="time"/> seconds after each activation: pop-up effects and notices that clear themselves.</summary>
public sealed partial class hideGameObject : Component
{
    [ValueRange(0, 3600)] public float time;

    // Every activation schedules its own call, so an object shown three times hides itself three times.
    protected override void OnEnable() => Invoke(nameof(Hidepanel), time);

    public void Hidepanel() => GameObject.SetActive(false);
}
