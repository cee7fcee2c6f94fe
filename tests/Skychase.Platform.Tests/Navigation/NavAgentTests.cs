/*
 * Checks how NavAgent moves over the grid that NavigationSystem plans on: arriving and stopping,
 * going round walls and obstacles, waiting, warping and being switched off. Each test builds its
 * own NavFixture, adds walls, obstacles or an agent, and advances the engine in frames of 1/60 s
 * through Run or RunFrame. Expected positions follow from speed and time, with tolerances for the
 * ramp up to speed and the frame steps. Walls reach the grid by a rebake, while NavObstacle
 * components close and open cells during play, so the two are tested apart.
 */
using System.Numerics;
using Skychase.Platform.Navigation;

namespace Skychase.Platform.Tests.Navigation;

public class NavAgentTests
{
    [Fact]
    public void An_agent_walks_to_its_destination_and_stops_at_the_stopping_distance()
    {
        var world = new NavFixture();
        var agent = world.Agent(new Vector3(-8, 0, 0));
        agent.stoppingDistance = 2f;

        // The destination is planned at once: the 16 units from x -8 to 8 can be read before a
        // frame has run.
        Assert.True(agent.SetDestination(new Vector3(8, 0, 0)));
        Assert.Equal(16f, agent.RemainingDistance, 3);
        world.Run(0.5f);
        Assert.InRange(agent.Velocity.X, 3.9f, 4.01f);

        // Stopping 2 short leaves 14 units to walk, about 3.6 s at speed 4, so the rest of the 6 s
        // shows that the agent stays put. It keeps its path on arrival, which is why 2 units still
        // remain.
        world.Run(6f);
        Assert.Equal(6f, agent.Transform.Position.X, 2);
        Assert.Equal(2f, agent.RemainingDistance, 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        // It turned to face where it went (+X).
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void Speed_builds_up_at_the_acceleration()
    {
        var world = new NavFixture();
        // A top speed of 10 is out of reach in half a second, so the acceleration alone decides: 4
        // x 0.5 = 2.
        var agent = world.Agent(new Vector3(-8, 0, 0), speed: 10f);
        agent.acceleration = 4f;
        agent.SetDestination(new Vector3(8, 0, 0));

        world.Run(0.5f);

        Assert.InRange(agent.Velocity.Length(), 1.9f, 2.1f);
    }

    [Fact]
    public void An_agent_walks_around_a_wall_without_entering_it()
    {
        var world = new NavFixture().Wall(-1, -6, 1, 6);
        var agent = world.Agent(new Vector3(-5, 0, 0));
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));

        // Checked after every frame, because the end position alone would not reveal a shortcut
        // through the wall.
        world.Run(8f, () => Assert.False(world.InsideAnyWall(agent.Transform.Position)));

        Assert.Equal(new Vector3(5, 0, 0), agent.Transform.Position, new Near(0.01f));
    }

    [Fact]
    public void An_obstacle_enabled_across_the_path_makes_the_agent_plan_around_it()
    {
        var world = new NavFixture();
        var agent = world.Agent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        var barrier = world.Object("Barrier").AddComponent<NavObstacle>();
        barrier.size = new Vector3(2, 2, 12);
        // Kept off at first so that the agent sets out on the straight path.
        barrier.Enabled = false;
        world.Run(0.5f);
        // Reaching speed 4 at acceleration 20 takes 0.2 s, so the agent covers about 1.6 rather
        // than 2; the 14.4 left still rounds to 14 at zero decimals.
        Assert.Equal(16f - 2f, agent.RemainingDistance, 0);

        barrier.Enabled = true;
        var remainingBefore = agent.RemainingDistance;
        static bool InBarrier(Vector3 p) => MathF.Abs(p.X) < 1f && MathF.Abs(p.Z) < 6f;
        world.Run(0.1f);
        // From about x -6.4 the way round the barrier's end at z 6 is some 20 units against 14.4
        // straight on, so a new plan clears the margin of 2 easily.
        Assert.True(agent.RemainingDistance > remainingBefore + 2f, "the agent kept its straight path through the obstacle");

        world.Run(8f, () => Assert.False(InBarrier(agent.Transform.Position)));
        Assert.Equal(new Vector3(8, 0, 0), agent.Transform.Position, new Near(0.01f));
    }

    [Fact]
    public void A_disabled_or_removed_obstacle_opens_its_cells_and_a_moved_one_carves_where_it_stands()
    {
        var world = new NavFixture();
        var obstacle = world.Object("Crate").AddComponent<NavObstacle>();
        obstacle.size = new Vector3(2, 2, 2);
        world.Engine.RunFrame(1 / 60f);
        var path = new List<Vector3>();
        // True only for a path made of its two ends. The line z 0.5 runs through cells the crate
        // covers while it stands at the origin, so a bend shows that they are closed.
        bool Straight() => world.Navigation.FindPath(new Vector3(-5, 0, 0.5f), new Vector3(5, 0, 0.5f), path) && path.Count == 2;

        Assert.False(Straight());
        // Switching has to show with no frame in between, while the move further down gets one
        // frame first.
        obstacle.Enabled = false;
        Assert.True(Straight());
        obstacle.Enabled = true;
        Assert.False(Straight());

        obstacle.Transform.Position = new Vector3(0, 0, 5);
        world.Engine.RunFrame(1 / 60f);
        Assert.True(Straight());
        // Cells count from the area's corner at -10, so (10, 15) is the cell from x 0, z 5, under
        // the crate's new place.
        Assert.False(world.Grid.IsPassable(10, 15));

        world.Engine.Remove(obstacle.GameObject);
        Assert.True(world.Grid.IsPassable(10, 15));
    }

