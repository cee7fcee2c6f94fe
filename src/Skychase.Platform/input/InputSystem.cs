using System.Numerics;
using Skychase.Platform.Core;
using System.Text;
using Skychase.Platform.Data;
using Skychase.Platform.Storage;

namespace Skychase.Platform.Input;

/// <summary>
/// The engine's input: polls its <see cref="Source"/> at the start of every frame and answers for
/// keys, the pointer, the gamepad, and the named axes and buttons of the input settings file with
/// the player's own bindings over them (<see cref="Player"/>). Axes ease on real time, so menus work
/// while the game is paused. Unknown names are logged once and then read 0 or false.
/// <para>While it captures (<see cref="BeginCapture"/>, the controls screen waiting for the control
/// to bind), the next key, gamepad button, stick or trigger pressed is kept as <see cref="Captured"/>
/// and every key and gamepad control reads as let go to the rest of the game, each until it is let
/// go on the device, so the press being bound does nothing else (no focus move, no back key).</para>
/// </summary>
public sealed class InputSystem : EngineSystem
{
    /// <summary>A trigger bound to a button counts as pressed past this pull.</summary>
    public const float TriggerPressPoint = 0.5f;

    /// <summary>A stick or trigger counts as pushed for a capture past this, and as let go below the half of it.</summary>
    public const float CapturePoint = 0.5f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly InputState devices = new();
    private readonly InputState devicesBefore = new();
    private readonly InputState current = new();
    private readonly InputState previous = new();
    // Controls hidden from the game until let go: those held while capturing.
    private readonly bool[] hiddenKeys = new bool[KeyCount];
    private readonly bool[] hiddenButtons = new bool[ButtonCount];
    private readonly bool[] hiddenAxes = new bool[AxisCount];
    private readonly Dictionary<string, AxisState> axes = new();
    private readonly Dictionary<string, ButtonState> buttons = new();
    private readonly HashSet<(string Kind, string Name)> reportedUnknown = new();
    private bool polledOnce;

    // Input goes first: every other system and hook reads this frame's state.
    public override int Order => -1000;

    /// <summary>The device backend; without one every key is up and every axis centred.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>The bindings in use: the content's with the player's over them.</summary>
    public InputBindings Bindings { get; private set; } = new();

    /// <summary>The player's own bindings over the content's, which the controls screen changes.</summary>
    public PlayerBindings Player { get; private set; } = new(new InputBindings());

    private DataFile? playerFile;
    // Entries of the player's file couldn't be read: it is set aside before it is next written.
    private bool playerFileBroken;

    /// <summary>True from <see cref="BeginCapture"/> until a control is pressed or <see cref="EndCapture"/>.</summary>
    public bool Capturing { get; private set; }

    /// <summary>The control pressed since the capture began; null until one is.</summary>
    public InputControl? Captured { get; private set; }

    protected internal override void OnAttach()
    {
        var path = Path.Combine(Engine.Options.ContentRoot, InputBindings.ContentPath);
        if (!File.Exists(path))
        {
            Engine.Log.Write($"Input: there is no input settings file at {path}; no named axes or buttons are bound.");
            return;
        }
        Player = new PlayerBindings(SettingsFiles.Read<InputBindings>(Engine.Options.ContentRoot, Engine.Log.Write));
        UseBindings(Player.Effective);
    }

    /// <summary>Puts the player's bindings in use after the controls screen changed them.</summary>
    public void UsePlayerBindings() => UseBindings(Player.Effective);

    /// <summary>
    /// Reads the player's bindings from their file in the data folder (<see cref="PlayerBindings.FileName"/>)
    /// and puts them in use. A file that can't be read at all is set aside (the content's bindings
    /// apply); one with entries that can't be read costs those entries, each logged with its place,
    /// and is set aside at the next save, which writes the bindings that could be read.
    /// </summary>
    public void LoadPlayerBindings()
    {
        playerFile = Engine.GetSystem<DataDirectoryAccess>().FileNamed(PlayerBindings.FileName, SafeFile.SettingsLimit, "Controls", "Controls");
        var content = playerFile.ReadText();
        if (content.Outcome == FileReadOutcome.Missing) return;
        if (!content.IsRead)
        {
            playerFile.SetAside(content.Problem, "kept the game's own controls");
            return;
        }
        Player = PlayerBindings.Read(Player.Defaults, content.Text!, playerFile.Path, out var errors);
        foreach (var e in errors) Engine.Log.Write($"Controls: {e} (left out; the game's own applies)");
        playerFileBroken = errors.Count > 0;
        UsePlayerBindings();
    }

    /// <summary>Keeps the player's bindings in their file, in one atomic step; a file with entries that couldn't be read is set aside first.</summary>
    public void SavePlayerBindings()
    {
        playerFile ??= Engine.GetSystem<DataDirectoryAccess>().FileNamed(PlayerBindings.FileName, SafeFile.SettingsLimit, "Controls", "Controls");
        if (playerFileBroken && playerFile.SetAside("entries can't be read", "wrote the controls that could be read")) playerFileBroken = false;
        playerFile.Write(Encoding.UTF8.GetBytes(Player.Write()));
    }

