using Skychase.Platform.Core;
using Skychase.Platform.Services;

namespace Skychase.Platform.Storage;

public enum DataDirectoryState
{
    /// <summary>This run holds the directory and can write there: progress is saved.</summary>
    Usable,
    /// <summary>Another running game holds the directory: this run reads progress and saves nothing.</summary>
    HeldByAnother,
    /// <summary>The directory can't be made or written: this run plays on without saving.</summary>
    Unwritable,
}

/// <summary>
/// What this run may do with its data directory. On joining its engine it makes the directory,
/// takes the operating system's lock on "skychase.lock" in it (the system lets go of it when the
/// process ends, however it ends) and checks that a file can be written there. When progress can't
/// be saved it says why, once, in the log and on <see cref="Console"/>, and keeps a short
/// <see cref="Notice"/> for the host to show the player. Engines of one process share the lock:
/// it keeps other programs out, not other engines of this one.
/// </summary>
public sealed class DataDirectoryAccess : EngineSystem
{
    public const string LockFileName = "skychase.lock";
    /// <summary>The log of a run that found the directory held by another; the first run's log stays its own.</summary>
    public const string SecondLogFileName = "skychase.second.log";

    private static readonly Dictionary<string, SharedLock> ProcessLocks = new(StringComparer.Ordinal);

    private SharedLock? held;

    /// <summary>Set by the host: the log file is opened in the directory as soon as its state is known.</summary>
    public bool KeepsLogFile { get; init; }

    /// <summary>Set by the host: where the player is told, once, that progress can't be saved.</summary>
    public TextWriter? Console { get; init; }

    /// <summary>Runs after the preferences, so that their last save at shutdown happens under the lock.</summary>
    public override int Order => 1100;

    public string DirectoryPath { get; private set; } = "";
    public DataDirectoryState State { get; private set; }
    public bool CanSave => State == DataDirectoryState.Usable;

    /// <summary>Why progress isn't being saved, as one short line for the screen; empty while it is saved.</summary>
    public string Notice { get; private set; } = "";

    /// <summary>Goes up each time <see cref="Notice"/> changes, so the host can show a notice afresh.</summary>
    public int NoticeVersion { get; private set; }

    protected internal override void OnAttach()
    {
        DirectoryPath = Engine.Options.DataDirectory;
        var problem = Open();
        if (KeepsLogFile) OpenLogFile();
        switch (State)
        {
            case DataDirectoryState.HeldByAnother:
                Report($"Another Skychase is running on the data directory '{DirectoryPath}': this one plays without saving progress.",
                    "Another Skychase is running: progress won't be saved");
                break;
            case DataDirectoryState.Unwritable:
                Report($"Progress can't be saved: the data directory '{DirectoryPath}' can't be written ({problem}). Playing on without saving.",
                    $"Progress can't be saved: {problem}");
                break;
        }
    }

    protected internal override void OnShutdown()
    {
        if (held == null) return;
        lock (ProcessLocks)
        {
            if (--held.Users == 0)
            {
                ProcessLocks.Remove(held.Path);
                held.Stream.Dispose();
            }
        }
        held = null;
    }

    /// <summary>
    /// A file of the directory, read and written the one safe way: <paramref name="name"/> is its
    /// path in the directory, <paramref name="maxBytes"/> the most it may hold, <paramref name="subject"/>
    /// what the log calls it ("Window settings") and <paramref name="shownAs"/> what the screen says
    /// isn't saved when its saves fail ("Progress").
    /// </summary>
    public DataFile FileNamed(string name, long maxBytes, string subject, string shownAs) => new(this, name, maxBytes, subject, shownAs);

    /// <summary>Something that keeps what the player does from being saved: one log line, the console, the notice.</summary>
    internal void Warn(string logLine, string notice) => Report(logLine, notice);

    /// <summary>Takes <paramref name="notice"/> off the screen, if it is still the one shown.</summary>
    internal void Withdraw(string notice)
    {
        if (Notice == notice) SetNotice("");
    }

