using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>The settings screen's full-screen and vsync buttons: each switches its setting and its label shows the state.</summary>
public sealed partial class WindowModeButtons : Component
{
    public Text? fullScreenLabel;
    public Text? vsyncLabel;

    private WindowOptions Options => Engine.GetSystem<WindowOptions>();

    public void ToggleFullScreen() => Options.FullScreen = !Options.FullScreen;

    public void ToggleVsync() => Options.Vsync = !Options.Vsync;

    // F11 changes the window too, so the labels follow the setting rather than the presses.
    protected override void OnFrame()
    {
        fullScreenLabel!.text = Options.FullScreen ? "ON" : "OFF";
        vsyncLabel!.text = Options.Vsync ? "ON" : "OFF";
    }
}
