/*
 * Checks the paths NavigationSystem.FindPath writes into a caller's list: the start, the corners
 * and the end, or nothing when there is no way. Each test shapes the ground with NavFixture,
 * through walls, an agent radius or a ground query, and the grid has to be baked after such a
 * change before it is queried. Results are judged by geometry rather than by exact corners: Length
 * compares a path with the shortest possible detour, and points sampled along its segments must
 * stay out of closed ground.
 */
using System.Numerics;

namespace Skychase.Platform.Tests.Navigation;

public class PathfindingTests
{
    private static float Length(List<Vector3> path)
    {
        var total = 0f;
        // Starts at the second point, so an empty or one-point path has length 0.
        for (var i = 1; i < path.Count; i++) total += Vector3.Distance(path[i - 1], path[i]);
        return total;
    }

    /// <summary>Walks each segment in small steps and fails on the first point inside a wall.</summary>
    private static void AssertClearOfWalls(NavFixture world, List<Vector3> path)
    {
        // Samples lie a hundredth of the segment apart, so a 10-unit segment is tested every 0.1.
        // A path of fewer than two points passes unchecked, which is why callers also assert that
        // one was found.
        for (var i = 1; i < path.Count; i++)
            for (var t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(path[i - 1], path[i], t);
                Assert.False(world.InsideAnyWall(p), $"segment {i} passes through a wall at {p}");
            }
    }

    [Fact]
    public void A_path_goes_around_a_wall_in_a_few_straight_segments()
    {
        // A string pulled tight round the corners at z 6 measures 2 x 7.21 + 2 = 16.42, and going
        // by the cell centres at (-1.5, 6.5) and (1.5, 6.5) gives 17.76. The length bounds below
        // enclose both.
        var world = new NavFixture().Wall(-1, -6, 1, 6);
        var path = new List<Vector3>();

        Assert.True(world.Navigation.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));

