using Skychase.Game.Ads;
using Skychase.Platform.Ads;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Play;

/// <summary>
/// The countdown of the current hub level, shown as minutes and seconds. When the time is used up
/// it ends the run: the game-over dialogue, silence, a frozen game and, once per scene load, an
/// interstitial request. It stands still while <see cref="Held"/> (the passengers' boarding screen,
/// which lets game time run on for its walkers and its own delayed calls).
/// </summary>
public sealed partial class Timer : Component
{
    public static Timer? instance;

    [ValueRange(0, 3600)] public float myTime;
    [Required] public Text? timertxt;
    private int addd;
    public bool timeenabled;
    /// <summary>While true the countdown stands still: set through the passengers' black boarding screen.</summary>
    [field: RuntimeOnly] public bool Held { get; set; }
    // PERF: the display is rebuilt only when the whole seconds change, not every frame.
    [RuntimeOnly] private int shownSeconds = -1;

    // PERF: the texts of the longest countdown a level of the scene sets are made as the scene loads rather than in the frame a level starts or the time runs out.
    protected override void OnPrepare()
    {
        var levels = new List<LevelStats>();
        Engine.FindComponents(levels, includeInactive: true);
        var longest = 0;
        foreach (var level in levels) longest = Math.Max(longest, level.Timesetter);
        DisplayOf(longest);
        // Time running out asks for an ad: the facade's object is made now, put in the scene then.
        AdsManager.PrepareHost();
    }

    protected override void OnCreate()
    {
        if (!IsLive(instance)) instance = this;
        // The ads layer joins now, reading its settings while the scene loads, not in the
        // frame the countdown runs out and asks for an interstitial.
        Engine.GetSystem<AdsMediation>();
    }

    protected override void OnFirstFrame() => addd = 0;

    protected override void OnFrame()
    {
        if (!timeenabled) return;
        var t = (int)myTime;
        if (!Held) myTime -= Time.DeltaTime;
        if (myTime <= 0f)
        {
            GameOverReason.Show(RunEnd.TimeUp);
            timertxt!.text = "00 : 00";
            shownSeconds = -1;
            Engine.GetSystem<AudioSystem>().ListenerVolume = 0f;
            TimeScaleLog.Set(Engine, TimeScaleSite.TimeUp);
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
        if (t == shownSeconds) return;
        shownSeconds = t;
        timertxt!.text = DisplayOf(t);
    }

    // PERF: the texts up to the longest countdown shown so far are made once, all together, so a
    // running countdown allocates nothing.
    private static string[] displays = Array.Empty<string>();

    private static string DisplayOf(int totalSeconds)
    {
        var known = displays;
        if (totalSeconds < known.Length) return known[totalSeconds];
        var grown = new string[totalSeconds + 1];
        Array.Copy(known, grown, known.Length);
        for (var i = known.Length; i < grown.Length; i++) grown[i] = Display(i / 60, i % 60);
        displays = grown;
        return grown[totalSeconds];
    }

    /// <summary>"MM : SS", with no padding of the minutes beyond two digits.</summary>
    private static string Display(int minutes, int seconds) =>
        (minutes < 10 ? "0" + minutes : minutes.ToString()) + (seconds < 10 ? " : 0" : " : ") + seconds;
}
