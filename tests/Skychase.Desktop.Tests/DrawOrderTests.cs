using System.Numerics;
using Skychase.Desktop.Window;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;

namespace Skychase.Desktop.Tests;

/// <summary>How the frame's shapes become runs: what casts into the shadow map, and the order blended shapes are drawn in.</summary>
public class DrawOrderTests
{
    // At the origin looking down -Z, the sun straight overhead: the map's square lies across X and Z.
    private static readonly CameraView View = new()
    {
        View = Matrix4x4.Identity,
        Forward = -Vector3.UnitZ,
        Up = Vector3.UnitY,
        FieldOfView = 60f,
        Aspect = 16f / 9f,
        Near = 0.3f,
        Far = 500f,
    };

    private static readonly Vector3 Overhead = -Vector3.UnitY;

    private static MeshDraw Shape(Vector3 at, PrimitiveMesh mesh = PrimitiveMesh.Box, float alpha = 1f, float fadeNear = 0f, bool casts = true) => new()
    {
        World = Matrix4x4.CreateTranslation(at),
        Mesh = mesh,
        Color = new Color(1f, 1f, 1f, alpha),
        TextureScale = Vector2.One,
        CastsShadow = casts,
        FadeNear = fadeNear,
    };

    private static int Sort(InstanceBuffer buffer, MeshDraw[] draws, ShadowVolume? shadows) =>
        buffer.Sort(draws, _ => 1, View, shadows);

    [Theory]
    // The square of half-width 30 is centred 22.5 ahead of the camera (0, y, -22.5), snapped to whole texels.
    [InlineData(0f, 0f, -22.5f, 0.5f, true)]
    [InlineData(29f, 0f, -22.5f, 0.5f, true)]
    [InlineData(31f, 0f, -22.5f, 0.5f, false)]   // beyond the square's side
    [InlineData(31f, 0f, -22.5f, 1.5f, true)]    // its reach crosses it
    [InlineData(0f, 0f, 10f, 0.5f, false)]       // behind the square
    [InlineData(0f, 85f, -22.5f, 0.5f, true)]    // high above, within three extents along the rays
    [InlineData(0f, 95f, -22.5f, 0.5f, false)]   // beyond them
    public void The_shadow_volume_is_the_square_around_the_view_and_its_depth_along_the_rays(float x, float y, float z, float radius, bool inside)
    {
        var volume = ShadowVolume.Around(View, Overhead, 30f, 1024);
        Assert.Equal(inside, volume.Touches(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Only_casters_within_the_shadow_volume_go_into_the_map_and_unseen_ones_outside_it_are_dropped()
    {
        var draws = new[]
        {
            Shape(new Vector3(0, 0, -10)),                // seen, in the square: drawn and cast
            Shape(new Vector3(0, 0, 5)),                  // behind the camera but in the square: cast only
            Shape(new Vector3(0, 0, 300)),                // behind, far out of the square: nothing at all
            Shape(new Vector3(0, 0, -200)),               // seen, far beyond the square: drawn, not cast
            Shape(new Vector3(2, 0, -10), casts: false),  // seen, casting nothing
        };
        var buffer = new InstanceBuffer();
        var count = Sort(buffer, draws, ShadowVolume.Around(View, Overhead, 30f, 1024));

        Assert.Equal(4, count);
        var seen = buffer.Runs.Single(r => !r.Unseen);
        Assert.Equal((3, 1), (seen.Count, seen.ShadowCasters));
        Assert.Equal(0, buffer.SourceOf(seen, 0)); // the caster comes first in its run
        var unseen = buffer.Runs.Single(r => r.Unseen);
        Assert.Equal((1, 1, 1), (unseen.Count, unseen.ShadowCasters, buffer.SourceOf(unseen, 0)));

        // Without shadows nothing casts, and nothing unseen is kept.
        Assert.Equal(3, Sort(buffer, draws, null));
        Assert.All(buffer.Runs, r => Assert.Equal(0, r.ShadowCasters));
    }

    [Fact]
    public void Blended_shapes_come_after_the_opaque_ones_farthest_first_and_cast_nothing()
    {
        var draws = new[]
        {
            Shape(new Vector3(0, 0, -20), PrimitiveMesh.Cylinder, alpha: 0.5f),
            Shape(new Vector3(0, 0, -5)),
            Shape(new Vector3(0, 0, -60), PrimitiveMesh.Sphere, alpha: 0.5f),
            Shape(new Vector3(1, 0, -40), PrimitiveMesh.Cylinder, fadeNear: 10f), // opaque colour, but fading: blended
            Shape(new Vector3(0, 0, 40), PrimitiveMesh.Cylinder, alpha: 0.5f),    // behind the camera: dropped
            Shape(new Vector3(0, 0, -30), PrimitiveMesh.Box),
        };
        var buffer = new InstanceBuffer();
        Assert.Equal(5, Sort(buffer, draws, ShadowVolume.Around(View, Overhead, 30f, 1024)));

        var runs = buffer.Runs;
        var firstBlended = runs.ToList().FindIndex(r => r.Transparent);
        Assert.True(firstBlended > 0);
        Assert.All(runs.Take(firstBlended), r => Assert.False(r.Transparent));
        var blendedOrder = runs.Skip(firstBlended).SelectMany(r => Enumerable.Range(0, r.Count).Select(i => buffer.SourceOf(r, i))).ToArray();
        Assert.Equal(new[] { 2, 3, 0 }, blendedOrder);
        Assert.All(runs.Skip(firstBlended), r => Assert.True(r.Transparent && r.ShadowCasters == 0));
    }

    [Fact]
    public void A_material_that_fades_near_the_camera_reaches_the_draw_list_as_blended()
    {
        var engine = new Engine(new EngineOptions { Seed = 1, DataDirectory = Path.GetTempPath() });
        var go = engine.CreateObject("Beacon");
        var r = go.AddComponent<MeshRenderer>();
        r.material.fadeNear = 36f;
        engine.RunFrame(1 / 60f);
        var d = engine.GetSystem<RenderSystem>().DrawList.Draws[0];
        Assert.Equal(36f, d.FadeNear);
        Assert.True(d.Blended);
        engine.Shutdown();
    }
}
