using System.Numerics;
using Skychase.Game.Enemies;
using Skychase.Platform.Animation;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Navigation;

namespace Skychase.Game.Tests.Enemies;

/// <summary>
/// The hub fixture with a flat navigation area of 60 x 60 around the origin, the player's vehicle
/// (the hub's "Vehicle0", tagged "Player") and helpers that build enemies in code or from the
/// game's templates. Contacts are delivered with the engine's own dispatch where a test needs them
/// exactly; the template tests use real trigger volumes.
/// </summary>
internal sealed class EnemyArena
{
    public EnemyArena(bool loadContent = false)
    {
        World = new GameWorld();
        if (loadContent) new ContentLibrary(World.Engine.Options.ContentRoot, new[] { GameAssembly.Assembly }).Register(World.Engine);
        Hub = new HubFixture(World);
        var area = Engine.Add(new GameObject("Navigation")).AddComponent<NavArea>();
        area.Transform.Position = new Vector3(0, 2, 0);
        area.size = new Vector3(60, 4, 60);
        area.agentRadius = 0f;
        Navigation = Engine.GetSystem<NavigationSystem>();
        Navigation.BlockedQuery = null;
        Player = Hub.Hub.activePlayer!;
    }

    public GameWorld World { get; }
    public HubFixture Hub { get; }
    public Engine Engine => World.Engine;
    public NavigationSystem Navigation { get; }
    public GameObject Player { get; }

    /// <summary>A missile stand-in: an object marked with <see cref="ObjectSpawner"/>, so the copies can be counted.</summary>
    public static GameObject MarkedTemplate(string name)
    {
        var template = new GameObject(name);
        template.AddComponent<ObjectSpawner>();
        return template;
    }

    public int Count(string name)
    {
        var found = new List<ObjectSpawner>();
        Engine.FindComponents(found);
        return found.Count(s => s.GameObject.Name.StartsWith(name, StringComparison.Ordinal));
    }

    /// <summary>
    /// An enemy car built in code: an agent, the AI with <paramref name="launchPoints"/> launch points,
    /// a wheel animator whose first two children carry (disabled) look-at followers.
    /// </summary>
    public EnemyCarAI Enemy(Vector3 at, int launchPoints = 2, bool flying = false, bool tower = false, bool agent = true)
    {
        var go = new GameObject("Enemy");
        go.Tag = "VehicleAi";
        go.Transform.Position = at;
        if (agent) go.AddComponent<NavAgent>().speed = 6f;
        var wheels = new GameObject("Wheels");
        wheels.Transform.SetParent(go.Transform, keepWorld: false);
        var animator = wheels.AddComponent<Animator>();
        for (var i = 0; i < 3; i++)
        {
            var wheel = new GameObject("Wheel" + i);
            wheel.Transform.SetParent(wheels.Transform, keepWorld: false);
            wheel.AddComponent<LookAtFollower>().Enabled = false;
        }
        var points = new Transform[launchPoints];
        for (var i = 0; i < launchPoints; i++)
        {
            var p = new GameObject("Launch" + i);
            p.Transform.SetParent(go.Transform, keepWorld: false);
            p.Transform.LocalPosition = new Vector3(i - 0.5f, 1f, -1f);
            points[i] = p.Transform;
        }
        var ai = go.AddComponent<EnemyCarAI>();
        ai.EnemyMissileLocation = points;
        ai.EnemyMissile = MarkedTemplate("Missile");
        ai.EnemyMissileFireRate = 2f;
        ai.FrontWheelAnimator = animator;
        ai.FlyingCar = flying;
        ai.TowerGun = tower;
        Engine.Add(go);
        return ai;
    }

    public void Contact(Component enemy, Hooks hook, GameObject? other = null) => Engine.DispatchContact(enemy.GameObject, hook, other ?? Player);

    public void Frames(int n = 1) => World.Frames(n);

    public void RunFor(float seconds) => World.RunFor(seconds);
}
