using Skychase.Game.Frontend;
using Skychase.Platform.Ui;

namespace Skychase.Scenes.Tests;

/// <summary>
/// The settings screens, the keys and buttons screen and the menus' dialogues at the player's
/// smallest, usual and largest UI scale, in the common window shapes: every text fits its box with
/// the game's fonts, and every button stays whole on screen and clear of the others.
/// </summary>
public sealed class SettingsLayoutTests
{
    private const string Menu = "FrontEnd/Menu";
    private static readonly string[] Pages = ["Sound", "Display", "Controls", "Access", "Game"];

    public static TheoryData<float, int, int> Sizes()
    {
        var data = new TheoryData<float, int, int>();
        foreach (var scale in new[] { 0.8f, 1f, 1.5f })
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1024, 768), (2560, 1080) })
                data.Add(scale, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_page_fits_the_window_at_every_ui_scale(float scale, int width, int height)
    {
        var game = new FrontEndScene("MainMenu", p => p.SetFloat(PlayerSettings.UiScaleKey, scale));
        var metrics = new FrontEndFontMetrics(game.Engine.Options.ContentRoot);
        game.Engine.GetSystem<UiSystem>().TextMetrics = metrics;
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        // Every size offered, so the window size shows its widest text.
        game.Engine.GetSystem<WindowOptions>().Offered = [(1280, 720), (3840, 2160)];
        game.Frames(1);
        var screen = new Box(0, 0, width, height);
        var problems = new List<string>();

        void Check(string shown)
        {
            game.Frames(2);
            var root = game.Find(shown);
            var texts = new List<Text>();
            root.GetComponentsInChildren(texts);
            problems.AddRange(LayoutChecks.TextsThatDontFit(texts.Where(t => t.IsActiveAndEnabled), metrics));
            var buttons = new List<Button>();
            root.GetComponentsInChildren(buttons);
            problems.AddRange(LayoutChecks.ButtonsOffScreenOrOverlapping(buttons.Where(b => b.IsActiveAndEnabled).ToList(), screen));
        }

        game.Press($"{Menu}/MainPanel/Settings");
        foreach (var page in Pages)
        {
            game.Press($"{Menu}/SettingsPanel/Frame/Tabs/{page}");
            Check($"{Menu}/SettingsPanel");
        }
        game.Press($"{Menu}/SettingsPanel/Frame/Card/Game/Reset");
        Check($"{Menu}/ResetDialogue");
        game.Press($"{Menu}/ResetDialogue/No");
        game.Press($"{Menu}/SettingsPanel/Frame/Tabs/Controls");
        game.Press($"{Menu}/SettingsPanel/Frame/Card/Controls/Keys");
        Check($"{Menu}/ControlsPanel");
        // The longest status the screen says, after a slot was chosen.
        game.Press($"{Menu}/ControlsPanel/Frame/List/Row1/Pad");
        Check($"{Menu}/ControlsPanel");

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

/// <summary>The city's HUD at the player's largest UI scale: its corners, the top centre and the minimap stay apart in every window shape.</summary>
public sealed class SettingsHudScaleTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_hud_at_the_largest_ui_scale_keeps_its_parts_apart(int width, int height)
    {
        var play = new GameplayScene(p => p.SetFloat(PlayerSettings.UiScaleKey, UiSystem.MaxPlayerScale));
        play.Engine.Screen.Width = width;
        play.Engine.Screen.Height = height;
        play.Frames(2);
        var parts = new List<(string Name, Box Box)>();
        var hud = play.Find("Hud").Transform;
        for (var i = 0; i < hud.ChildCount; i++)
        {
            // A part counts where it shows something now (the stage's progress waits hidden under the start prompt).
            var part = hud.GetChild(i).GameObject;
            var shown = new List<Graphic>();
            part.GetComponentsInChildren(shown);
            if (part.ActiveInHierarchy && shown.Any(g => g.IsActiveAndEnabled) && part.GetComponent<UiRect>() is { } rect)
                parts.Add((part.Name, rect.ScreenBox));
        }
        parts.Add(("Minimap", play.Find("Minimap/Map").GetComponent<UiRect>()!.ScreenBox));

        var problems = LayoutChecks.OffScreenOrOverlapping(parts, new Box(0, 0, width, height)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
