using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>
/// The settings screen's pages and their tabs: a tab's button shows its page and marks the tab; the
/// gamepad's bumpers step to the page on either side and put the focus on its tab, as the control
/// focused on the page left is gone. The page shown stays for the run, so the screen opens where
/// the player left it.
/// </summary>
public sealed partial class SettingsPages : Component
{
    public GameObject[] pages = Array.Empty<GameObject>();
    /// <summary>The tab of each page, entry i for page i.</summary>
    public Selectable[] tabs = Array.Empty<Selectable>();
    /// <summary>The mark under each tab, entry i for page i.</summary>
    public GameObject[] tabMarks = Array.Empty<GameObject>();
    [RuntimeOnly] private int shown;

    public int Shown => shown;

    protected override void OnEnable() => Show(shown);

    public void Show(int page)
    {
        if (pages.Length == 0) return;
        shown = Math.Clamp(page, 0, pages.Length - 1);
        for (var i = 0; i < pages.Length; i++) pages[i].SetActive(i == shown);
        for (var i = 0; i < tabMarks.Length; i++) tabMarks[i].SetActive(i == shown);
    }

    protected override void OnFrame()
    {
        var input = Engine.GetSystem<InputSystem>();
        var step = (input.GetGamepadButtonDown(GamepadButton.RightBumper) ? 1 : 0) - (input.GetGamepadButtonDown(GamepadButton.LeftBumper) ? 1 : 0);
        if (step == 0 || pages.Length == 0) return;
        Show((shown + step + pages.Length) % pages.Length);
        if (shown < tabs.Length) Engine.GetSystem<UiSystem>().Focus(tabs[shown]);
    }
}
