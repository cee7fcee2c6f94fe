using System.Globalization;
using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>
/// Every place that changes the time scale, numbered as its "TimeScale N=  " line names it. Each
/// number belongs to one site: <see cref="TimeScaleLog.ScaleOf"/> names every site in an arm of its
/// own, so two sites given one number fail the build.
/// </summary>
public enum TimeScaleSite
{
    /// <summary>The hub's pause code.</summary>
    HubPause = 2,
    /// <summary>The hub's resume code.</summary>
    HubResume = 3,
    /// <summary>The hub's restart code.</summary>
    HubRestart = 4,
    /// <summary>The hub's menu code.</summary>
    HubMenu = 5,
    /// <summary>The hub's next-level code that loads the missions again.</summary>
    HubNextLevel = 6,
    /// <summary>The player's health fell below zero.</summary>
    Wrecked = 7,
    /// <summary>The hub's objective panel was closed.</summary>
    ObjectivePanelHidden = 12,
    /// <summary>The level-selection screen, every frame.</summary>
    LevelSelection = 13,
    /// <summary>A scene event completed the level.</summary>
    EventCompleted = 14,
    /// <summary>A scene event failed the level.</summary>
    EventFailed = 15,
    /// <summary>The car met the end of a mission: an obstacle's game over, or the finish gate's completion.</summary>
    MissionOutcome = 16,
    /// <summary>The in-play pause button.</summary>
    PauseButton = 17,
    /// <summary>The car fell into a fall zone.</summary>
    Fell = 19,
    /// <summary>The countdown ran out.</summary>
    TimeUp = 20,
    /// <summary>The main menu came up.</summary>
    MainMenu = 21,
    /// <summary>The objective box froze time as it showed.</summary>
    StopTime = 22,
    /// <summary>The objective box's button released time.</summary>
    StartTime = 23,
    /// <summary>The loading screen that leads to the missions.</summary>
    LoadingScreen = 24,
}

/// <summary>Sets the time scale and writes the line that follows every change: "TimeScale " + the site's number + "=  " + the new value.</summary>
public static class TimeScaleLog
{
    /// <summary>The scale each site sets.</summary>
    // One arm per site: two sites given one number make an arm that can never be reached, an error.
    public static float ScaleOf(TimeScaleSite site) => site switch
    {
        TimeScaleSite.HubPause => 0f,
        TimeScaleSite.HubResume => 1f,
        TimeScaleSite.HubRestart => 1f,
        TimeScaleSite.HubMenu => 1f,
        TimeScaleSite.HubNextLevel => 1f,
        TimeScaleSite.Wrecked => 0f,
        TimeScaleSite.ObjectivePanelHidden => 1f,
        TimeScaleSite.LevelSelection => 1f,
        TimeScaleSite.EventCompleted => 0f,
        TimeScaleSite.EventFailed => 0f,
        TimeScaleSite.MissionOutcome => 0f,
        TimeScaleSite.PauseButton => 0f,
        TimeScaleSite.Fell => 0f,
        TimeScaleSite.TimeUp => 0f,
        TimeScaleSite.MainMenu => 1f,
        TimeScaleSite.StopTime => 0f,
        TimeScaleSite.StartTime => 1f,
        TimeScaleSite.LoadingScreen => 1f,
        _ => throw new ArgumentOutOfRangeException(nameof(site), site, "not a time-scale site"),
    };

    // PERF: every site's line is made once, all together, so a site that sets the scale every frame
    // (the level-selection screen, the countdown once time is up) writes a line made before. Engines
    // on other threads may at worst make the table twice.
    private static string[]? lines;

    /// <summary>Sets the time scale <paramref name="site"/> sets and writes its line.</summary>
    public static void Set(Engine engine, TimeScaleSite site)
    {
        engine.Time.TimeScale = ScaleOf(site);
        engine.Log.Write(Lines[(int)site]);
    }

    /// <summary>Makes every site's line now, as a scene loads, rather than at the first change in play.</summary>
    public static void Prepare() => _ = Lines;

    private static string[] Lines => lines ??= MakeLines();

    private static string[] MakeLines()
    {
        var sites = Enum.GetValues<TimeScaleSite>();
        var highest = 0;
        foreach (var site in sites) highest = Math.Max(highest, (int)site);
        var made = new string[highest + 1];
        foreach (var site in sites) made[(int)site] = "TimeScale " + (int)site + "=  " + ScaleOf(site).ToString(CultureInfo.InvariantCulture);
        return made;
    }
}
