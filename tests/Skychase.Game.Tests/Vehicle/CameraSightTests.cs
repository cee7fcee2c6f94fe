/*
 * Drives a car over a ChaseCourse in small steps and reads the camera's position or a renderer's
 * Opacity between steps. A test builds its own course, sets the controls, lets time run and
 * asserts on the worst or first value it saw, so the order of input, Run and reading matters. The
 * turn test measures an angle through RoundFromBehind; the other two put an obstacle in the line
 * of sight and expect it to fade rather than block the view.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Input;
using Skychase.Platform.Rendering;
using Xunit.Abstractions;

namespace Skychase.Game.Tests.Vehicle;

/// <summary>The chase camera keeping the car in sight: round a flying turn, past a roof it drives under, past a post.</summary>
public class CameraSightTests(ITestOutputHelper output)
{
    /// <summary>Degrees the camera stands round from straight behind the car, seen from above.</summary>
    private static float RoundFromBehind(ChaseCourse c)
    {
        // Both vectors are flattened to X and Z, so the camera's height adds nothing to the angle:
        // straight behind gives 0, level with a door gives 90.
        var toCar = c.Ground.Car.Transform.Position - c.CameraObject.Transform.Position;
        var nose = c.Ground.Car.Transform.Forward;
        var a = Vector2.Normalize(new Vector2(toCar.X, toCar.Z));
        var b = Vector2.Normalize(new Vector2(nose.X, nose.Z));
        // Rounding can push the dot of two unit vectors just past 1, where Acos returns NaN; the
        // clamp prevents that.
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f)) * MathX.Rad2Deg;
    }

    public static TheoryData<int, bool> FlyingTurns() => new() { { 0, false }, { 0, true }, { 1, false }, { 2, true }, { 3, false } };

    [Theory]
    [MemberData(nameof(FlyingTurns))]
    public void In_a_flying_turn_at_the_full_rate_the_camera_stays_within_30_degrees_of_behind(int car, bool onTheSpot)
    {
        var c = new ChaseCourse(car);
        c.TakeOff(2f);
        c.Ground.Key(Key.D, true);
        // Without W the craft turns in place; with it the same turn is flown while moving ahead.
        c.Ground.Key(Key.W, !onTheSpot);
        var worst = 0f;
        for (var t = 0f; t < 6f; t += CameraRig.Step)
        {
            c.Ground.Run(CameraRig.Step);
            worst = MathF.Max(worst, RoundFromBehind(c));
        }
        output.WriteLine($"car {car}{(onTheSpot ? " on the spot" : "")}: six seconds of full turn, at most {worst:0}° round from behind");
        Assert.InRange(worst, 0f, 30f);
    }

    /// <summary>A shape with no collider over the car's path: the camera goes through it and must fade it.</summary>
    private static MeshRenderer Roof(ChaseCourse c, Vector3 at, Vector3 size)
    {
        var roof = c.Ground.Engine.CreateObject("Roof");
        roof.Transform.Position = at;
        roof.Transform.LocalScale = size;
        var r = roof.AddComponent<MeshRenderer>();
        r.material = new Material { color = new Color(0.2f, 0.5f, 0.9f) };
        return r;
    }

    [Fact]
    public void A_roof_the_car_drives_under_fades_within_a_fifth_of_a_second_and_comes_back_after()
    {
        var c = new ChaseCourse(0);
        // A bus shelter's roof, 3 m up, across the road 20 m ahead: the camera rides above it.
        var centre = ChaseCourse.Start + new Vector3(0f, 2.6f, -20f);
        // The car drives towards -Z, so with 9 m of length the roof spans 15.5 to 24.5 m ahead of
        // the start.
        var size = new Vector3(6f, 0.2f, 9f);
        var roof = Roof(c, centre, size);
        c.Ground.Hold(gas: 0.5f);
        // NaN means "not yet seen". It sorts below every number, so a roof that is not seen to
        // fade also fails the range check below.
        var fadedAfter = float.NaN;
        var hiddenAt = float.NaN;
        for (var t = 0f; t < 8f; t += CameraRig.Step)
        {
            c.Ground.Run(CameraRig.Step);
            // The roof between the camera and the car's roof: points along the line inside its box.
            var eye = c.CameraObject.Transform.Position;
            var mark = c.Ground.Car.Transform.TransformPoint(new Vector3(0f, 1.1f, 0f));
            // The 100 points run from the eye to just short of the mark; one inside the half sizes
            // (3, 0.1 and 4.5 m) means the roof is in the way.
            var between = Enumerable.Range(0, 100).Select(i => Vector3.Lerp(eye, mark, i / 100f))
                .Any(p => Vector3.Abs(p - centre) is var d && d.X <= size.X / 2 && d.Y <= size.Y / 2 && d.Z <= size.Z / 2);
            if (between && float.IsNaN(hiddenAt)) hiddenAt = t;
            // Only the first half-faded step counts: hidden at 2.00 s and at half opacity by 2.14
            // s gives 0.14.
            if (!float.IsNaN(hiddenAt) && float.IsNaN(fadedAfter) && roof.Opacity <= 0.5f) fadedAfter = t - hiddenAt;
            if (c.Ground.Car.Transform.Position.Z - ChaseCourse.Start.Z < -60f) break;
        }
        c.Ground.Hold();
        c.Ground.Run(1f);
        output.WriteLine($"the roof came between camera and car after {hiddenAt:0.00} s and was half faded {fadedAfter:0.00} s later; {roof.Opacity:0.00} once past");
        Assert.InRange(fadedAfter, 0f, 0.2f);
        // Exact equality: the opacity has to arrive at 1, not just come near it.
        Assert.Equal(1f, roof.Opacity);
    }

    [Fact]
    public void A_lamp_post_close_behind_the_car_neither_lifts_the_camera_nor_pulls_it_in_and_fades()
    {
        var c = new ChaseCourse(0);
        // Read before the lamp is spawned, as the undisturbed offset to compare with.
        var on = c.Offset;
        var lamp = c.Ground.Engine.Spawn(c.Ground.Engine.GetSystem<TemplateSystem>().Template("gameplay/LampPost"),
            c.Ground.Car.Transform.Position + new Vector3(0f, -0.45f, 3.5f), Quaternion.Identity);
        c.Ground.Run(1f);
        var pole = lamp.Transform.Find("Pole")!.GameObject.GetComponent<MeshRenderer>()!;
        output.WriteLine($"camera offset {on} without the lamp, {c.Offset} with it; the pole at {pole.Opacity:0.00}");
        Assert.InRange(Vector3.Distance(c.Offset, on), 0f, 0.3f);
        Assert.True(pole.Opacity < 0.5f, $"the pole behind the car shows at {pole.Opacity:0.00}");
    }
}
