using System.Runtime.InteropServices;

namespace Skychase.TestSupport;

/// <summary>Paths that name no regular file, for the tests of what the game does when handed one.</summary>
public static class OddFiles
{
    /// <summary>Makes a FIFO at <paramref name="path"/> (Linux): opened for reading, it waits for a writer forever.</summary>
    public static void Fifo(string path)
    {
        if (mkfifo(path, 0b110_000_000) != 0)
            throw new IOException($"mkfifo {path} failed: error {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
