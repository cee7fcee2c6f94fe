using System.Diagnostics;
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Navigation;

namespace Skychase.Bench;

/// <summary>
/// Path queries on a 256 x 256 grid of unit cells, a quarter of it covered by a city-like scatter of
/// blocks (fixed seed), each query running from one corner to the opposite one.
/// </summary>
public static class PathQueryFigures
{
    private const int Side = 256;
    private const int WarmUpQueries = 400;
    private const int MeasuredQueries = 400;

    /// <summary>Mean milliseconds per path query (search and smoothing), after a warm-up.</summary>
    public static double MeasureMilliseconds()
    {
        var blocked = ScatterBlocks(new Random(7), coverage: 0.25);
        var engine = new Engine(new EngineOptions { Seed = 1, DataDirectory = Path.GetTempPath() });
        var navigation = engine.GetSystem<NavigationSystem>();
        navigation.BlockedQuery = (centre, _) =>
        {
            var x = (int)MathF.Floor(centre.X + Side / 2f);
            var z = (int)MathF.Floor(centre.Z + Side / 2f);
            return blocked[z * Side + x];
        };
        var area = engine.Add(new GameObject("Area")).AddComponent<NavArea>();
        area.size = new Vector3(Side, 4, Side);
        area.agentRadius = 0f;
        navigation.Rebake();

        const float edge = Side / 2f - 1.5f;
        Vector3[] corners = { new(-edge, 0, -edge), new(edge, 0, edge), new(edge, 0, -edge), new(-edge, 0, edge) };
        var path = new List<Vector3>(512);
        var found = 0;
        for (var i = 0; i < WarmUpQueries; i++) Query(navigation, corners, i, path);

        var clock = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredQueries; i++)
            if (Query(navigation, corners, i, path)) found++;
        clock.Stop();
        if (found != MeasuredQueries) throw new InvalidOperationException($"Only {found} of {MeasuredQueries} corner-to-corner queries found a path.");
        return clock.Elapsed.TotalMilliseconds / MeasuredQueries;
    }

    // Corner pairs in turn: each diagonal, both ways.
    private static bool Query(NavigationSystem navigation, Vector3[] corners, int i, List<Vector3> path)
    {
        var pair = i % 4;
        var from = corners[pair switch { 0 => 0, 1 => 1, 2 => 2, _ => 3 }];
        var to = corners[pair switch { 0 => 1, 1 => 0, 2 => 3, _ => 2 }];
        return navigation.FindPath(from, to, path);
    }

    /// <summary>Blocks of 2 to 12 cells a side until the wanted share is covered, the corners left open.</summary>
    private static bool[] ScatterBlocks(Random random, double coverage)
    {
        var cells = new bool[Side * Side];
        var covered = 0;
        while (covered < coverage * cells.Length)
        {
            var w = random.Next(2, 13);
            var d = random.Next(2, 13);
            var x0 = random.Next(0, Side - w);
            var z0 = random.Next(0, Side - d);
            for (var z = z0; z < z0 + d; z++)
                for (var x = x0; x < x0 + w; x++)
                {
                    var nearCorner = (x < 8 || x >= Side - 8) && (z < 8 || z >= Side - 8);
                    if (nearCorner || cells[z * Side + x]) continue;
                    cells[z * Side + x] = true;
                    covered++;
                }
        }
        return cells;
    }
}
