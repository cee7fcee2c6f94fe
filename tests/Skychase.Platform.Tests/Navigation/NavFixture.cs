using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Navigation;

namespace Skychase.Platform.Tests.Navigation;

/// <summary>
/// A flat 20 x 20 area centred on the origin (cells of 1, agents of radius 0), with static walls
/// given as boxes that answer the system's blocked query the way the physics world would.
/// </summary>
internal sealed class NavFixture : TestEngine
{
    private readonly List<(Vector3 Min, Vector3 Max)> walls = new();

    public NavFixture(float agentRadius = 0f) : base(seed: 1)
    {
        Navigation = Engine.GetSystem<NavigationSystem>();
        Navigation.BlockedQuery = Overlaps;
        var area = Object("Area").AddComponent<NavArea>();
        area.Transform.Position = new Vector3(0, 1, 0);
        area.size = new Vector3(20, 2, 20);
        area.agentRadius = agentRadius;
        Area = area;
    }

    public NavigationSystem Navigation { get; }
    public NavArea Area { get; }
    public NavGrid Grid => Navigation.Grids[0];

    /// <summary>A wall from (x0, z0) to (x1, z1), standing from the ground up; bake again to see it.</summary>
    public NavFixture Wall(float x0, float z0, float x1, float z1)
    {
        walls.Add((new Vector3(x0, 0, z0), new Vector3(x1, 3, z1)));
        Navigation.Rebake();
        return this;
    }

    public bool InsideAnyWall(Vector3 p)
    {
        foreach (var (min, max) in walls)
            if (p.X > min.X && p.X < max.X && p.Z > min.Z && p.Z < max.Z) return true;
        return false;
    }

    public NavAgent Agent(Vector3 at, float speed = 4f)
    {
        var agent = Object("Agent").AddComponent<NavAgent>();
        agent.Transform.Position = at;
        agent.speed = speed;
        agent.acceleration = 20f;
        agent.angularSpeed = 720f;
        return agent;
    }

    /// <summary>A new active root object (Engine.CreateObject leaves root objects inactive).</summary>
    public GameObject Object(string name) => Engine.Add(new GameObject(name));

    public void Run(float seconds, Action? eachFrame = null)
    {
        for (var t = 0f; t < seconds; t += 1 / 60f)
        {
            Engine.RunFrame(1 / 60f);
            eachFrame?.Invoke();
        }
    }

    private bool Overlaps(Vector3 centre, Vector3 half)
    {
        foreach (var (min, max) in walls)
            if (centre.X + half.X > min.X && centre.X - half.X < max.X &&
                centre.Y + half.Y > min.Y && centre.Y - half.Y < max.Y &&
                centre.Z + half.Z > min.Z && centre.Z - half.Z < max.Z) return true;
        return false;
    }
}