    /// <summary>Waits for the next control pressed, hiding every key and gamepad control from the game meanwhile.</summary>
    public void BeginCapture()
    {
        Capturing = true;
        Captured = null;
        HideHeld();
    }

    /// <summary>Stops waiting; what is held stays hidden until it is let go.</summary>
    public void EndCapture() => Capturing = false;

    /// <summary>Replaces the named axes and buttons; their current values start again from rest.</summary>
    public void UseBindings(InputBindings bindings)
    {
        Bindings = bindings;
        axes.Clear();
        buttons.Clear();
        foreach (var a in bindings.Axes.Values) axes[a.Name] = new AxisState(a);
        foreach (var b in bindings.Buttons.Values) buttons[b.Name] = new ButtonState(b);
    }

    protected internal override void OnFrameStart()
    {
        previous.CopyFrom(current);
        devicesBefore.CopyFrom(devices);
        if (Source != null) Source.Poll(devices);
        if (Capturing)
        {
            Captured = FirstPress();
            if (Captured != null) Capturing = false;
            HideHeld();
        }
        Show(devices, current);
        // Over a scene load's fade nothing is pressed: neither the scene going nor the one coming takes a key or a click.
        // A held game is the exception: its load waits for it, and only what lives while it is held
        // (a full-screen ad's close button) reads input, so that must still be pressed to let it go on.
        if (Engine.LoadingScene && !Engine.Suspended) current.ReleaseAll();
        // The pointer has no motion before its first position is known.
        PointerDelta = polledOnce ? current.PointerPosition - previous.PointerPosition : Vector2.Zero;
        polledOnce = true;

        // PERF: struct enumerators over the dictionaries; nothing is allocated per frame.
        var dt = Engine.Time.UnscaledDeltaTime;
        foreach (var a in axes.Values) a.Update(current, PointerDelta, dt);
        foreach (var b in buttons.Values) b.Update(current);
    }

    // A capture: what went down on the devices this frame, and what stays hidden.

    private InputControl? FirstPress()
    {
        for (var k = 0; k < KeyCount; k++)
            if (devices.IsDown((Key)k) && !devicesBefore.IsDown((Key)k) && (Key)k != Key.None) return InputControl.Of((Key)k);
        if (!devices.GamepadConnected) return null;
        for (var b = 0; b < ButtonCount; b++)
            if (devices.IsDown((GamepadButton)b) && !devicesBefore.IsDown((GamepadButton)b)) return InputControl.Of((GamepadButton)b);
        for (var a = 0; a < AxisCount; a++)
        {
            var now = devices.Axis((GamepadAxis)a);
            if (MathF.Abs(now) > CapturePoint && MathF.Abs(devicesBefore.Axis((GamepadAxis)a)) <= CapturePoint && !hiddenAxes[a])
                return InputControl.Of((GamepadAxis)a, MathF.Sign(now));
        }
        return null;
    }

    private void HideHeld()
    {
        for (var k = 0; k < KeyCount; k++) hiddenKeys[k] |= devices.IsDown((Key)k);
        for (var b = 0; b < ButtonCount; b++) hiddenButtons[b] |= devices.IsDown((GamepadButton)b);
        for (var a = 0; a < AxisCount; a++) hiddenAxes[a] |= MathF.Abs(devices.Axis((GamepadAxis)a)) > CapturePoint * 0.5f;
    }

    // What the game sees: the devices less what is hidden, each hidden control shown again once let go.
    private void Show(InputState from, InputState to)
    {
        to.CopyFrom(from);
        for (var k = 0; k < KeyCount; k++)
        {
            if (!hiddenKeys[k]) continue;
            if (from.IsDown((Key)k)) to.SetKey((Key)k, false);
            else hiddenKeys[k] = false;
        }
        for (var b = 0; b < ButtonCount; b++)
        {
            if (!hiddenButtons[b]) continue;
            if (from.IsDown((GamepadButton)b)) to.SetButton((GamepadButton)b, false);
            else hiddenButtons[b] = false;
        }
        for (var a = 0; a < AxisCount; a++)
        {
            if (!hiddenAxes[a]) continue;
            if (MathF.Abs(from.Axis((GamepadAxis)a)) > CapturePoint * 0.5f) to.SetAxis((GamepadAxis)a, 0f);
            else hiddenAxes[a] = false;
        }
    }

    // Raw devices.

    public bool GetKey(Key key) => current.IsDown(key);
    public bool GetKeyDown(Key key) => current.IsDown(key) && !previous.IsDown(key);
    public bool GetKeyUp(Key key) => !current.IsDown(key) && previous.IsDown(key);

