using Skychase.Platform.Core;

namespace Skychase.Platform.Input;

/// <summary>
/// Plays an <see cref="InputTimeline"/> into the input system instead of the devices, so a run with
/// play in it can be repeated exactly (with fixed frame times). Time 0 is the first frame it is read
/// in; each frame applies every event due by the real seconds since then, so a paused game still
/// gets its menu presses. A control keeps its value until the timeline changes it; the wheel turns
/// for one frame. Polling allocates nothing.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly InputTimeline timeline;
    private readonly GameTime time;
    private readonly InputState held = new();
    private int next;
    private double elapsed;
    private bool started;

    public ScriptedInputSource(InputTimeline timeline, GameTime time)
    {
        this.timeline = timeline;
        this.time = time;
    }

    /// <summary>Seconds of play since the first frame read.</summary>
    public double Elapsed => elapsed;

    /// <summary>Every event has been applied.</summary>
    public bool Finished => next >= timeline.Events.Count;

    public void Poll(InputState state)
    {
        // This frame plays from the sum of the frames before it.
        if (started) elapsed += time.UnscaledDeltaTime;
        started = true;
        held.Wheel = 0f;
        var events = timeline.Events;
        while (next < events.Count && events[next].Time <= elapsed + 1e-6) Apply(events[next++]);
        state.CopyFrom(held);
    }

    private void Apply(in TimelineEvent e)
    {
        var down = e.Value != 0f;
        switch (e.Kind)
        {
            case TimelineControlKind.Key: held.SetKey((Key)e.Control, down); break;
            case TimelineControlKind.GamepadButton: held.SetButton((GamepadButton)e.Control, down); held.GamepadConnected = true; break;
            case TimelineControlKind.GamepadAxis: held.SetAxis((GamepadAxis)e.Control, e.Value); held.GamepadConnected = true; break;
            case TimelineControlKind.MouseButton when e.Control == 0: held.PrimaryButton = down; break;
            case TimelineControlKind.MouseButton: held.SecondaryButton = down; break;
            case TimelineControlKind.PointerX: held.PointerPosition = held.PointerPosition with { X = e.Value }; break;
            case TimelineControlKind.PointerY: held.PointerPosition = held.PointerPosition with { Y = e.Value }; break;
            case TimelineControlKind.Wheel: held.Wheel += e.Value; break;
        }
    }
}