    /// <summary>How a file is moved aside; tests put a failing move in its place.</summary>
    internal Action<string, string> MoveAside { get; init; } = (from, to) =>
    {
        if (Directory.Exists(from) && new DirectoryInfo(from).LinkTarget == null) Directory.Move(from, to);
        else File.Move(from, to);
    };

    private string Open()
    {
        try
        {
            Directory.CreateDirectory(DirectoryPath);
        }
        catch (Exception ex) when (SafeFile.IsFileSystemError(ex))
        {
            State = DataDirectoryState.Unwritable;
            return FileInTheWay(DirectoryPath) is { } file ? $"'{file}' is a file, not a folder" : Reason(ex);
        }
        var lockPath = Path.GetFullPath(Path.Combine(DirectoryPath, LockFileName));
        lock (ProcessLocks)
        {
            if (ProcessLocks.TryGetValue(lockPath, out var shared))
            {
                shared.Users++;
                held = shared;
                return "";
            }
            FileStream stream;
            try
            {
                // FileShare.None is an exclusive lock of the whole file (flock on Unix): another
                // process asking for any share of it fails at once.
                stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException ex) when (File.Exists(lockPath) && !Directory.Exists(lockPath) && IsHeldElsewhere(ex))
            {
                State = DataDirectoryState.HeldByAnother;
                return "";
            }
            catch (Exception ex) when (SafeFile.IsFileSystemError(ex))
            {
                State = DataDirectoryState.Unwritable;
                return Reason(ex);
            }
            var writeProblem = ProbeWrite();
            if (writeProblem != null)
            {
                stream.Dispose();
                State = DataDirectoryState.Unwritable;
                return writeProblem;
            }
            held = new SharedLock(lockPath, stream);
            ProcessLocks[lockPath] = held;
            return "";
        }
    }

    /// <summary>A file can be made, written to the disk and removed here: the store's saves can work.</summary>
    private string? ProbeWrite()
    {
        var probe = Path.Combine(DirectoryPath, $".skychase-write-check-{Environment.ProcessId}");
        try
        {
            using var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            stream.WriteByte(1);
            stream.Flush(flushToDisk: true);
            return null;
        }
        catch (Exception ex) when (SafeFile.IsFileSystemError(ex))
        {
            return Reason(ex);
        }
    }

    private void OpenLogFile()
    {
        if (State == DataDirectoryState.Unwritable) return;
        var (name, keepPrevious) = State == DataDirectoryState.HeldByAnother ? (SecondLogFileName, false) : (FileLogSink.FileName, true);
        try
        {
            Engine.Log.AddSink(new FileLogSink(DirectoryPath, name, keepPrevious));
        }
        catch (Exception ex) when (SafeFile.IsFileSystemError(ex))
        {
            Console?.WriteLine($"skychase: the log file can't be written in '{DirectoryPath}': {ex.Message}");
        }
    }

    private void Report(string logLine, string notice)
    {
        Engine.Log.Write(logLine);
        Console?.WriteLine($"skychase: {logLine}");
        SetNotice(notice);
    }

    private void SetNotice(string notice)
    {
        if (notice == Notice) return;
        Notice = notice;
        NoticeVersion++;
    }

    /// <summary>The nearest existing path above (or at) <paramref name="directory"/>, when it is a file.</summary>
    private static string? FileInTheWay(string directory)
    {
        for (var p = Path.GetFullPath(directory); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p)) return null;
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The system's words for a failure, as part of a sentence.</summary>
    internal static string Reason(Exception ex) => ex.Message.TrimEnd('.', ' ');

    /// <summary>The lock is another process's, not a failure to open the file at all.</summary>
    private static bool IsHeldElsewhere(IOException ex) =>
        OperatingSystem.IsWindows()
            ? (ex.HResult & 0xFFFF) is 32 or 33 // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION
            : ex.HResult == (OperatingSystem.IsLinux() ? 11 : 35); // flock's EWOULDBLOCK, which .NET gives as the HResult


    private sealed class SharedLock(string path, FileStream stream)
    {
        public string Path { get; } = path;
        public FileStream Stream { get; } = stream;
        public int Users { get; set; } = 1;
    }
}
