/*
 * Checks what happens to saved progress when the data directory cannot be written, fills up during
 * play, or is locked by another run. Start builds an engine with its log and console captured; the
 * tests then change preferences, run frames, and compare the file on disk, the values in memory
 * and the notice for the player. Play must go on in each case, with the trouble reported once and
 * not on every frame. The lock belongs to the operating system, so a plain file handle or the
 * flock program can play the other process.
 */
using Skychase.Platform.Core;
using Skychase.Platform.Services;
using Skychase.Platform.Storage;

namespace Skychase.Platform.Tests.Storage;

public sealed partial class DataDirectoryAccessTests : IDisposable
{
    private readonly DataDirectory data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// The log sink and the console writer are in place before the system is added, because it may
    /// report trouble as soon as it joins the engine. The directory is a parameter so that a test
    /// can name one that cannot be used, or start a second engine on the same one.
    /// </summary>
    private static (Engine Engine, DataDirectoryAccess Access, Preferences Preferences, MemoryLogSink Log, StringWriter Console) Start(string directory)
    {
        var engine = new Engine(new EngineOptions { FatalHookExceptions = true, Seed = 1, DataDirectory = directory });
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        var console = new StringWriter();
        var access = engine.AddSystem(new DataDirectoryAccess { Console = console });
        return (engine, access, engine.GetSystem<Preferences>(), log, console);
    }

    private sealed partial class GoldOnEveryFrame : Component
    {
        /// <summary>
        /// Changes a value each frame, so each frame has something new to save and a failure that
        /// repeats would be reported again if nothing held it back.
        /// </summary>
        protected internal override void OnFrame()
        {
            var prefs = Engine.GetSystem<Preferences>();
            prefs.SetInt("totalGolds", prefs.GetInt("totalGolds") + 50);
        }
    }

    /// <summary>Data directories that can't be written, whoever runs the tests (root writes through chmod).</summary>
    public static TheoryData<string> UnwritableDirectories() => new() { "under a regular file", "in /proc", "a read-only folder", "on a full disk" };

