using Skychase.Platform.Core;
using Skychase.Platform.Ui;
using Skychase.Platform.Vehicles;

namespace Skychase.Game.Play;

/// <summary>
/// The HUD's height while the player's craft flies: how high its underside is over the ground
/// straight below (the roof it is over, the street), in whole metres ("23 m"), so a target in the
/// air can be met at its height. The <see cref="panel"/> shows only while the hub's active vehicle
/// flies.
/// </summary>
public sealed partial class FlightHeight : Component
{
    [Required] public GameObject? panel;
    [Required] public Text? value;
    /// <summary>After the number: " m".</summary>
    [Required] public string? unit;

    /// <summary>The highest height shown; above it the line stays at this.</summary>
    public const int Highest = 999;

    [RuntimeOnly] private string[] lines = Array.Empty<string>();
    [RuntimeOnly] private GameObject? vehicle;
    [RuntimeOnly] private FlightController? flight;
    [RuntimeOnly] private int shown = -1;

    // PERF: every line it can show is made as the scene loads, so flying makes no text.
    protected override void OnPrepare()
    {
        lines = new string[Highest + 1];
        for (var m = 0; m <= Highest; m++) lines[m] = m + unit;
    }

    protected override void OnFrame()
    {
        var hub = GameManager.Instance;
        var player = IsLive(hub) ? hub!.activePlayer : null;
        if (player != vehicle)
        {
            vehicle = player;
            flight = player?.GetComponent<FlightController>();
        }
        var flying = flight != null && flight.IsActiveAndEnabled;
        panel!.SetActive(flying);
        if (!flying) return;
        var metres = (int)Math.Clamp(MathF.Round(flight!.HeightAboveGround), 0f, Highest);
        if (metres == shown) return;
        shown = metres;
        value!.text = lines[metres];
    }
}
