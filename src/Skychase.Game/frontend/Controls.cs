using Skychase.Platform.Core;

namespace Skychase.Game.Frontend;

/// <summary>
/// The control-scheme buttons. The choice lasts as long as the run (<see cref="ControlScheme"/>):
/// "Steering" drives with the on-screen arrows, "Touch" with an on-screen stick, "Gyro" by tilting:
/// the mouse's sideways position or a gamepad's stick steers.
/// </summary>
public sealed partial class Controls : Component
{
    public bool steering = true;

    public void ChangeControls() => steering = !steering;

    public void button(string a)
    {
        if (ControlScheme.TryParse(a, out var scheme))
        {
            ControlScheme.Current = scheme;
            Engine.Log.Write("Controls: " + a);
        }
    }
}
