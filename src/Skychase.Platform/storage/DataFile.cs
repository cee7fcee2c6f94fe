using Skychase.Platform.Data;

namespace Skychase.Platform.Storage;

/// <summary>
/// One file the game keeps in its data folder (the preferences, a settings file, a cache), read and
/// written the one safe way. Reads go through <see cref="SafeFile"/>, with this file's size limit.
/// Writes go through the folder's lock and <see cref="AtomicFile"/>: nothing is written while another
/// game holds the folder or it can't be written, and a file this game couldn't use is never written
/// over before it was set aside. Made by <see cref="DataDirectoryAccess.FileNamed"/>.
/// </summary>
public sealed class DataFile
{
    private readonly DataDirectoryAccess access;
    private readonly string temporaryPath;
    private readonly string directory;
    private readonly string shownAs;
    // Set when a file that couldn't be used is still where it was: writing would destroy it.
    private bool keepUnusedFile;
    private string failureNotice = "";

    internal DataFile(DataDirectoryAccess access, string name, long maxBytes, string subject, string shownAs)
    {
        this.access = access;
        Name = name;
        MaxBytes = maxBytes;
        Subject = subject;
        this.shownAs = shownAs;
        Path = System.IO.Path.GetFullPath(System.IO.Path.Combine(access.DirectoryPath, name));
        directory = System.IO.Path.GetDirectoryName(Path)!;
        temporaryPath = Path + ".tmp";
    }

    /// <summary>The file's path in the data folder, as given ("window.yaml", "cache/startup.jitprofile").</summary>
    public string Name { get; }

    /// <summary>The file's full path.</summary>
    public string Path { get; }

    /// <summary>Larger files are refused unread.</summary>
    public long MaxBytes { get; }

    /// <summary>What the file holds, as the log names it ("Preferences", "Window settings").</summary>
    public string Subject { get; }

    /// <summary>A write would be kept: this run holds the folder, and no file it couldn't use is in the way.</summary>
    public bool CanWrite => access.CanSave && !keepUnusedFile;

    /// <summary>How many times the file has been written, for tests.</summary>
    internal int WriteCount { get; private set; }

    public FileContent Read() => SafeFile.Read(Path, MaxBytes);

    public FileContent ReadText() => SafeFile.ReadText(Path, MaxBytes);

    /// <summary>
    /// Reads the file as a settings file, by the content's settings reader (<see cref="SettingsFiles"/>):
    /// the type's defaults when it is missing; set aside, with the defaults, when it can't be read;
    /// with entries that can't be read, each logged with its line and column, the file set aside
    /// and the entries that could be read returned. <paramref name="rewrite"/> is true when the file
    /// was set aside with entries read: the caller writes them to a new file, so nothing read is lost.
    /// </summary>
    public T ReadSettings<T>(out bool rewrite) where T : class, ISettingsFile<T>, new()
    {
        rewrite = false;
        var content = ReadText();
        if (content.Outcome == FileReadOutcome.Missing) return new T();
        if (!content.IsRead)
        {
            SetAside(content.Problem);
            return new T();
        }
        var settings = SettingsFiles.Parse<T>(content.Text!, Path, out var errors);
        if (errors.Count == 0) return settings;
        foreach (var e in errors) access.Engine.Log.Write($"{Subject}: {e} (left out; the default applies)");
        rewrite = SetAside(errors.Count == 1 ? "an entry can't be read" : $"{errors.Count} entries can't be read", "kept the entries that could be read");
        return settings;
    }

