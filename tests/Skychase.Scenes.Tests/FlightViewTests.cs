using System.Numerics;
using Skychase.Game.Enemies;
using Skychase.Platform.Navigation;
using Skychase.Game.Missions;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Game.Vehicle;
using Skychase.Platform.Physics;
using Skychase.Platform.Rendering;
using Skychase.Platform.Ui;
using Xunit.Abstractions;

namespace Skychase.Scenes.Tests;

/// <summary>
/// What the player sees of a flight in the real city: the mark on the ground under the craft and the
/// craft itself both on screen at every height the levels fly at, over the downtown street of the
/// level whose donuts hang highest.
/// </summary>
public class FlightViewTests(ITestOutputHelper output)
{
    /// <summary>Metres above the highest donut or kill cube of any level that a flight may still climb to.</summary>
    private const float Headroom = 6f;

    /// <summary>Where a point shows: 0 at the screen's centre, 1 at its edges; NaN behind the camera.</summary>
    private static Vector2 OnScreen(GameplayScene s, Vector3 point)
    {
        var p = Camera.Main(s.Engine)!.WorldToScreenPoint(point);
        if (p.Z <= 0f) return new Vector2(float.NaN);
        return new Vector2(p.X / s.Engine.Screen.Width * 2f - 1f, p.Y / s.Engine.Screen.Height * 2f - 1f);
    }

    private static bool Inside(Vector2 p, float margin) => MathF.Abs(p.X) <= 1f - margin && MathF.Abs(p.Y) <= 1f - margin;

    /// <summary>The highest any level's donut or kill cube hangs over the city's street level.</summary>
    private static float HighestPickup(GameplayScene s)
    {
        var steps = new List<ProgressStep>();
        s.Hub.Levels!.GetComponentsInChildren(steps, includeInactive: true);
        return steps.Where(p => p.GetComponent<DonutCollision>() != null || p.GetComponent<KIllCube>() != null).Max(p => p.Transform.Position.Y);
    }

    [Fact]
    public void From_a_metre_up_to_above_the_highest_donut_the_mark_under_the_craft_and_the_craft_stay_on_screen()
    {
        // Level 13, as a player who has won the twelve before it: its street runs between the tallest towers.
        var s = new GameplayScene(p => p.SetInt("totalLevel", 12));
        s.PassStartRing();
        s.CloseObjectiveIfShown();
        var pilot = new CraftPilot(s);
        var ceiling = HighestPickup(s) + Headroom;
        var heights = new[] { 1f, 3f, 6f, 10f, 15f, 20f, 30f, 40f, ceiling };
        Assert.True(ceiling > heights[^2], $"the highest donut is only {ceiling - Headroom:0} m up");

        pilot.TakeOff();
        var mark = s.Car.Transform.Find("GroundMarker/Mark")!;
        var outline = pilot.Flight.outlineSize;
        foreach (var height in heights)
        {
            for (var t = 0f; pilot.Flight.HeightAboveGround < height && t < 20f; t += SceneRun.Frame)
            {
                pilot.Hold(climb: 1);
                s.Frames(1);
            }
            pilot.Hold();
            // The camera settles into its place for this height.
            s.RunFor(3f);
            Assert.True(mark.GameObject.ActiveInHierarchy, $"no mark at {height} m");

            // The mark's centre and its rim nearest the camera, kept clear of the screen's very edge.
            var centre = OnScreen(s, mark.Position);
            var toward = Camera.Main(s.Engine)!.Transform.Position - mark.Position;
            var rim = mark.Position + Vector3.Normalize(toward with { Y = 0f }) * mark.LossyScale.X * 0.5f;
            var nearEdge = OnScreen(s, rim);
            var craft = Enumerable.Range(0, 8)
                .Select(i => OnScreen(s, pilot.Centre + outline * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1)))
                .ToList();
            output.WriteLine($"{pilot.Flight.HeightAboveGround,5:0.0} m up: mark at {centre.Y:0.00}, its near rim at {nearEdge.Y:0.00}; craft from {craft.Min(p => p.Y):0.00} to {craft.Max(p => p.Y):0.00} down the screen");
            Assert.True(Inside(centre, 0.05f) && Inside(nearEdge, 0f), $"at {height} m the mark shows at {centre}, its rim at {nearEdge}");
            Assert.True(craft.All(p => Inside(p, 0.05f)), $"at {height} m the craft leaves the screen: {string.Join(" ", craft)}");
        }
    }

    private static string TargetShown(GameplayScene s) => s.Get<Text>("Hud/Height/Target/Value").text;

    /// <summary>Puts the hovering craft's middle at <paramref name="at"/> and lets the HUD see it.</summary>
    private static void HoverAt(GameplayScene s, CraftPilot pilot, Vector3 at)
    {
        s.Car.Transform.Position += at - pilot.Centre;
        pilot.Body.Velocity = Vector3.Zero;
        s.Frames(2);
    }

    [Fact]
    public void The_hud_says_how_far_above_or_below_the_nearest_target_hangs_and_a_flying_enemy_counts_by_its_body()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 12));
        s.PassStartRing();
        s.CloseObjectiveIfShown();
        var target = s.Find("Hud/Height/Target");
        s.Frames(2);
        Assert.False(target.ActiveInHierarchy);

        var pilot = new CraftPilot(s);
        pilot.TakeOff();
        // Level 13's first donut hangs 28 m over its street; the craft waits 15 m down the street from it.
        var donut = s.Find("Levels/Level13/Stage1/Donut1").Transform.Position;
        foreach (var (rise, shown) in new[] { (-6f, "6 m ABOVE"), (-0.6f, "LEVEL"), (0f, "LEVEL"), (4f, "4 m BELOW"), (-12.4f, "12 m ABOVE") })
        {
            HoverAt(s, pilot, donut + new Vector3(0f, rise, 15f));
            Assert.True(target.ActiveInHierarchy, $"no target shown {rise} m off the donut");
            Assert.Equal(shown, TargetShown(s));
        }

        // The third stage's flying enemies run on the street and fly 7 m over it: level with the body is level.
        foreach (var donutOf in new[] { "Stage1/Donut1", "Stage1/Donut2", "Stage2/Donut1", "Stage2/Donut2" })
            s.DriveInto(s.Find("Levels/Level13/" + donutOf));
        Assert.Equal(2, s.Hub.LevelMg!.CurrentStage);
        var hover = s.Find("Levels/Level13/Stage3/Hover1");
        // Held where it stands, upright, so it neither moves off nor turns its body round its street.
        hover.GetComponent<EnemyCarAI>()!.Enabled = false;
        hover.GetComponent<NavAgent>()!.Enabled = false;
        var body = hover.Transform.TransformPoint(hover.GetComponent<BoxCollider>()!.center);
        Assert.InRange(body.Y - hover.Transform.Position.Y, 6f, 8f);
        foreach (var (rise, shown) in new[] { (0f, "LEVEL"), (5f, "5 m BELOW"), (-3f, "3 m ABOVE") })
        {
            HoverAt(s, pilot, body + new Vector3(0f, rise, 10f));
            Assert.Equal(shown, TargetShown(s));
        }

        s.Car.GetComponent<FlyingControl>()!.GroundMode();
        s.Frames(2);
        Assert.False(target.ActiveInHierarchy);
    }
}
