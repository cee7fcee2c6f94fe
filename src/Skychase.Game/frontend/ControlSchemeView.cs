using Skychase.Platform.Core;

namespace Skychase.Game.Frontend;

/// <summary>
/// Puts the chosen control scheme on the car's on-screen controls when play starts: "Steering"
/// shows the steering arrows, "Touch" an on-screen stick in their place, "Gyro" neither and steers
/// by the mouse's sideways position (<see cref="GyroSteering"/>). Keys and a gamepad work in all three.
/// </summary>
public sealed partial class ControlSchemeView : Component
{
    public GameObject[] arrows = Array.Empty<GameObject>();
    public GameObject? stick;

    protected override void OnFirstFrame()
    {
        var scheme = ControlScheme.Current;
        foreach (var a in arrows) a.SetActive(scheme == ControlSchemeKind.Steering);
        stick?.SetActive(scheme == ControlSchemeKind.Touch);
        Engine.GetSystem<GyroSteering>().Active = scheme == ControlSchemeKind.Gyro;
    }

    protected override void OnRemove() => Engine.GetSystem<GyroSteering>().Active = false;
}
