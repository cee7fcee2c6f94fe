using Skychase.Platform.Core;
using Skychase.Platform.Services;
using Skychase.Platform.Storage;

namespace Skychase.Platform.Tests.Storage;

/// <summary>A fresh data directory for one test, and engines that use it.</summary>
public sealed class DataDirectory : IDisposable
{
    public DataDirectory()
    {
        Path = folder.Path;
    }

    private readonly TempFolder folder = new("storage");

    public string Path { get; }

    public string PreferencesFile => System.IO.Path.Combine(Path, Preferences.FileName);

    /// <summary>The files in the directory, leaving out the lock every run keeps there.</summary>
    public string[] Files() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName)
        .Where(f => f != DataDirectoryAccess.LockFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>An engine on this directory whose log is captured from the start, with its preferences attached.</summary>
    public (Engine Engine, Preferences Preferences, MemoryLogSink Log) Start()
    {
        var engine = new Engine(new EngineOptions { FatalHookExceptions = true, Seed = 1, ContentRoot = Path, DataDirectory = Path });
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        return (engine, engine.GetSystem<Preferences>(), log);
    }

    public void Dispose()
    {
        folder.Dispose();
    }
}
