using System.Runtime;

namespace Skychase.Desktop;

/// <summary>
/// The runtime's multi-core JIT for the start: the methods compiled while the game starts and plays
/// (those ahead-of-time code can't cover: generic instantiations over the game's and the libraries'
/// types, the YAML reader's compiled expressions) are written to a profile in the data folder when the
/// game ends, and at the next start the runtime compiles them on background threads ahead of their
/// first call, so the start and the first scene's load wait for less compiling. A start without a
/// profile (the first) records one; an unwritable folder records nothing and the game runs as before.
/// </summary>
public static class StartupJitProfile
{
    public const string Folder = "cache";
    public const string FileName = "startup.jitprofile";

    public static void Start(string dataDirectory)
    {
        try
        {
            var folder = Path.Combine(dataDirectory, Folder);
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
    }
}
