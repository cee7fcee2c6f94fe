/*
 * Checks the front end's layout at several window sizes: that each text fits its box, and that the
 * buttons of two menu panels stay on screen without overlapping. Both tests set the screen size on
 * a running FrontEndScene, let frames or a layout pass apply it, and then compare pixel boxes.
 * Problems are gathered in a list and asserted at the end, so one run reports them all.
 */
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Scenes.Tests;

/// <summary>Every text of every front-end screen fits its box, measured with the game's fonts, at the two common window sizes, and at 4:3 and 21:9.</summary>
public sealed class FrontEndTextFitTests
{
    public static TheoryData<string, int, int> Screens => new()
    {
        { "Consent", 1280, 720 }, { "Consent", 1920, 1080 },
        { "Splash", 1280, 720 }, { "Splash", 1920, 1080 },
        { "MainMenu", 1280, 720 }, { "MainMenu", 1920, 1080 },
        { "MainMenu", 1280, 960 }, { "MainMenu", 2520, 1080 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_fits_its_box(string scene, int width, int height)
    {
        // The gold is close to the largest int, so its label is tested with ten digits.
        var game = new FrontEndScene(scene, p => p.SetInt("totalGolds", 2_000_000_000));
        var metrics = new FrontEndFontMetrics(game.Engine.Options.ContentRoot);
        var ui = game.Engine.GetSystem<UiSystem>();
        // The metrics go in before the layout runs, so the interface and the checks below measure
        // with the same widths.
        ui.TextMetrics = metrics;
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        game.Frames(1);

        // Every screen, dialogue and label at once: each text is measured against its own box.
        var texts = new List<Text>();
        game.Engine.FindComponents(texts, includeInactive: true);
        foreach (var t in texts)
            for (var o = t.Transform; o != null; o = o.Parent) o.GameObject.SetActive(true);
        // What was just switched on needs a layout pass before its ScreenBox can be used.
        ui.Layout();

        var problems = new List<string>();
        var layout = new TextLayout();
        foreach (var t in texts)
        {
            if (string.IsNullOrEmpty(t.text)) continue;
            var box = t.ScreenBox;
            // The font size is turned into screen pixels, the unit of the box it is compared with.
            var size = t.fontSize * t.PixelScale;
            layout.Update(t.text, box, size, t.alignment, t.wrap, t.bold, t.lineSpacing, metrics);
            // Two lines at 20 px with a spacing of 1 need 20 * 1.2 * 2 = 48 px.
            var tall = metrics.LineHeight(size, t.bold) * t.lineSpacing * layout.Lines.Length;
            var widest = 0f;
            foreach (var line in layout.Lines) widest = MathF.Max(widest, line.Width);
            var words = t.text.Split(' ', '\n');
            // Wrapping can't help a single word that is wider than the box, so words are measured
            // on their own. The half pixel allows for rounding.
            var brokenWord = t.wrap && words.Any(w => metrics.MeasureWidth(w, size, t.bold) > box.Width + 0.5f);
            if (widest > box.Width + 0.5f || tall > box.Height + 0.5f || brokenWord)
                problems.Add($"{t.GameObject.Path}: \"{t.text}\" needs {widest:0}x{tall:0} px in {box.Width:0}x{box.Height:0}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_main_menus_buttons_and_the_mission_grid_stay_whole_on_screen_and_apart(int width, int height)
    {
        var game = new FrontEndScene("MainMenu", p => p.SetInt("unlockScenes", 1));
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        game.Frames(2);
        var screen = new Box(0, 0, width, height);
        var problems = new List<string>();
        void Check(string panel)
        {
            // A panel is shown only while it is being checked, so the buttons of one are not
            // compared with those of the other.
            game.Find($"FrontEnd/Menu/{panel}").SetActive(true);
            game.Frames(1);
            var buttons = new List<Button>();
            game.Find($"FrontEnd/Menu/{panel}").GetComponentsInChildren(buttons);
            for (var i = 0; i < buttons.Count; i++)
            {
                var a = buttons[i].ScreenBox;
                if (a.X < screen.X || a.Y < screen.Y || a.Right > screen.Right || a.Bottom > screen.Bottom)
                    problems.Add($"{buttons[i].GameObject.Path} at {a} leaves the {width}x{height} screen");
                // Starting at i + 1 compares each pair once and no button with itself.
                for (var j = i + 1; j < buttons.Count; j++)
                {
                    var b = buttons[j].ScreenBox;
                    // The comparisons are strict, so buttons that only touch pass: a right edge at
                    // 100 beside a left edge at 100 is no overlap.
                    if (a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom)
                        problems.Add($"{buttons[i].GameObject.Path} overlaps {buttons[j].GameObject.Path}");
                }
            }
            game.Find($"FrontEnd/Menu/{panel}").SetActive(false);
        }
        Check("MainPanel");
        Check("LevelPanel");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
