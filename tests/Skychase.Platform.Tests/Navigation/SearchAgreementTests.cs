/*
 * Fills a seeded random map of open and blocked cells, hands it to NavigationSystem through
 * BlockedQuery and sends 60 queries between random open cells. ShortestCost solves each query on
 * the same array, and the two answers are compared for reachability and length. Both sides rely on
 * one layout, index = z * Side + x with the area's corner at the origin, so a change to it must be
 * made in the query, the end points and the search together.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Navigation;

namespace Skychase.Platform.Tests.Navigation;

/// <summary>
/// The pathfinder skips ahead over open ground; these checks hold it to a plain Dijkstra search of
/// the same cells on random maps: a path exactly when one exists, and never longer than the shortest.
/// </summary>
public class SearchAgreementTests
{
    private const int Side = 30;

    [Theory]
    [InlineData(1, 0.2)]
    [InlineData(2, 0.3)]
    [InlineData(3, 0.4)]
    public void Paths_exist_exactly_when_reachable_and_are_no_longer_than_the_shortest(int seed, double density)
    {
        // The fixed seed makes a failing map and its queries repeatable.
        var random = new Random(seed);
        var blocked = new bool[Side * Side];
        for (var i = 0; i < blocked.Length; i++) blocked[i] = random.NextDouble() < density;
        using var fixture = new TestEngine(seed: 1);
        var engine = fixture.Engine;
        var navigation = engine.GetSystem<NavigationSystem>();
        // Set before the area exists, so that any bake reads this map. The box size is ignored,
        // which fits the agent radius of 0: a cell depends on its own square alone.
        navigation.BlockedQuery = (centre, _) => blocked[(int)MathF.Floor(centre.Z) * Side + (int)MathF.Floor(centre.X)];
        var area = engine.Add(new GameObject("Area")).AddComponent<NavArea>();
        area.Transform.Position = new Vector3(Side / 2f, 1, Side / 2f);
        area.size = new Vector3(Side, 2, Side);
        area.agentRadius = 0f;
        var grid = navigation.Grids[0];
        var path = new List<Vector3>();

        for (var q = 0; q < 60; q++)
        {
            int from, to;
            do { from = random.Next(blocked.Length); } while (blocked[from]);
            do { to = random.Next(blocked.Length); } while (blocked[to]);
            // Index 65, for example, is x 5, z 2, with its centre at (5.5, 2.5).
            var a = new Vector3(from % Side + 0.5f, 0, from / Side + 0.5f);
            var b = new Vector3(to % Side + 0.5f, 0, to / Side + 0.5f);
            var shortest = ShortestCost(blocked, from, to);

            var found = navigation.FindPath(a, b, path);

            Assert.Equal(shortest.HasValue, found);
            if (!found) continue;
            var length = 0f;
            for (var i = 1; i < path.Count; i++)
            {
                Assert.True(grid.LineOfSight(path[i - 1], path[i]), $"query {q}: segment {i} crosses a closed cell");
                length += Vector3.Distance(path[i - 1], path[i]);
            }
            // Only an upper bound, as straight segments may beat the eight-way search: 2 across
            // and 1 up costs 2.414 in steps but 2.236 directly. The slack absorbs float rounding.
            Assert.True(length <= shortest!.Value * 1.001f + 1e-3f, $"query {q}: {length} is longer than the shortest {shortest}");
        }
    }

    /// <summary>Dijkstra over eight neighbours without corner cutting; null when unreachable.</summary>
    private static float? ShortestCost(bool[] blocked, int from, int to)
    {
        // Bounds come first; otherwise x -1 in row 2 would read index 59, the last cell of row 1.
        bool Open(int x, int z) => x >= 0 && z >= 0 && x < Side && z < Side && !blocked[z * Side + x];
        var cost = Enumerable.Repeat(float.MaxValue, blocked.Length).ToArray();
        var queue = new PriorityQueue<int, float>();
        cost[from] = 0;
        queue.Enqueue(from, 0);
        while (queue.TryDequeue(out var node, out var c))
        {
            // A cell is queued again whenever a cheaper way turns up, so older, dearer entries are
            // skipped here.
            if (c > cost[node]) continue;
            // Step costs are positive, so the first current entry taken for the goal is already
            // the cheapest.
            if (node == to) return c;
            int x = node % Side, z = node / Side;
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !Open(x + dx, z + dz)) continue;
                    // A diagonal step needs both cells beside it open, or the search would slip
                    // between blocks touching at a corner.
                    if (dx != 0 && dz != 0 && (!Open(x + dx, z) || !Open(x, z + dz))) continue;
                    var next = (z + dz) * Side + x + dx;
                    var total = c + (dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1f);
                    if (total >= cost[next]) continue;
                    cost[next] = total;
                    queue.Enqueue(next, total);
                }
        }
        return null;
    }
}
