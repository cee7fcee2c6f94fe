using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Services;

namespace Skychase.Platform.Tests.Input;

/// <summary>A device backend driven by the test: whatever is in <see cref="State"/> is what the devices report.</summary>
public sealed class ScriptedInput : IInputSource
{
    public InputState State { get; } = new();
    public void Poll(InputState state) => state.CopyFrom(State);
}

/// <summary>An engine with scripted devices and the game's own input settings file.</summary>
public sealed class InputFixture : IDisposable
{
    public const float Frame = 0.1f;

    private readonly string dataDirectory = Directory.CreateTempSubdirectory("skychase-input").FullName;

    public InputFixture(string? contentRoot = null, bool fatalHookExceptions = true)
    {
        Engine = new Engine(new EngineOptions { FatalHookExceptions = fatalHookExceptions, Seed = 1, ContentRoot = contentRoot ?? ContentRoot, DataDirectory = dataDirectory });
        Engine.Log.AddSink(Log);
        Input = Engine.GetSystem<InputSystem>();
        Input.Source = Devices;
        Virtual = Engine.GetSystem<VirtualInput>();
    }

    public Engine Engine { get; }
    public InputSystem Input { get; }
    public VirtualInput Virtual { get; }
    public ScriptedInput Devices { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public InputState State => Devices.State;

    public void Step(float seconds = Frame) => Engine.RunFrame(seconds);

    /// <summary>The repository's content folder, found from the test binaries upwards.</summary>
    public static string ContentRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, InputBindings.ContentPath))) return candidate;
            }
            throw new DirectoryNotFoundException("No content folder with the input settings above " + AppContext.BaseDirectory);
        }
    }

    public void Dispose() => Directory.Delete(dataDirectory, recursive: true);
}
