using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;

namespace Skychase.Platform.Ui;

/// <summary>
/// An on-screen stick: dragged with the pointer, it gives two virtual axes (right and up are
/// positive) while held, and its handle springs back to the centre when let go.
/// </summary>
public sealed partial class OnScreenJoystick : Selectable
{
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    /// <summary>The knob that follows the pointer; it should be anchored at the joystick's centre.</summary>
    public UiRect? handle;
    /// <summary>How far the knob travels from the centre, in reference pixels; 0 = half the joystick's smaller side.</summary>
    [ValueRange(0, 10000)] public float movementRange;
    /// <summary>How quickly the knob returns once released (higher is snappier).</summary>
    [ValueRange(0, 1000)] public float springRate = 18f;

    [RuntimeOnly] private Vector2 offset;
    [RuntimeOnly] private bool held;

    public override bool Focusable => false;

    /// <summary>The stick's position, each axis -1..1, right and up positive.</summary>
    public Vector2 Value => Range <= 0f ? Vector2.Zero : new Vector2(offset.X, -offset.Y) / Range;

    private float Range => movementRange > 0f ? movementRange : MathF.Min(ScreenBox.Width, ScreenBox.Height) / MathF.Max(PixelScale, 1e-6f) * 0.5f;

    protected internal override void OnDisable()
    {
        held = false;
        offset = Vector2.Zero;
    }

    protected internal override void PointerDown(Vector2 position)
    {
        held = true;
        PointerDrag(position);
    }

    protected internal override void PointerDrag(Vector2 position)
    {
        var local = (position - ScreenBox.Center) / MathF.Max(PixelScale, 1e-6f);
        var range = Range;
        offset = local.Length() > range ? Vector2.Normalize(local) * range : local;
    }

    protected internal override void PointerUp(Vector2 position, bool overThis) => held = false;

    protected internal override void WhileHeld(VirtualInput input)
    {
        var v = Value;
        input.FeedAxis(horizontalAxis, v.X);
        input.FeedAxis(verticalAxis, v.Y);
    }

    // Real time, so the knob settles while the game is paused too.
    protected internal override void OnFrame()
    {
        if (held || offset == Vector2.Zero) return;
        offset *= MathF.Exp(-springRate * Time.UnscaledDeltaTime);
        if (offset.LengthSquared() < 0.01f) offset = Vector2.Zero;
    }

    protected internal override void PrepareLayout()
    {
        var input = Engine.GetSystem<VirtualInput>();
        input.Declare(horizontalAxis);
        input.Declare(verticalAxis);
        if (handle != null) handle.anchoredPosition = offset;
    }
}
