/*
 * Builds a square map of unit cells with seeded random walls and compares the paths from
 * NavigationSystem.FindPath with an exhaustive search of the same NavGrid. The theory method makes
 * one engine and calls Agree three times, running a frame after each change of obstacles before
 * the grid is compared again. One Random supplies walls, obstacles and queries in turn, so a seed
 * fixes the whole case, and an extra draw anywhere shifts all that follow it.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Navigation;

namespace Skychase.Platform.Tests.Navigation;

/// <summary>
/// The pathfinder skips ahead over open ground, scanning rows and columns a word of cells at a time;
/// these checks hold it to a plain Dijkstra search of the grid's open cells on random maps, narrower
/// and wider than a word, with obstacles carved into them and taken away again: a path exactly when
/// one exists, and never longer than the shortest.
/// </summary>
public class SearchAgreementTests
{
    [Theory]
    [InlineData(1, 0.2, 30)]
    [InlineData(2, 0.3, 30)]
    [InlineData(3, 0.4, 30)]
    [InlineData(4, 0.25, 64)]
    [InlineData(5, 0.3, 150)]
    public void Paths_exist_exactly_when_reachable_and_are_no_longer_than_the_shortest(int seed, double density, int side)
    {
        var random = new Random(seed);
        var blocked = new bool[side * side];
        for (var i = 0; i < blocked.Length; i++) blocked[i] = random.NextDouble() < density;
        using var fixture = new TestEngine(seed: 1);
        var engine = fixture.Engine;
        var navigation = engine.GetSystem<NavigationSystem>();
        // The area spans 0 to side on both axes, so flooring a cell's centre gives its column and
        // row: with side 30, (2.5, 7.5) reads index 7 * 30 + 2 = 212.
        navigation.BlockedQuery = (centre, _) => blocked[(int)MathF.Floor(centre.Z) * side + (int)MathF.Floor(centre.X)];
        var area = engine.Add(new GameObject("Area")).AddComponent<NavArea>();
        area.Transform.Position = new Vector3(side / 2f, 1, side / 2f);
        area.size = new Vector3(side, 2, side);
        area.agentRadius = 0f;
        var grid = navigation.Grids[0];

        Agree(grid, navigation, random, "as baked");
        var obstacles = new List<GameObject>();
        for (var i = 0; i < side / 6; i++)
        {
            var go = engine.CreateObject($"Obstacle{i}");
            go.Transform.Position = new Vector3(random.Next(side), 1, random.Next(side));
            go.AddComponent<NavObstacle>().size = new Vector3(random.Next(1, 9), 2, random.Next(1, 9));
            obstacles.Add(go);
        }
        fixture.Frames(1);
        Agree(grid, navigation, random, "with obstacles carved");
        // Even indices go: with side 30, obstacles 0, 2 and 4 are removed while 1 and 3 stay
        // carved.
        foreach (var go in obstacles.Where((_, i) => i % 2 == 0)) engine.Remove(go);
        fixture.Frames(1);
        Agree(grid, navigation, random, "with half the obstacles gone");
    }

    private static void Agree(NavGrid grid, NavigationSystem navigation, Random random, string when)
    {
        var path = new List<Vector3>();
        var side = grid.Width;
        for (var q = 0; q < 60; q++)
        {
            int from, to;
            // Drawn again until the cell is open, so the grid must have at least one; both ends
            // may be the same cell.
            do { from = random.Next(side * side); } while (!grid.IsPassable(from % side, from / side));
            do { to = random.Next(side * side); } while (!grid.IsPassable(to % side, to / side));
            var a = new Vector3(from % side + 0.5f, 0, from / side + 0.5f);
            var b = new Vector3(to % side + 0.5f, 0, to / side + 0.5f);
            var shortest = ShortestCost(grid, from, to);

            var found = navigation.FindPath(a, b, path);

            Assert.True(shortest.HasValue == found, $"{when}, query {q} from {a} to {b}: found {found}, reachable {shortest.HasValue}");
            if (!found) continue;
            var length = 0f;
            for (var i = 1; i < path.Count; i++)
            {
                // Checked per segment because a path cutting through a wall would pass the length
                // test below.
                Assert.True(grid.LineOfSight(path[i - 1], path[i]), $"{when}, query {q}: segment {i} crosses a closed cell");
                length += Vector3.Distance(path[i - 1], path[i]);
            }
            // The bound is one-sided since segments may run at any angle: 3 cells across and 1
            // down cost 3.414 in grid steps but 3.162 straight. The small margin absorbs rounding.
            Assert.True(length <= shortest!.Value * 1.001f + 1e-3f, $"{when}, query {q}: {length} is longer than the shortest {shortest}");
        }
    }

    /// <summary>Dijkstra over the grid's open cells, eight neighbours without corner cutting; null when unreachable.</summary>
    private static float? ShortestCost(NavGrid grid, int from, int to)
    {
        var side = grid.Width;
        var cost = Enumerable.Repeat(float.MaxValue, side * side).ToArray();
        var queue = new PriorityQueue<int, float>();
        cost[from] = 0;
        queue.Enqueue(from, 0);
        while (queue.TryDequeue(out var node, out var c))
        {
            // A cell is queued again whenever a cheaper way to it is found; its older, dearer
            // entries are dropped here.
            if (c > cost[node]) continue;
            if (node == to) return c;
            int x = node % side, z = node / side;
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    // Relies on IsPassable refusing cells off the grid: column -1 would otherwise
                    // index the end of the row before.
                    if ((dx == 0 && dz == 0) || !grid.IsPassable(x + dx, z + dz)) continue;
                    if (dx != 0 && dz != 0 && (!grid.IsPassable(x + dx, z) || !grid.IsPassable(x, z + dz))) continue;
                    var next = (z + dz) * side + x + dx;
                    var total = c + (dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1f);
                    if (total >= cost[next]) continue;
                    cost[next] = total;
                    queue.Enqueue(next, total);
                }
        }
        return null;
    }
}
