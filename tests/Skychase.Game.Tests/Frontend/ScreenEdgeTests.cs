/*
 * Checks CameraSideScriptAndExpansion, which either places an object at an edge of an orthographic
 * camera's view or stretches it between two others. Place and Stretch build the camera and the
 * object for one case and return its transform for the tests to compare. Place runs the first
 * frame itself, while Stretch leaves time to the caller, because the stretch comes after a delay
 * that one test observes.
 */
using System.Numerics;
using Skychase.Game.Vehicle;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;
using static Skychase.Game.Vehicle.CameraSideScriptAndExpansion;

namespace Skychase.Game.Tests.Frontend;

public sealed class ScreenEdgeTests
{
    /// <summary>
    /// An offset is added to the edge: LEFT gives -10 + 0.5 = -9.5 and TOP gives 5 - 1 = 4. The
    /// side edges ignore yOffset, so RIGHT keeps y at 2 despite its 9. TOP keeps x at 1, but BOTTOM
    /// adds xOffset to the object's own x, 1 + 3 = 4. The value 8 names no edge and leaves the
    /// object where it was; z stays 3 throughout.
    /// </summary>
    [Theory]
    // An orthographic size of 5 and an aspect ratio of 2: edges at x = ±10, y = ±5; the object starts at (1, 2).
    [InlineData(ScreenEdge.LEFT, 0.5f, 0f, -9.5f, 2f)]
    [InlineData(ScreenEdge.RIGHT, 0.5f, 9f, 10.5f, 2f)]
    [InlineData(ScreenEdge.TOP, 3f, -1f, 1f, 4f)]
    [InlineData(ScreenEdge.BOTTOM, 3f, 1f, 4f, -4f)]
    [InlineData(ScreenEdge.TOPLEFT, 0.5f, -0.5f, -9.5f, 4.5f)]
    [InlineData(ScreenEdge.TOPRIGHT, -0.5f, -0.5f, 9.5f, 4.5f)]
    [InlineData(ScreenEdge.BOTTOMLEFT, 1f, 1f, -9f, -4f)]
    [InlineData(ScreenEdge.BOTTOMRIGHT, -1f, 1f, 9f, -4f)]
    [InlineData((ScreenEdge)8, 3f, 3f, 1f, 2f)]
    public void Placement_follows_the_edge_table(ScreenEdge edge, float xOffset, float yOffset, float x, float y)
    {
        var w = new GameWorld();
        var placed = Place(w, edge, mode.All, xOffset, yOffset, aspect: 2f);
        Assert.Equal(new Vector3(x, y, 3f), placed.Position);
    }

    /// <summary>
    /// Uses an edge and offset that would put x at -9.5 under mode.All, so an unchanged position
    /// shows that the mode prevented the move.
    /// </summary>
    [Theory]
    [InlineData(mode.EXPAND)]
    [InlineData(mode.SETPOSITION)]
    public void Only_mode_All_moves_the_object(mode m)
    {
        var w = new GameWorld();
        Assert.Equal(new Vector3(1f, 2f, 3f), Place(w, ScreenEdge.LEFT, m, 0.5f, 0f, aspect: 2f).Position);
    }

    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(4f / 3f)]
    [InlineData(21f / 9f)]
    public void Corners_land_on_the_view_corners_of_any_window_shape(float aspect)
    {
        // Here the shape comes from the window and not from the camera's own aspect. With a half
        // height of 5 the right edge is at 5 times the aspect, about 8.889 for 16:9; three
        // decimals are compared because the width is rounded to whole pixels.
        var w = new GameWorld();
        var placed = Place(w, ScreenEdge.BOTTOMRIGHT, mode.All, 0f, 0f, aspect, screen: true);
        Assert.Equal(5f * aspect, placed.Position.X, 3);
        Assert.Equal(-5f, placed.Position.Y, 3);
    }

    /// <summary>
    /// The ends are 10 apart. Horizontally the margin is 0.85, or 1.5 for a shadow; vertically it
    /// is 0, or 1.5 for a shadow. One axis is scaled and the other stays at 1, and NONE scales
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(expansionState.HORIZONTAL, false, 10.85f, 1f)]
    [InlineData(expansionState.HORIZONTAL, true, 11.5f, 1f)]
    [InlineData(expansionState.VERTICAL, false, 1f, 10f)]
    [InlineData(expansionState.VERTICAL, true, 1f, 11.5f)]
    [InlineData(expansionState.NONE, true, 1f, 1f)]
    public void The_stretch_spans_the_end_objects_plus_its_margin_a_tenth_of_a_second_later(expansionState how, bool shadow, float sx, float sy)
    {
        var w = new GameWorld();
        var bar = Stretch(w, how, shadow, new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f));
        // After a single frame the delay hasn't run out, so the scale must still be untouched.
        w.Frames(1);
        Assert.Equal(Vector3.One, bar.LocalScale);
        w.RunFor(0.12f);
        Assert.Equal(new Vector3(sx, sy, 1f), bar.LocalScale);
    }

    [Fact]
    public void End_objects_are_measured_along_the_straight_line_between_them()
    {
        var w = new GameWorld();
        // The ends differ by 12 in x and 5 in y, so the distance is 13. Measuring along the
        // stretched axis alone would give 5.
        var bar = Stretch(w, expansionState.VERTICAL, false, new Vector3(-6f, 0f, 0f), new Vector3(6f, 5f, 0f));
        w.RunFor(0.2f);
        Assert.Equal(13f, bar.LocalScale.Y, 4);
    }

    /// <summary>
    /// The camera is created first so that the placed object can find it on its first frame. With
    /// screen set, c.aspect is left alone and the window's width is changed, which makes the camera
    /// follow the window.
    /// </summary>
    private static Transform Place(GameWorld w, ScreenEdge edge, mode m, float xOffset, float yOffset, float aspect, bool screen = false)
    {
        var cam = w.Engine.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        var c = cam.AddComponent<Camera>();
        c.orthographic = true;
        c.orthographicSize = 5f;
        if (screen) w.Engine.Screen.Width = (int)MathF.Round(w.Engine.Screen.Height * aspect);
        else c.aspect = aspect;
        var go = new GameObject("Placed");
        go.Transform.Position = new Vector3(1f, 2f, 3f);
        var p = go.AddComponent<CameraSideScriptAndExpansion>();
        p.screenEdge = edge;
        p.Mode = m;
        p.xOffset = xOffset;
        p.yOffset = yOffset;
        w.Engine.Add(go);
        w.Frames(1);
        return go.Transform;
    }

    private static Transform Stretch(GameWorld w, expansionState how, bool shadow, Vector3 left, Vector3 right)
    {
        // This camera has no main-camera tag and no size, since the expected stretches depend on
        // the distance between the ends and not on the view.
        w.Engine.CreateObject("Camera").AddComponent<Camera>().orthographic = true;
        var a = w.Engine.CreateObject("Left");
        a.Transform.Position = left;
        var b = w.Engine.CreateObject("Right");
        b.Transform.Position = right;
        var go = new GameObject("Bar");
        var p = go.AddComponent<CameraSideScriptAndExpansion>();
        p.Mode = mode.EXPAND;
        p.myExpansion = how;
        p.isShadow = shadow;
        p.wallbottomorleft = a.Transform;
        p.walltoporright = b.Transform;
        w.Engine.Add(go);
        return go.Transform;
    }
}
