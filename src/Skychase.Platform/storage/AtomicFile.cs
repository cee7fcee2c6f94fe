using System.Runtime.InteropServices;

namespace Skychase.Platform.Storage;

/// <summary>
/// Replaces a file so that a crash or a kill at any moment leaves either the old or the new
/// content, never a mix: write a temporary file beside it, flush it to the disk, rename it over.
/// </summary>
internal static partial class AtomicFile
{
    public static void Replace(string path, string temporaryPath, ReadOnlySpan<byte> content)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        // FileShare.None: a second game running at once fails to save instead of interleaving writes.
        using (var stream = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporaryPath, path, overwrite: true);
        if (OperatingSystem.IsLinux()) SyncDirectory(directory);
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
