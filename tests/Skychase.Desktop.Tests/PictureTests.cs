using System.Numerics;
using Skychase.Desktop.Window;
using Skychase.Platform.Rendering;

namespace Skychase.Desktop.Tests;

/// <summary>What the picture starts at for the driver found, and a shadow map whose texels stay put in the world.</summary>
public class PictureTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    // A card's Mesa driver names the LLVM it compiles shaders with: that doesn't make it software.
    [InlineData("AMD Radeon RX 6800 (radeonsi, navi21, LLVM 15.0.6, DRM 3.49, 6.1.0-18-amd64)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("Apple M1", false)]
    [InlineData("", false)]
    public void A_software_rasterizer_is_told_from_a_graphics_card_by_its_name(string renderer, bool software) =>
        Assert.Equal(software, GraphicsDriver.IsSoftware(renderer));

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", null, "a software rasterizer: quality Medium.")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", null, "a graphics card: quality High.")]
    // The settings screen (or a benchmark) chose before the window opened: that holds.
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "Low", "a software rasterizer: quality Low, as chosen.")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "Medium", "a graphics card: quality Medium, as chosen.")]
    public void The_start_quality_follows_the_driver_unless_a_level_was_chosen_and_the_log_says_which(string renderer, string? chosen, string said)
    {
        using var fixture = new TestEngine();
        var quality = fixture.Engine.GetSystem<QualitySettings>();
        if (chosen != null) quality.SetQualityLevel(chosen);

        new GraphicsDriver(renderer, "Vendor").ChooseStartQuality(fixture.Engine);

        Assert.Equal(chosen ?? (GraphicsDriver.IsSoftware(renderer) ? "Medium" : "High"), quality.Current.Name);
        Assert.Contains($"Drawn by {renderer} (Vendor), {said}", fixture.Log.Lines);
    }

    /// <summary>Where a world point falls in the map, in texels from its corner.</summary>
    private static Vector2 TexelOf(in ShadowVolume volume, Vector3 point, int resolution)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), volume.ViewProjection);
        return (new Vector2(clip.X, clip.Y) / clip.W * 0.5f + new Vector2(0.5f)) * resolution;
    }

    private static CameraView Looking(Vector3 from, Vector3 forward) => new() { Position = from, Forward = Vector3.Normalize(forward), Up = Vector3.UnitY };

    [Fact]
    public void As_the_car_moves_the_shadow_maps_texels_keep_their_place_in_the_world()
    {
        const int resolution = 1024;
        var sun = Vector3.Normalize(new Vector3(0.45f, -0.79f, 0.42f));
        var points = new[] { new Vector3(3.3f, 0f, -20.7f), new Vector3(-12.1f, 4.2f, -35.5f), new Vector3(25f, 1f, -5f) };
        var start = ShadowVolume.Around(Looking(new Vector3(0, 6, 10), new Vector3(0, -0.3f, -1)), sun, 90f, resolution);
        var at = points.Select(p => TexelOf(start, p, resolution)).ToArray();

        // A car's chase camera a few frames on: moved by fractions of a texel, and turned.
        var views = new[]
        {
            Looking(new Vector3(0.037f, 6.01f, 9.61f), new Vector3(0, -0.3f, -1)),
            Looking(new Vector3(1.234f, 6.3f, 7.77f), new Vector3(0.2f, -0.28f, -1)),
            Looking(new Vector3(-2.9f, 5.8f, 3.1f), new Vector3(-0.1f, -0.35f, -1)),
        };
        foreach (var view in views)
        {
            var moved = ShadowVolume.Around(view, sun, 90f, resolution);
            Assert.NotEqual(start.Centre, moved.Centre);
            for (var i = 0; i < points.Length; i++)
            {
                // The map slides by whole texels only: each point sits at the same place within its texel.
                var shift = TexelOf(moved, points[i], resolution) - at[i];
                Assert.Equal(MathF.Round(shift.X), shift.X, 2);
                Assert.Equal(MathF.Round(shift.Y), shift.Y, 2);
            }
        }
    }

    [Fact]
    public void The_maps_square_fills_the_sun_view_and_its_depth_runs_from_the_sun_outwards()
    {
        var sun = Vector3.Normalize(new Vector3(0.3f, -0.9f, 0.2f));
        var volume = ShadowVolume.Around(Looking(new Vector3(5, 10, 5), -Vector3.UnitZ), sun, 40f, 2048);
        Assert.Equal(80f / 2048, volume.Texel, 6);

        Vector3 Clip(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), volume.ViewProjection);
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }
        // The square's corners reach the view's edges; its centre is in the middle.
        var corner = Clip(volume.Centre + (volume.Right + volume.Up) * 40f);
        var middle = Clip(volume.Centre);
        Assert.Equal((1f, 1f, 0f, 0f), (MathF.Round(corner.X, 4), MathF.Round(corner.Y, 4), MathF.Round(middle.X, 4), MathF.Round(middle.Y, 4)));
        // Nearer the sun is nearer in depth; the far end of the reach is the far plane.
        var towardsSun = Clip(volume.Centre - volume.Forward * 50f).Z;
        var away = Clip(volume.Centre + volume.Forward * 50f).Z;
        Assert.True(towardsSun < away, $"{towardsSun} should be in front of {away}");
        Assert.Equal(1f, Clip(volume.Centre + volume.Forward * 40f * ShadowVolume.DepthReach).Z, 3);
    }
}
