namespace Skychase.Platform.Storage;

/// <summary>What became of a <see cref="SafeFile"/> read.</summary>
public enum FileReadOutcome
{
    /// <summary>Nothing is at the path: the caller's defaults apply, and nothing needs saying.</summary>
    Missing,
    /// <summary>The whole file was read (and, for text, decoded).</summary>
    Read,
    /// <summary>Something is at the path that can't be used; <see cref="FileContent.Problem"/> says why.</summary>
    Refused,
}

/// <summary>A file as <see cref="SafeFile"/> read it.</summary>
public readonly record struct FileContent(FileReadOutcome Outcome, ReadOnlyMemory<byte> Bytes, string? Text, string Problem)
{
    public bool IsRead => Outcome == FileReadOutcome.Read;

    internal static FileContent Refused(string problem) => new(FileReadOutcome.Refused, default, null, problem);
}

/// <summary>
/// The one way the game reads a file it keeps or is given (preferences, settings in the data folder,
/// the start-up compile profile, an input timeline): the path is asked of the file system before it
/// is opened, so a FIFO, a device such as /dev/zero or a folder is refused without waiting on it;
/// a file larger than the caller's limit is refused by its length, and no more than the limit is
/// ever read, whatever the length said. Nothing here writes: setting a refused file aside is the
/// data folder's (<see cref="DataFile"/>).
/// </summary>
public static class SafeFile
{
    /// <summary>The limit of a settings file the player keeps: no setting comes near it.</summary>
    public const long SettingsLimit = 1024 * 1024;

    /// <summary>Reads the whole file at <paramref name="path"/>, refusing it past <paramref name="maxBytes"/>.</summary>
    public static FileContent Read(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (path.Length == 0) return FileContent.Refused("the path is empty");
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path) && !IsLink(path)) return new(FileReadOutcome.Missing, default, null, "");
            if (FileKind.NotRegular(path) is { } kind) return FileContent.Refused($"it is {kind}, not a regular file");
            var bytes = ReadAtMost(path, maxBytes);
            return bytes == null ? FileContent.Refused(TooLarge(maxBytes)) : new(FileReadOutcome.Read, bytes.Value, null, "");
        }
        catch (Exception ex) when (IsFileSystemError(ex))
        {
            // A link that leads nowhere lands here too: something is at the path, and it can't be read.
            return FileContent.Refused($"it can't be read: {DataDirectoryAccess.Reason(ex)}");
        }
    }

    /// <summary>As <see cref="Read"/>, and the bytes decoded as UTF-8 text (a byte-order mark before it is skipped).</summary>
    public static FileContent ReadText(string path, long maxBytes)
    {
        var content = Read(path, maxBytes);
        if (!content.IsRead) return content;
        var bytes = content.Bytes.Span;
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return FileContent.Refused("it is not UTF-8 text");
        return content with { Text = System.Text.Encoding.UTF8.GetString(bytes) };
    }

    /// <summary>"it is larger than 1 MB", in whole megabytes where the limit is one, else in bytes.</summary>
    public static string TooLarge(long maxBytes) =>
        maxBytes >= 1024 * 1024 && maxBytes % (1024 * 1024) == 0 ? $"it is larger than {maxBytes / (1024 * 1024)} MB" : $"it is larger than {maxBytes} bytes";

    /// <summary>What a file system call throws when the file or folder isn't as it should be (as opposed to a fault in the game).</summary>
    public static bool IsFileSystemError(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>
    /// The file's bytes, or null when it holds more than <paramref name="limit"/>. The length asked
    /// first sizes the buffer and refuses a file that says it is too large; a file that grows while
    /// it is read is still stopped at the limit.
    /// </summary>
    private static ReadOnlyMemory<byte>? ReadAtMost(string path, long limit)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var length = RandomAccess.GetLength(handle);
        if (length > limit) return null;
        // One byte more than the length says, so that the read that finds the end needs no second buffer.
        var buffer = new byte[length + 1];
        long total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > limit) return null;
                Array.Resize(ref buffer, (int)Math.Min(limit + 1, Math.Max(4096, total * 2)));
            }
            var read = RandomAccess.Read(handle, buffer.AsSpan((int)total), total);
            if (read == 0) break;
            total += read;
        }
        return total > limit ? null : buffer.AsMemory(0, (int)total);
    }
}
