using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A walkable grid on the x-z plane. Each cell holds one area index (0..31) or none, and a height. A path query
/// finds a shortest chain of cells over eight neighbours without cutting corners past cells the mask excludes, then
/// pulls it tight by line of sight. What a query prepares for its mask (the allowed cells as bits, the connected
/// regions) is kept for the mask's later queries and follows every changed cell. Queries are answered on the main
/// thread; the search buffers are reused between queries.
/// </summary>
public sealed class NavGrid
{
    /// <summary>A cell that belongs to no area and is never walkable.</summary>
    public const int NoArea = -1;

    /// <summary>Every area allowed.</summary>
    public const int AllAreas = -1;

    public const int MaxAreas = 32;

    // A target on the shared edge of two cells belongs to both; this tolerance keeps it on the allowed side.
    private const float EdgeTolerance = 1e-3f;

    private const long Side = 1_000_000;
    private const long Diagonal = 1_414_214;

    private readonly sbyte[] areas;
    private readonly float[] heights;
    private readonly long[] gScore;
    private readonly int[] cameFrom;
    private readonly int[] state;
    private readonly OpenSet open = new();
    private readonly List<int> cellChain = [];
    private readonly List<Vector2> chainPoints = [];
    private readonly List<int> chainCells = [];
    private readonly NavRegions regions;
    private readonly NavMaskBits?[] areaBits = new NavMaskBits?[MaxAreas];
    private readonly Dictionary<int, NavMaskBits> maskBits = [];
    private NavMaskBits bits = null!;
    private int presentAreas;
    private int query;
    private int goalX;
    private int goalZ;

    /// <param name="origin">World x and z of the grid's minimum corner.</param>
    public NavGrid(Vector2 origin, int width, int depth, float cellSize = 0.25f)
    {
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A grid needs at least one cell.");
        if (!(cellSize > 0) || float.IsInfinity(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        if ((long)width * depth > 16_000_000) throw new ArgumentOutOfRangeException(nameof(width), "The grid is too large.");
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        var n = width * depth;
        areas = new sbyte[n];
        Array.Fill(areas, (sbyte)NoArea);
        heights = new float[n];
        gScore = new long[n];
        cameFrom = new int[n];
        state = new int[n];
        // Large arrays come from the system untouched; writing them now takes their first-use cost here, where the
        // grid is built, rather than in the first queries.
        gScore.AsSpan().Fill(0);
        cameFrom.AsSpan().Fill(-1);
        state.AsSpan().Fill(0);
        regions = new NavRegions(width, depth);
    }

    public Vector2 Origin { get; }

    public int Width { get; }

    public int Depth { get; }

    public float CellSize { get; }

    /// <summary>How far a start point off the allowed areas may be moved onto the nearest allowed cell.</summary>
    public float SnapRadius { get; set; } = 1f;

    /// <summary>Changes whenever a cell changes.</summary>
    public int Version { get; private set; }

    /// <summary>Jump points that the last query's search expanded (for benchmarks).</summary>
    public int LastExpandedCells { get; private set; }

    /// <summary>The cell chain of the last successful query, start cell first (for tests).</summary>
    public IReadOnlyList<int> LastCellPath => cellChain;

    public int GetArea(int x, int z) => InGrid(x, z) ? areas[z * Width + x] : NoArea;

    public float GetHeight(int x, int z) => InGrid(x, z) ? heights[z * Width + x] : 0f;

    public void SetCell(int x, int z, int area, float height = 0f)
    {
        if (!InGrid(x, z)) return;
        if (area < NoArea || area >= MaxAreas) throw new ArgumentOutOfRangeException(nameof(area), $"Area {area} is not 0..31 or none.");
        var old = areas[z * Width + x];
        if (old != area)
        {
            regions.CellChanged(z);
            if (old >= 0) areaBits[old]!.Set(x, z, false);
            if (area >= 0) (areaBits[area] ??= new NavMaskBits(Width, Depth)).Set(x, z, true);
            foreach (var (mask, cells) in maskBits) cells.Set(x, z, Allowed(area, mask));
        }
        if (area >= 0) presentAreas |= 1 << area;
        Version++;
        areas[z * Width + x] = (sbyte)area;
        heights[z * Width + x] = height;
    }

    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    /// <summary>The cell that contains a world point (x and z), which may lie outside the grid.</summary>
    public (int X, int Z) CellOf(Vector3 world) => CellOf(new Vector2(world.X, world.Z));

    public (int X, int Z) CellOf(Vector2 xz) =>
        ((int)MathF.Floor((xz.X - Origin.X) / CellSize), (int)MathF.Floor((xz.Y - Origin.Y) / CellSize));

    public Vector2 CellCentre(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (z + 0.5f) * CellSize);

    /// <summary>Fills every cell whose centre lies in the axis-aligned x-z rectangle.</summary>
    public void FillRect(Vector2 min, Vector2 max, int area, float height = 0f) =>
        FillPolygon([min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)], area, height);

    /// <summary>Fills every cell whose centre lies inside the x-z polygon (even-odd rule); later fills win.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> polygon, int area, float height = 0f)
    {
        if (polygon.Length < 3) return;
        var min = polygon[0];
        var max = polygon[0];
        foreach (var p in polygon)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var (x0, z0) = CellOf(min);
        var (x1, z1) = CellOf(max);
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, Width - 1);
        z1 = Math.Min(z1, Depth - 1);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                if (Contains(polygon, CellCentre(x, z))) SetCell(x, z, area, height);
    }

