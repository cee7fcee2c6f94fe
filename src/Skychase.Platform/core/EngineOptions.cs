namespace Skychase.Platform.Core;

/// <summary>How an engine is set up: where its content and data live, its seed, how hook failures are treated.</summary>
public sealed class EngineOptions
{
    /// <summary>The content folder (scenes, templates, settings, audio, pictures).</summary>
    public string ContentRoot { get; init; } = "content";

    /// <summary>Where the preferences file and the log file live.</summary>
    public string DataDirectory { get; init; } = DefaultDataDirectory();

    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Tests set this so that an exception in a hook fails them instead of being logged.</summary>
    public bool FatalHookExceptions { get; init; }

    /// <summary>
    /// Real seconds a scene load takes to fade the view out and, once the new scene is in, to fade it in
    /// again. While it is dark the load's steps (the build, the old scene taken down, the new one put
    /// in) each run in a frame of their own, so none of those frames does all of it; input reads as at
    /// rest from the request until the view is clear. 0: a load switches at the end of the frame that
    /// asked for it (tests, and hosts that show no frames).
    /// </summary>
    public float SceneFadeSeconds { get; init; }

    /// <summary>
    /// The host runs frames in real time (a window): work the engine hands to the thread pool for the
    /// frames (a scene's build over a fade, the minimap's ground) isn't waited for; frames go on
    /// without it until it is done, none of them held. False (headless runs, replays, tests): the frame
    /// that needs it waits, so a run of fixed frame times plays the same frames every time.
    /// </summary>
    public bool RealTimeFrames { get; init; }

    /// <summary>Most physics steps run in one frame; a slower frame drops the rest rather than spiralling.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 8;

    /// <summary>The user's data directory: $XDG_DATA_HOME/skychase or ~/.local/share/skychase on Linux, the usual place elsewhere.</summary>
    public static string DefaultDataDirectory()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "skychase");
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Skychase");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Skychase");
    }
}
