using Skychase.Game.Ads;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Play;

/// <summary>
/// The countdown of the current hub level, shown as minutes and seconds. When the time is used up
/// it ends the run: the game-over dialogue, silence, a frozen game and, once per scene load, an
/// interstitial request.
/// </summary>
public sealed class Timer : Component
{
    public static Timer? instance;

    public float myTime;
    public Text? timertxt;
    private int addd;
    private bool timeout;
    public bool timeenabled;

    protected override void OnCreate()
    {
        if (!IsLive(instance)) instance = this;
    }

    protected override void OnFirstFrame()
    {
        addd = 0;
        timeout = true;
    }

    protected override void OnFrame()
    {
        if (!timeenabled) return;
        var t = (int)myTime;
        int m = t / 60, s = t % 60;
        myTime -= Time.DeltaTime;
        if (myTime <= 0f)
        {
            GameManager.Instance!.gameOverDialogue!.SetActive(true);
            timertxt!.text = "00 : 00";
            Engine.ListenerVolume = 0f;
            TimeScaleLog.Set(Engine, 0f, 20);
            if (addd == 0)
            {
                var ads = AdsManager.Instance;
                if (ads != null)
                {
                    ads.ShowOnlyIntertial();
                    addd = 1;
                }
            }
            return;
        }
        timertxt!.text = Display(m, s);
    }

    /// <summary>"MM : SS", with no padding of the minutes beyond two digits.</summary>
    public static string Display(int minutes, int seconds) =>
        (minutes < 10 ? "0" + minutes : minutes.ToString()) + (seconds < 10 ? " : 0" : " : ") + seconds;

    /// <summary>The display for a number of seconds left, as the countdown shows it.</summary>
    public static string Display(float secondsLeft)
    {
        var t = (int)secondsLeft;
        return Display(t / 60, t % 60);
    }

    /// <summary>True once the first frame ran; nothing reads it.</summary>
    internal bool Started => timeout;
}
