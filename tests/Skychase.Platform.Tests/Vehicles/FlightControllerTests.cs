/*
 * Each test builds a fresh World, an engine with flat ground and a craft whose controller is set
 * up but switched off, then places obstacles, switches flight on and steps time. Run advances the
 * engine frame by frame at the physics step, and Climb keeps the E key held until it is called
 * again with false. The checks then read the craft's position, its body, its hull and the
 * controller's own readings. Disposing the World disposes the input fixture, which is where its
 * engine comes from.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Skychase.Platform.Tests.Input;
using Skychase.Platform.Tests.Physics;
using Skychase.Platform.Vehicles;

namespace Skychase.Platform.Tests.Vehicles;

/// <summary>
/// The flight controller on a plain craft over a plain ground: its outline in flight, what it does
/// under an overhang, after being put elsewhere by code, and the ground it finds below.
/// </summary>
public sealed class FlightControllerTests
{
    private sealed class World : IDisposable
    {
        public readonly InputFixture Input = new(InputFixture.ContentRoot);
        public readonly GameObject Craft;
        public readonly BoxCollider Hull;
        public readonly FlightController Flight;
        public readonly Rigidbody Body;

        public World(Vector3 at)
        {
            // A 1 m thick box centred at y = -0.5 puts the ground's top at y = 0, so heights in
            // the tests are metres above ground.
            Static("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
            Craft = Engine.CreateObject("Craft");
            Craft.Transform.Position = at;
            Body = Craft.AddComponent<Rigidbody>();
            Body.Mass = 60f;
            Body.Drag = 1f;
            Body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            var hull = Engine.CreateObject("Hull", Craft.Transform);
            hull.Layer = Layers.IgnoreRaycast;
            Hull = hull.AddComponent<BoxCollider>();
            Hull.Center = new Vector3(0f, 0.5f, 0f);
            Hull.Size = new Vector3(2f, 0.8f, 4f);
            Flight = Craft.AddComponent<FlightController>();
            Flight.outline = Hull;
            // In flight the outline spans y 0.1 to 1.5 above the craft's origin (0.8 ± 0.7), while
            // the hull's own box spans 0.1 to 0.9, so the swap leaves the underside where it was.
            Flight.outlineCenter = new Vector3(0f, 0.8f, 0.5f);
            Flight.outlineSize = new Vector3(6f, 1.4f, 6f);
            // Flight stays off so that a test can place obstacles or move the craft before it
            // starts.
            Flight.Enabled = false;
            Run(0.1f);
        }

        public Engine Engine => Input.Engine;

        public BoxCollider Static(string name, Vector3 at, Vector3 size)
        {
            var go = Engine.CreateObject(name);
            go.Transform.Position = at;
            var box = go.AddComponent<BoxCollider>();
            box.Size = size;
            return box;
        }

        public void Climb(bool held) => Input.State.SetKey(Key.E, held);

        public void Run(float seconds)
        {
            var dt = Engine.Time.FixedDeltaTime;
            // The small margin absorbs rounding in the running sum, which could otherwise add a
            // frame.
            for (var t = 0f; t < seconds - 1e-5f; t += dt) Engine.RunFrame(dt);
        }

        public float Height => Craft.Transform.Position.Y;

        public void Dispose() => Input.Dispose();
    }

    [Fact]
    public void In_flight_the_hull_takes_the_craft_s_outline_and_landed_its_own_box_back_without_leaving_a_volume_it_is_in()
    {
        using var w = new World(new Vector3(0f, 0.1f, 0f));
        var volume = w.Static("Volume", new Vector3(0f, 1f, 0f), new Vector3(10f, 4f, 10f));
        volume.IsTrigger = true;
        var log = volume.GameObject.AddComponent<ContactRecorder>();
        w.Run(0.1f);

        w.Flight.Enabled = true;
        // No frame runs between the switch and this check, so the swap has to happen as the
        // controller is enabled.
        Assert.Equal((new Vector3(0f, 0.8f, 0.5f), new Vector3(6f, 1.4f, 6f)), (w.Hull.Center, w.Hull.Size));
        w.Run(0.1f);
        w.Flight.Enabled = false;
        Assert.Equal((new Vector3(0f, 0.5f, 0f), new Vector3(2f, 0.8f, 4f)), (w.Hull.Center, w.Hull.Size));
        w.Run(0.1f);

        // Both boxes lie wholly inside the volume (y -1 to 3, 5 m to each side), so neither swap
        // may show up as an exit or a second enter.
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(0, log.Count("exit"));
    }

    /// <summary>A slab 3 m deep and 20 m wide, its underside 5.5 m up, straight over the craft's middle or its nose.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2.5f)]
    [InlineData(2.5f)]
    public void A_climb_stopped_by_something_solid_overhead_slides_out_from_under_it_and_goes_on(float slabZ)
    {
        using var w = new World(new Vector3(0f, 0.1f, 0f));
        // The outline starts out spanning z -2.5 to 3.5, and the slab covers z -1.5 to 1.5, -4 to
        // -1 or 1 to 4, so it blocks a straight climb in each case.
        w.Static("Slab", new Vector3(0f, 6f, slabZ), new Vector3(20f, 1f, 3f));
        w.Flight.Enabled = true;
        w.Climb(true);
        w.Run(3f);
        Assert.True(w.Height > 8f, $"at {w.Craft.Transform.Position} after 3 s of climbing");
        // The outline's middle is 0.5 along z from the origin. Its half depth of 3 plus the slab's
        // 1.5 is the distance at which they no longer overlap, less 0.1 of tolerance.
        var clear = MathF.Abs(w.Craft.Transform.Position.Z + 0.5f - slabZ);
        Assert.True(clear >= 1.5f + 3f - 0.1f, $"only {clear:0.0} m from the slab's middle");
    }

    [Fact]
    public void Under_a_roof_too_wide_to_slide_out_of_in_reach_the_craft_stops_short_of_it()
    {
        using var w = new World(new Vector3(0f, 0.1f, 0f));
        w.Static("Roof", new Vector3(0f, 6f, 0f), new Vector3(100f, 1f, 100f));
        w.Flight.Enabled = true;
        w.Climb(true);
        w.Run(3f);
        // It flies on ahead looking for open sky, never pressing into the roof's underside.
        var top = w.Height + 0.8f + 0.7f;
        // The outline's top is 1.5 above the origin and the roof's underside is at 5.5, so the
        // origin must end between 3 and 4.
        Assert.InRange(top, 4.5f, 5.5f);
        Assert.True(Vector3.Dot(w.Body.Velocity, w.Craft.Transform.Forward) > 1f);
    }

    [Fact]
    public void A_craft_put_elsewhere_by_code_holds_its_new_height()
    {
        using var w = new World(new Vector3(0f, 0.1f, 0f));
        w.Flight.Enabled = true;
        w.Climb(true);
        w.Run(1f);
        w.Climb(false);
        w.Run(1f);
        w.Craft.Transform.Position = new Vector3(50f, 30f, 0f);
        // Without this, speed left from before the move could carry the craft off its new height.
        w.Body.Velocity = Vector3.Zero;
        w.Run(3f);
        Assert.InRange(w.Height, 29f, 31f);
    }

    /// <summary>
    /// The last check rounds to whole metres: from 12 the underside is at 12.1, which matches 12.3
    /// as 12, and over the 8 m roof 4.1 matches 4.3 as 4.
    /// </summary>
    [Theory]
    // roof under the craft (none: the open ground), the craft's height, the height it reads
    [InlineData(false, 12f, 12.3f)]
    [InlineData(true, 12f, 4.3f)]
    public void It_reads_its_underside_s_height_over_the_ground_straight_below(bool overRoof, float at, float reads)
    {
        using var w = new World(new Vector3(0f, 0.1f, 0f));
        if (overRoof) w.Static("Building", new Vector3(0f, 4f, 0f), new Vector3(20f, 8f, 20f));
        w.Craft.Transform.Position = new Vector3(0f, at, 0f);
        w.Flight.Enabled = true;
        w.Run(0.2f);
        Assert.True(w.Flight.GroundFound);
        Assert.Equal(overRoof ? 8f : 0f, w.Flight.GroundPoint.Y, 2);
        // The outline's underside is 0.1 above the body's origin.
        Assert.Equal(reads, w.Flight.HeightAboveGround, 0);
    }
}
