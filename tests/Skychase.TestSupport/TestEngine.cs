using Skychase.Platform.Core;
using Skychase.Platform.Services;

namespace Skychase.TestSupport;

/// <summary>
/// An engine for tests: hook failures fail the test (unless told otherwise), a fixed seed, the log
/// captured in <see cref="Log"/>, and a data folder of its own that goes when the fixture is disposed
/// (or a given one, which the test keeps).
/// </summary>
public class TestEngine : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TempFolder? ownData;

    public TestEngine(int seed = 7, bool fatal = true, string? contentRoot = null, string? dataDirectory = null)
    {
        if (dataDirectory == null) ownData = new TempFolder("data");
        DataDirectory = dataDirectory ?? ownData!.Path;
        Engine = new Engine(new EngineOptions
        {
            FatalHookExceptions = fatal,
            Seed = seed,
            ContentRoot = contentRoot ?? TestContent.Root,
            DataDirectory = DataDirectory,
        });
        Engine.Log.AddSink(Log);
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public string DataDirectory { get; }

    public void Frames(int n, float seconds = Frame)
    {
        for (var i = 0; i < n; i++) Engine.RunFrame(seconds);
    }

    /// <summary>Runs frames of <paramref name="step"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float step = Frame)
    {
        for (var t = 0f; t < seconds - 1e-6f; t += step) Engine.RunFrame(step);
    }

    public virtual void Dispose()
    {
        Engine.Shutdown();
        ownData?.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Where the game's content is for tests.</summary>
public static class TestContent
{
    /// <summary>The content copied next to the test binaries when the project copies it, else the repository's own.</summary>
    public static string Root => Directory.Exists(Copied) ? Copied : Repository;

    private static string Copied => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The repository's content folder, found from the test binaries upwards.</summary>
    public static string Repository
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "scenes.yaml"))) return candidate;
            }
            throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
        }
    }
}
