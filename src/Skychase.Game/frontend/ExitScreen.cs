using Skychase.Platform.Core;
using Skychase.Platform.Input;

namespace Skychase.Game.Frontend;

/// <summary>Opens the exit dialogue when the back key (Escape, a gamepad's B) goes down; Yes quits, No closes it.</summary>
public sealed partial class ExitScreen : Component
{
    public GameObject? exitGameDialague;

    protected override void OnFirstFrame() => exitGameDialague!.SetActive(false);

    protected override void OnFrame() => ExitGameDialogue();

    private void ExitGameDialogue()
    {
        if (Engine.GetSystem<InputSystem>().BackPressed) exitGameDialague!.SetActive(true);
    }

    public void ExitYes() => Engine.Quit();

    public void ExitNo() => exitGameDialague!.SetActive(false);
}
