using System.Runtime.InteropServices;

namespace Skychase.Platform.Storage;

/// <summary>
/// What a path names, asked of the file system without opening it: opening a FIFO waits for a
/// writer, and a device such as /dev/zero never ends. Symbolic links are followed.
/// </summary>
internal static partial class FileKind
{
    /// <summary>Null for a regular file (or when the kind can't be asked here); else what the path is, in words.</summary>
    public static string? NotRegular(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            var attributes = File.GetAttributes(path);
            if (attributes.HasFlag(FileAttributes.Directory)) return "a folder";
            return attributes.HasFlag(FileAttributes.Device) ? "a device" : null;
        }
        if (!OperatingSystem.IsLinux()) return Directory.Exists(path) ? "a folder" : null;
        return LinuxKind(path);
    }

    private static unsafe string? LinuxKind(string path)
    {
        // struct statx is the same on every Linux architecture; stx_mode is the u16 at byte 28.
        var buffer = stackalloc byte[256];
        try
        {
            if (Statx(AtCurrentDirectory, path, 0, StatxType, buffer) != 0)
                return Directory.Exists(path) ? "a folder" : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return Directory.Exists(path) ? "a folder" : null;
        }
        var type = *(ushort*)(buffer + 28) & 0xF000;
        return type switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 1;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int directoryFd, string path, int flags, uint mask, byte* buffer);
}
