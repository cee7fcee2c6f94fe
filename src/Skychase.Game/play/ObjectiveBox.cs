using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Ui;

namespace Skychase.Game.Play;

/// <summary>
/// The objective box's own behaviour: what runs while it shows (the scene binds the stop panel's
/// <c>StopTime</c>, so time stands still while the player reads), and its OK button pressed by the
/// <see cref="continueButton"/> input (Enter, Space, gamepad A) or a click anywhere on the box,
/// with no need to move the focus there first.
/// </summary>
public sealed partial class ObjectiveBox : Component
{
    /// <summary>Run when the box shows, and again if something let time go while it still shows (a resume from the pause dialogue).</summary>
    public List<OperationBinding> onShow = new();
    [Required] public Button? ok;
    public string continueButton = "Continue";

    protected override void OnEnable() => RunOnShow();

    protected override void OnFrame()
    {
        var hub = GameManager.Instance;
        var paused = IsLive(hub) && hub!.PauseDialogue != null && hub.PauseDialogue.ActiveInHierarchy;
        if (paused) return;
        if (Time.TimeScale != 0f) RunOnShow();
        var input = Engine.GetSystem<InputSystem>();
        var box = GetComponent<UiRect>();
        var clicked = input.PrimaryButtonDown && box != null && box.ScreenBox.Contains(input.PointerPosition);
        if (clicked || Engine.GetSystem<VirtualInput>().GetButtonDown(continueButton)) ok?.Click();
    }

    private void RunOnShow()
    {
        foreach (var binding in onShow) binding.Invoke();
    }
}
