using System.Runtime;
using Skychase.Platform.Storage;

namespace Skychase.Desktop;

/// <summary>
/// The runtime's multi-core JIT for the start: the methods compiled while the game starts and plays
/// (those ahead-of-time code can't cover: generic instantiations over the game's and the libraries'
/// types, the YAML reader's compiled expressions) are kept in a profile in the data folder, and at the
/// next start the runtime compiles them on background threads ahead of their first call, so the start
/// and the first scene's load wait for less compiling.
/// <para>The runtime reads and writes its profile itself, so it is given a copy in a folder of this
/// run's own: the kept profile is read the safe way (a FIFO or a device in its place is never
/// opened), and what the run recorded is kept with <see cref="Keep"/>, through the data folder's lock
/// and its atomic replacement like every other file there. A start without a usable profile (the
/// first) records one; a run that doesn't hold the folder keeps nothing.</para>
/// </summary>
public sealed class StartupJitProfile : IDisposable
{
    public const string Folder = "cache";
    public const string FileName = "startup.jitprofile";

    /// <summary>The profile's path in the data folder.</summary>
    public static readonly string PathInDataFolder = Path.Combine(Folder, FileName);

    /// <summary>Larger profiles are refused unread: the whole game's start compiles to a few hundred kilobytes.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    // The copy's folder is the run's own: its owner file stays locked while the run lives.
    private const string ScratchPrefix = "skychase-jit-";
    private const string OwnerFileName = "owner.lock";

    private readonly string? scratchFolder;
    private readonly FileStream? owner;
    private bool recording;

    private StartupJitProfile(string? scratchFolder, FileStream? owner, string refusal)
    {
        this.scratchFolder = scratchFolder;
        this.owner = owner;
        recording = scratchFolder != null;
        Refusal = refusal;
    }

    /// <summary>The log line saying why the kept profile couldn't be used (written once the log is open); empty when it could, or there was none.</summary>
    public string Refusal { get; }

    /// <summary>The profile kept in <paramref name="dataDirectory"/> is compiled from on other cores, and this run records the next one.</summary>
    public static StartupJitProfile Start(string dataDirectory)
    {
        var kept = Path.Combine(dataDirectory, PathInDataFolder);
        var content = SafeFile.Read(kept, MaxFileBytes);
        var refusal = content.Outcome == FileReadOutcome.Refused
            ? $"Start-up compile profile '{kept}' couldn't be used ({content.Problem}); compiling as the game goes, and recording a new one."
            : "";
        string? scratch = null;
        FileStream? owner = null;
        try
        {
            RemoveAbandonedCopies();
            scratch = Directory.CreateTempSubdirectory(ScratchPrefix).FullName;
            owner = new FileStream(Path.Combine(scratch, OwnerFileName), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
            if (content.IsRead) File.WriteAllBytes(Path.Combine(scratch, FileName), content.Bytes.ToArray());
            ProfileOptimization.SetProfileRoot(scratch);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception ex) when (SafeFile.IsFileSystemError(ex))
        {
            // No room for the copy: the game runs as it would without a profile.
            owner?.Dispose();
            if (scratch != null) RemoveFolder(scratch);
            (scratch, owner) = (null, null);
        }
        return new StartupJitProfile(scratch, owner, refusal);
    }

    /// <summary>
    /// A run that was killed outright leaves its copy behind. The lock on its owner file went with
    /// the process, which tells it from the copy of a game still running.
    /// </summary>
    private static void RemoveAbandonedCopies()
    {
        foreach (var folder in Directory.EnumerateDirectories(Path.GetTempPath(), ScratchPrefix + "*"))
        {
            try
            {
                if (new DirectoryInfo(folder).LinkTarget != null) continue;
                using (new FileStream(Path.Combine(folder, OwnerFileName), FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
            }
            catch (Exception ex) when (SafeFile.IsFileSystemError(ex))
            {
                // Held by a running game, being made by one, or not a copy this game made.
                continue;
            }
            RemoveFolder(folder);
        }
    }

    /// <summary>Ends the recording and returns what it recorded, read back the safe way; null when nothing was.</summary>
    public ReadOnlyMemory<byte>? Stop()
    {
        if (!recording) return null;
        recording = false;
        // Without a name the runtime stops recording and writes what it has to the profile at once.
        ProfileOptimization.StartProfile(null);
        var recorded = SafeFile.Read(Path.Combine(scratchFolder!, FileName), MaxFileBytes);
        return recorded.IsRead && recorded.Bytes.Length > 0 ? recorded.Bytes : null;
    }

    /// <summary>Ends the recording and keeps it in the data folder, when this run holds it.</summary>
    public void Keep(DataDirectoryAccess access)
    {
        if (!access.CanSave) return;
        if (Stop() is not { } recorded) return;
        access.FileNamed(PathInDataFolder, MaxFileBytes, "Start-up compile profile", "The start-up compile profile").Write(recorded.Span);
    }

    public void Dispose()
    {
        if (scratchFolder == null) return;
        // The runtime would write to the copy at exit otherwise, after it was removed.
        Stop();
        owner!.Dispose();
        RemoveFolder(scratchFolder);
    }

    private static void RemoveFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception ex) when (SafeFile.IsFileSystemError(ex)) { }
    }
}
