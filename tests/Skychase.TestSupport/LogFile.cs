using System.Text.RegularExpressions;
using Skychase.Platform.Services;

namespace Skychase.TestSupport;

/// <summary>A log file as the game wrote it, read back: its lines about the run, and each later line's own text without its time.</summary>
public static partial class LogFile
{
    /// <summary>The texts written to the log after its opening lines, each without the time ahead of it.</summary>
    public static string[] Texts(string path) => File.ReadAllLines(path).Skip(FileLogSink.HeaderLineCount).Select(TextOf).ToArray();

    /// <summary>The file's opening lines about the run, without their times.</summary>
    public static string[] Header(string path) => File.ReadAllLines(path).Take(FileLogSink.HeaderLineCount).Select(TextOf).ToArray();

    /// <summary>A line's own text: what follows its "[seconds] " stamp.</summary>
    public static string TextOf(string line)
    {
        var stamp = Stamp().Match(line);
        if (!stamp.Success) throw new FormatException($"the log line '{line}' doesn't start with its time");
        return line[stamp.Length..];
    }

    /// <summary>The seconds since the start a line was written at.</summary>
    public static double SecondsOf(string line) =>
        double.Parse(Stamp().Match(line).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^\[(\d+\.\d{3})\] ")]
    private static partial Regex Stamp();
}
