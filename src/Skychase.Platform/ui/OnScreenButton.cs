using Skychase.Platform.Core;
using Skychase.Platform.Input;

namespace Skychase.Platform.Ui;

/// <summary>
/// An on-screen button giving a virtual button held for as long as the pointer holds it; it can
/// also push a virtual axis while held (pedals: +1 on "Vertical" for the gas, -1 for reverse).
/// </summary>
public sealed partial class OnScreenButton : Selectable
{
    public string buttonName = "";
    public string axisName = "";
    [ValueRange(-1, 1)] public float axisValue = 1f;

    public override bool Focusable => false;

    // Declared while shown (names may change at run time), so they read quietly before the first press.
    protected internal override void PrepareLayout()
    {
        var input = Engine.GetSystem<VirtualInput>();
        input.Declare(buttonName);
        input.Declare(axisName);
    }

    protected internal override void WhileHeld(VirtualInput input)
    {
        input.FeedButton(buttonName);
        input.FeedAxis(axisName, axisValue);
    }
}
