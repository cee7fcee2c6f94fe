using System.Numerics;

namespace Skychase.Platform.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/>: eight neighbours, no cutting past a closed cell's corner, the
/// octile distance as heuristic, then string pulling so the path is a few straight segments. On
/// grids without height steps it expands jump points (the cells where an optimal way can branch)
/// instead of every neighbour: the same shortest paths, a fraction of the open-list work. The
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

    private Node[] nodes = Array.Empty<Node>();
    private int stamp;
    private OpenEntry[] heap = new OpenEntry[1024];
    private int heapCount;
    private readonly List<int> cells = new(256);

    /// <summary>Everything the search keeps about a cell, together so that a visit touches one cache line.</summary>
    private struct Node
    {
        public float Cost;
        public int Parent;
        /// <summary>The search that last reached the cell; older values mean "not seen yet".</summary>
        public int Seen;
        public int Closed;
    }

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
        // PERF: the hot loop of navigation; arrays only, no allocation, one struct per cell.
        EnsureCapacity(grid.CellCount);
        NextStamp();
        cells.Clear();
        heapCount = 0;
        this.grid = grid;
        open = grid.PassableCells;
        rowBits = grid.RowBits;
        columnBits = grid.ColumnBits;
        rowWords = grid.RowWords;
        columnWords = grid.ColumnWords;
        width = grid.Width;
        depth = grid.Depth;
        goalNode = goal;
        goalX = goal % width;
        goalZ = goal / width;
        nodes[start] = new Node { Cost = 0f, Parent = -1, Seen = stamp };
        Push(Heuristic(start % width, start / width), start);

        // Jump points need every move to cost the same wherever it is made; ledges between cells break
        // that, so grids with height steps are searched cell by cell.
        var jump = !grid.HasSteps;
        while (heapCount > 0)
        {
            var node = Pop();
            ref var here = ref nodes[node];
            if (here.Closed == stamp) continue;
            here.Closed = stamp;
            if (node == goal)
            {
                for (var n = goal; n >= 0; n = nodes[n].Parent) cells.Add(n);
                cells.Reverse();
                return true;
            }
            if (jump) ExpandJumpPoints(node);
            else ExpandNeighbours(node);
        }
        return false;
    }

    // The grid being searched, held for the expansion helpers.
    private NavGrid? grid;
    private bool[] open = Array.Empty<bool>();
    private ulong[] rowBits = Array.Empty<ulong>(), columnBits = Array.Empty<ulong>();
    private int rowWords, columnWords;
    private int width, depth, goalNode, goalX, goalZ;

    private bool Open(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && open[z * width + x];

    /// <summary>A diagonal move is allowed only with both cells beside it open (no corner cutting).</summary>
    private bool CanMove(int x, int z, int dx, int dz) =>
        Open(x + dx, z + dz) && (dx == 0 || dz == 0 || (Open(x + dx, z) && Open(x, z + dz)));

    private void ExpandNeighbours(int node)
    {
        var x = node % width;
        var z = node / width;
        for (var d = 0; d < 8; d++)
        {
            var dx = OffsetX[d];
            var dz = OffsetZ[d];
            if (!CanMove(x, z, dx, dz)) continue;
            var next = (z + dz) * width + x + dx;
            if (!grid!.CanStep(node, next)) continue;
            Reach(node, next, x + dx, z + dz, d >= 4 ? Diagonal : 1f);
        }
    }

    /// <summary>
    /// Jump-point expansion: from a node, follow only the directions an optimal path can take on from
    /// it (the way it came, plus the sides that a wall behind it opened), skipping ahead to the next
    /// cell where the way branches.
    /// </summary>
    private void ExpandJumpPoints(int node)
    {
        var x = node % width;
        var z = node / width;
        var parent = nodes[node].Parent;
        if (parent < 0)
        {
            for (var d = 0; d < 8; d++) JumpFrom(node, x, z, OffsetX[d], OffsetZ[d]);
            return;
        }
        var dx = Math.Sign(x - parent % width);
        var dz = Math.Sign(z - parent / width);
        if (dx != 0 && dz != 0)
        {
            JumpFrom(node, x, z, dx, 0);
            JumpFrom(node, x, z, 0, dz);
            JumpFrom(node, x, z, dx, dz);
        }
        else if (dx != 0)
        {
            JumpFrom(node, x, z, dx, 0);
            for (var side = -1; side <= 1; side += 2)
                if (Open(x, z + side) && !Open(x - dx, z + side))
                {
                    JumpFrom(node, x, z, 0, side);
                    JumpFrom(node, x, z, dx, side);
                }
        }
        else
        {
            JumpFrom(node, x, z, 0, dz);
            for (var side = -1; side <= 1; side += 2)
                if (Open(x + side, z) && !Open(x + side, z - dz))
                {
                    JumpFrom(node, x, z, side, 0);
                    JumpFrom(node, x, z, side, dz);
                }
        }
    }

    private void JumpFrom(int node, int x, int z, int dx, int dz)
    {
        var found = Jump(x, z, dx, dz);
        if (found < 0) return;
        var fx = found % width;
        var fz = found / width;
        Reach(node, found, fx, fz, Octile(Math.Abs(fx - x), Math.Abs(fz - z)));
    }

    /// <summary>The next jump point from (x, z) going (dx, dz), or -1 where the way ends first.</summary>
    private int Jump(int x, int z, int dx, int dz)
    {
        if (dx == 0 || dz == 0) return StraightJump(x, z, dx, dz);
        while (true)
        {
            if (!CanMove(x, z, dx, dz)) return -1;
            x += dx;
            z += dz;
            var index = z * width + x;
            if (index == goalNode) return index;
            if (StraightJump(x, z, dx, 0) >= 0 || StraightJump(x, z, 0, dz) >= 0) return index;
        }
    }

    /// <summary>
    /// The next jump point along a row or a column: the first cell from (x, z) going (dx, dz) with a
    /// forced neighbour (open beside it where the cell before it is closed beside it), the goal if it
    /// comes first, or -1 where a closed cell comes first. Scans the grid's bits a word at a time.
    /// </summary>
    private int StraightJump(int x, int z, int dx, int dz)
    {
        var alongRow = dz == 0;
        var at = alongRow ? x : z;
        var line = alongRow ? z : x;
        var lines = alongRow ? depth : width;
        var words = alongRow ? rowWords : columnWords;
        var bits = alongRow ? rowBits : columnBits;
        var here = bits.AsSpan(line * words, words);
        var before = line > 0 ? bits.AsSpan((line - 1) * words, words) : default;
        var after = line + 1 < lines ? bits.AsSpan((line + 1) * words, words) : default;
        var step = dx + dz;
        var stop = step > 0 ? ScanUp(here, before, after, at) : ScanDown(here, before, after, at);
        var (goalAt, goalLine) = alongRow ? (goalX, goalZ) : (goalZ, goalX);
        if (goalLine == line && (goalAt - at) * step > 0 && (stop.At - goalAt) * step >= 0) return goalNode;
        if (stop.Closed) return -1;
        return alongRow ? line * width + stop.At : stop.At * width + line;
    }

    private readonly record struct Stop(int At, bool Closed);

    /// <summary>Going up a line from <paramref name="at"/> (not itself): the first closed cell (or the line's end), or open cell with a forced neighbour.</summary>
    private static Stop ScanUp(ReadOnlySpan<ulong> here, ReadOnlySpan<ulong> before, ReadOnlySpan<ulong> after, int at)
    {
        var from = at + 1;
        for (var w = from >> 6; w < here.Length; w++)
        {
            var open = here[w];
            var stops = ~open | ForcedUp(before, w) | ForcedUp(after, w);
            if (w == from >> 6) stops &= ~0UL << (from & 63);
            if (stops == 0) continue;
            var bit = BitOperations.TrailingZeroCount(stops);
            return new Stop((w << 6) + bit, (open >> bit & 1) == 0);
        }
        return new Stop(here.Length << 6, true);
    }

    /// <summary>Going down a line from <paramref name="at"/> (not itself), as <see cref="ScanUp"/>.</summary>
    private static Stop ScanDown(ReadOnlySpan<ulong> here, ReadOnlySpan<ulong> before, ReadOnlySpan<ulong> after, int at)
    {
        var from = at - 1;
        for (var w = from >> 6; w >= 0 && from >= 0; w--)
        {
            var open = here[w];
            var stops = ~open | ForcedDown(before, w) | ForcedDown(after, w);
            if (w == from >> 6) stops &= (2UL << (from & 63)) - 1;
            if (stops == 0) continue;
            var bit = 63 - BitOperations.LeadingZeroCount(stops);
            return new Stop((w << 6) + bit, (open >> bit & 1) == 0);
        }
        return new Stop(-1, true);
    }

    /// <summary>Cells of the side line open where the one before them (going up) is closed; none beside the grid's edge.</summary>
    private static ulong ForcedUp(ReadOnlySpan<ulong> side, int w)
    {
        if (side.IsEmpty) return 0;
        var open = side[w];
        var previous = open << 1 | (w > 0 ? side[w - 1] >> 63 : 0);
        return open & ~previous;
    }

    /// <summary>The same going down: open where the one after them is closed.</summary>
    private static ulong ForcedDown(ReadOnlySpan<ulong> side, int w)
    {
        if (side.IsEmpty) return 0;
        var open = side[w];
        var next = open >> 1 | (w + 1 < side.Length ? side[w + 1] << 63 : 0);
        return open & ~next;
    }

    private void Reach(int from, int next, int nx, int nz, float step)
    {
        ref var there = ref nodes[next];
        if (there.Closed == stamp) return;
        var total = nodes[from].Cost + step;
        if (there.Seen == stamp && total >= there.Cost) return;
        there.Seen = stamp;
        there.Cost = total;
        there.Parent = from;
        Push(total + Heuristic(nx, nz), next);
    }

    private static float Octile(int dx, int dz) => Math.Max(dx, dz) - Math.Min(dx, dz) + Diagonal * Math.Min(dx, dz);

    private float Heuristic(int x, int z) => Octile(Math.Abs(x - goalX), Math.Abs(z - goalZ)) * HeuristicWeight;

    private void EnsureCapacity(int count)
    {
        if (nodes.Length >= count) return;
        nodes = new Node[count];
        stamp = 0;
    }

    private void NextStamp()
    {
        if (stamp == int.MaxValue)
        {
            Array.Clear(nodes);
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
