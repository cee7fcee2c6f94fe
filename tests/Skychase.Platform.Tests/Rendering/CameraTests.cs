/*
 * Checks which camera Camera.Main picks, where a camera's aspect ratio comes from, and how
 * WorldToScreenPoint maps world points to pixels. Each test builds its own TestWorld and adds
 * cameras through AddCamera, then compares results worked out by hand. Screen points have Y
 * growing downwards from the top edge, and their Z is the distance ahead of the camera.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;
using Skychase.Platform.Tests.Core;

namespace Skychase.Platform.Tests.Rendering;

public class CameraTests
{
    private static Camera AddCamera(TestWorld w, string name, string tag = GameObject.Untagged, float depth = 0f)
    {
        var go = w.Engine.CreateObject(name);
        go.Tag = tag;
        var c = go.AddComponent<Camera>();
        c.depth = depth;
        return c;
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_then_the_deepest()
    {
        var w = new TestWorld();
        Assert.Null(Camera.Main(w.Engine));

        var plain = AddCamera(w, "Plain", depth: 5);
        var low = AddCamera(w, "Low", depth: 1);
        Assert.Same(plain, Camera.Main(w.Engine));

        // Depth -3 is below both untagged cameras, so this one can only win by its tag.
        var tagged = AddCamera(w, "Tagged", Camera.MainCameraTag, depth: -3);
        Assert.Same(tagged, Camera.Main(w.Engine));

        var taggedDeeper = AddCamera(w, "TaggedDeeper", Camera.MainCameraTag, depth: 0);
        Assert.Same(taggedDeeper, Camera.Main(w.Engine));

        // The two tagged cameras are put out of play in different ways, by component and by
        // object, and both must count. The choice then falls back to depth among the untagged.
        taggedDeeper.Enabled = false;
        tagged.GameObject.SetActive(false);
        Assert.Same(plain, Camera.Main(w.Engine));

        plain.Enabled = false;
        Assert.Same(low, Camera.Main(w.Engine));
    }

    [Fact]
    public void The_aspect_ratio_is_the_configured_one_or_the_screens()
    {
        var w = new TestWorld();
        var c = AddCamera(w, "Cam");
        w.Engine.Screen.Width = 1600;
        w.Engine.Screen.Height = 800;
        Assert.Equal(2f, c.Aspect);
        // A ratio set on the camera wins over the screen's 1600 / 800 = 2.
        c.aspect = 1.5f;
        Assert.Equal(1.5f, c.Aspect);
    }

    [Theory]
    // An orthographic camera of size 5 on a 2:1 screen sees X from -10 to 10 and Y from -5 to 5.
    [InlineData(0f, 0f, 800f, 400f)]
    [InlineData(-10f, 5f, 0f, 0f)]
    [InlineData(10f, -5f, 1600f, 800f)]
    [InlineData(5f, 2.5f, 1200f, 200f)]
    public void An_orthographic_view_spans_size_times_aspect_across(float x, float y, float px, float py)
    {
        var w = new TestWorld();
        w.Engine.Screen.Width = 1600;
        w.Engine.Screen.Height = 800;
        var c = AddCamera(w, "Cam");
        c.orthographic = true;
        c.orthographicSize = 5f;
        c.Transform.Position = new Vector3(0, 0, 10);

        // For the point (5, 2.5): (5 + 10) / 20 of 1600 is 1200 across, and (5 - 2.5) / 10 of 800
        // is 200 down.
        var p = c.WorldToScreenPoint(new Vector3(x, y, 0));
        Assert.Equal(px, p.X, 2);
        Assert.Equal(py, p.Y, 2);
        Assert.Equal(10f, p.Z, 3);
    }

    [Fact]
    public void A_perspective_view_looks_down_minus_z_with_its_field_of_view()
    {
        var w = new TestWorld();
        var c = AddCamera(w, "Cam");
        c.fieldOfView = 90f;
        // At 90 degrees a point as far up as it is ahead lies on the top edge.
        var top = c.WorldToScreenPoint(new Vector3(0, 4, -4));
        var centre = c.WorldToScreenPoint(new Vector3(0, 0, -4));
        Assert.Equal(0f, top.Y, 2);
        // The centre of a 1280 by 720 screen, the size the test world has when a test sets none.
        Assert.Equal(new Vector2(640, 360), new Vector2(centre.X, centre.Y));
        Assert.Equal(4f, centre.Z, 3);
    }
}