    [LinuxTheory]
    [MemberData(nameof(UnwritableDirectories))]
    public void A_data_directory_that_cannot_be_written_is_said_once_and_play_goes_on(string what)
    {
        string directory;
        switch (what)
        {
            case "under a regular file":
                // A regular file stands where a parent folder would have to be, so the directory
                // cannot be made, even by root.
                File.WriteAllText(Path.Combine(data.Path, "file"), "");
                directory = Path.Combine(data.Path, "file", "skychase");
                break;
            case "in /proc":
                // The kernel provides this file system and lets nobody make folders in it.
                directory = "/proc/skychase";
                break;
            case "a read-only folder":
                // Root writes whatever the mode says: the cases above stand in for it there.
                if (Environment.UserName == "root" || !OperatingSystem.IsLinux()) return;
                directory = Path.Combine(data.Path, "locked");
                Directory.CreateDirectory(directory);
                // Without the write bit the folder can be entered and listed, but no file can be
                // made in it.
                File.SetUnixFileMode(directory, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            default:
                // /dev/full answers every write with "no space left on device".
                directory = data.Path;
                // The link takes the name that the write check uses for this process, so the
                // check's own write runs into the full device. It has to exist before the engine
                // starts.
                File.CreateSymbolicLink(Path.Combine(directory, $".skychase-write-check-{Environment.ProcessId}"), "/dev/full");
                break;
        }

        var (engine, access, prefs, log, console) = Start(directory);
        engine.CreateObject("Coin").AddComponent<GoldOnEveryFrame>();
        // Ten frames of 50 make the 500 expected below. The values live on in memory although none
        // of them can be saved.
        for (var i = 0; i < 10; i++) engine.RunFrame(1 / 60f);
        engine.Shutdown();

        Assert.Equal(DataDirectoryState.Unwritable, access.State);
        Assert.False(access.CanSave);
        // One line for ten frames with changes; the console below gets one line too.
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("Progress can't be saved", line);
        Assert.Contains(directory, line);
        Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Progress can't be saved: ", access.Notice);
        Assert.Equal(500, prefs.GetInt("totalGolds"));
        // No write is counted, so the store did not save anywhere else either.
        Assert.Equal(0, prefs.WriteCount);
    }

    [LinuxFact]
    public void A_disk_that_fills_mid_game_keeps_the_last_save_and_says_so_once()
    {
        var (engine, access, prefs, log, _) = Start(data.Path);
        prefs.SetInt("totalGolds", 300);
        // The frame saves the change, which gives the bytes that must survive the full disk.
        engine.RunFrame(1 / 60f);
        var saved = File.ReadAllBytes(data.PreferencesFile);

        // The store writes its temporary file first: pointing it at /dev/full makes every write fail as on a full disk.
        var temporary = data.PreferencesFile + ".tmp";
        File.CreateSymbolicLink(temporary, "/dev/full");
        engine.CreateObject("Coin").AddComponent<GoldOnEveryFrame>();
        for (var i = 0; i < 20; i++) engine.RunFrame(1 / 60f);

        // The failing writes hit the temporary file, so the last good save is still there byte for
        // byte.
        Assert.Equal(saved, File.ReadAllBytes(data.PreferencesFile));
        Assert.Contains("No space left", Assert.Single(log.Lines));
        Assert.StartsWith("Progress can't be saved", access.Notice);
        // Memory runs ahead of the disk: 300 plus 20 times 50 is 1300.
        Assert.Equal(300 + 20 * 50, prefs.GetInt("totalGolds"));

        // Space again: the next save goes through and the notice goes.
        File.Delete(temporary);
        // The coin also adds its 50 in this frame, so the save that gets through holds 1350.
        engine.RunFrame(1 / 60f);
        // A new engine reads the value from disk, which proves the save and not just the first
        // engine's memory.
        Assert.Equal(300 + 21 * 50, Start(data.Path).Preferences.GetInt("totalGolds"));
        Assert.Equal("", access.Notice);
        // The first line told of the failure, and the second one came with the recovery.
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void A_save_that_fails_leaves_no_temporary_file_behind()
    {
        var (engine, access, prefs, log, _) = Start(data.Path);
        // A folder where the file goes, with something in it: the save's final rename is refused.
        Directory.CreateDirectory(Path.Combine(data.PreferencesFile, "kept"));
        // The directory itself can be written, so the trouble shows only when the changed value is
        // saved.
        prefs.SetInt("totalGolds", 300);
        engine.RunFrame(1 / 60f);

        Assert.StartsWith("Preferences couldn't be saved", Assert.Single(log.Lines));
        Assert.StartsWith("Progress can't be saved", access.Notice);
        // Files lists neither folders nor the lock, so an empty result means that the temporary
        // file was cleared away.
        Assert.Empty(data.Files());
        Assert.True(Directory.Exists(Path.Combine(data.PreferencesFile, "kept")));
    }

    [Fact]
    public void A_second_program_on_the_directory_reads_progress_saves_nothing_and_says_so()
    {
        File.WriteAllText(data.PreferencesFile, """{ "version": 1, "values": { "totalGolds": { "int": 5000 } } }""");
        var before = File.ReadAllBytes(data.PreferencesFile);
        // Another process's lock: an exclusive lock on the file through a handle this run didn't open.
        using (new FileStream(Path.Combine(data.Path, DataDirectoryAccess.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var (engine, access, prefs, log, console) = Start(data.Path);
            // The lock keeps this run from saving, not from reading: the 5000 on disk are still
            // loaded.
            Assert.Equal(DataDirectoryState.HeldByAnother, access.State);
            Assert.Equal(5000, prefs.GetInt("totalGolds"));

            prefs.SetInt("totalGolds", 1);
            // Both the frame and the shutdown are given the chance to save the changed value, and
            // neither may touch the file.
            engine.RunFrame(1 / 60f);
            engine.Shutdown();

            Assert.Equal(before, File.ReadAllBytes(data.PreferencesFile));
            Assert.StartsWith("Another Skychase is running", Assert.Single(log.Lines));
            Assert.Contains("Another Skychase is running", console.ToString());
            Assert.Equal("Another Skychase is running: progress won't be saved", access.Notice);
        }

        // Once the other one has gone, the directory is this run's again.
        var (_, again, againPrefs, _, _) = Start(data.Path);
        Assert.True(again.CanSave);
        againPrefs.SetInt("totalGolds", 2);
        againPrefs.Save();
        // Different bytes show that this run's save really reached the file.
        Assert.NotEqual(before, File.ReadAllBytes(data.PreferencesFile));
    }

    [LinuxFact]
    public void The_lock_is_the_operating_systems_and_other_processes_see_it()
    {
        var (engine, access, _, _, _) = Start(data.Path);
        Assert.True(access.CanSave);

        // flock(1) tries the same lock without waiting: it fails while this run holds it, and works once it let go.
        var lockFile = Path.Combine(data.Path, DataDirectoryAccess.LockFileName);
        Assert.Equal(1, FlockExitCode(lockFile));
        // Shutting the engine down is what releases the lock, so the second try has to come after
        // it.
        engine.Shutdown();
        Assert.Equal(0, FlockExitCode(lockFile));
    }

    [Fact]
    public void The_log_file_of_a_second_run_is_its_own()
    {
        var first = new Engine(new EngineOptions { DataDirectory = data.Path });
        // The system is asked to keep the log file itself here, so it can choose the file's name
        // by whether it got the lock.
        first.AddSystem(new DataDirectoryAccess { KeepsLogFile = true });
        first.Log.Write("first run");

        // Within one process engines share the lock, so the second run's lock is taken by hand here.
        first.Shutdown();
        using (new FileStream(Path.Combine(data.Path, DataDirectoryAccess.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var second = new Engine(new EngineOptions { DataDirectory = data.Path });
            second.AddSystem(new DataDirectoryAccess { KeepsLogFile = true });
            // Closes the second run's log before it is read below.
            second.Shutdown();
        }

        Assert.Equal(["first run"], LogFile.Texts(Path.Combine(data.Path, FileLogSink.FileName)));
        // Its only line is the notice about the other run, written to the second file, while the
        // first run's log keeps its text.
        Assert.StartsWith("Another Skychase is running", LogFile.Texts(Path.Combine(data.Path, DataDirectoryAccess.SecondLogFileName)).Single());
    }

    /// <summary>
    /// Runs the command "true" under the lock: 0 means the lock was free, 1 that somebody holds it.
    /// The nonblock option makes flock give up at once, so a held lock cannot hang the test.
    /// </summary>
    private static int FlockExitCode(string path)
    {
        using var process = System.Diagnostics.Process.Start("flock", ["--nonblock", path, "true"]);
        // The exit code can be read only after the process has ended.
        process.WaitForExit();
        return process.ExitCode;
    }
}
