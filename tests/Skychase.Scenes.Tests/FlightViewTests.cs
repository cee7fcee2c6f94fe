using System.Numerics;
using Skychase.Game.Enemies;
using Skychase.Game.Missions;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;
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
}
