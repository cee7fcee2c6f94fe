using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Play;

/// <summary>
/// The card a won city level shows while the next one waits to start (the hub's
/// <see cref="GameManager.casheffect"/>): which level was won, the gold it paid, the time that was
/// left on the countdown, and the next level's objective headline. The countdown stands still
/// while it shows, so a level won in its last second is not lost behind the card; the card goes
/// when the next level starts.
/// </summary>
public sealed partial class LevelCompleteCard : Component
{
    /// <summary>The hub's level container: the levels whose cards are made ahead.</summary>
    [Required] public GameObject? levels;
    [Required] public Text? title;
    [Required] public Text? timeLeft;
    [Required] public Text? next;
    /// <summary>The next line after the last level, when play goes back to the menu.</summary>
    public string lastLine = "";

    [RuntimeOnly] private LevelStats? shownFor;

    // PERF: every level's title and next line are made as the scene loads, not in the frame it is won.
    [RuntimeOnly] private string[] titles = Array.Empty<string>();
    [RuntimeOnly] private string[] nextLines = Array.Empty<string>();

    protected override void OnPrepare()
    {
        var container = levels!.Transform;
        var count = container.ChildCount;
        titles = new string[count];
        nextLines = new string[count];
        for (var i = 0; i < count; i++)
        {
            titles[i] = "LEVEL " + (i + 1) + " COMPLETE!";
            var following = i + 1 < count ? container.GetChild(i + 1).GameObject.GetComponent<LevelStats>() : null;
            nextLines[i] = following == null ? lastLine : "LEVEL " + (i + 2) + "  ·  " + HeadlineOf(following.LevelStartingText);
        }
    }

    protected override void OnEnable()
    {
        var hub = GameManager.Instance;
        shownFor = IsLive(hub) ? hub!.LevelMg : null;
        var index = shownFor != null ? shownFor.Transform.GetSiblingIndex() : -1;
        if ((uint)index < (uint)titles.Length)
        {
            title!.text = titles[index];
            next!.text = nextLines[index];
        }
        var countdown = Timer.instance;
        if (IsLive(countdown))
        {
            // What was left when the last step landed, held there until the next level sets its own.
            countdown!.timeenabled = false;
            timeLeft!.text = countdown.timertxt!.text;
        }
        if (IsLive(hub)) hub!.ShowGold();
    }

    protected override void OnFrame()
    {
        // The next level has started (or play went on some other way): the card has had its time.
        var hub = GameManager.Instance;
        if (shownFor == null || !IsLive(hub) || hub!.LevelMg != shownFor || !shownFor.Won) GameObject.SetActive(false);
    }

    /// <summary>
    /// The headline of a level's objective text: its line after the level's number, up to its first
    /// '!' (kept) or ':' (dropped): "Taxi!", "Downtown rush". A line with neither is the headline whole.
    /// </summary>
    public static string HeadlineOf(string objective)
    {
        var lines = objective.Split('\n');
        var line = (lines.Length > 1 ? lines[1] : lines[0]).Trim();
        var end = line.IndexOfAny(HeadlineEnds);
        if (end < 0) return line;
        return line[end] == '!' ? line[..(end + 1)] : line[..end].TrimEnd();
    }

    private static readonly char[] HeadlineEnds = ['!', ':'];
}
