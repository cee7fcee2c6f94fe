using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>
/// What the back key (Escape, a gamepad's B) does on the screen or dialogue it sits on: it presses
/// <see cref="button"/> (a screen's BACK, a dialogue's No, the main menu's QUIT), so the key does
/// exactly what that button does. Without a button the key does nothing there (a loading screen).
/// The scene's <see cref="BackKey"/> hands the key to the one shown on top.
/// </summary>
public sealed partial class BackButton : Component
{
    public Button? button;

    public void Press() => button?.Click();
}