    /// <summary>
    /// Finds a path over the areas whose bits are set in <paramref name="areaMask"/> (bit i allows area i; -1 allows
    /// all). The corners run from <paramref name="from"/> itself to <paramref name="to"/> itself. A start off the allowed
    /// areas moves onto the nearest allowed cell within <see cref="SnapRadius"/>; a target off them, or one that cannot
    /// be reached, fails: the path is cleared and false returned, never a partial path.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        cellChain.Clear();
        LastExpandedCells = 0;
        if (!IsFinite(from) || !IsFinite(to)) return false;
        var fromXz = new Vector2(from.X, from.Z);
        var toXz = new Vector2(to.X, to.Z);
        var startCell = NearestAllowedCell(fromXz, areaMask, SnapRadius);
        var goalCell = NearestAllowedCell(toXz, areaMask, EdgeTolerance);
        if (startCell < 0 || goalCell < 0) return false;
        // Cells of different connected regions can never be joined, so such a query fails without a search. Bits of
        // areas the grid never had change nothing, so masks that differ only there share their regions.
        if (!regions.Connected(areas, areaMask & presentAreas, startCell, goalCell)) return false;
        if (!Search(startCell, goalCell, areaMask & presentAreas)) return false;

        var startPoint = ClosestPointInCell(startCell, fromXz);
        var corners = new List<Vector3> { from };
        var snapped = Vector2.DistanceSquared(startPoint, fromXz) > 0f;
        if (snapped) corners.Add(new Vector3(startPoint.X, heights[startCell], startPoint.Y));
        PullString(startPoint, toXz, areaMask, corners);
        corners.Add(to);
        path.Set(corners);
        return true;
    }

    /// <summary>Whether a cell's area is allowed by the mask.</summary>
    public bool IsAllowed(int x, int z, int areaMask) => InGrid(x, z) && Allowed(areas[z * Width + x], areaMask);

    private static bool Allowed(int area, int mask) => area >= 0 && ((mask >> area) & 1) != 0;

    private bool AllowedCell(int x, int z, int mask) => (uint)x < (uint)Width && (uint)z < (uint)Depth &&
                                                         Allowed(areas[z * Width + x], mask);

    private int NearestAllowedCell(Vector2 p, int mask, float radius)
    {
        var (cx, cz) = CellOf(p);
        if (AllowedCell(cx, cz, mask)) return cz * Width + cx;
        var reach = (int)MathF.Ceiling(radius / CellSize);
        var best = -1;
        var bestDistance = radius * radius;
        for (var z = Math.Max(cz - reach, 0); z <= Math.Min(cz + reach, Depth - 1); z++)
            for (var x = Math.Max(cx - reach, 0); x <= Math.Min(cx + reach, Width - 1); x++)
            {
                if (!Allowed(areas[z * Width + x], mask)) continue;
                var d = Vector2.DistanceSquared(ClosestPointInCell(z * Width + x, p), p);
                if (d <= bestDistance && (best < 0 || d < bestDistance))
                {
                    best = z * Width + x;
                    bestDistance = d;
                }
            }
        return best;
    }

    private Vector2 ClosestPointInCell(int cell, Vector2 p)
    {
        var x = cell % Width;
        var z = cell / Width;
        var min = new Vector2(Origin.X + x * CellSize, Origin.Y + z * CellSize);
        return Vector2.Clamp(p, min, min + new Vector2(CellSize));
    }

    /// <summary>
    /// A* over jump points. Moves go to the eight neighbours, a diagonal one only between two allowed side cells, so on
    /// open ground most cells lie on one of many equal shortest paths; the search jumps along straight and diagonal
    /// lines instead and stops only where a path can turn (where a blocked cell behind opens beside the line), so its
    /// open list holds turning points, not every cell. Costs are whole numbers (a side step 1 000 000, a diagonal one
    /// 1 414 214), which keeps the octile estimate exact, and among entries of equal estimate the one farther from the
    /// start goes first. The cell chain between the turning points is filled in at the end.
    /// </summary>
    private bool Search(int start, int goal, int mask)
    {
        // Cell states are 2 x query (seen) and 2 x query + 1 (closed); older values mean unseen in this query.
        if (++query >= int.MaxValue / 2)
        {
            Array.Clear(state);
            query = 1;
        }
        bits = BitsFor(mask);
        var seen = query * 2;
        var done = seen + 1;
        open.Clear();
        goalX = goal % Width;
        goalZ = goal / Width;
        state[start] = seen;
        gScore[start] = 0;
        cameFrom[start] = -1;
        open.Push(start, Heuristic(start % Width - goalX, start / Width - goalZ), 0);
        while (open.TryPop(out var cell))
        {
            if (state[cell] == done) continue;
            state[cell] = done;
            LastExpandedCells++;
            if (cell == goal)
            {
                FillChain(goal);
                return true;
            }
            var x = cell % Width;
            var z = cell / Width;
            var parent = cameFrom[cell];
            if (parent < 0)
            {
                for (var dx = -1; dx <= 1; dx++)
                    for (var dz = -1; dz <= 1; dz++)
                        if (dx != 0 || dz != 0) Jump(cell, x, z, dx, dz, seen);
                continue;
            }
            var px = Math.Sign(x - parent % Width);
            var pz = Math.Sign(z - parent / Width);
            if (px != 0 && pz != 0)
            {
                Jump(cell, x, z, px, 0, seen);
                Jump(cell, x, z, 0, pz, seen);
                Jump(cell, x, z, px, pz, seen);
            }
            else
            {
                Jump(cell, x, z, px, pz, seen);
                // Where the cell behind on one side is blocked and the cell beside is open, the way to that side (and
                // on diagonally) leads through here.
                for (var side = -1; side <= 1; side += 2)
                {
                    var (sx, sz) = px != 0 ? (0, side) : (side, 0);
                    if (Open(x + sx, z + sz) && !Open(x + sx - px, z + sz - pz))
                    {
                        Jump(cell, x, z, sx, sz, seen);
                        Jump(cell, x, z, px + sx, pz + sz, seen);
                    }
                }
            }
        }
        return false;
    }

    /// <summary>Follows one direction from a cell to the next jump point, if any, and offers it to the open list.</summary>
    private void Jump(int from, int x, int z, int dx, int dz, int seen)
    {
        var steps = dx != 0 && dz != 0 ? JumpDiagonal(x, z, dx, dz) : bits.Scan(x, z, dx, dz, goalX, goalZ);
        if (steps <= 0) return;
        var nx = x + dx * steps;
        var nz = z + dz * steps;
        var n = nz * Width + nx;
        var g = gScore[from] + steps * (dx != 0 && dz != 0 ? Diagonal : Side);
        var s = state[n];
        if (s == seen + 1 || (s == seen && g >= gScore[n])) return;
        state[n] = seen;
        gScore[n] = g;
        cameFrom[n] = from;
        open.Push(n, g + Heuristic(nx - goalX, nz - goalZ), g);
    }

    /// <summary>Steps diagonally; a cell is a jump point when a straight line from it along either side finds one.</summary>
    private int JumpDiagonal(int x, int z, int dx, int dz)
    {
        for (var steps = 1; ; steps++)
        {
            if (!Open(x + dx, z) || !Open(x, z + dz)) return 0;
            x += dx;
            z += dz;
            if (!Open(x, z)) return 0;
            if (x == goalX && z == goalZ) return steps;
            if (bits.Scan(x, z, dx, 0, goalX, goalZ) > 0 || bits.Scan(x, z, 0, dz, goalX, goalZ) > 0) return steps;
        }
    }

    private bool Open(int x, int z) => bits.Open(x, z);

    /// <summary>The allowed cells of a mask as bits: made from the bits of its areas, then kept up with each cell.</summary>
    private NavMaskBits BitsFor(int mask)
    {
        if (maskBits.TryGetValue(mask, out var b)) return b;
        // A handful of masks is the usual; the cap bounds the memory a caller with ever new masks could hold.
        if (maskBits.Count >= 16) maskBits.Clear();
        b = new NavMaskBits(Width, Depth);
        for (var a = 0; a < MaxAreas; a++)
            if (((mask >> a) & 1) != 0 && areaBits[a] is { } cells) b.Add(cells);
        return maskBits[mask] = b;
    }

    /// <summary>The cell chain from the start to the goal, every cell between two jump points included.</summary>
    private void FillChain(int goal)
    {
        for (var c = goal; ; )
        {
            var parent = cameFrom[c];
            if (parent < 0)
            {
                cellChain.Add(c);
                break;
            }
            var dx = Math.Sign(parent % Width - c % Width);
            var dz = Math.Sign(parent / Width - c / Width);
            for (var k = c; k != parent; k += dz * Width + dx) cellChain.Add(k);
            c = parent;
        }
        cellChain.Reverse();
    }

    /// <summary>Octile distance over a cell offset, in the search's whole-number costs.</summary>
    private static long Heuristic(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return dx > dz ? dx * Side + dz * (Diagonal - Side) : dz * Side + dx * (Diagonal - Side);
    }

    /// <summary>
    /// Keeps only the cells where the chain turns, then walks them greedily: from each corner, the farthest point
    /// still in sight becomes the next corner. Corners sit on cell centres, half a cell clear of excluded cells.
    /// </summary>
    private void PullString(Vector2 start, Vector2 end, int mask, List<Vector3> corners)
    {
        chainPoints.Clear();
        chainCells.Clear();
        chainPoints.Add(start);
        chainCells.Add(cellChain[0]);
        for (var i = 1; i < cellChain.Count - 1; i++)
        {
            var c = cellChain[i];
            if (Direction(cellChain[i - 1], c) == Direction(c, cellChain[i + 1])) continue;
            chainPoints.Add(CellCentre(c % Width, c / Width));
            chainCells.Add(c);
        }
        chainPoints.Add(end);
        chainCells.Add(cellChain[^1]);

        var anchor = 0;
        var last = chainPoints.Count - 1;
        var i2 = 1;
        while (i2 < last)
        {
            if (InSight(chainPoints[anchor], chainCells[anchor], chainPoints[i2 + 1], mask))
            {
                i2++;
                continue;
            }
            var c = chainCells[i2];
            corners.Add(new Vector3(chainPoints[i2].X, heights[c], chainPoints[i2].Y));
            anchor = i2;
            i2 = anchor + 1;
        }
    }

    private int Direction(int a, int b)
    {
        var dx = b % Width - a % Width;
        var dz = b / Width - a / Width;
        return (dx + 1) * 3 + dz + 1;
    }

    /// <summary>
    /// Walks the cells that the segment crosses, from the cell of <paramref name="a"/> on; every one must be allowed,
    /// and where the segment passes exactly through a grid corner both cells beside it too.
    /// </summary>
    private bool InSight(Vector2 a, int cellA, Vector2 b, int mask)
    {
        var x = cellA % Width;
        var z = cellA / Width;
        var (tx, tz) = CellOf(b);
        var d = b - a;
        var stepX = Math.Sign(d.X);
        var stepZ = Math.Sign(d.Y);
        var tDeltaX = stepX != 0 ? CellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? CellSize / MathF.Abs(d.Y) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (Origin.X + (x + 1) * CellSize - a.X) / d.X
                  : stepX < 0 ? (Origin.X + x * CellSize - a.X) / d.X : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (Origin.Y + (z + 1) * CellSize - a.Y) / d.Y
                  : stepZ < 0 ? (Origin.Y + z * CellSize - a.Y) / d.Y : float.PositiveInfinity;
        // Walk until the segment's end; the last cell then holds b (on its edge at worst, which counts as in it).
        var limit = Math.Abs(tx - x) + Math.Abs(tz - z) + 4;
        for (var steps = 0; steps <= limit; steps++)
        {
            if (MathF.Min(tMaxX, tMaxZ) >= 1f - 1e-6f) return true;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (!AllowedCell(x + stepX, z, mask) || !AllowedCell(x, z + stepZ, mask)) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!AllowedCell(x, z, mask)) return false;
        }
        return false;
    }

    private static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// A binary min-heap of cells by estimated total cost, the larger cost so far first among equal estimates; stale
    /// entries are skipped when popped.
    /// </summary>
    private sealed class OpenSet
    {
        private (long Key, long G, int Cell)[] items = new (long, long, int)[256];
        private int count;

        public void Clear() => count = 0;

        public void Push(int cell, long key, long g)
        {
            if (count == items.Length) Array.Resize(ref items, count * 2);
            var i = count++;
            while (i > 0)
            {
                var parent = (i - 1) >> 1;
                if (!Before(key, g, items[parent].Key, items[parent].G)) break;
                items[i] = items[parent];
                i = parent;
            }
            items[i] = (key, g, cell);
        }

        public bool TryPop(out int cell)
        {
            if (count == 0)
            {
                cell = -1;
                return false;
            }
            cell = items[0].Cell;
            var last = items[--count];
            var i = 0;
            while (true)
            {
                var child = 2 * i + 1;
                if (child >= count) break;
                if (child + 1 < count && Before(items[child + 1].Key, items[child + 1].G, items[child].Key, items[child].G)) child++;
                if (!Before(items[child].Key, items[child].G, last.Key, last.G)) break;
                items[i] = items[child];
                i = child;
            }
            items[i] = last;
            return true;
        }

        private static bool Before(long key, long g, long otherKey, long otherG) => key < otherKey || (key == otherKey && g > otherG);
    }
}
