/*
 * Starts the real game as a process and judges it from outside, by its exit code, its error output
 * and the picture it saves. The window test renders the demo scene to a PNG, reads that back
 * through Png, and samples points and small areas for the colours expected there. The other test
 * runs without a display and expects a plain refusal.
 */
using Raylib_cs;

namespace Skychase.Desktop.Tests;

public class ScreenshotTests
{
    /// <summary>A folder for the run's pictures and data, gone when the test run ends.</summary>
    private static string TempFolder() => new TempFolder("window").Path;

    /// <summary>Red, green and blue of a pixel of a PNG (raylib decodes it; no window is needed for that).</summary>
    private sealed class Png : IDisposable
    {
        /// <summary>
        /// Holds pixels in raylib's native memory, which the garbage collector doesn't free, so the
        /// owner must dispose of the Png.
        /// </summary>
        private readonly Image image;

        public Png(string path)
        {
            image = Raylib.LoadImage(path);
            // LoadImage reports failure by returning an empty image instead of throwing. Without
            // this check a missing screenshot would show up later as a puzzling wrong size or
            // colour.
            if (image.Width == 0) throw new InvalidOperationException($"{path} isn't a PNG raylib can read.");
        }

        public int Width => image.Width;
        public int Height => image.Height;

        public (int R, int G, int B) At(int x, int y)
        {
            var c = Raylib.GetImageColor(image, x, y);
            return (c.R, c.G, c.B);
        }

        public void Dispose() => Raylib.UnloadImage(image);
    }

    [WindowFact]
    public void The_demo_scene_shows_sky_ground_and_its_shapes_where_the_camera_puts_them()
    {
        var dir = TempFolder();
        var shot = Path.Combine(dir, "demo.png");
        // Thirty frames at a fixed 1/60 second put the picture at about half a second of game
        // time, however fast the machine draws.
        var run = GameProcess.RunInWindow("--data-dir", dir, "--content", Path.Combine(GameProcess.RepositoryRoot, "content"),
            "--scene", "Demo", "--frames", "30", "--frame-time", "0.016666668", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        using var png = new Png(shot);
        // The coordinates below hold only for this size, so it is checked before any pixel is
        // read.
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // Points of the demo's view at 1280x720, with what must be there.
        var checks = new (string What, int X, int Y, Func<(int R, int G, int B), bool> Looks)[]
        {
            ("blue sky at the top", 640, 12, c => c.B > 200 && c.B > c.R + 60),
            ("pale horizon haze", 640, 170, c => c.R > 170 && c.G > 190 && c.B > 210),
            ("green ground in front", 640, 560, c => c.G > 150 && c.G > c.R + 40 && c.G > c.B + 40),
            ("the yellow sphere in the middle", 640, 405, c => c.R > 180 && c.G > 150 && c.B < 110),
            ("the red box on the left", 405, 395, c => c.R > 120 && c.R > c.G * 2 && c.R > c.B * 2),
            ("the blue cylinder on the right", 850, 380, c => c.B > 150 && c.B > c.R + 80),
        };
        // The colour rules are ranges and differences between channels, so modest changes in
        // shading pass. The red box, for instance, needs red above 120 and more than twice both
        // green and blue: (150, 60, 60) passes, (150, 80, 60) doesn't.
        foreach (var (what, x, y, looks) in checks)
        {
            var c = png.At(x, y);
            Assert.True(looks(c), $"Expected {what} at ({x}, {y}) of {shot}, found rgb{c}.");
        }

        // The title's dark panel in the top-left corner, with white lettering on it.
        var panel = png.At(30, 105);
        Assert.True(panel.R < 70 && panel.G < 80 && panel.B < 100, $"Expected the title's dark panel at (30, 105), found rgb{panel}.");
        // The area is 200 by 34, or 6800 pixels, of which more than 150 must be near white.
        // Counting avoids depending on the exact place of any letter.
        Assert.True(CountWhite(png, 44, 36, 200, 34) > 150, "Expected the white title text in the top-left panel.");

        // The blue button at the bottom centre, with its white label.
        var button = png.At(520, 640);
        Assert.True(button.B > 170 && button.B > button.R + 100, $"Expected the blue button at (520, 640), found rgb{button}.");
        Assert.True(CountWhite(png, 550, 640, 180, 24) > 120, "Expected the button's white label.");
    }

    /// <summary>
    /// Counts pixels with all three channels above 220, so pale but tinted ones are left out. The
    /// right and bottom edges are exclusive, and the area must lie inside the picture.
    /// </summary>
    private static int CountWhite(Png png, int x0, int y0, int w, int h)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                var c = png.At(x, y);
                if (c.R > 220 && c.G > 220 && c.B > 220) n++;
            }
        return n;
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_non_zero()
    {
        var dir = TempFolder();
        var run = GameProcess.RunWithoutDisplay("--data-dir", dir, "--content", Path.Combine(GameProcess.RepositoryRoot, "content"), "--frames", "1");

        Assert.Equal(1, run.ExitCode);
        // Equality after trimming means that nothing else may reach the error output, not even a
        // warning.
        Assert.Equal("No display found: set DISPLAY (or WAYLAND_DISPLAY), or run with --headless.", run.Errors.Trim());
    }
}
