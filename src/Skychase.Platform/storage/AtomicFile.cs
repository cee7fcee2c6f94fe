using System.Runtime.InteropServices;

namespace Skychase.Platform.Storage;

/// <summary>
/// Replaces a file so that a crash or a kill at any moment leaves either the old or the new
/// content, never a mix: write a temporary file beside it, flush it to the disk, rename it over.
/// </summary>
internal static partial class AtomicFile
{
    /// <summary>Replaces <paramref name="path"/>, a file of <paramref name="directory"/> (both full paths), by way of <paramref name="temporaryPath"/> beside it.</summary>
    public static void Replace(string directory, string path, string temporaryPath, ReadOnlySpan<byte> content)
    {
        // PERF: a save into a folder that is there (every save but the first) makes no directory info.
        if (!Directory.Exists(directory)) Directory.CreateDirectory(directory);
        // FileShare.None: a second game running at once fails to save instead of interleaving writes.
        // PERF: a bare handle, without a stream and its buffering around it.
        var handle = File.OpenHandle(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None);
        try
        {
            using (handle)
            {
                RandomAccess.Write(handle, content, 0);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(temporaryPath, path, overwrite: true);
        }
        catch
        {
            RemovePartial(temporaryPath);
            throw;
        }
        if (OperatingSystem.IsLinux()) SyncDirectory(directory);
    }

    /// <summary>
    /// A write that failed (a full disk, a rename refused) leaves no temporary file behind. Only a
    /// regular file is removed: that is what the write made; a link someone put there is theirs.
    /// </summary>
    private static void RemovePartial(string temporaryPath)
    {
        try
        {
            var info = new FileInfo(temporaryPath);
            if (info.Exists && info.LinkTarget == null) info.Delete();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Makes the rename itself durable: on Linux a rename reaches the disk only once its directory
    /// is synced. Best effort; without it the file is still whole, just possibly the old one after
    /// a power cut.
    /// </summary>
    private static void SyncDirectory(string directory)
    {
        try
        {
            var fd = Open(directory, 0 /* O_RDONLY */);
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
