using System.Numerics;

namespace Skychase.Platform.Navigation;

/// <summary>
/// The walkable grid of one navigation area: square cells over the area's axis-aligned box, each
/// with a surface height and two reasons to be closed: static geometry (found when baking) and the
/// obstacles standing on it now (a count, so overlapping obstacles open a cell only when the last
/// one leaves). A cell is closed to static geometry when an agent standing anywhere in it would
/// touch a solid collider, so paths through open cells keep agents clear of walls.
/// </summary>
public sealed class NavGrid
{
    private readonly float[] heights;
    private readonly bool[] solid;
    private readonly ushort[] carves;
    /// <summary>Open to agents now: not solid and not carved. Kept up to date so searches read one array.</summary>
    private readonly bool[] passable;
    /// <summary>
    /// The same, a bit a cell, by rows (bit x of row z's words) and by columns (bit z of column x's):
    /// a search scans a straight line 64 cells at a time. Bits past a line's end are 0 (closed).
    /// </summary>
    private readonly ulong[] rowBits, columnBits;
    /// <summary>Some cells stand higher than others; on flat ground the step checks are skipped.</summary>
    private bool hasSteps;

    private NavGrid(NavArea area, Vector3 min, Vector3 max, int width, int depth, float cellSize, float climb)
    {
        Area = area;
        Min = min;
        Max = max;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        Climb = climb;
        heights = new float[width * depth];
        solid = new bool[width * depth];
        carves = new ushort[width * depth];
        passable = new bool[width * depth];
        RowWords = (width + 63) >> 6;
        ColumnWords = (depth + 63) >> 6;
        rowBits = new ulong[depth * RowWords];
        columnBits = new ulong[width * ColumnWords];
    }

