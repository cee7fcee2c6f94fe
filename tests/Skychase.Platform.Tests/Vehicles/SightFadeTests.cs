/*
 * Each test builds a View, with a car at the origin and a fixed eye point behind it, adds shapes
 * on or off the line between them, and runs time until their opacity settles. Run lets the engine
 * finish a frame and then updates the fade by hand, so an opacity set in one step can reach the
 * draw list only in the next frame. Most checks read the renderers' opacity directly; the last
 * test reads the queued draw instead.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;
using Skychase.Platform.Tests.Core;
using Skychase.Platform.Vehicles;

namespace Skychase.Platform.Tests.Vehicles;

/// <summary>What the chase camera fades between itself and the car, how quickly, and how it is drawn.</summary>
public class SightFadeTests
{
    /// <summary>A car (a box of its own) at the origin heading north, and the camera 8 m behind and 3 m up.</summary>
    private sealed class View
    {
        public View()
        {
            Car = World.Engine.CreateObject("Car");
            Own = Shape("Body", new Vector3(0f, 0.6f, 0f), new Vector3(1.9f, 0.8f, 4.3f), parent: Car);
        }

        public TestWorld World { get; } = new();
        public GameObject Car { get; }
        public MeshRenderer Own { get; }
        public Vector3 Eye { get; } = new(0f, 3f, 8f);
        public SightFade Fade { get; } = new();

        public MeshRenderer Shape(string name, Vector3 at, Vector3 size, PrimitiveMesh mesh = PrimitiveMesh.Box, Color? color = null, GameObject? parent = null)
        {
            var go = World.Engine.CreateObject(name);
            // The parent is set before the position, because keepWorld: false keeps the local
            // placement and could shift a world position set earlier.
            if (parent != null) go.Transform.SetParent(parent.Transform, keepWorld: false);
            go.Transform.Position = at;
            go.Transform.LocalScale = size;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = new Material { color = color ?? Color.Gray };
            return r;
        }

        public void Run(float seconds)
        {
            // Time moves in whole 0.02 s steps, so 0.05 s runs three of them (at 0, 0.02 and
            // 0.04). The margin keeps rounding from adding another.
            for (var t = 0f; t < seconds - 1e-4f; t += 0.02f)
            {
                World.Engine.RunFrame(0.02f);
                Fade.Update(World.Engine.GetSystem<RenderSystem>(), Eye, Car.Transform, 0.3f, 6f, 0.02f);
            }
        }
    }

    [Fact]
    public void What_stands_between_the_camera_and_the_car_fades_and_comes_back_once_it_no_longer_does()
    {
        var v = new View();
        // A roof the camera looks down through, a post beside the line, a sign well away.
        var roof = v.Shape("Roof", new Vector3(0f, 2.4f, 5f), new Vector3(4f, 0.2f, 4f));
        var post = v.Shape("Post", new Vector3(1.5f, 1.5f, 4f), new Vector3(0.3f, 3f, 0.3f), PrimitiveMesh.Cylinder);
        var sign = v.Shape("Sign", new Vector3(8f, 2f, -6f), new Vector3(1f, 1f, 0.1f));
        v.Run(0.1f);
        // A line from the eye to the car's origin drops 3 m over 8 m and crosses the roof's slab
        // (y 2.5 to 2.3) between z 6.7 and 6.1. Five steps in, the roof must be well on its way to
        // 0.3 but need not be there yet.
        Assert.True(roof.Opacity is > 0.29f and < 0.5f, $"the roof at {roof.Opacity}");
        Assert.Equal(1f, post.Opacity);
        Assert.Equal(1f, sign.Opacity);
        // The same line ends inside the car's own body, which must stay whole all the same.
        Assert.Equal(1f, v.Own.Opacity);
        v.Run(0.2f);
        Assert.Equal(0.3f, roof.Opacity, 3);

        // This puts the roof beyond the car, off the line of sight.
        roof.Transform.Position = new Vector3(0f, 2.4f, -20f);
        v.Run(0.05f);
        Assert.InRange(roof.Opacity, 0.3f, 1f);
        v.Run(0.2f);
        Assert.Equal(1f, roof.Opacity);
    }

    [Fact]
    public void Ground_planes_see_through_shapes_and_shapes_that_leave_are_left_alone()
    {
        var v = new View();
        var plane = v.Shape("Ground", new Vector3(0f, 2f, 4f), new Vector3(1f, 1f, 1f), PrimitiveMesh.Plane);
        // The glass covers the line just as the wall does, but its material already has an alpha
        // of 0.4, so it must be left at full opacity.
        var glass = v.Shape("Glass", new Vector3(0f, 2f, 4f), new Vector3(3f, 3f, 0.1f), color: new Color(0.5f, 0.8f, 1f, 0.4f));
        var wall = v.Shape("Wall", new Vector3(0f, 2f, 5f), new Vector3(3f, 3f, 0.1f));
        v.Run(0.3f);
        Assert.Equal(1f, plane.Opacity);
        Assert.Equal(1f, glass.Opacity);
        Assert.Equal(0.3f, wall.Opacity, 3);
        // Switched off while faded, it is back whole when it shows again.
        wall.Enabled = false;
        // One step is enough here: a shape that is switched off goes straight from 0.3 to 1
        // instead of easing back.
        v.Run(0.02f);
        Assert.Equal(1f, wall.Opacity);
    }

    [Fact]
    public void A_faded_shape_is_drawn_see_through()
    {
        var v = new View();
        var roof = v.Shape("Roof", new Vector3(0f, 2.4f, 5f), new Vector3(4f, 0.2f, 4f), color: new Color(0.2f, 0.4f, 0.9f));
        v.Run(0.3f);
        // The draw list has to be rebuilt after the last fade update to carry the settled opacity.
        v.World.Engine.RunFrame(0.02f);
        // Shapes are told apart by their exact position, so just one drawn shape may stand at the
        // roof's.
        var drawn = v.World.Engine.GetSystem<RenderSystem>().DrawList.Draws.ToArray().Single(d => d.World.Translation == roof.Transform.Position);
        Assert.Equal(0.3f, drawn.Color.A, 3);
        Assert.True(drawn.Blended);
        Assert.Equal(0.9f, drawn.Color.B, 3);
    }
}
