using Skychase.Platform.Core;

namespace Skychase.Game.Frontend;

/// <summary>
/// The exit dialogue: hidden as the menu opens; Yes quits, No closes it. The back key reaches it
/// through the screens' back buttons (<see cref="BackKey"/>): on the main menu it is QUIT, which
/// opens this dialogue, and on the dialogue it is No.
/// </summary>
public sealed partial class ExitScreen : Component
{
    public GameObject? exitGameDialague;

    protected override void OnFirstFrame() => exitGameDialague!.SetActive(false);

    public void ExitYes() => Engine.Quit();

    public void ExitNo() => exitGameDialague!.SetActive(false);
}
