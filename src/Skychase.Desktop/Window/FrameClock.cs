namespace Skychase.Desktop.Window;

/// <summary>
/// Turns the window's measured frame times into the seconds the game advances by. While the
/// window is in the background the game stands still; the first frame back is capped, so a
/// minute away doesn't arrive as one giant step. Long stalls while focused (a slow load) are
/// capped the same way.
/// </summary>
public sealed class FrameClock
{
    /// <summary>The longest step a single frame may take.</summary>
    public const float MaxStep = 1f / 30f;

    private readonly float? fixedStep;
    private bool wasFocused = true;

    public FrameClock(float? fixedStep = null) => this.fixedStep = fixedStep;

    /// <summary>True once the window lost focus and hasn't got it back.</summary>
    public bool InBackground => !wasFocused;

    /// <summary>The seconds this frame advances the game by (0 in the background).</summary>
    public float Next(float measuredSeconds, bool focused)
    {
        var returning = focused && !wasFocused;
        wasFocused = focused;
        if (!focused) return 0f;
        if (fixedStep is { } step) return step;
        if (!float.IsFinite(measuredSeconds) || measuredSeconds < 0f) return 0f;
        return returning || measuredSeconds > MaxStep ? MathF.Min(measuredSeconds, MaxStep) : measuredSeconds;
    }
}
