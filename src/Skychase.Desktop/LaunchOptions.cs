/*
 * Turns the command-line arguments into one settings object with init-only properties, or into a
 * one-line reason why they can't be used. Parse walks the arguments once, matches each option by
 * its exact text, and hands any value to a small checker that converts it or throws
 * FormatException. Parse catches that exception itself, so a bad argument reaches the caller as
 * null plus the reason. Rules about combinations of options are checked after the walk. A nullable
 * property left null means the option wasn't given, and the start-up code then picks the default.
 */
using System.Globalization;

namespace Skychase.Desktop;

/// <summary>The command line, parsed. A bad argument gives one line naming it; the caller prints the usage and exits 2.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public string? Scene { get; init; }
    /// <summary>
    /// Null sets no limit: a headless run then goes on until the engine is asked to quit or the
    /// autopilot's play is over.
    /// </summary>
    public long? Frames { get; init; }
    /// <summary>
    /// Null becomes 1/60 s in headless and screenshot runs. In a windowed run, giving a value also
    /// switches the engine from real-time frames to fixed ones.
    /// </summary>
    public float? FrameTime { get; init; }
    public int? Seed { get; init; }
    public string? DataDirectory { get; init; }
    public string? ContentDirectory { get; init; }
    public bool LogToConsole { get; init; }
    public bool CheckContent { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? InputPath { get; init; }
    /// <summary>The autopilot plays the scene the game starts in, through the controls.</summary>
    public bool Autopilot { get; init; }
    public bool Vsync { get; init; } = true;
    /// <summary>The window's size in pixels, when the command line sets it.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>
    /// Kept in step with the switch in Parse by hand: an option added there shows up here only if
    /// its line is added too. It is printed to standard error after a failed start as well as by
    /// --help.
    /// </summary>
    public const string Usage = """
        usage: skychase [options]
          --headless           run without a window (frames of --frame-time, default 1/60 s)
          --scene NAME         start in this scene instead of the first of the build order
          --frames N           run N frames, then exit
          --frame-time S       seconds per frame for --headless and --screenshot runs
          --screenshot FILE    save a PNG of the last frame (with --frames) and exit
          --input FILE         play this input timeline instead of the keyboard, mouse and gamepad
          --autopilot          the autopilot plays the scene it starts in (the city without --scene),
                               printing how each level went; headless, the run ends with the play
          --seed N             seed of the random draws, so a run can be repeated
          --data-dir DIR       keep progress, settings, controls and the log in DIR
          --content DIR        read scenes and assets from DIR
          --log-console        write the debug log to standard output as well
          --check-content      load every scene, template and settings file, print every error, exit 1 if any
          --no-vsync           don't wait for the display's refresh
          --window-size WxH    open the window at this size, e.g. 1920x1080 (default: as it was last left, 1280x720 at first)
          --version            print the game's version and exit
          --help               show this text
        """;

    /// <summary>The usage, and where the game keeps progress, settings, controls and the log unless --data-dir says otherwise.</summary>
    public static string HelpText(string dataDirectory) =>
        Usage + Environment.NewLine + Environment.NewLine
        + $"data folder (progress, settings, controls, the log): {dataDirectory}" + Environment.NewLine
        + "  preferences.json, window.yaml, controls.yaml, skychase.log; --data-dir names another";

    /// <summary>Parses the arguments; on a bad one returns null with the one-line reason in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Each option replaces this with a changed copy, so when an option is repeated the last
        // one wins.
        var o = new LaunchOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the current option and moves the loop's own index onto it,
            // so the value isn't then read as an option. With "--frames 10" at indexes 0 and 1, it
            // returns "10", leaves i at 1, and the loop goes on at 2.
            string Value()
            {
                // A following option counts as a missing value, so "--scene --headless" is refused
                // rather than starting a scene named "--headless". A single dash passes, which
                // "--seed -5" needs.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{arg} needs a value");
                return args[++i];
            }
            try
            {
                o = arg switch
                {
                    "--headless" => o with { Headless = true },
                    "--scene" => o with { Scene = Value() },
                    "--frames" => o with { Frames = Positive(arg, Value()) },
                    "--frame-time" => o with { FrameTime = Seconds(arg, Value()) },
                    "--screenshot" => o with { ScreenshotPath = FilePath(arg, Value()) },
                    "--input" => o with { InputPath = FilePath(arg, Value()) },
                    "--autopilot" => o with { Autopilot = true },
                    "--seed" => o with { Seed = Integer(arg, Value()) },
                    "--data-dir" => o with { DataDirectory = Folder(arg, Value()) },
                    "--content" => o with { ContentDirectory = Folder(arg, Value()) },
                    "--log-console" => o with { LogToConsole = true },
                    "--check-content" => o with { CheckContent = true },
                    "--no-vsync" => o with { Vsync = false },
                    "--window-size" => o with { WindowSize = Size(arg, Value()) },
                    "--help" or "-h" => o with { Help = true },
                    "--version" => o with { Version = true },
                    _ => throw new FormatException($"unknown option '{arg}'"),
                };
            }
            catch (FormatException ex)
            {
                // The first bad argument ends the parse and drops what was read so far, so even a
                // --help given before it has no effect.
                error = ex.Message;
                return null;
            }
        }
        // Checked only once all arguments are read, so the order in which the two options come
        // doesn't matter.
        if (o.Autopilot && o.InputPath != null)
        {
            error = "--autopilot and --input both play the controls; give one";
            return null;
        }
        if (o.ScreenshotPath != null && o.Headless)
        {
            error = "--screenshot needs a window; leave out --headless";
            return null;
        }
        return o;
    }

    /// <summary>A folder that exists or can be made: not empty, and not a file (nor a device such as /dev/null).</summary>
    private static string Folder(string arg, string text)
    {
        // File.Exists is false for an empty string, so the next check would let it through, and
        // Path.GetFullPath would later throw on it.
        if (text.Length == 0) throw new FormatException($"{arg} needs a folder, not an empty value");
        if (File.Exists(text)) throw new FormatException($"{arg} '{text}' is a file, not a folder");
        return text;
    }

    /// <summary>A file's path: not empty (what it holds is checked where the file is read or written).</summary>
    private static string FilePath(string arg, string text) =>
        text.Length > 0 ? text : throw new FormatException($"{arg} needs a file, not an empty value");

    /// <summary>
    /// NumberStyles.None takes digits alone, so "+5", " 5" and "1,000" are refused. A number too
    /// large for a long fails to parse and gets the same message as "0".
    /// </summary>
    private static long Positive(string arg, string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new FormatException($"{arg} takes a whole number above 0, not '{text}'");

    /// <summary>"WIDTHxHEIGHT" in whole pixels, from the smallest window the game lays out (320x200) to 16384 a side.</summary>
    private static (int, int) Size(string arg, string text)
    {
        // "1920" gives one part and "1x2x3" three, so both fail the length check below; "1920x"
        // gives two, but the empty second one doesn't parse.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 320 and <= 16384 && h is >= 200 and <= 16384)
            return (w, h);
        throw new FormatException($"{arg} takes WIDTHxHEIGHT in pixels from 320x200 to 16384x16384, such as 1920x1080, not '{text}'");
    }

    /// <summary>
    /// Negative seeds are allowed. A value outside the int range, such as 3000000000, is refused
    /// rather than wrapped.
    /// </summary>
    private static int Integer(string arg, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"{arg} takes a whole number, not '{text}'");

    /// <summary>
    /// The decimal mark is a point whatever the system's culture, and exponents work: "1e-2" gives
    /// 0.01. "1/60" and "0,016" don't parse, NaN fails the comparisons, and a value so small that
    /// it rounds to 0 is refused as not above 0.
    /// </summary>
    private static float Seconds(string arg, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0f && s <= 1f && float.IsFinite(s)
            ? s : throw new FormatException($"{arg} takes seconds above 0 and at most 1, not '{text}'");
}