    public bool GamepadConnected => current.GamepadConnected;
    public bool GetGamepadButton(GamepadButton button) => current.IsDown(button);
    public bool GetGamepadButtonDown(GamepadButton button) => current.IsDown(button) && !previous.IsDown(button);
    public float GetGamepadAxis(GamepadAxis axis) => current.Axis(axis);

    /// <summary>The pointer in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition => current.PointerPosition;
    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }
    public bool PrimaryButton => current.PrimaryButton;
    public bool PrimaryButtonDown => current.PrimaryButton && !previous.PrimaryButton;
    public bool PrimaryButtonUp => !current.PrimaryButton && previous.PrimaryButton;
    public bool SecondaryButton => current.SecondaryButton;
    /// <summary>Wheel notches this frame.</summary>
    public float ScrollDelta => current.Wheel;

    /// <summary>The device's back key went down this frame: Escape, or B on the gamepad.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetGamepadButtonDown(GamepadButton.B);

    // Named axes and buttons.

    public bool HasAxis(string name) => axes.ContainsKey(name);
    public bool HasButton(string name) => buttons.ContainsKey(name);

    /// <summary>The named axis, -1..1 for keys and sticks, unbounded for the pointer.</summary>
    public float GetAxis(string name)
    {
        if (axes.TryGetValue(name, out var a)) return a.Value;
        ReportUnknown("axis", name, "0");
        return 0f;
    }

    /// <summary>Whether the named axis is driven by the pointer (its motion or its wheel).</summary>
    public bool IsPointerAxis(string name) => axes.TryGetValue(name, out var a) && a.Binding.Pointer != PointerAxis.None;

    public bool GetButton(string name) => Button(name) is { } b && b.Held;
    public bool GetButtonDown(string name) => Button(name) is { } b && b.Held && !b.WasHeld;
    public bool GetButtonUp(string name) => Button(name) is { } b && !b.Held && b.WasHeld;

    private ButtonState? Button(string name)
    {
        if (buttons.TryGetValue(name, out var b)) return b;
        ReportUnknown("button", name, "not pressed");
        return null;
    }

    private void ReportUnknown(string kind, string name, string reading)
    {
        if (reportedUnknown.Add((kind, name)))
            Engine.Log.Write($"Input: there is no {kind} named '{name}' in {InputBindings.ContentPath}; it reads as {reading}.");
    }

    private sealed class AxisState(AxisBinding binding)
    {
        public readonly AxisBinding Binding = binding;
        private float keyValue;
        public float Value { get; private set; }

        public void Update(InputState state, Vector2 pointerDelta, float dt)
        {
            switch (Binding.Pointer)
            {
                // Screen Y grows downwards; the axis grows upwards like a stick.
                case PointerAxis.X: Value = pointerDelta.X * Binding.Sensitivity; return;
                case PointerAxis.Y: Value = -pointerDelta.Y * Binding.Sensitivity; return;
                case PointerAxis.Wheel: Value = state.Wheel * Binding.Sensitivity; return;
            }
            var target = (AnyDown(state, Binding.Positive) ? 1f : 0f) - (AnyDown(state, Binding.Negative) ? 1f : 0f);
            if (target != 0f)
            {
                if (Binding.Snap && keyValue * target < 0f) keyValue = 0f;
                keyValue = MoveTowards(keyValue, target, Binding.Sensitivity * dt, Binding.Sensitivity);
            }
            else keyValue = MoveTowards(keyValue, 0f, Binding.Gravity * dt, Binding.Gravity);

            var pad = 0f;
            if (Binding.Gamepad is { } axis && state.GamepadConnected)
            {
                var raw = state.Axis(axis) * (Binding.Invert ? -1f : 1f);
                var magnitude = MathF.Abs(raw);
                pad = magnitude <= Binding.DeadZone ? 0f : MathF.Sign(raw) * MathF.Min(1f, (magnitude - Binding.DeadZone) / (1f - Binding.DeadZone));
            }
            Value = MathF.Abs(pad) > MathF.Abs(keyValue) ? pad : keyValue;
        }

        private static float MoveTowards(float from, float to, float step, float rate) =>
            rate <= 0f ? to : from < to ? MathF.Min(from + step, to) : MathF.Max(from - step, to);
    }

    private sealed class ButtonState(ButtonBinding binding)
    {
        private readonly ButtonBinding binding = binding;
        public bool Held, WasHeld;

        public void Update(InputState state)
        {
            WasHeld = Held;
            Held = AnyDown(state, binding.Keys);
            if (!Held && state.GamepadConnected)
            {
                foreach (var b in binding.GamepadButtons) Held |= state.IsDown(b);
                if (binding.GamepadAxis is { } axis) Held |= state.Axis(axis) > TriggerPressPoint;
            }
        }
    }

    private static bool AnyDown(InputState state, Key[] keys)
    {
        foreach (var k in keys)
            if (state.IsDown(k)) return true;
        return false;
    }
}