    public NavArea Area { get; }
    /// <summary>Lower corner of the area's box; cell (0, 0) starts here.</summary>
    public Vector3 Min { get; }
    public Vector3 Max { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    /// <summary>Greatest height difference an agent steps over between neighbouring cells.</summary>
    public float Climb { get; }
    public int CellCount => Width * Depth;

    /// <summary>Counts changes of which cells are open; agents compare it to notice a blocked path.</summary>
    public int Revision { get; private set; }

    /// <summary>
    /// Samples the area cell by cell. <paramref name="blocked"/> gets a box (centre, half extents) and
    /// says whether static geometry overlaps it; <paramref name="ground"/>, given a point at the top of
    /// the area, gives the height of the ground below it (null: no ground, the cell is closed). Without a
    /// ground query the ground is flat at the bottom of the area.
    /// </summary>
    internal static NavGrid Bake(NavArea area, Vector3 centre, Vector3 size, Func<Vector3, Vector3, bool>? blocked, Func<Vector3, float?>? ground, float? agentRadius = null, float? cells = null)
    {
        var cellSize = cells ?? area.cellSize;
        if (!(cellSize > 0f)) cellSize = 1f;
        var width = Math.Max(1, (int)MathF.Floor(size.X / cellSize + 1e-4f));
        var depth = Math.Max(1, (int)MathF.Floor(size.Z / cellSize + 1e-4f));
        // The cells are centred in the box when its size is not a whole number of cells.
        var min = new Vector3(centre.X - width * cellSize / 2f, centre.Y - size.Y / 2f, centre.Z - depth * cellSize / 2f);
        var max = new Vector3(centre.X + width * cellSize / 2f, centre.Y + size.Y / 2f, centre.Z + depth * cellSize / 2f);
        var climb = Math.Max(0f, area.stepHeight);
        var grid = new NavGrid(area, min, max, width, depth, cellSize, climb);

        var radius = Math.Max(0f, agentRadius ?? area.agentRadius);
        var clearance = Math.Max(area.agentHeight - climb, 0.01f);
        var half = new Vector3(cellSize / 2f + radius, clearance / 2f, cellSize / 2f + radius);
        for (var z = 0; z < depth; z++)
            for (var x = 0; x < width; x++)
            {
                var i = z * width + x;
                var cx = min.X + (x + 0.5f) * cellSize;
                var cz = min.Z + (z + 0.5f) * cellSize;
                float? h = ground == null ? min.Y : ground(new Vector3(cx, max.Y, cz));
                if (h is not { } height || height < min.Y - climb || height > max.Y)
                {
                    grid.solid[i] = true;
                    grid.heights[i] = min.Y;
                    continue;
                }
                grid.heights[i] = height;
                if (height != min.Y) grid.hasSteps = true;
                // The box starts a step above the ground, so the ground itself never closes a cell.
                grid.solid[i] = blocked != null && blocked(new Vector3(cx, height + climb + clearance / 2f, cz), half);
            }

        for (var i = 0; i < grid.passable.Length; i++) grid.SetPassable(i, !grid.solid[i]);
        return grid;
    }

    /// <summary>
    /// A copy of this grid in which the cells <paramref name="closed"/> names (by x, z) are closed to
    /// static geometry as well, and no obstacle stands: for a planner that knows more of the ground
    /// than the bake asked (where it ends, what it must keep away from). The copy's paths are planned
    /// by the same <see cref="GridPathfinder"/>.
    /// </summary>
    public NavGrid WithClosedCells(Func<int, int, bool> closed)
    {
        var copy = new NavGrid(Area, Min, Max, Width, Depth, CellSize, Climb) { hasSteps = hasSteps };
        Array.Copy(heights, copy.heights, heights.Length);
        for (var z = 0; z < Depth; z++)
            for (var x = 0; x < Width; x++)
            {
                var i = Index(x, z);
                copy.solid[i] = solid[i] || closed(x, z);
                copy.passable[i] = !copy.solid[i];
            }
        return copy;
    }

    public int Index(int x, int z) => z * Width + x;

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    /// <summary>The cell under a world point, when the point lies over the grid.</summary>
    public bool TryGetCell(Vector3 world, out int x, out int z)
    {
        x = (int)MathF.Floor((world.X - Min.X) / CellSize);
        z = (int)MathF.Floor((world.Z - Min.Z) / CellSize);
        return InBounds(x, z);
    }

    /// <summary>The cell nearest to a world point, clamped to the grid.</summary>
    public void ClampToCell(Vector3 world, out int x, out int z)
    {
        x = Math.Clamp((int)MathF.Floor((world.X - Min.X) / CellSize), 0, Width - 1);
        z = Math.Clamp((int)MathF.Floor((world.Z - Min.Z) / CellSize), 0, Depth - 1);
    }

    /// <summary>True when the point lies over the grid and within its box's height (with a tolerance above and below).</summary>
    public bool Covers(Vector3 world, float verticalTolerance) =>
        world.X >= Min.X && world.X < Max.X && world.Z >= Min.Z && world.Z < Max.Z &&
        world.Y >= Min.Y - verticalTolerance && world.Y <= Max.Y + verticalTolerance;

    /// <summary>Open to agents now (neither static geometry nor an obstacle).</summary>
    public bool IsPassable(int x, int z) => InBounds(x, z) && passable[Index(x, z)];

    /// <summary>Open as far as static geometry goes, whatever obstacles stand on it.</summary>
    public bool IsWalkableSurface(int x, int z) => InBounds(x, z) && !solid[Index(x, z)];

    public float HeightAt(int x, int z) => heights[Index(x, z)];

    public Vector3 CellCentre(int x, int z) =>
        new(Min.X + (x + 0.5f) * CellSize, heights[Index(x, z)], Min.Z + (z + 0.5f) * CellSize);

    /// <summary>
    /// Surface height under a world point: blended between the four nearest cell centres, leaving out
    /// neighbours more than a step away from the point's own cell (a ledge is not a slope).
    /// </summary>
    public float SurfaceHeight(Vector3 world)
    {
        ClampToCell(world, out var cx, out var cz);
        var own = heights[Index(cx, cz)];
        if (!hasSteps) return own;
        var gx = (world.X - Min.X) / CellSize - 0.5f;
        var gz = (world.Z - Min.Z) / CellSize - 0.5f;
        var x0 = (int)MathF.Floor(gx);
        var z0 = (int)MathF.Floor(gz);
        var tx = Math.Clamp(gx - x0, 0f, 1f);
        var tz = Math.Clamp(gz - z0, 0f, 1f);
        var h00 = NeighbourHeight(x0, z0, own);
        var h10 = NeighbourHeight(x0 + 1, z0, own);
        var h01 = NeighbourHeight(x0, z0 + 1, own);
        var h11 = NeighbourHeight(x0 + 1, z0 + 1, own);
        return (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
    }

    private float NeighbourHeight(int x, int z, float own)
    {
        if (!InBounds(x, z)) return own;
        var h = heights[Index(x, z)];
        return MathF.Abs(h - own) <= Climb ? h : own;
    }

    /// <summary>An agent may step between these two cells (no ledge higher than a step).</summary>
    internal bool CanStep(int from, int to) => !hasSteps || MathF.Abs(heights[from] - heights[to]) <= Climb;

    /// <summary>The open-cell map itself, for the search's inner loop.</summary>
    internal bool[] PassableCells => passable;

    /// <summary>The open cells a bit each, row by row (<see cref="RowWords"/> words a row) and column by column (<see cref="ColumnWords"/> a column).</summary>
    internal ulong[] RowBits => rowBits;
    internal ulong[] ColumnBits => columnBits;
    internal int RowWords { get; }
    internal int ColumnWords { get; }

    private void SetPassable(int index, bool open)
    {
        passable[index] = open;
        var x = index % Width;
        var z = index / Width;
        ref var row = ref rowBits[z * RowWords + (x >> 6)];
        ref var column = ref columnBits[x * ColumnWords + (z >> 6)];
        if (open)
        {
            row |= 1UL << x;
            column |= 1UL << z;
        }
        else
        {
            row &= ~(1UL << x);
            column &= ~(1UL << z);
        }
    }

    internal bool HasSteps => hasSteps;

    internal void Carve(int index)
    {
        if (carves[index]++ == 0 && !solid[index])
        {
            SetPassable(index, false);
            Revision++;
        }
    }

    internal void Uncarve(int index)
    {
        if (carves[index] == 0) return;
        if (--carves[index] == 0 && !solid[index])
        {
            SetPassable(index, true);
            Revision++;
        }
    }

    /// <summary>
    /// Whether an agent can walk the straight line between two world points: every cell the line
    /// crosses is open, no step between them is a ledge, and where the line passes exactly through a
    /// cell corner both cells beside the corner are open (no squeezing between diagonal blocks).
    /// </summary>
    public bool LineOfSight(Vector3 from, Vector3 to)
    {
        // PERF: runs many times per path (smoothing) and per frame for agents checking their path.
        var ax = (from.X - Min.X) / CellSize;
        var az = (from.Z - Min.Z) / CellSize;
        var bx = (to.X - Min.X) / CellSize;
        var bz = (to.Z - Min.Z) / CellSize;
        var x = (int)MathF.Floor(ax);
        var z = (int)MathF.Floor(az);
        var ex = (int)MathF.Floor(bx);
        var ez = (int)MathF.Floor(bz);
        if (!IsPassable(x, z) || !IsPassable(ex, ez)) return false;

        var dx = bx - ax;
        var dz = bz - az;
        var sx = Math.Sign(dx);
        var sz = Math.Sign(dz);
        var deltaX = dx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var deltaZ = dz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var maxX = dx > 0 ? (x + 1 - ax) * deltaX : dx < 0 ? (ax - x) * deltaX : float.PositiveInfinity;
        var maxZ = dz > 0 ? (z + 1 - az) * deltaZ : dz < 0 ? (az - z) * deltaZ : float.PositiveInfinity;

        var remaining = Math.Abs(ex - x) + Math.Abs(ez - z);
        var current = Index(x, z);
        while (remaining > 0)
        {
            if (MathF.Abs(maxX - maxZ) < 1e-5f)
            {
                if (!IsPassable(x + sx, z) || !IsPassable(x, z + sz)) return false;
                x += sx; z += sz;
                maxX += deltaX; maxZ += deltaZ;
                remaining -= 2;
            }
            else if (maxX < maxZ) { x += sx; maxX += deltaX; remaining--; }
            else { z += sz; maxZ += deltaZ; remaining--; }

            if (!InBounds(x, z)) return false;
            var next = Index(x, z);
            if (!passable[next] || !CanStep(current, next)) return false;
            current = next;
        }
        return true;
    }

    /// <summary>
    /// The open cell nearest to (x, z), searching outwards ring by ring; false when no cell of the
    /// grid is open.
    /// </summary>
    public bool FindNearestPassable(int x, int z, out int foundX, out int foundZ)
    {
        foundX = x; foundZ = z;
        if (IsPassable(x, z)) return true;
        var maxRing = Math.Max(Width, Depth);
        for (var r = 1; r <= maxRing; r++)
        {
            var best = float.MaxValue;
            for (var dz = -r; dz <= r; dz++)
            {
                // Only the ring's border: full rows at the top and bottom, two cells on the others.
                var stepX = dz == -r || dz == r ? 1 : 2 * r;
                for (var dx = -r; dx <= r; dx += stepX)
                {
                    if (!IsPassable(x + dx, z + dz)) continue;
                    var d = dx * dx + dz * dz;
                    if (d < best) { best = d; foundX = x + dx; foundZ = z + dz; }
                }
            }
            if (best < float.MaxValue) return true;
        }
        return false;
    }

    /// <summary>
    /// Adds to <paramref name="cells"/> the cells whose centres lie inside a box (world pose, half
    /// extents), grown by the area's agent radius so agents keep clear of it.
    /// </summary>
    internal void CollectFootprint(Vector3 centre, Quaternion rotation, Vector3 halfExtents, List<int> cells)
    {
        var radius = Math.Max(0f, Area.agentRadius);
        var grown = new Vector3(halfExtents.X + radius, halfExtents.Y, halfExtents.Z + radius);
        var inverse = Quaternion.Inverse(rotation);
        // World-space bounds of the turned box, to limit the cells tested (rows of m are the box's axes).
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var ax = MathF.Abs(m.M11) * grown.X + MathF.Abs(m.M21) * grown.Y + MathF.Abs(m.M31) * grown.Z;
        var ay = MathF.Abs(m.M12) * grown.X + MathF.Abs(m.M22) * grown.Y + MathF.Abs(m.M32) * grown.Z;
        var az = MathF.Abs(m.M13) * grown.X + MathF.Abs(m.M23) * grown.Y + MathF.Abs(m.M33) * grown.Z;
        if (centre.Y + ay < Min.Y || centre.Y - ay > Max.Y) return;

        var x0 = Math.Max(0, (int)MathF.Floor((centre.X - ax - Min.X) / CellSize));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor((centre.X + ax - Min.X) / CellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((centre.Z - az - Min.Z) / CellSize));
        var z1 = Math.Min(Depth - 1, (int)MathF.Floor((centre.Z + az - Min.Z) / CellSize));
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var cellCentre = new Vector3(Min.X + (x + 0.5f) * CellSize, centre.Y, Min.Z + (z + 0.5f) * CellSize);
                // Tested at the box's own height: obstacles stand upright, so that is their footprint.
                var local = Vector3.Transform(cellCentre - centre, inverse);
                if (MathF.Abs(local.X) <= grown.X && MathF.Abs(local.Z) <= grown.Z) cells.Add(Index(x, z));
            }
    }
}
