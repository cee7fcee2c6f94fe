using Skychase.Platform.Core;
using Skychase.Platform.Services;

namespace Skychase.Platform.Tests.Core;

/// <summary>An engine for tests: fatal hook exceptions, a fixed seed, a captured log.</summary>
public sealed class TestWorld
{
    public const float Frame = 1f / 60f;

    public TestWorld(bool fatal = true)
    {
        Engine = new Engine(new EngineOptions { FatalHookExceptions = fatal, Seed = 7, DataDirectory = Path.Combine(Path.GetTempPath(), "skychase-tests", Guid.NewGuid().ToString("N")) });
        Engine.Log.AddSink(Log);
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();

    public void Frames(int n, float seconds = Frame)
    {
        for (var i = 0; i < n; i++) Engine.RunFrame(seconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float step = Frame)
    {
        for (var t = 0f; t < seconds - 1e-6f; t += step) Engine.RunFrame(step);
    }
}

/// <summary>Writes every hook it gets into a shared journal as "name:hook".</summary>
internal class Recorder : Component
{
    public List<string> Journal = new();
    public string Label = "";

    private void Note(string hook) => Journal.Add($"{(Label.Length > 0 ? Label : Name)}:{hook}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnRemove() => Note("remove");
}
