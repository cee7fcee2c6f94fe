using System.Numerics;
using Skychase.Game;
using Skychase.Game.Enemies;
using Skychase.Game.Missions;
using Skychase.Game.Play;
using Skychase.Platform.Ads;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Skychase.Platform.Services;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;
using Skychase.Platform.Weapons;
using Timer = Skychase.Game.Play.Timer;

namespace Skychase.Scenes.Tests;

/// <summary>
/// The real "Gameplay" scene, loaded headless from the content folder with the scene first in the
/// build order (as the game ships it), a data folder of its own, ads that are always ready, a
/// captured log and every scene load that was asked for.
/// </summary>
public sealed class GameplayScene : SceneRun
{
    public const string Name = "Gameplay";

    public GameplayScene(Action<Preferences>? storedBeforeStart = null, string? content = null, string? dataDirectory = null)
        : base(Name, AlwaysReadyAds, storedBeforeStart, leadsBuildOrder: true, content, dataDirectory) { }

    public GameObject Level(int i) => Hub.Levels!.Transform.GetChild(i).GameObject;
    public string Objective => Hub.objectiveText!.text;

    /// <summary>Puts the car's body on <paramref name="target"/>'s centre and lets physics find the contact.</summary>
    public void DriveInto(GameObject target)
    {
        var body = Car.GetComponent<Rigidbody>()!;
        var solids = new List<BoxCollider>();
        Car.GetComponentsInChildren(solids);
        var hull = solids.First(c => !c.IsTrigger);
        var offset = hull.Transform.TransformPoint(hull.center) - Car.Transform.Position;
        Car.Transform.Position = target.Transform.Position - offset;
        body.Velocity = Vector3.Zero;
        Frames(3);
    }

    /// <summary>Drives the car far from everything, onto open ground south of the start.</summary>
    public void DriveAway()
    {
        Car.Transform.Position = new Vector3(-230f, 0.3f, 230f);
        Car.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        Frames(3);
    }

    /// <summary>Drives into the start ring: the level starts and its objective box holds time while it shows.</summary>
    public void EnterStartRing() => DriveInto(Find("StartRing"));

    /// <summary>Passes the start ring and closes the objective box, as a player does, so the level runs.</summary>
    public void PassStartRing()
    {
        EnterStartRing();
        CloseObjective();
    }

    public void CloseObjective() => Click("Dialogues/ObjectiveBox/Ok");

    /// <summary>The countdown's display for a whole number of seconds.</summary>
    public static string Clock(int seconds) => $"{seconds / 60:00} : {seconds % 60:00}";

    /// <summary>The pick-ups of the current level's shown stage, in scene order.</summary>
    public List<GameObject> PickupsOfShownStage()
    {
        var level = Hub.LevelMg!;
        var stage = level.Checkpoints.Single(c => c.ActiveInHierarchy);
        return stage.Transform.Children.Select(c => c.GameObject)
            .Where(g => g.GetComponent<ProgressStep>() != null).ToList();
    }

    /// <summary>
    /// Clears every stage of the current level, stage after stage, as quickly as the stages allow:
    /// touches its pick-ups, destroys its enemy cars (reinforcements too, once they come), boards
    /// passengers through the black screen and drops them off.
    /// </summary>
    public void CompleteCurrentLevel()
    {
        var level = Hub.LevelMg!;
        while (!level.Won)
        {
            var stage = level.CurrentStage;
            foreach (var step in LevelStages.StepObjectsOf(level.Checkpoints[stage]))
                if (!level.Won && level.CurrentStage == stage) Clear(step);
            for (var waited = 0f; waited < 12f && !level.Won && level.CurrentStage == stage; waited += 0.5f)
            {
                RunFor(0.5f);
                DestroyEnemyCars();
            }
            Assert.True(level.Won || level.CurrentStage == stage + 1, $"{level.Name}: stage {stage + 1} was not completed by its steps");
        }
    }

    private void Clear(ProgressStep step)
    {
        // An enemy waiting its turn is fought when it comes (the wait below).
        if (step.GetComponent<CarDamageAi>() is { } enemy) { if (enemy.GameObject.ActiveInHierarchy) Destroy(enemy); }
        else if (step.GameObject.Transform.Find("Kerb") is { } kerb) Board(kerb.GameObject);
        else if (step.GetComponent<SpawnEnemy>() == null) DriveInto(step.GameObject);
    }

    /// <summary>Hits an enemy car with the player's damage until it is destroyed.</summary>
    public void Destroy(CarDamageAi enemy)
    {
        for (var hits = 0; !enemy.IsDead && hits < 100; hits++)
            DamageMessage.Deliver(enemy.GameObject, new DamageRecord { amount = 5 });
        Assert.True(enemy.IsDead, $"{enemy.GameObject.Path} took 100 hits and still stands");
    }

    /// <summary>Destroys every enemy car about, spawned ones too.</summary>
    public void DestroyEnemyCars()
    {
        var enemies = new List<CarDamageAi>();
        Engine.FindComponents(enemies);
        foreach (var enemy in enemies.Where(e => !e.IsDead)) Destroy(enemy);
    }

    /// <summary>Stops on a bus stop's or drives onto a drop-off's kerb; a boarding then takes its half second standing and its black screen's seconds.</summary>
    public void Board(GameObject kerb)
    {
        CloseObjectiveIfShown();
        var boarding = kerb.GetComponent<PickUp>() != null;
        DriveInto(kerb);
        if (boarding) RunFor(7f);
        CloseObjectiveIfShown();
    }
}