        Assert.Equal(new Vector3(-5, 0, 0), path[0]);
        Assert.Equal(new Vector3(5, 0, 0), path[^1]);
        AssertClearOfWalls(world, path);
        // Round the end of the wall by the open cells' centres, smoothed to those corners only.
        Assert.InRange(Length(path), 16.4f, 18f);
        // Start and end plus one or two corners; an unsmoothed path would list many more cells.
        Assert.InRange(path.Count, 3, 4);
    }

    [Fact]
    public void No_path_leads_into_a_walled_off_room()
    {
        var world = new NavFixture()
            .Wall(3, 3, 9, 4).Wall(3, 8, 9, 9).Wall(3, 3, 4, 9).Wall(8, 3, 9, 9);
        // Starts with a stale point, so the check for an empty list proves that a failed query
        // clears it.
        var path = new List<Vector3> { Vector3.One };

        // The goal cell itself is open but ringed by walls. Such a goal fails, unlike one inside a
        // wall, which is moved to an open cell.
        Assert.False(world.Navigation.FindPath(new Vector3(-5, 0, -5), new Vector3(6, 0, 6), path));
        Assert.Empty(path);
        // From inside the room, the room is reachable.
        Assert.True(world.Navigation.FindPath(new Vector3(5, 0, 5), new Vector3(7, 0, 7), path));
    }

    /// <summary>
    /// The rows cover a full diagonal, an uneven slope, a straight column and two points within one
    /// cell.
    /// </summary>
    [Theory]
    [InlineData(-9.5f, -9.5f, 9.5f, 9.5f)]
    [InlineData(-9f, 0.3f, 8f, -4.7f)]
    [InlineData(0.5f, -9f, 0.5f, 9f)]
    [InlineData(2f, 2f, 2.2f, 2.1f)]
    public void Open_ground_gives_one_straight_segment(float x0, float z0, float x1, float z1)
    {
        var world = new NavFixture();
        var path = new List<Vector3>();

        Assert.True(world.Navigation.FindPath(new Vector3(x0, 0, z0), new Vector3(x1, 0, z1), path));

        // Exact equality: the ends must come back as given, not moved to cell centres.
        Assert.Equal(new[] { new Vector3(x0, 0, z0), new Vector3(x1, 0, z1) }, path);
    }

    [Fact]
    public void Paths_never_squeeze_between_two_blocks_touching_at_a_corner()
    {
        // Two blocks meeting at (0, 0) leave only a diagonal crack, which is no way through.
        var world = new NavFixture().Wall(-3, -3, 0, 0).Wall(0, 0, 3, 3);
        var path = new List<Vector3>();

        Assert.False(world.Grid.LineOfSight(new Vector3(-2.5f, 0, 2.5f), new Vector3(2.5f, 0, -2.5f)));
        Assert.True(world.Navigation.FindPath(new Vector3(-2.5f, 0, 2.5f), new Vector3(2.5f, 0, -2.5f), path));
        AssertClearOfWalls(world, path);
        // Straight through the crack is 7.07 units and round either block about 11, so 8 tells
        // them apart.
        Assert.True(Length(path) > 8f, "the path went through the crack");
    }

    [Fact]
    public void A_goal_inside_a_wall_or_off_the_area_is_taken_to_the_nearest_open_cell()
    {
        var world = new NavFixture().Wall(2, -2, 6, 2);
        var path = new List<Vector3>();

        Assert.True(world.Navigation.FindPath(new Vector3(-5, 0, 0), new Vector3(3, 0, 0), path));
        // The tolerance takes in the whole cell beside the wall, whose corners lie 0.71 from its
        // centre.
        Assert.Equal(new Vector3(1.5f, 0, 0.5f), path[^1], new Vector3Comparer(0.75f));

        Assert.True(world.Navigation.FindPath(new Vector3(-5, 0, 0), new Vector3(-30, 0, 0), path));
        // The outermost column spans x -10 to -9, so its centre is -9.5.
        Assert.Equal(-9.5f, path[^1].X, 3);
    }

    [Fact]
    public void Agent_radius_keeps_paths_away_from_walls()
    {
        var world = new NavFixture(agentRadius: 1f).Wall(-1, -6, 1, 6);
        var path = new List<Vector3>();

        Assert.True(world.Navigation.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));

        for (var i = 1; i < path.Count; i++)
            for (var t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(path[i - 1], path[i], t);
                // Clamping gives the point of the wall nearest to p. For p inside the wall that is
                // p itself, so the distance is 0 and the check fails as it should.
                var nearest = new Vector3(Math.Clamp(p.X, -1, 1), 0, Math.Clamp(p.Z, -6, 6));
                Assert.True(Vector3.Distance(p, nearest) >= 1f - 1e-3f, $"{p} is closer than the agent radius to the wall");
            }
    }

    [Fact]
    public void Ledges_higher_than_a_step_are_walked_around_and_gentle_slopes_walked_over()
    {
        // A plateau one unit up (x 2..6, z -4..4) beside a slope rising 0.2 per cell beyond z 6.
        var world = new NavFixture();
        world.Navigation.GroundQuery = p =>
            p.X is > 2 and < 6 && p.Z is > -4 and < 4 ? 1f : p.Z > 6 ? MathF.Min((p.Z - 6) * 0.2f, 1.2f) : 0f;
        // The fixture's grid must be baked again to take up the new ground heights.
        world.Navigation.Rebake();
        var path = new List<Vector3>();

        Assert.True(world.Navigation.FindPath(new Vector3(0, 0, 0), new Vector3(8, 0, 0), path));
        for (var i = 1; i < path.Count; i++)
            for (var t = 0f; t <= 1f; t += 0.02f)
            {
                var p = Vector3.Lerp(path[i - 1], path[i], t);
                Assert.False(p.X is > 2 and < 6 && p.Z is > -4 and < 4, $"the path climbs the ledge at {p}");
            }

        var agent = world.Agent(new Vector3(0, 0, 6.5f));
        Assert.True(agent.SetDestination(new Vector3(0, 0, 9.5f)));
        world.Run(2f);
        // The slope at z 9.5 is (9.5 - 6) x 0.2 = 0.7 high, so the agent must have followed the
        // ground up.
        Assert.Equal(new Vector3(0, 0.7f, 9.5f), agent.Transform.Position, new Vector3Comparer(0.05f));
    }

    [Fact]
    public void A_query_allocates_nothing_once_warmed_up()
    {
        var world = new NavFixture().Wall(-1, -6, 1, 6).Wall(4, -9, 5, 2);
        var path = new List<Vector3>(64);
        // This first query lets the search grow whatever buffers it keeps, and the list already
        // has room for 64 points.
        world.Navigation.FindPath(new Vector3(-9, 0, -9), new Vector3(9, 0, 9), path);

        // Counts this thread alone, so tests running in parallel do not disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Both ends shift on each pass, so a remembered answer to the first query would not be
        // enough.
        for (var i = 0; i < 20; i++)
            world.Navigation.FindPath(new Vector3(-9, 0, -9 + i * 0.5f), new Vector3(9, 0, 9 - i * 0.5f), path);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
