/*
 * Compares the ground marker and the HUD's height with where the flying craft really is. Both
 * tests build a GameplayScene, get past its start and hand the car to a CraftPilot: one climbs
 * from the street in half-second steps, the other is set flying just above a roof. The small
 * accessors look their object up by path at each call, so every check reads the current frame.
 */
using System.Numerics;
using Skychase.Game.Vehicle;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Scenes.Tests;

/// <summary>
/// What helps a player judge a flight in the real city: a mark on the ground straight under the
/// craft that shrinks as it climbs, and its height on the HUD, both only while it flies.
/// </summary>
public class FlightAidsTests
{
    private static GameObject Mark(GameplayScene s) => s.Car.Transform.Find("GroundMarker/Mark")!.GameObject;
    private static Transform Marker(GameplayScene s) => s.Car.Transform.Find("GroundMarker")!;
    private static GameObject HeightPanel(GameplayScene s) => s.Find("Hud/Height/Panel");
    private static string HeightShown(GameplayScene s) => s.Get<Text>("Hud/Height/Panel/Value").text;

    [Fact]
    public void Flying_up_from_the_street_the_mark_stays_under_the_craft_and_shrinks_and_the_hud_shows_its_height()
    {
        var s = new GameplayScene();
        s.DriveAway();
        var pilot = new CraftPilot(s);
        s.Frames(2);
        Assert.False(Mark(s).ActiveInHierarchy);
        Assert.False(HeightPanel(s).ActiveInHierarchy);

        pilot.TakeOff();
        pilot.Hold(climb: 1);
        var sizes = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            s.RunFor(0.5f);
            Assert.True(Mark(s).ActiveInHierarchy);
            var under = Marker(s).Position;
            var craft = s.Car.Transform.Position;
            // Only X and Z are compared; the craft's height above its mark is left out.
            Assert.True(new Vector2(under.X - craft.X, under.Z - craft.Z).Length() < 0.5f, $"the mark at {under} is not under the craft at {craft}");
            Assert.InRange(under.Y, 0f, 0.2f);
            sizes.Add(Mark(s).Transform.LocalScale.X);
            var line = s.Car.Transform.Find("GroundMarker/DropLine")!;
            Assert.True(line.GameObject.ActiveInHierarchy);
            Assert.InRange(line.Position.Y + line.LossyScale.Y / 2f, craft.Y - 0.3f, craft.Y + 0.5f);
            var height = pilot.Flight.HeightAboveGround;
            Assert.Equal($"{MathF.Round(height):0} m", HeightShown(s));
            Assert.InRange(height, craft.Y - 0.5f, craft.Y + 0.5f);
        }
        // Pairs each size with the one after it: six samples give five pairs, and each must be
        // strictly smaller than the last.
        Assert.True(sizes.Zip(sizes.Skip(1)).All(p => p.Second < p.First), "the mark doesn't shrink as the craft climbs: " + string.Join(", ", sizes));

        pilot.Hold();
        s.Car.GetComponent<FlyingControl>()!.GroundMode();
        s.Frames(2);
        Assert.False(Mark(s).ActiveInHierarchy);
        Assert.False(HeightPanel(s).ActiveInHierarchy);
    }

    [Fact]
    public void Over_a_roof_the_mark_lies_on_the_roof_and_the_height_is_over_the_roof()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 10));
        s.PassStartRing();
        s.CloseObjectiveIfShown();
        var pilot = new CraftPilot(s);
        // Level 11's first rooftop donut hangs a few metres over its roof, 14 m up.
        var donut = s.Find("Levels/Level11/Stage1/Donut1").Transform.Position;
        // The condition never holds, so the craft starts 3 m before the point and flies until its
        // centre is more than 3 m past it. The returned speed is always 0 here and is ignored.
        pilot.PassThrough(donut + new Vector3(0f, 8f, 0f), Vector3.UnitX, () => false, runUp: 3f);
        s.Frames(1);
        var roof = Marker(s).Position.Y;
        Assert.InRange(roof, donut.Y - 4f, donut.Y - 2f);
        var underside = pilot.Centre.Y - pilot.Flight.outlineSize.Y / 2f;
        // Height is measured from the underside of the outline, half its size below the centre.
        // Precision 0 compares both values rounded to whole metres.
        Assert.Equal(underside - roof, pilot.Flight.HeightAboveGround, 0);
        Assert.Equal($"{MathF.Round(pilot.Flight.HeightAboveGround):0} m", HeightShown(s));
    }
}
