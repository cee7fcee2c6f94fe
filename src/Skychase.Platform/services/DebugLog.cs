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
    public void Write(string line) => Console.Out.WriteLine(line);
}

/// <summary>
/// Writes to "skychase.log" in the data directory. The previous run's file is kept once, as
/// "skychase.prev.log".
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "skychase.log";
    public const string PreviousFileName = "skychase.prev.log";

    private readonly StreamWriter writer;

    public FileLogSink(string directory)
    {
        Directory.CreateDirectory(directory);
        var path = System.IO.Path.Combine(directory, FileName);
        if (File.Exists(path)) File.Move(path, System.IO.Path.Combine(directory, PreviousFileName), overwrite: true);
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete)) { AutoFlush = true };
        Path = path;
    }

    public string Path { get; }

    public void Write(string line) => writer.WriteLine(line);

    public void Dispose() => writer.Dispose();
}
