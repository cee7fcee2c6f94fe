/*
 * Runs real scenes headless and checks the laid-out objective box against two HUD corners, then
 * measures the levels' starting texts in it. The box is opened once, with the first level's text,
 * and its screen rectangle is read after two frames. The other texts are then put into the same
 * text component and measured directly, with no frames between.
 */
using Skychase.Game.Play;
using Skychase.Platform.Ui;

namespace Skychase.Scenes.Tests;

/// <summary>Every level's objective, in the city and the missions, fits the objective box, and the box keeps clear of the HUD's corners, in a 16:9 and a 4:3 window.</summary>
public sealed class ObjectiveFitTests
{
    public static TheoryData<string, int, int> Scenes => new()
    {
        { GameplayScene.Name, 1280, 720 }, { GameplayScene.Name, 1024, 768 }, { GameSceneRun.Name, 1280, 720 }, { GameSceneRun.Name, 1024, 768 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_objective_fits_the_box_and_the_box_clears_the_status_panel_and_the_minimap(string scene, int width, int height)
    {
        using SceneRun s = scene == GameplayScene.Name ? new GameplayScene() : new GameSceneRun(closeObjective: false);
        // The same metrics serve the UI system and the fit check, so layout and measurement agree
        // on glyph sizes.
        var metrics = new FrontEndFontMetrics(s.Engine.Options.ContentRoot);
        var ui = s.Engine.GetSystem<UiSystem>();
        ui.TextMetrics = metrics;
        s.Engine.Screen.Width = width;
        s.Engine.Screen.Height = height;
        var levels = new List<LevelStats>();
        // Inactive levels count too; without the flag their texts would go unchecked.
        s.Engine.FindComponents(levels, includeInactive: true);
        s.Hub.ActivateObjectiveBox(levels[0].LevelStartingText);
        s.Frames(2);

        var box = s.Get<UiRect>("Dialogues/ObjectiveBox").ScreenBox;
        foreach (var corner in new[] { "Hud/Status", "Minimap/Map" })
        {
            var other = s.Get<UiRect>(corner).ScreenBox;
            // Rectangles overlap only when they do so on both axes; edges that just touch pass.
            Assert.False(box.X < other.Right && other.X < box.Right && box.Y < other.Bottom && other.Y < box.Bottom, $"the objective box at {box} covers {corner} at {other}");
        }
        var text = s.Get<Text>("Dialogues/ObjectiveBox/Text");
        var problems = new List<string>();
        foreach (var level in levels)
        {
            text.text = level.LevelStartingText;
            problems.AddRange(LayoutChecks.TextsThatDontFit([text], metrics).Select(p => $"{level.GameObject.Name}: {p}"));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
