/*
 * Compares screen rectangles in running scenes to find HUD parts that cover one another or the
 * car. Each theory builds a scene, sizes its window through Window, brings up the thing under test
 * by play or by call, runs a few frames and then reads each ScreenBox. Overlap decides the cases,
 * and CarOnScreen supplies the rectangle for the car, which is no UI element. UI scale is stored
 * as a preference before the scene starts.
 */
using System.Numerics;
using Skychase.Game.Frontend;
using Skychase.Platform.Ads;
using Skychase.Platform.Physics;
using Skychase.Platform.Rendering;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Scenes.Tests;

/// <summary>What a player must see in play stays clear, in every window shape: the car of the on-screen controls, the status panel of the objective box and the level's card, the countdown and the stage line of an ads banner.</summary>
public sealed class PlayLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 1024, 768 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    /// <summary>
    /// The comparisons are strict, so boxes that share only an edge don't overlap: one ending at x
    /// = 300 and one starting there are clear of each other.
    /// </summary>
    private static bool Overlap(Box a, Box b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Frames run after the resize so that boxes read next come from a layout made for the new
    /// size. Call it before reading any ScreenBox.
    /// </summary>
    private static void Window(SceneRun s, int width, int height)
    {
        s.Engine.Screen.Width = width;
        s.Engine.Screen.Height = height;
        s.Frames(3);
    }

    /// <summary>
    /// Where the car's body shows on screen: the box round the corners of its hull as driven (in
    /// flight the hull grows round the wings and rotor, whose tips the controls may pass beside).
    /// </summary>
    private static Box CarOnScreen(GameplayScene s, Vector3 center, Vector3 size)
    {
        var hull = s.Car.Transform.Find("Hull")!;
        var camera = Camera.Main(s.Engine)!;
        // Min starts at the largest value and max at the smallest, so the first projected corner
        // replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i pick the side on x, y and z, giving the box's eight corners.
            // For i = 5 (binary 101) and size (2, 1, 4) the offset is (1, -0.5, 2).
            var corner = center + size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var p = camera.WorldToScreenPoint(hull.TransformPoint(corner));
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Box.FromMinMax(min, max);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_on_screen_control_covers_the_car_on_the_road_or_in_the_air(int width, int height)
    {
        var s = new GameplayScene();
        Window(s, width, height);
        s.RunFor(1.5f); // the chase camera settles behind the car
        var problems = new List<string>();
        var body = s.Car.Transform.Find("Hull")!.GameObject.GetComponent<BoxCollider>()!;
        // Taken once, while driving, so the check in flight still measures the driven hull and not
        // the collider grown round wings and rotor.
        var (center, size) = (body.center, body.size);
        void Check(string where)
        {
            var car = CarOnScreen(s, center, size);
            var controls = new List<Selectable>();
            // Gathered anew at each check, since the controls shown on the road and in the air may
            // differ.
            s.Find("Controls").GetComponentsInChildren(controls);
            foreach (var c in controls.Where(c => c.IsActiveAndEnabled && Overlap(c.ScreenBox, car)))
                problems.Add($"{where}: {c.GameObject.Path} at {c.ScreenBox} covers the car at {car}");
        }
        Check("driving");
        s.Press(Platform.Input.Key.F);
        s.RunFor(2f);
        Check("flying");
        // Problems from both checks are collected first, so one failure reports driving and flying
        // together.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    public static TheoryData<int, int, float> WindowsAndScales => new()
    {
        { 1024, 768, 1f }, { 1280, 720, 1f }, { 1920, 1080, 1f }, { 2560, 1080, 1f }, { 1024, 768, UiSystem.MaxPlayerScale }, { 1280, 720, UiSystem.MaxPlayerScale },
    };

    [Theory]
    [MemberData(nameof(WindowsAndScales))]
    public void The_city_s_objective_box_and_level_card_clear_the_hud_s_corners_and_the_controls(int width, int height, float uiScale)
    {
        // SceneRun runs this action before it fetches PlayerSettings and starts the scene, so the
        // scale holds from the first frame.
        var s = new GameplayScene(p => p.SetFloat(PlayerSettings.UiScaleKey, uiScale));
        Window(s, width, height);
        // ToList reads the boxes here, before the start ring is entered; both later checks compare
        // against these positions.
        var panels = new[] { "Hud/Status", "Hud/CashPanel", "Minimap/Map" }.Select(p => s.Get<UiRect>(p).ScreenBox).ToList();
        // Nor, at the usual UI scale, does either hide an on-screen control (the controls don't grow with the scale).
        var controls = new List<Selectable>();
        s.Find("Controls").GetComponentsInChildren(controls);
        if (uiScale == 1f) panels.AddRange(controls.Where(c => c.IsActiveAndEnabled).Select(c => c.ScreenBox));
        s.EnterStartRing();
        s.Frames(2);
        var box = s.Get<UiRect>("Dialogues/ObjectiveBox").ScreenBox;
        Assert.All(panels, p => Assert.False(Overlap(p, box), $"the objective box at {box} covers {p}"));

        // The box has to go before play continues; taking the shown stage's pickups then brings up
        // the level card.
        s.CloseObjective();
        foreach (var pickup in s.PickupsOfShownStage()) s.DriveInto(pickup);
        s.Frames(2);
        var card = s.Get<UiRect>("Hud/LevelCard").ScreenBox;
        // A hidden card could pass the overlap check without proving anything, so it must be
        // active.
        Assert.True(s.Find("Hud/LevelCard").ActiveSelf);
        Assert.All(panels, p => Assert.False(Overlap(p, card), $"the level card at {card} covers {p}"));
    }

    [Theory]
    [MemberData(nameof(WindowsAndScales))]
    public void A_mission_s_objective_box_clears_the_status_panel(int width, int height, float uiScale)
    {
        // The objective is left open because the box itself is what gets measured.
        using var s = new GameSceneRun(0, p => p.SetFloat(PlayerSettings.UiScaleKey, uiScale), closeObjective: false);
        Window(s, width, height);
        var status = s.Get<UiRect>("Hud/Status").ScreenBox;
        var box = s.Get<UiRect>("Dialogues/ObjectiveBox").ScreenBox;
        Assert.True(s.Find("Dialogues/ObjectiveBox").ActiveSelf);
        Assert.False(Overlap(status, box), $"the objective box at {box} covers the status panel at {status}");
    }

    public static TheoryData<int, int, float> BannerWindows => new()
    {
        { 1280, 720, 1f }, { 1024, 768, 1f }, { 1920, 1080, 1f }, { 3840, 1080, 1f }, { 1280, 720, UiSystem.MinPlayerScale }, { 1024, 768, UiSystem.MinPlayerScale },
    };

    [Theory]
    [MemberData(nameof(BannerWindows))]
    public void The_ads_banner_never_covers_the_countdown_or_the_stage_line(int width, int height, float uiScale)
    {
        var s = new GameplayScene(p => p.SetFloat(PlayerSettings.UiScaleKey, uiScale));
        Window(s, width, height);
        s.PassStartRing();
        // The UiRect is kept, not its box, so each later ScreenBox read gives the current place,
        // while before holds the place without a banner.
        var countdown = s.Get<UiRect>("Hud/Countdown");
        var stage = s.Get<UiRect>("Hud/StageProgress/Panel");
        var before = countdown.ScreenBox;

        s.Ads.ShowBanner(BannerPosition.Top, BannerType.Standard);
        s.Frames(3);
        // A missing banner has no box and fails the test here, instead of letting the overlap
        // checks pass for nothing.
        var banner = s.Ads.BannerScreenBox ?? throw new Xunit.Sdk.XunitException("no banner shows");
        Assert.False(Overlap(banner, countdown.ScreenBox), $"the banner at {banner} covers the countdown at {countdown.ScreenBox}");
        Assert.False(Overlap(banner, stage.ScreenBox), $"the banner at {banner} covers the stage line at {stage.ScreenBox}");
        // Making room for the banner must not push the countdown and the stage line into each
        // other.
        Assert.False(Overlap(countdown.ScreenBox, stage.ScreenBox));

        // Gone, the countdown is back where it was.
        s.Ads.HideBanner();
        s.Frames(3);
        Assert.Equal(before, countdown.ScreenBox);
    }
}
