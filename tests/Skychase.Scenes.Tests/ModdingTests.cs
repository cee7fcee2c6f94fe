using System.Numerics;
using Skychase.Game;
using Skychase.Game.Play;
using Skychase.Platform.Data;
using Skychase.Platform.Input;
using Skychase.Platform.Ui;

namespace Skychase.Scenes.Tests;

/// <summary>
/// What a modder adds in content alone reaches play: a copy of the content folder is changed as
/// docs/modding.md says, passes the content check, and its real scenes are played.
/// </summary>
public sealed class ModdingTests
{
    private const string Menu = "FrontEnd/Menu";

    /// <summary>A copy of the shipped content folder in a folder of the test's own.</summary>
    private sealed class ModdedContent
    {
        private readonly TempFolder folder = new("modded-content");

        public ModdedContent()
        {
            foreach (var file in Directory.EnumerateFiles(TestContent.Root, "*", SearchOption.AllDirectories))
            {
                var copy = Path.Combine(Root, Path.GetRelativePath(TestContent.Root, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
        }

        public string Root => folder["content"];

        /// <summary>Puts <paramref name="added"/> in a content file just before <paramref name="before"/>, which must be there once.</summary>
        public void Insert(string file, string before, string added) => Edit(file, before, added + before);

        /// <summary>Replaces the one <paramref name="was"/> of a content file with <paramref name="now"/>.</summary>
        public void Edit(string file, string was, string now)
        {
            var path = Path.Combine(Root, file);
            var text = File.ReadAllText(path);
            var at = text.IndexOf(was, StringComparison.Ordinal);
            Assert.True(at >= 0 && text.IndexOf(was, at + 1, StringComparison.Ordinal) < 0, $"{file} should hold '{was}' once");
            File.WriteAllText(path, text[..at] + now + text[(at + was.Length)..]);
        }

        public string Read(string file) => File.ReadAllText(Path.Combine(Root, file));

        /// <summary>What --check-content prints for this folder: nothing when it is fine.</summary>
        public IEnumerable<string> Errors() => new ContentLibrary(Root, new[] { GameAssembly.Assembly }).CheckAll().Select(e => e.ToString());
    }

    [Fact]
    public void A_sixteenth_city_level_copied_from_the_first_is_played_after_the_fifteenth_and_then_the_city_ends()
    {
        var content = new ModdedContent();
        const string scene = "scenes/Gameplay.yaml";
        var text = content.Read(scene);
        var first = text.IndexOf("      - template: gameplay/Level\n        name: Level1\n", StringComparison.Ordinal);
        var second = text.IndexOf("      - template: gameplay/Level\n        name: Level2\n", StringComparison.Ordinal);
        var level16 = text[first..second]
            .Replace("name: Level1\n", "name: Level16\n")
            .Replace("\"LEVEL 1\\n", "\"LEVEL 16\\n");
        content.Insert(scene, "\n  # ---- Head-up display", level16.TrimEnd('\n'));
        Assert.Empty(content.Errors());

        var s = new GameplayScene(p => p.SetInt("totalLevel", 14), content.Root);
        Assert.Equal(16, s.Hub.LevelCount);
        s.PassStartRing();
        Assert.Equal("LEVEL :15", s.Hub.levelno!.text);
        s.CompleteCurrentLevel();
        s.RunFor(3.1f);

        // The fifteenth won, the city goes on to the sixteenth in place.
        Assert.Equal("Gameplay", s.Engine.ActiveSceneName);
        Assert.Equal(15, s.Prefs.GetInt("totalLevel"));
        Assert.True(s.Level(15).ActiveSelf);
        Assert.False(s.Level(14).ActiveSelf);
        Assert.Equal("LEVEL :16", s.Hub.levelno.text);
        Assert.StartsWith("LEVEL 16\nDrive!", s.Objective);
        s.CloseObjective();

        // Its donuts are the first level's, on Main Street ahead of where the fifteenth ended.
        s.CompleteCurrentLevel();
        s.RunFor(3.1f);
        Assert.False(s.Prefs.HasKey("totalLevel"));
        Assert.Equal("MainMenu", s.Engine.ActiveSceneName);
    }

    [Fact]
    public void A_twenty_seventh_mission_follows_the_twenty_sixth_by_its_next_level_button()
    {
        var content = new ModdedContent();
        const string scene = "scenes/GameScene.yaml";
        content.Insert(scene, "\n  # ---- Head-up display and dialogues", """

                  - template: missions/BridgeCourse
                    name: Mission27
                    set:
                      "LevelStats.Timesetter": 60
                      "LevelStats.LevelStartingText": "LEVEL 27\nOne more bridge, and a road block on it."
                    children:
                    - { template: missions/Barrier, name: Block1, position: [3, 0, -120] }
            """.TrimEnd());
        Assert.Empty(content.Errors());

        using var s = new GameSceneRun(level: 25, content: content.Root);
        // The twenty-sixth is no longer the last: its dialogues offer the next level, and their button's code plays it.
        Assert.Equal("Mission26", s.Mission.Name);
        Assert.True(s.Find("Dialogues/LevelCompleted/Card/NextLevel").ActiveSelf);
        s.Hub.ClickEvents(6);
        s.Frames(2);
        Assert.Equal(26, s.Prefs.GetInt("Level"));
        Assert.Equal("Mission27", s.Mission.Name);
        Assert.Equal("LEVEL :27", s.Hub.levelno!.text);
        Assert.StartsWith("LEVEL 27\nOne more bridge", s.Hub.objectiveText!.text);
        // Now it is the last: no next level is offered, and its finish gate completes it.
        Assert.False(s.Find("Dialogues/LevelCompleted/Card/NextLevel").ActiveSelf);
        s.Click("Dialogues/ObjectiveBox/Ok");
        s.DriveInto(s.InMission("Finish/Line"));
        s.RunFor(4.6f);
        Assert.True(s.Find("Dialogues/LevelCompleted").ActiveInHierarchy);
    }

    [Fact]
    public void The_huds_captions_are_the_scenes_and_a_translation_shows_in_play()
    {
        var content = new ModdedContent();
        const string scene = "scenes/Gameplay.yaml";
        content.Edit(scene, "levelCaption: \"LEVEL :\"", "levelCaption: \"NIVEAU \"");
        content.Edit(scene, "stageCaption: \"STAGE \"", "stageCaption: \"ÉTAPE \"");
        Assert.Empty(content.Errors());

        var s = new GameplayScene(content: content.Root);
        Assert.Equal("NIVEAU 1", s.Hub.levelno!.text);
        s.PassStartRing();
        s.Frames(1);
        Assert.Equal("ÉTAPE 1 / 1", s.Get<Text>("Hud/StageProgress/Panel/Stage").text);
        Assert.Equal("Donuts 0 / 3", s.Get<Text>("Hud/StageProgress/Panel/Steps").text);
    }

    [Fact]
    public void A_fourth_car_added_to_the_garage_is_browsed_to_bought_at_its_price_and_driven_in_the_city()
    {
        var content = new ModdedContent();
        const string garage = "templates/frontend/FrontEnd.yaml";
        // The SPECIAL (PlayerCar3), which the city and the missions already hold, on the turntable and in the garage's list, at a price of its own.
        content.Insert(garage, "\n  # ---- The screens.", """
                      - template: vehicles/PlayerCar3
                        name: Car3
                        active: false
                        set: *showroom
            """.TrimEnd());
        content.Edit(garage, "vehicles: [Showroom/Turntable/Car0, Showroom/Turntable/Car1, Showroom/Turntable/Car2]",
            "vehicles: [Showroom/Turntable/Car0, Showroom/Turntable/Car1, Showroom/Turntable/Car2, Showroom/Turntable/Car3]");
        content.Edit(garage, "prices: [3000, 10000, 30000]", "prices: [3000, 10000, 25000]");
        Assert.Empty(content.Errors());

        var game = new FrontEndScene("MainMenu", p => p.SetInt("totalGolds", 25000), content.Root);
        game.Press($"{Menu}/MainPanel/Garage");
        // Left of the free car is now the fourth.
        game.Press($"{Menu}/GaragePanel/Left");
        Assert.Equal(3, game.Prefs.GetInt("VehicleIndex"));
        Assert.True(game.Shown("FrontEnd/Showroom/Turntable/Car3"));
        Assert.True(game.Shown($"{Menu}/GaragePanel/Info/Car3"));
        Assert.True(game.Shown($"{Menu}/GaragePanel/Lock"));
        Assert.True(game.Shown($"{Menu}/GaragePanel/Info/Price3"));
        Assert.Equal("25000", game.Get<Text>($"{Menu}/GaragePanel/Info/Price3/Amount").text);

        game.Press($"{Menu}/GaragePanel/Unlock");
        game.Press($"{Menu}/GaragePanel/BuyDialogue/Yes");
        Assert.Equal(0, game.Prefs.GetInt("totalGolds"));
        Assert.Equal(1, game.Prefs.GetInt("v3"));
        Assert.False(game.Shown($"{Menu}/GaragePanel/Lock"));

        game.Press($"{Menu}/GaragePanel/Next");
        game.Press($"{Menu}/ModePanel/City/Play");
        game.RunFor(2.7f);
        Assert.Equal("Gameplay", game.Engine.ActiveSceneName);
        var car = GameManager.Instance!.activePlayer!;
        Assert.Equal("PlayerCar3", car.Name);

        // It drives: two seconds of throttle take it down Main Street.
        var start = car.Transform.Position;
        game.Devices.State.SetKey(Key.W, true);
        game.RunFor(2f);
        game.Devices.State.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(start, car.Transform.Position) > 10f, $"the car only got from {start} to {car.Transform.Position}");

        // Back in the menu the podium shows it.
        game.Engine.LoadScene("MainMenu");
        game.Frames(2);
        Assert.True(game.Shown("FrontEnd/Showroom/Turntable/Car3"));
    }
}
