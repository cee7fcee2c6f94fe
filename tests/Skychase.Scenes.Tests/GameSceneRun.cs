using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Skychase.Platform.Storage;

namespace Skychase.Scenes.Tests;

/// <summary>
/// The real "GameScene", loaded headless from the content folder with "Level" stored before the
/// start, a data folder of its own, ads that are always ready, a captured log and every scene load
/// that was asked for. Its missions are driven through their real volumes and obstacles; the
/// objective box, which holds time while it shows, is closed through its OK unless asked not to.
/// </summary>
public sealed class GameSceneRun : SceneRun
{
    public const string Name = "GameScene";

    public GameSceneRun(int level = 0, Action<Preferences>? storedBeforeStart = null, bool closeObjective = true, string? content = null)
        : base(Name, AlwaysReadyAds, prefs => { prefs.SetInt("Level", level); storedBeforeStart?.Invoke(prefs); }, leadsBuildOrder: true, content)
    {
        if (closeObjective) Click("Dialogues/ObjectiveBox/Ok");
    }

    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;
    public bool GameOver => Hub.gameOverDialogue!.ActiveInHierarchy;
    public float TimeScale => Engine.Time.TimeScale;
    public int Gold => Prefs.GetInt("totalGolds");

    /// <summary>The mission being played: the active child of the missions container.</summary>
    public GameObject Mission => Find("Missions").Transform.Children.Single(c => c.GameObject.ActiveSelf).GameObject;

    public GameObject InMission(string path) => Mission.Transform.Find(path)?.GameObject ?? throw new Xunit.Sdk.XunitException($"{Mission.Name} has no '{path}'");

    /// <summary>Puts the car's hull on <paramref name="target"/>'s centre and lets physics find the overlap (trigger volumes).</summary>
    public void DriveInto(GameObject target)
    {
        Place(target.Transform.Position - HullOffset(), Vector3.Zero);
        Frames(3);
    }

    /// <summary>
    /// Sets the car on the road <paramref name="runUp"/> metres before <paramref name="target"/> on the side
    /// it faces from, heading for it at <paramref name="speed"/>, and drives on with the gas held for
    /// <paramref name="seconds"/> (into solid objects, it touches them).
    /// </summary>
    public void RunInto(GameObject target, Vector3 from, float speed = 12f, float seconds = 2f)
    {
        var at = target.Transform.Position;
        var heading = Vector3.Normalize(new Vector3(at.X - from.X, 0f, at.Z - from.Z));
        Car.Transform.Rotation = MathX.LookRotation(heading, Vector3.UnitY);
        Place(new Vector3(from.X, 0.45f, from.Z), heading * speed);
        Devices.State.SetKey(Key.W, true);
        RunFor(seconds);
        Devices.State.SetKey(Key.W, false);
    }

    private void Place(Vector3 position, Vector3 velocity)
    {
        Car.Transform.Position = position;
        Body.Velocity = velocity;
        Body.AngularVelocity = Vector3.Zero;
    }

    private Vector3 HullOffset()
    {
        var hull = Car.Transform.Find("Hull")!;
        return hull.TransformPoint(hull.GameObject.GetComponent<BoxCollider>()!.center) - Car.Transform.Position;
    }
}
