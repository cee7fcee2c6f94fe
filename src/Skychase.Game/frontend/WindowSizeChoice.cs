using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>
/// The window size of the settings: the size shown ("1600 × 900") and two buttons stepping to the
/// next smaller and larger of the sizes that fit the monitor. Without a window (none offered) it
/// only shows the size kept.
/// </summary>
public sealed partial class WindowSizeChoice : Component
{
    public Text? label;
    public Button? smaller;
    public Button? larger;
    [RuntimeOnly] private (int, int) shown;

    private WindowOptions Options => Engine.GetSystem<WindowOptions>();

    public void Smaller() => Step(-1);

    public void Larger() => Step(1);

    private void Step(int way)
    {
        if (Next(way) is { } size) Options.Size = size;
    }

    /// <summary>The offered size next to the current one that way (by area), or null at the end of the list.</summary>
    private (int Width, int Height)? Next(int way)
    {
        var current = Options.Size;
        var area = (long)current.Width * current.Height;
        (int Width, int Height)? best = null;
        foreach (var s in Options.Offered)
        {
            var a = (long)s.Width * s.Height;
            if (way > 0 ? a <= area : a >= area) continue;
            if (best is not { } b || (way > 0 ? a < (long)b.Width * b.Height : a > (long)b.Width * b.Height)) best = s;
        }
        return best;
    }

    protected override void OnFrame()
    {
        smaller!.interactable = Next(-1) != null;
        larger!.interactable = Next(1) != null;
        if (Options.Size == shown) return;
        shown = Options.Size;
        label!.text = $"{shown.Item1} × {shown.Item2}";
    }
}