    [Fact]
    public void Overlapping_obstacles_open_a_cell_only_when_the_last_one_goes()
    {
        var world = new NavFixture();
        var a = world.Object("A").AddComponent<NavObstacle>();
        var b = world.Object("B").AddComponent<NavObstacle>();
        world.Engine.RunFrame(1 / 60f);

        // Both obstacles cover the cell from the origin. Opening it as soon as one of them goes
        // would fail here, so a cell must stay closed while another still covers it.
        a.Enabled = false;
        Assert.False(world.Grid.IsPassable(10, 10));
        b.Enabled = false;
        Assert.True(world.Grid.IsPassable(10, 10));
    }

    [Fact]
    public void An_agent_walled_in_by_an_obstacle_waits_and_goes_on_once_it_is_gone()
    {
        var world = new NavFixture();
        var agent = world.Agent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        var wall = world.Object("Gate").AddComponent<NavObstacle>();
        // As deep as the whole area (z -10 to 10), so there is no way round.
        wall.size = new Vector3(1, 2, 20);
        world.Run(0.5f);

        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        wall.Enabled = false;
        // SetDestination is not called again: the agent must have kept its destination and plan
        // anew by itself. The walk takes a little over 4 s, which leaves time for that.
        world.Run(6f);
        Assert.Equal(new Vector3(8, 0, 0), agent.Transform.Position, new Near(0.01f));
    }

    /// <summary>
    /// The area spans x and z -10 to 10 and y 0 to 2, so x 12 and y 10 fall outside it. The last
    /// row repeats the open spot, and its label makes the test disable the agent.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> Placements => new()
    {
        { "on open ground", 3f, 0f, 3f, true },
        { "inside a wall", 0f, 0f, 0f, false },
        { "beside the area", 12f, 0f, 0f, false },
        { "high above the area", 3f, 10f, 3f, false },
        { "disabled", 3f, 0f, 3f, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Is_on_the_mesh_only_when_enabled_over_a_walkable_cell(string where, float x, float y, float z, bool expected)
    {
        var world = new NavFixture().Wall(-1, -1, 1, 1);
        var agent = world.Agent(new Vector3(x, y, z));
        if (where == "disabled") agent.Enabled = false;

        Assert.Equal(expected, agent.IsOnNavMesh);
        // The destination is open ground in every row, so only the agent's own state can make it
        // fail.
        Assert.Equal(expected, agent.SetDestination(new Vector3(-5, 0, -5)));
    }

    [Fact]
    public void A_destination_moved_a_little_every_frame_is_followed_without_planning_every_frame()
    {
        var world = new NavFixture();
        var agent = world.Agent(new Vector3(-8, 0, -8), speed: 8f);
        var target = new Vector3(8, 0, -8);
        for (var frame = 0; frame < 240; frame++)
        {
            // The target moves 4 units a second, from z -8 to 8 over the 240 frames. The agent is
            // twice as fast and can catch it after about 2.3 s.
            target.Z += 4f / 60f;
            Assert.True(agent.SetDestination(target));
            world.Engine.RunFrame(1 / 60f);
        }

        Assert.Equal(target, agent.Destination);
        // Once the target stands still, the last re-plan brings the agent to it.
        world.Run(1f);
        Assert.True(Vector3.Distance(agent.Transform.Position, target) < 0.05f);
    }

    [Fact]
    public void Nothing_moves_at_time_scale_zero()
    {
        var world = new NavFixture();
        var agent = world.Agent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        world.Engine.Time.TimeScale = 0f;

        world.Run(1f);

        Assert.Equal(new Vector3(-8, 0, 0), agent.Transform.Position);
    }

    [Fact]
    public void Stopping_keeps_the_path_and_disabling_drops_it()
    {
        var world = new NavFixture();
        var agent = world.Agent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        world.Run(0.5f);

        agent.IsStopped = true;
        world.Run(0.5f);
        var held = agent.Transform.Position;
        // The half second before this sample let the agent come to rest; from here it must not
        // move at all.
        world.Run(0.5f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        agent.Enabled = false;
        Assert.False(agent.HasPath);
        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(8, 0, 0)));
    }

    [Fact]
    public void Warp_moves_the_agent_to_the_ground_and_forgets_its_path()
    {
        var world = new NavFixture();
        var agent = world.Agent(new Vector3(-8, 0, 0));
        agent.baseOffset = 0.5f;
        agent.SetDestination(new Vector3(8, 0, 0));

        // The height passed in is not kept: the agent ends at ground 0 plus baseOffset 0.5, with
        // no frame run.
        agent.Warp(new Vector3(2, 3, 2));

        Assert.Equal(new Vector3(2, 0.5f, 2), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.True(agent.IsOnNavMesh);
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Points within the tolerance count as equal and equal items must share a hash, so it is
        /// constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
