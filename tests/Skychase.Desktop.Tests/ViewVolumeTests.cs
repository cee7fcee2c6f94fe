/*
 * Tests the culling check that decides whether a shape's bounding sphere touches what the camera
 * sees, for perspective and orthographic views, and the radius that the sphere is given.
 * Perspective builds the one camera that both view tests share.
 */
using System.Numerics;
using Skychase.Desktop.Window;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;

namespace Skychase.Desktop.Tests;

public class ViewVolumeTests
{
    // A camera at the origin looking down -Z, 60 degrees high, 16:9, seeing from 0.3 to 100.
    private static CameraView Perspective(bool orthographic = false) => new()
    {
        View = Matrix4x4.Identity,
        Forward = -Vector3.UnitZ,
        Up = Vector3.UnitY,
        FieldOfView = 60f,
        Orthographic = orthographic,
        OrthographicSize = 5f,
        Aspect = 16f / 9f,
        Near = 0.3f,
        Far = 100f,
    };

    /// <summary>
    /// At 10 units ahead the view reaches 10·tan(30°) ≈ 5.8 up and about 10.3 sideways. A centre at
    /// height 12 is some 5.4 from the slanted top plane, so radius 0.5 misses and 8 reaches in.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f, 0.5f, true)]
    [InlineData(0f, 0f, 10f, 0.5f, false)]      // behind
    [InlineData(0f, 0f, -150f, 0.5f, false)]    // past the far plane
    [InlineData(0f, 0f, -100.3f, 0.5f, true)]   // straddling it
    [InlineData(30f, 0f, -10f, 0.5f, false)]    // far to the right
    [InlineData(-30f, 0f, -10f, 0.5f, false)]
    [InlineData(0f, 12f, -10f, 0.5f, false)]    // above the top edge
    [InlineData(0f, 12f, -10f, 8f, true)]       // big enough to reach in
    public void Shapes_wholly_outside_the_view_are_skipped(float x, float y, float z, float radius, bool seen) =>
        Assert.Equal(seen, new ViewVolume(Perspective()).Touches(new Vector3(x, y, z), radius));

    /// <summary>
    /// The radius of 0.5 counts: 9.5 − 0.5 = 9.0 lies beyond 8.9, while 5.4 − 0.5 = 4.9 lies within
    /// the half-height of 5.
    /// </summary>
    [Theory]
    [InlineData(8.5f, 0f, true)]   // half-width is 5 × 16/9 ≈ 8.9
    [InlineData(9.5f, 0f, false)]
    [InlineData(0f, 5.4f, true)]
    [InlineData(0f, 5.6f, false)]
    public void An_orthographic_view_is_a_box_of_its_size(float x, float y, bool seen) =>
        Assert.Equal(seen, new ViewVolume(Perspective(orthographic: true)).Touches(new Vector3(x, y, -10f), 0.5f));

    [Fact]
    public void A_shapes_reach_grows_with_its_largest_scale()
    {
        var box = new MeshDraw { Mesh = PrimitiveMesh.Box, World = Matrix4x4.CreateScale(1, 4, 2) * Matrix4x4.CreateFromQuaternion(MathX.Euler(30, 40, 0)) };
        // Half the diagonal of a unit cube, √3/2, times the largest scale, 4, gives about 3.46.
        // The true half-diagonal of this 1 by 4 by 2 box is about 2.29, so the radius is generous,
        // and rotation doesn't change it.
        Assert.Equal(4f * MathF.Sqrt(3f) / 2f, ViewVolume.RadiusOf(box), 3);
    }
}
