using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Services;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>
/// Tells the player, on the screen the link was pressed on, that a page couldn't be opened and
/// where to find it (<see cref="WebAddresses.Notice"/>): its <see cref="panel"/> shows the notice
/// for <see cref="seconds"/> of real time, and goes sooner at a click on it.
/// </summary>
public sealed partial class PageNotice : Component
{
    [Required] public GameObject? panel;
    [Required] public Text? message;
    [ValueRange(1, 120)] public float seconds = 10f;

    [RuntimeOnly] private int shownVersion;
    [RuntimeOnly] private float left;

    // Notices from before this screen opened are not this screen's to tell.
    protected override void OnCreate()
    {
        shownVersion = Engine.GetSystem<WebAddresses>().NoticeVersion;
        panel!.SetActive(false);
    }

    protected override void OnFrame()
    {
        var web = Engine.GetSystem<WebAddresses>();
        if (web.NoticeVersion != shownVersion)
        {
            shownVersion = web.NoticeVersion;
            message!.text = web.Notice;
            left = seconds;
            panel!.SetActive(true);
        }
        if (left <= 0f) return;
        left -= Time.UnscaledDeltaTime;
        var input = Engine.GetSystem<InputSystem>();
        var clicked = input.PrimaryButtonDown && panel!.GetComponent<UiRect>() is { } box && box.ScreenBox.Contains(input.PointerPosition);
        if (left <= 0f || clicked)
        {
            left = 0f;
            panel!.SetActive(false);
        }
    }
}
