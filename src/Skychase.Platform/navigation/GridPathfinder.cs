using System.Numerics;

namespace Skychase.Platform.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/>: eight neighbours, no cutting past a closed cell's corner, the
/// octile distance as heuristic, then string pulling so the path is a few straight segments. The
/// node arrays and the open heap are kept between searches and only grow, and a search stamp stands
/// in for clearing them, so a search allocates nothing once the buffers fit the largest grid.
/// </summary>
public sealed class GridPathfinder
{
    private static readonly float Diagonal = MathF.Sqrt(2f);
    // Neighbour offsets: four straight moves first, then the four diagonals.
    private static readonly int[] OffsetX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] OffsetZ = { 0, 0, 1, -1, 1, -1, 1, -1 };
    // A hair above 1 breaks the many ties of grid costs toward the goal; paths stay within 0.1% of the shortest.
    private const float HeuristicWeight = 1.001f;

    private float[] cost = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();
    private int[] seen = Array.Empty<int>();
    private int[] closed = Array.Empty<int>();
    private int stamp;
    private OpenEntry[] heap = new OpenEntry[1024];
    private int heapCount;
    private readonly List<int> cells = new(256);

    private struct OpenEntry
    {
        public float Priority;
        public int Node;
    }

    /// <summary>
    /// Plans from <paramref name="from"/> to <paramref name="to"/> on <paramref name="grid"/> and writes
    /// the corners (both ends included, on the surface) into <paramref name="path"/>, which is cleared
    /// first. A start or goal on a closed cell moves to the nearest open one; a goal off the grid is
    /// taken to its edge. False, with an empty path, when the goal can't be reached.
    /// </summary>
    public bool FindPath(NavGrid grid, Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        grid.ClampToCell(from, out var sx, out var sz);
        grid.ClampToCell(to, out var gx, out var gz);
        var startOpen = grid.IsPassable(sx, sz);
        var goalOpen = grid.IsPassable(gx, gz);
        if (!startOpen && !grid.FindNearestPassable(sx, sz, out sx, out sz)) return false;
        if (!goalOpen && !grid.FindNearestPassable(gx, gz, out gx, out gz)) return false;

        if (!Search(grid, grid.Index(sx, sz), grid.Index(gx, gz))) return false;

        var start = new Vector3(from.X, grid.SurfaceHeight(from), from.Z);
        var goal = goalOpen && grid.TryGetCell(to, out _, out _) ? new Vector3(to.X, grid.SurfaceHeight(to), to.Z) : grid.CellCentre(gx, gz);
        path.Add(start);
        // Off the open cells (an obstacle appeared around the agent): first step onto the nearest open cell.
        var anchor = startOpen ? start : grid.CellCentre(sx, sz);
        if (!startOpen) path.Add(anchor);
        Smooth(grid, anchor, goal, path);
        return true;
    }

    /// <summary>String pulling: from each corner, go straight to the furthest cell of the route still in sight.</summary>
    private void Smooth(NavGrid grid, Vector3 anchor, Vector3 goal, List<Vector3> path)
    {
        var previous = anchor;
        for (var k = 1; k < cells.Count; k++)
        {
            var centre = CentreOf(grid, cells[k]);
            if (grid.LineOfSight(anchor, centre)) { previous = centre; continue; }
            if (previous != anchor)
            {
                path.Add(previous);
                anchor = previous;
            }
            previous = centre;
        }
        if (!grid.LineOfSight(anchor, goal) && cells.Count > 1) path.Add(previous);
        path.Add(goal);
    }

    private static Vector3 CentreOf(NavGrid grid, int index) => grid.CellCentre(index % grid.Width, index / grid.Width);

    private bool Search(NavGrid grid, int start, int goal)
    {
        // PERF: the hot loop of navigation; arrays only, no allocation.
        EnsureCapacity(grid.CellCount);
        NextStamp();
        cells.Clear();
        heapCount = 0;

        var width = grid.Width;
        var goalX = goal % width;
        var goalZ = goal / width;
        cost[start] = 0f;
        parent[start] = -1;
        seen[start] = stamp;
        Push(Heuristic(start % width, start / width, goalX, goalZ), start);

        while (heapCount > 0)
        {
            var node = Pop();
            if (closed[node] == stamp) continue;
            closed[node] = stamp;
            if (node == goal)
            {
                for (var n = goal; n >= 0; n = parent[n]) cells.Add(n);
                cells.Reverse();
                return true;
            }

            var x = node % width;
            var z = node / width;
            var here = cost[node];
            for (var d = 0; d < 8; d++)
            {
                var nx = x + OffsetX[d];
                var nz = z + OffsetZ[d];
                if (!grid.InBounds(nx, nz)) continue;
                var next = nz * width + nx;
                if (closed[next] == stamp || !grid.PassableAt(next) || !grid.CanStep(node, next)) continue;
                float step = 1f;
                if (d >= 4)
                {
                    // No corner cutting: both cells beside a diagonal move are open.
                    if (!grid.PassableAt(z * width + nx) || !grid.PassableAt(nz * width + x)) continue;
                    step = Diagonal;
                }
                var total = here + step;
                if (seen[next] == stamp && total >= cost[next]) continue;
                seen[next] = stamp;
                cost[next] = total;
                parent[next] = node;
                Push(total + Heuristic(nx, nz, goalX, goalZ), next);
            }
        }
        return false;
    }

    private static float Heuristic(int x, int z, int goalX, int goalZ)
    {
        var dx = Math.Abs(x - goalX);
        var dz = Math.Abs(z - goalZ);
        var straight = Math.Max(dx, dz) - Math.Min(dx, dz);
        return (straight + Diagonal * Math.Min(dx, dz)) * HeuristicWeight;
    }

    private void EnsureCapacity(int count)
    {
        if (cost.Length >= count) return;
        cost = new float[count];
        parent = new int[count];
        seen = new int[count];
        closed = new int[count];
        stamp = 0;
    }

    private void NextStamp()
    {
        if (stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 0;
        }
        stamp++;
    }

    // A binary min-heap on priority. A node whose cost improves is pushed again; the stale entry is
    // skipped when popped (closed already), which is cheaper than a decrease-key index.
    private void Push(float priority, int node)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (heap[up].Priority <= priority) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = new OpenEntry { Priority = priority, Node = node };
    }

    private int Pop()
    {
        var top = heap[0].Node;
        var last = heap[--heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heap[child + 1].Priority < heap[child].Priority) child++;
            if (heap[child].Priority >= last.Priority) break;
            heap[i] = heap[child];
            i = child;
        }
        heap[i] = last;
        return top;
    }
}
