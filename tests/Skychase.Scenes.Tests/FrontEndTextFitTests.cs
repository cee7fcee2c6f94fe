/*
 * Starts front-end scenes headless through FrontEndScene, sets a window size on the engine's
 * screen and checks the layout that results. One theory opens every screen at once and measures
 * each text against its own box; the other shows one main-menu panel at a time and checks its
 * buttons against the window and each other. Both gather their problems first and assert at the
 * end, so one failure lists them together.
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
        // Two billion is a ten-digit number near the int limit of 2,147,483,647, so a label that
        // shows this total is measured close to its widest.
        var game = new FrontEndScene(scene, p => p.SetInt("totalGolds", 2_000_000_000));
        var metrics = new FrontEndFontMetrics(game.Engine.Options.ContentRoot);
        var ui = game.Engine.GetSystem<UiSystem>();
        ui.TextMetrics = metrics;
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        game.Frames(1);

        // Every screen, dialogue and label at once: each text is measured against its own box.
        var texts = new List<Text>();
        game.Engine.FindComponents(texts, includeInactive: true);
        // The walk goes up to the root because an active text under an inactive parent is still
        // not shown.
        foreach (var t in texts)
            for (var o = t.Transform; o != null; o = o.Parent) o.GameObject.SetActive(true);
        // The frame above ran before the loop switched these objects on, so their boxes need
        // another layout before they are measured.
        ui.Layout();

        var problems = LayoutChecks.TextsThatDontFit(texts, metrics).ToList();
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
        // Only the buttons beneath the named panel are gathered, after a frame with it shown, so
        // buttons of two panels are not compared with each other.
        void Check(string panel)
        {
            game.Find($"FrontEnd/Menu/{panel}").SetActive(true);
            game.Frames(1);
            var buttons = new List<Button>();
            game.Find($"FrontEnd/Menu/{panel}").GetComponentsInChildren(buttons);
            problems.AddRange(LayoutChecks.ButtonsOffScreenOrOverlapping(buttons, screen));
            game.Find($"FrontEnd/Menu/{panel}").SetActive(false);
        }
        Check("MainPanel");
        Check("LevelPanel");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
