/*
 * Writes content files into a temporary folder and builds libraries and engines over it, so a test
 * can change a file with Write and see what the next read makes of it, until Dispose passes on to
 * the folder.
 */
using System.Reflection;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Services;

namespace Skychase.Platform.Tests.Data;

/// <summary>A throw-away content folder written by a test, with a library and engine over it.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder(params (string Path, string Text)[] files)
    {
        Root = folder.Path;
        // The empty build order is written only when the test gives no path spelled exactly
        // scenes.yaml.
        if (!files.Any(f => f.Path == "scenes.yaml")) Write("scenes.yaml", "build: []\n");
        foreach (var (path, text) in files) Write(path, text);
    }

    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists when Root is taken
    /// from it.
    /// </summary>
    private readonly TempFolder folder = new("content");

    public string Root { get; }

    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public ContentLibrary Library() => new(Root, new[] { GeneratedContent.Assembly });

    public Engine Engine(MemoryLogSink? log = null, bool fatal = true)
    {
        var engine = new Engine(new EngineOptions { FatalHookExceptions = fatal, Seed = 1, ContentRoot = Root, DataDirectory = Path.Combine(Root, "data") });
        if (log != null) engine.Log.AddSink(log);
        return engine;
    }

    public void Dispose()
    {
        folder.Dispose();
    }
}
