using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using Skychase.Platform.Ui;
using Skychase.Platform.Vehicles;

namespace Skychase.Game.Play;

/// <summary>
/// The HUD's height while the player's craft flies: how high its underside is over the ground
/// straight below (the roof it is over, the street), in whole metres ("23 m"), and how far above or
/// below the craft the nearest thing the current stage still counts hangs ("6 m ABOVE", "LEVEL"),
/// so a donut or a flying enemy can be met at its height: seen from the chase camera, a target a
/// few metres lower and nearer looks much like one level and farther. The <see cref="panel"/>
/// shows only while the hub's active vehicle flies, the <see cref="targetPanel"/> only while it
/// also has such a target within <see cref="targetRange"/>.
/// </summary>
public sealed partial class FlightHeight : Component
{
    [Required] public GameObject? panel;
    [Required] public Text? value;
    /// <summary>After the number: " m".</summary>
    [Required] public string? unit;
    [Required] public GameObject? targetPanel;
    [Required] public Text? targetValue;
    /// <summary>After the number of metres a target is higher or lower: " m ABOVE", " m BELOW".</summary>
    [Required] public string? above;
    [Required] public string? below;
    /// <summary>Shown when the target is within <see cref="levelWithin"/> of the craft's height: "LEVEL".</summary>
    [Required] public string? level;
    /// <summary>Metres from the craft within which the nearest target counts.</summary>
    [ValueRange(0, 10000, aboveMin: true)] public float targetRange = 150f;
    /// <summary>Metres up or down between the craft's middle and a target's within which it reads as level.</summary>
    [ValueRange(0, 100)] public float levelWithin = 1f;

    /// <summary>The highest height shown; above it the line stays at this.</summary>
    public const int Highest = 999;

    [RuntimeOnly] private string[] lines = Array.Empty<string>();
    [RuntimeOnly] private string[] aboveLines = Array.Empty<string>();
    [RuntimeOnly] private string[] belowLines = Array.Empty<string>();
    [RuntimeOnly] private GameObject? vehicle;
    [RuntimeOnly] private FlightController? flight;
    [RuntimeOnly] private int shown = -1;
    [RuntimeOnly] private string? shownTarget;
    // The steps of the stage last looked at, kept until the level or the stage changes.
    [RuntimeOnly] private LevelStats? stepsLevel;
    [RuntimeOnly] private int stepsStage = -1;
    [RuntimeOnly] private readonly List<ProgressStep> steps = new();

    // PERF: every line it can show is made as the scene loads, so flying makes no text.
    protected override void OnPrepare()
    {
        lines = new string[Highest + 1];
        aboveLines = new string[Highest + 1];
        belowLines = new string[Highest + 1];
        for (var m = 0; m <= Highest; m++)
        {
            lines[m] = m + unit;
            aboveLines[m] = m + above;
            belowLines[m] = m + below;
        }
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
        if (!flying)
        {
            targetPanel!.SetActive(false);
            return;
        }
        var metres = (int)Math.Clamp(MathF.Round(flight!.HeightAboveGround), 0f, Highest);
        if (metres != shown)
        {
            shown = metres;
            value!.text = lines[metres];
        }
        ShowTarget(hub!.LevelMg);
    }

    /// <summary>Shows how far above or below the craft the nearest target of <paramref name="levelNow"/>'s current stage is, or hides the row.</summary>
    private void ShowTarget(LevelStats? levelNow)
    {
        var craft = CraftMiddle(flight!);
        var target = NearestTarget(levelNow, craft);
        targetPanel!.SetActive(target != null);
        if (target == null) return;
        var rise = target.Value.Y - craft.Y;
        var metres = (int)Math.Clamp(MathF.Round(MathF.Abs(rise)), 0f, Highest);
        var line = MathF.Abs(rise) < levelWithin ? level! : rise > 0f ? aboveLines[metres] : belowLines[metres];
        if (ReferenceEquals(line, shownTarget)) return;
        shownTarget = line;
        targetValue!.text = line;
    }

    /// <summary>The middle of the craft's box in flight, wings and rotor too: what must pass through a donut.</summary>
    private static Vector3 CraftMiddle(FlightController f) =>
        f.outline != null ? f.outline.Transform.TransformPoint(f.outlineCenter) : f.Transform.Position;

    /// <summary>The middle of the nearest step of the current stage still to be taken, within range of <paramref name="craft"/>; none outside a level.</summary>
    private Vector3? NearestTarget(LevelStats? levelNow, Vector3 craft)
    {
        if (levelNow == null || !levelNow.GameObject.ActiveInHierarchy || levelNow.Won) return null;
        var stage = levelNow.CurrentStage;
        if (stage < 0 || stage >= levelNow.Checkpoints.Length) return null;
        if (levelNow != stepsLevel || stage != stepsStage)
        {
            stepsLevel = levelNow;
            stepsStage = stage;
            LevelStages.StepObjectsOf(levelNow.Checkpoints[stage], steps);
        }
        Vector3? nearest = null;
        var best = targetRange * targetRange;
        foreach (var step in steps)
        {
            if (!step.IsAlive || !step.GameObject.ActiveInHierarchy) continue;
            var at = MiddleOf(step);
            var d = Vector3.DistanceSquared(at, craft);
            if (d > best) continue;
            best = d;
            nearest = at;
        }
        return nearest;
    }

    /// <summary>
    /// Where a target is: the middle of its solid box where it has one (a flying enemy's object runs
    /// on the street under the box it flies as), else its own place (a donut's middle).
    /// </summary>
    private static Vector3 MiddleOf(ProgressStep step)
    {
        var box = step.GetComponent<BoxCollider>();
        return box != null && !box.isTrigger ? step.Transform.TransformPoint(box.center) : step.Transform.Position;
    }
}