    /// <summary>
    /// Keeps a file this game can't use where the player can find it: moved aside unchanged as
    /// "STEM.corrupt-TIME.EXT" beside it, with one log line saying why, where, and
    /// <paramref name="outcome"/> (what the game does instead). While another game holds the folder
    /// the file is left as it is; one that can't be moved is never written over. True when it was moved.
    /// </summary>
    public bool SetAside(string problem, string outcome = "started from defaults")
    {
        var log = access.Engine.Log;
        if (!access.CanSave)
        {
            keepUnusedFile = true;
            log.Write($"{Subject} file '{Path}' couldn't be used ({problem}); left it as it is and {outcome}.");
            return false;
        }
        var aside = AsideName(Path, DateTime.Now);
        try
        {
            access.MoveAside(Path, aside);
            log.Write($"{Subject} file '{Path}' couldn't be used ({problem}); moved it to '{aside}' and {outcome}.");
            return true;
        }
        catch (Exception ex) when (SafeFile.IsFileSystemError(ex))
        {
            keepUnusedFile = true;
            RemoveCopyOfUnmoved(aside);
            access.Warn($"{Subject} file '{Path}' couldn't be used ({problem}) nor moved to '{aside}' ({DataDirectoryAccess.Reason(ex)}); {outcome} and won't save over it.",
                $"{shownAs} won't be saved: {Name} can't be read");
            return false;
        }
    }

    /// <summary>
    /// Replaces the file with <paramref name="content"/> in one atomic step. False when nothing was
    /// written: the folder isn't this run's, a file that couldn't be used is in the way, or the write
    /// failed (said once per run of failures, in the log, on the console and on screen).
    /// </summary>
    public bool Write(ReadOnlySpan<byte> content)
    {
        if (!CanWrite) return false;
        try
        {
            AtomicFile.Replace(directory, Path, temporaryPath, content);
        }
        catch (Exception ex) when (SafeFile.IsFileSystemError(ex))
        {
            if (failureNotice.Length == 0)
            {
                var reason = DataDirectoryAccess.Reason(ex);
                failureNotice = $"{shownAs} can't be saved: {reason}";
                access.Warn($"{Subject} couldn't be saved to '{Path}': {reason}", failureNotice);
            }
            return false;
        }
        WriteCount++;
        if (failureNotice.Length > 0)
        {
            access.Engine.Log.Write($"{Subject} are saved again.");
            access.Withdraw(failureNotice);
            failureNotice = "";
        }
        return true;
    }

    /// <summary>
    /// Moves the file, whole and unchanged, aside as "STEM.<paramref name="why"/>-TIME.EXT" (the player
    /// asked for a fresh start: a reset), so nothing is ever deleted. The path it went to, or null when
    /// there was no file; throws the file system's error when it can't be moved, leaving it where it was.
    /// </summary>
    public string? KeepAside(string why)
    {
        if (!System.IO.File.Exists(Path)) return null;
        var aside = AsideName(Path, DateTime.Now, why);
        access.MoveAside(Path, aside);
        return aside;
    }

    /// <summary>"STEM.corrupt-yyyyMMdd-HHmmss.EXT" (or another word than corrupt) beside <paramref name="path"/>, with "-2", "-3"... when one of that second is there.</summary>
    internal static string AsideName(string path, DateTime time, string why = "corrupt")
    {
        var folder = System.IO.Path.GetDirectoryName(path)!;
        var extension = System.IO.Path.GetExtension(path);
        var stem = $"{System.IO.Path.GetFileNameWithoutExtension(path)}.{why}-{time:yyyyMMdd-HHmmss}";
        var aside = System.IO.Path.Combine(folder, stem + extension);
        for (var n = 2; System.IO.File.Exists(aside) || System.IO.Directory.Exists(aside); n++)
            aside = System.IO.Path.Combine(folder, $"{stem}-{n}{extension}");
        return aside;
    }

    /// <summary>
    /// A move that copies (across file systems, or when the original can't be unlinked) may fail
    /// after the copy: with the original still in place the copy holds nothing it doesn't, and
    /// would pile up at every start.
    /// </summary>
    private void RemoveCopyOfUnmoved(string aside)
    {
        if (!System.IO.File.Exists(Path) || !System.IO.File.Exists(aside)) return;
        try { System.IO.File.Delete(aside); }
        catch (Exception ex) when (SafeFile.IsFileSystemError(ex)) { }
    }
}
