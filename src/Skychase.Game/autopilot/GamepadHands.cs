using System.Numerics;
using Skychase.Platform.Input;

namespace Skychase.Game.Autopilot;

/// <summary>What the autopilot wants of the controls in one frame, in the game's own terms.</summary>
internal struct Intent
{
    /// <summary>Gas (+) or reverse and brake (−), −1..1: the "Vertical" axis, forward thrust in flight.</summary>
    public float Throttle;
    /// <summary>Steering, right is +, −1..1: the "Horizontal" axis, the turn in flight.</summary>
    public float Steer;
    public bool Brake;
    public bool Climb;
    public bool Sink;
    public bool Fire;
    /// <summary>One press of the take-off button ("Fly").</summary>
    public bool TakeOff;
    /// <summary>One press of the landing button ("Land").</summary>
    public bool Land;
    public bool SwitchWeapon;
    /// <summary>One press of the button that closes the objective box.</summary>
    public bool Continue;
    /// <summary>A click of the pointer at this point of the window (an advertisement's Close).</summary>
    public Vector2? Click;
}

/// <summary>
/// Holds the controls as a player does, as they are bound now (the game's own or the player's):
/// the gamepad's stick for gas and steering, pushed past its dead zone by as much as the binding takes
/// away so the game reads what was meant, and for each button the gamepad control bound to it, or its
/// key where none is. A press is a control going down for one frame and up for the next, so two
/// presses in a row are two.
/// </summary>
internal sealed class GamepadHands
{
    private readonly InputBindings bindings;
    private readonly Stick steer, throttle;
    private readonly Control brake, climb, sink, fire, fly, land, weapon, continueButton;
    private bool flyWasDown, landWasDown, weaponWasDown, continueWasDown, clickWasDown;

    public GamepadHands(InputBindings bindings)
    {
        this.bindings = bindings;
        steer = Stick.Of(bindings, "Horizontal");
        throttle = Stick.Of(bindings, "Vertical");
        brake = Control.Of(bindings, "Brake");
        climb = Control.Of(bindings, "Ascend");
        sink = Control.Of(bindings, "Descend");
        fire = Control.Of(bindings, "Fire");
        fly = Control.Of(bindings, "Fly");
        land = Control.Of(bindings, "Land");
        weapon = Control.Of(bindings, "SwitchWeapon");
        continueButton = Control.Of(bindings, "Continue");
    }

    /// <summary>Whether these hands hold the controls as <paramref name="now"/> binds them.</summary>
    public bool Holds(InputBindings now) => ReferenceEquals(now, bindings);

    public void Apply(in Intent intent, InputState state)
    {
        state.ReleaseAll();
        state.GamepadConnected = true;
        steer.Set(state, intent.Steer);
        throttle.Set(state, intent.Throttle);
        brake.Set(state, intent.Brake);
        climb.Set(state, intent.Climb);
        sink.Set(state, intent.Sink);
        fire.Set(state, intent.Fire);
        // Fly and Land may share a control: the one that is held down counts once, either way.
        var flyDown = Press(intent.TakeOff, ref flyWasDown);
        var landDown = Press(intent.Land, ref landWasDown);
        fly.Set(state, flyDown);
        if (landDown) land.Set(state, true);
        weapon.Set(state, Press(intent.SwitchWeapon, ref weaponWasDown));
        continueButton.Set(state, Press(intent.Continue, ref continueWasDown));
        if (intent.Click is { } at) state.PointerPosition = at;
        state.PrimaryButton = Press(intent.Click != null, ref clickWasDown);
    }

    /// <summary>Down this frame when asked and it was up the last; a press asked for frame after frame is a press every other frame.</summary>
    private static bool Press(bool wanted, ref bool wasDown)
    {
        var down = wanted && !wasDown;
        wasDown = down;
        return down;
    }

    /// <summary>One named button as the hands reach it: a gamepad button, a trigger, or a key.</summary>
    private readonly record struct Control(GamepadButton? Button, GamepadAxis? Trigger, Key? Key)
    {
        public static Control Of(InputBindings bindings, string name)
        {
            if (!bindings.Buttons.TryGetValue(name, out var b)) return default;
            if (b.GamepadButtons.Length > 0) return new Control(b.GamepadButtons[0], null, null);
            if (b.GamepadAxis is { } axis) return new Control(null, axis, null);
            return b.Keys.Length > 0 ? new Control(null, null, b.Keys[0]) : default;
        }

        public void Set(InputState state, bool down)
        {
            if (!down) return;
            if (Button is { } button) state.SetButton(button, true);
            else if (Trigger is { } trigger) state.SetAxis(trigger, 1f);
            else if (Key is { } key) state.SetKey(key, true);
        }
    }

    /// <summary>One named axis as the hands reach it: a gamepad stick (its dead zone and direction), or its keys.</summary>
    private readonly record struct Stick(GamepadAxis? Axis, float DeadZone, bool Invert, Key? Positive, Key? Negative)
    {
        public static Stick Of(InputBindings bindings, string name)
        {
            if (!bindings.Axes.TryGetValue(name, out var a)) return default;
            return new Stick(a.Gamepad, a.DeadZone, a.Invert,
                a.Positive.Length > 0 ? a.Positive[0] : null, a.Negative.Length > 0 ? a.Negative[0] : null);
        }

        public void Set(InputState state, float value)
        {
            var v = Math.Clamp(value, -1f, 1f);
            if (MathF.Abs(v) < 1e-3f) return;
            if (Axis is { } axis)
            {
                // The raw stick the binding reads as v: past the dead zone by as much as it takes away.
                var raw = MathF.Sign(v) * (DeadZone + (1f - DeadZone) * MathF.Abs(v));
                state.SetAxis(axis, Invert ? -raw : raw);
            }
            else if ((v > 0f ? Positive : Negative) is { } key && MathF.Abs(v) > 0.5f) state.SetKey(key, true);
        }
    }
}
