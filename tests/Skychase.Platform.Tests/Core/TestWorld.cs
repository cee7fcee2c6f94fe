using Skychase.Platform.Core;

namespace Skychase.Platform.Tests.Core;

/// <summary>The core tests' engine: fatal hook exceptions, the seed 7, a captured log.</summary>
public sealed class TestWorld : TestEngine
{
    public TestWorld(bool fatal = true) : base(seed: 7, fatal: fatal) { }
}

/// <summary>Writes every hook it gets into a shared journal as "name:hook".</summary>
internal partial class Recorder : Component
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
