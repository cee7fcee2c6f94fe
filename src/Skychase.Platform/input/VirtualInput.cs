using Skychase.Platform.Core;

namespace Skychase.Platform.Input;

/// <summary>
/// The touch-input layer: named virtual axes and buttons fed by on-screen controls. While a control
/// is being operated its value stands for the name; otherwise the name falls back to the
/// <see cref="InputSystem"/> axis or button of the same name. Game code reads named input here.
/// <para>While the pointer is held by a widget (a slider being dragged, the joystick), axes driven
/// by the pointer read 0 here, so dragging a control doesn't also swing the camera.</para>
/// <para>A button made a toggle (<see cref="SetToggle"/>, for players who can't hold a key) is held
/// from one press to the next, whichever control pressed it; a press of one name of a toggled group
/// lets go of the others (climb and sink). Toggles settle once a frame, at the first read or at the
/// frame's late end, and let go when a scene loads.</para>
/// </summary>
public sealed class VirtualInput : EngineSystem
{
    private readonly Dictionary<string, Channel> channels = new();
    private readonly Dictionary<string, ToggleGroup> toggles = new();
    private readonly List<ToggleGroup> toggleGroups = new();
    private InputSystem input = null!;

    // After the devices are polled, before the UI feeds this frame's on-screen values.
    public override int Order => -900;

    /// <summary>Set while a widget holds the pointer.</summary>
    public bool PointerClaimed { get; private set; }

    protected internal override void OnAttach() => input = Engine.GetSystem<InputSystem>();

    protected internal override void OnFrameStart()
    {
        // PERF: channels persist for the engine's life; a frame only resets their values.
        foreach (var c in channels.Values) c.BeginFrame();
        PointerClaimed = false;
    }

    /// <summary>Makes a name known to the layer (an on-screen control does this when shown), so it reads quietly even when nothing else binds it.</summary>
    public void Declare(string name)
    {
        if (!string.IsNullOrEmpty(name) && !channels.ContainsKey(name)) channels[name] = new Channel();
    }

    /// <summary>An on-screen control adds its axis value for this frame; values of several controls add up, within -1..1.</summary>
    public void FeedAxis(string name, float value)
    {
        if (string.IsNullOrEmpty(name)) return;
        var c = ChannelOf(name);
        c.AxisActive = true;
        c.Axis = Math.Clamp(c.Axis + value, -1f, 1f);
    }

    /// <summary>An on-screen control holds this button down for this frame.</summary>
    public void FeedButton(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        ChannelOf(name).Held = true;
    }

    public void ClaimPointer() => PointerClaimed = true;

    /// <summary>
    /// Makes the buttons of <paramref name="group"/> toggles (<paramref name="toggle"/> true) or plain
    /// held buttons again; each is held from one press to the next, and a press of one lets go of the
    /// others of the group. A name belongs to one group at a time.
    /// </summary>
    public void SetToggle(bool toggle, params string[] group)
    {
        foreach (var name in group)
            if (toggles.Remove(name, out var old))
            {
                toggleGroups.Remove(old);
                foreach (var other in old.Names) toggles.Remove(other);
            }
        if (!toggle || group.Length == 0) return;
        var added = new ToggleGroup(group);
        toggleGroups.Add(added);
        foreach (var name in group) toggles[name] = added;
    }

    /// <summary>Whether the named button is a toggle now.</summary>
    public bool IsToggle(string name) => toggles.ContainsKey(name);

    // Every toggle settles each frame, read or not, so a press is never passed over.
    protected internal override void OnLateFrame()
    {
        foreach (var g in toggleGroups) Settle(g);
    }

    // A new scene starts with nothing held on.
    protected internal override void OnSceneLoaded()
    {
        foreach (var g in toggleGroups) g.LetGo();
    }

    public float GetAxis(string name)
    {
        var known = channels.TryGetValue(name, out var c);
        if (known && c!.AxisActive) return c.Axis;
        if (known && !input.HasAxis(name)) return 0f;
        if (PointerClaimed && input.IsPointerAxis(name)) return 0f;
        return input.GetAxis(name);
    }

    /// <summary>Held by an on-screen control or on the devices.</summary>
    public bool GetButton(string name)
    {
        Read(name, out var now, out _);
        return now;
    }

    public bool GetButtonDown(string name)
    {
        Read(name, out var now, out var was);
        return now && !was;
    }

    public bool GetButtonUp(string name)
    {
        Read(name, out var now, out var was);
        return !now && was;
    }

    private void Read(string name, out bool now, out bool was)
    {
        if (toggles.TryGetValue(name, out var group))
        {
            Settle(group);
            var i = Array.IndexOf(group.Names, name);
            now = group.On[i];
            was = group.WasOn[i];
            return;
        }
        ReadHeld(name, out now, out was);
    }

    private void Settle(ToggleGroup group)
    {
        var frame = Engine.Time.FrameCount;
        if (group.SettledFrame == frame) return;
        group.SettledFrame = frame;
        Array.Copy(group.On, group.WasOn, group.On.Length);
        for (var i = 0; i < group.Names.Length; i++)
        {
            ReadHeld(group.Names[i], out var held, out var wasHeld);
            if (!held || wasHeld) continue;
            var on = !group.On[i];
            if (on) Array.Clear(group.On);
            group.On[i] = on;
        }
    }

    /// <summary>Held by an on-screen control or on the devices, as the player presses it now.</summary>
    private void ReadHeld(string name, out bool now, out bool was)
    {
        now = was = false;
        var known = channels.TryGetValue(name, out var c);
        if (known) { now = c!.Held; was = c.WasHeld; }
        // A name only the on-screen controls know reads quietly rather than as an unknown binding.
        if (known && !input.HasButton(name)) return;
        var held = input.GetButton(name);
        now |= held;
        was |= input.GetButtonUp(name) || (held && !input.GetButtonDown(name));
    }

    private Channel ChannelOf(string name)
    {
        if (!channels.TryGetValue(name, out var c)) channels[name] = c = new Channel();
        return c;
    }

    private sealed class ToggleGroup(string[] names)
    {
        public readonly string[] Names = (string[])names.Clone();
        public readonly bool[] On = new bool[names.Length];
        public readonly bool[] WasOn = new bool[names.Length];
        public long SettledFrame = -1;

        public void LetGo()
        {
            Array.Clear(On);
            Array.Clear(WasOn);
        }
    }

    private sealed class Channel
    {
        public float Axis;
        public bool AxisActive, Held, WasHeld;

        public void BeginFrame()
        {
            WasHeld = Held;
            Held = false;
            AxisActive = false;
            Axis = 0f;
        }
    }
}
