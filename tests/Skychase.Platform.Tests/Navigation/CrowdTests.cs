/*
 * Tests what many agents share: one lazily baked grid, a budget of path plans per frame, and the
 * buckets that push neighbours apart. Most tests build a NavFixture, place agents and walls, set
 * destinations and run the engine for some seconds, often with a callback that re-aims agents or
 * samples distances during the run. The first and last tests build an Engine and a scene of their
 * own, because they look at when and from what the grid is baked. Limits on distance leave some
 * slack, since agents move in discrete frames.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Navigation;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Navigation;

/// <summary>Many agents on one grid: the bake on first use, the shared planning budget, keeping apart, giving up.</summary>
public class CrowdTests
{
    [Fact]
    public void A_loaded_scene_bakes_its_grid_only_when_an_agent_first_needs_it()
    {
        var engine = new Engine(new EngineOptions { FatalHookExceptions = true, DataDirectory = Path.GetTempPath() });
        var navigation = engine.GetSystem<NavigationSystem>();
        var asked = 0;
        // Replaces the physics check, so each cell the bake asks about is counted and found open.
        navigation.BlockedQuery = (_, _) => { asked++; return false; };
        engine.Scenes.Add("Field", _ =>
        {
            var area = new GameObject("Area");
            area.Transform.Position = new Vector3(0, 1, 0);
            area.AddComponent<NavArea>().size = new Vector3(20, 2, 20);
            return new[] { area };
        });
        engine.StartScene("Field");
        // Frames alone must not cause a bake; there is no agent yet.
        for (var i = 0; i < 5; i++) engine.RunFrame(1 / 60f);
        Assert.False(navigation.IsBaked);
        Assert.Equal(0, asked);

        var agent = engine.Add(new GameObject("Agent")).AddComponent<NavAgent>();
        // The bake happens inside this call, with no frame run in between.
        Assert.True(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.True(navigation.IsBaked);
        // 20 x 20 cells of one metre, each asked about once.
        Assert.Equal(400, asked);
    }

    [Fact]
    public void A_crowd_plans_within_the_budget_of_each_frame_and_every_agent_gets_its_path()
    {
        var nav = new NavFixture();
        nav.Navigation.MaxPlansPerFrame = 4;
        var agents = Enumerable.Range(0, 10).Select(i => nav.Agent(new Vector3(-8 + i * 1.5f, 0, -8))).ToList();
        // Without a radius agents don't push each other, so all ten can end within 0.5 of the same
        // point.
        foreach (var a in agents) a.radius = 0f;
        // Destinations are set between frames here, against the budget of the frame before.
        nav.Run(1 / 60f);
        // ToList makes the calls here and once only; a lazy query would set the destinations again
        // each time it was read.
        var answers = agents.Select(a => a.SetDestination(new Vector3(0, 0, 8))).ToList();
        // True also covers agents whose path is still waiting for budget, as the six pending ones
        // show.
        Assert.All(answers, Assert.True);
        Assert.Equal(4, agents.Count(a => a.HasPath));
        Assert.Equal(6, agents.Count(a => a.PathPending));

        // Pending plans are taken up by later frames, four at a time: 4, then 8, then all 10.
        nav.Run(1 / 60f);
        Assert.Equal(8, agents.Count(a => a.HasPath));
        nav.Run(1 / 60f);
        Assert.All(agents, a => Assert.True(a.HasPath && !a.PathPending));
        nav.Run(6f);
        Assert.All(agents, a => Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(0, 0, 8)) < 0.5f));
    }

    [Fact]
    public void A_crowd_chasing_a_moving_target_round_walls_allocates_nothing_once_warm()
    {
        // The wall's corners are about 6.3 from the centre, so a target circling at 7 stays clear
        // of it.
        var nav = new NavFixture().Wall(-2, -6, 2, 6);
        var agents = Enumerable.Range(0, 12).Select(i => nav.Agent(new Vector3(-8 + (i % 4) * 1.5f, 0, -8 + (i / 4) * 1.5f))).ToList();
        foreach (var a in agents) a.radius = 0.5f;
        var t = 0f;
        // The target circles the wall, so the paths round it change length as the agents re-plan.
        void Chase()
        {
            t += 1 / 60f;
            var target = new Vector3(MathF.Cos(t) * 7f, 0, MathF.Sin(t) * 7f);
            foreach (var a in agents) a.SetDestination(target);
        }
        // One delegate made up front. Passing the method itself to the measured run would allocate
        // a new one and spoil the count.
        Action chase = Chase;
        // Warms up: lists and buffers can grow to their working size before counting starts.
        nav.Run(3f, chase);
        var before = GC.GetAllocatedBytesForCurrentThread();
        nav.Run(6f, chase);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // More than two plans an agent on average, so the zero above was measured with real
        // re-planning going on.
        Assert.True(nav.Navigation.PlansMade > 24);
    }

    /// <summary>Agents wider than the old fixed bucket (8 m) reach past the buckets next to theirs.</summary>
    [Theory]
    [InlineData(0.5f, 0.9f)]
    [InlineData(6f, 8.2f)]
    public void Overlapping_agents_push_each_other_apart_whatever_their_size(float radius, float apart)
    {
        var nav = new NavFixture();
        var a = nav.Object("A").AddComponent<NavAgent>();
        var b = nav.Object("B").AddComponent<NavAgent>();
        a.radius = b.radius = radius;
        // Placed so that, for the wide ones, two buckets of 8 m lay between them.
        a.Transform.Position = new Vector3(7.9f, 0, 0);
        b.Transform.Position = new Vector3(7.9f + apart, 0, 0);
        // Filled by hand, with no frame run, so the push is examined without any movement.
        var buckets = new AgentBuckets();
        buckets.Rebuild(new List<NavAgent> { a, b });

        var push = buckets.Separation(a, a.Transform.Position, radius);
        // Both stand still: all of the overlap, away from the other.
        Assert.Equal(-(2 * radius - apart), push.X, 3);
        Assert.Equal(0f, push.Z);
    }

    [Fact]
    public void Agents_sent_to_one_point_gather_around_it_without_overlapping()
    {
        var nav = new NavFixture();
        var agents = Enumerable.Range(0, 6).Select(i => nav.Agent(new Vector3(-7 + i * 2.5f, 0, -7))).ToList();
        foreach (var a in agents)
        {
            a.radius = 0.6f;
            a.SetDestination(new Vector3(2, 0, 4));
        }
        nav.Run(8f);
        for (var i = 0; i < agents.Count; i++)
            for (var j = i + 1; j < agents.Count; j++)
            {
                var apart = agents[i].Transform.Position - agents[j].Transform.Position;
                // Only the distance along the ground counts.
                apart.Y = 0;
                // Two radii make 1.2; the 0.2 below that allows for crowding around the shared
                // goal.
                Assert.True(apart.Length() > 1.0f, $"agents {i} and {j} are {apart.Length():0.00} apart");
            }
        // Keeping apart must not scatter them: they still have to end near the goal.
        Assert.All(agents, a => Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(2, 0, 4)) < 4f));
    }

    [Fact]
    public void A_stopped_agent_is_walked_around_not_through()
    {
        // The two walls leave a gap 2 wide in the middle, so the walker has to come back to x near
        // 0 after passing the blocker.
        var nav = new NavFixture().Wall(-10, -1, -1, 1).Wall(1, -1, 10, 1);
        var blocker = nav.Agent(new Vector3(0, 0, 3));
        // Switches off the agent, not its object: it stops moving but must still be given room.
        blocker.Enabled = false;
        var walker = nav.Agent(new Vector3(0, 0, 8));
        walker.SetDestination(new Vector3(0, 0, -8));
        var closest = float.MaxValue;
        // Sampled during the run, since the end position alone wouldn't show a walk through the
        // blocker.
        nav.Run(6f, () => closest = MathF.Min(closest, Vector3.Distance(walker.Transform.Position, blocker.Transform.Position)));
        // Two radii of 0.5: a step of a frame may press in a little, never through.
        Assert.True(closest > 0.8f, $"came within {closest:0.00}");
        // Rules out a walker that kept its distance by simply stopping.
        Assert.True(walker.Transform.Position.Z < -6f);
    }

    [Fact]
    public void An_agent_that_cannot_reach_its_goal_stands_and_tries_again_only_now_and_then()
    {
        // A wall from side to side: the far half can't be reached.
        var nav = new NavFixture().Wall(-10, -0.5f, 10, 0.5f);
        var agent = nav.Agent(new Vector3(0, 0, -6));
        var goal = new Vector3(0, 0, 6);
        // Planned at once and refused, in contrast to the true given for a path that is only
        // pending.
        Assert.False(agent.SetDestination(goal));
        // Taken after the first failed plan, so only the retries are counted.
        var before = nav.Navigation.PlansMade;
        var start = agent.Transform.Position;
        var everHadPath = false;
        nav.Run(3f, () =>
        {
            // Asks for the same goal over and over; the agent has to hold back the planning
            // itself.
            agent.SetDestination(goal);
            everHadPath |= agent.HasPath;
        });
        Assert.False(everHadPath);
        Assert.Equal(start, agent.Transform.Position);
        // Every NavAgent.GiveUpSeconds, not every NavAgent.RepathInterval.
        Assert.InRange(nav.Navigation.PlansMade - before, 2, 4);
    }

    [Fact]
    public void An_agent_s_own_static_body_is_left_out_of_the_bake_and_is_back_afterwards()
    {
        var engine = new Engine(new EngineOptions { FatalHookExceptions = true, DataDirectory = Path.GetTempPath() });
        static GameObject Box(string name, Vector3 at, Vector3 size)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>().size = size;
            return go;
        }
        engine.Scenes.Add("Yard", _ =>
        {
            var area = new GameObject("Area");
            area.Transform.Position = new Vector3(0, 1, 0);
            var nav = area.AddComponent<NavArea>();
            nav.size = new Vector3(20, 2, 20);
            nav.agentRadius = 0f;
            // Covers x and z from 2 to 4, so the cell found at (3, 3) lies under the car whichever
            // side of the cell border the lookup picks.
            var car = Box("Car", new Vector3(3, 1, 3), new Vector3(2, 2, 2));
            car.AddComponent<NavAgent>();
            // The crate is the counterpart: a box of the same size without an agent, which must
            // close its cell.
            return new[] { area, Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30)), Box("Crate", new Vector3(-3, 1, -3), new Vector3(2, 2, 2)), car };
        });
        engine.StartScene("Yard");
        var navigation = engine.GetSystem<NavigationSystem>();
        var grid = navigation.Grids[0];

        Assert.True(grid.TryGetCell(new Vector3(3, 0, 3), out var cx, out var cz));
        Assert.True(grid.IsWalkableSurface(cx, cz));
        Assert.True(grid.TryGetCell(new Vector3(-3, 0, -3), out var wx, out var wz));
        Assert.False(grid.IsWalkableSurface(wx, wz));
        var body = engine.Find("Car")!.GetComponent<BoxCollider>()!;
        // Being left out of the bake must be temporary: afterwards the collider has to be enabled
        // and in the physics world, or nothing could hit the car.
        Assert.True(body.Enabled);
        Assert.True(body.IsInWorld);
        // The agent counts as on the grid because its own body didn't close the cell it stands on.
        Assert.True(engine.Find("Car")!.GetComponent<NavAgent>()!.IsOnNavMesh);
    }
}
