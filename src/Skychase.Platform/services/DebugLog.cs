namespace Skychase.Platform.Services;

/// <summary>
/// The game's debug log: plain text lines, exactly as written, to every attached sink
/// (the log file, standard output, a test's capture).
/// </summary>
public sealed class DebugLog
{
    private readonly List<ILogSink> sinks = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Write(string line)
    {
        foreach (var s in sinks) s.Write(line);
    }

    public void Close()
    {
        foreach (var s in sinks) (s as IDisposable)?.Dispose();
        sinks.Clear();
    }
}

public interface ILogSink
{
    void Write(string line);
}

/// <summary>Keeps the lines in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<string> lines = new();
    public IReadOnlyList<string> Lines => lines;
    public void Write(string line) => lines.Add(line);
    public void Clear() => lines.Clear();
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(string line)
    {
        // A console that went away (a closed pipe) loses the line, not the game.
        try { Console.Out.WriteLine(line); }
        catch (IOException) { }
    }
}

/// <summary>
/// Writes to "skychase.log" in the data directory. The previous run's file is kept once, as
/// "skychase.prev.log". The file opens with <see cref="HeaderLineCount"/> lines about the run (the
/// game's version, the system, .NET, the data folder and the date: what a fault report needs), and
/// every line starts with the seconds since the game started ("[12.345] "), ahead of the line's own
/// text. A run of identical lines is written once, followed by "… repeated N times" (N more times)
/// when a different line comes or the file closes, so a line written every frame costs one line.
/// Each line reaches the disk as it is written; a write that fails (a full disk) loses that line
/// only, and the file says how many were lost once writing works again.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "skychase.log";
    public const string PreviousFileName = "skychase.prev.log";

    /// <summary>How many lines about the run open the file, before the first line written to it.</summary>
    public static int HeaderLineCount => RunDescription.Lines(directory: "").Length;

    private readonly FileStream stream;
    private string? lastLine;
    private int repeats;
    private int lost;
    private bool disposed;

    public FileLogSink(string directory) : this(directory, FileName, keepPrevious: true) { }

    /// <summary>Opens <paramref name="fileName"/> in <paramref name="directory"/>, making the directory; throws when that can't be done.</summary>
    public FileLogSink(string directory, string fileName, bool keepPrevious)
    {
        Directory.CreateDirectory(directory);
        var path = System.IO.Path.Combine(directory, fileName);
        if (keepPrevious && File.Exists(path)) File.Move(path, System.IO.Path.Combine(directory, PreviousFileName), overwrite: true);
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 0);
        Path = path;
        foreach (var line in RunDescription.Lines(System.IO.Path.GetFullPath(directory))) Append(line);
    }

    public string Path { get; }

    public void Write(string line)
    {
        if (disposed) return;
        if (line == lastLine)
        {
            repeats++;
            return;
        }
        WriteRepeats();
        lastLine = line;
        Append(line);
    }

    public void Dispose()
    {
        if (disposed) return;
        WriteRepeats();
        disposed = true;
        stream.Dispose();
    }

    private void WriteRepeats()
    {
        if (repeats == 0) return;
        Append($"\u2026 repeated {repeats} time{(repeats == 1 ? "" : "s")}");
        repeats = 0;
    }

    private void Append(string line)
    {
        try
        {
            if (lost > 0)
            {
                RawWrite($"\u2026 {lost} line{(lost == 1 ? "" : "s")} of the log couldn't be written");
                lost = 0;
            }
            RawWrite(line);
        }
        catch (IOException)
        {
            lost++;
        }
    }

    private void RawWrite(string line)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(RunClock.Stamp() + line + Environment.NewLine);
        stream.Write(bytes);
    }
}
