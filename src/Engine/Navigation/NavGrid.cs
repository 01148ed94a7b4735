using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A walkable grid on the x-z plane. Each cell holds one area index (0..31) or none, and a height. A path query
/// runs A* over eight neighbours without cutting corners past cells the mask excludes, then pulls the cell chain
/// tight by line of sight. Queries are answered on the main thread; the search buffers are reused between queries.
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

    private static readonly float Diagonal = MathF.Sqrt(2f);

    private static readonly (int Dx, int Dz, float Cost)[] Neighbours =
    [
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, MathF.Sqrt(2f)), (1, -1, MathF.Sqrt(2f)), (-1, 1, MathF.Sqrt(2f)), (-1, -1, MathF.Sqrt(2f)),
    ];

    private readonly sbyte[] areas;
    private readonly float[] heights;
    private readonly float[] gScore;
    private readonly int[] cameFrom;
    private readonly int[] stamp;
    private readonly bool[] closed;
    private readonly OpenSet open = new();
    private readonly List<int> cellChain = [];
    private readonly List<Vector2> chainPoints = [];
    private readonly List<int> chainCells = [];
    private readonly Dictionary<int, int[]> regions = [];
    private int presentAreas;
    private int query;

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
        gScore = new float[n];
        cameFrom = new int[n];
        stamp = new int[n];
        closed = new bool[n];
    }

    public Vector2 Origin { get; }

    public int Width { get; }

    public int Depth { get; }

    public float CellSize { get; }

    /// <summary>How far a start point off the allowed areas may be moved onto the nearest allowed cell.</summary>
    public float SnapRadius { get; set; } = 1f;

    /// <summary>Changes whenever a cell changes.</summary>
    public int Version { get; private set; }

    /// <summary>Cells that the last query's A* expanded (for benchmarks and tests).</summary>
    public int LastExpandedCells { get; private set; }

    /// <summary>The cell chain of the last successful query, start cell first (for tests).</summary>
    public IReadOnlyList<int> LastCellPath => cellChain;

    public int GetArea(int x, int z) => InGrid(x, z) ? areas[z * Width + x] : NoArea;

    public float GetHeight(int x, int z) => InGrid(x, z) ? heights[z * Width + x] : 0f;

    public void SetCell(int x, int z, int area, float height = 0f)
    {
        if (!InGrid(x, z)) return;
        if (area < NoArea || area >= MaxAreas) throw new ArgumentOutOfRangeException(nameof(area), $"Area {area} is not 0..31 or none.");
        if (areas[z * Width + x] != area) regions.Clear();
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
        // Cells of different connected regions can never be joined, so such a query fails without a search.
        var region = Regions(areaMask);
        if (region[startCell] != region[goalCell]) return false;
        if (!Search(startCell, goalCell, areaMask)) return false;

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
    /// Labels the connected regions of the cells a mask allows (the moves of the search: eight neighbours, no corner
    /// cutting); kept per mask until a cell changes. Excluded cells get -1.
    /// </summary>
    private int[] Regions(int mask)
    {
        // Bits of areas the grid never had change nothing, so masks that differ only there share their labels.
        mask &= presentAreas;
        if (regions.TryGetValue(mask, out var labels)) return labels;
        if (regions.Count >= 32) regions.Clear();
        labels = new int[areas.Length];
        Array.Fill(labels, -1);
        var stack = new Stack<int>();
        var next = 0;
        for (var seed = 0; seed < labels.Length; seed++)
        {
            if (labels[seed] >= 0 || !Allowed(areas[seed], mask)) continue;
            labels[seed] = next;
            stack.Push(seed);
            while (stack.TryPop(out var cell))
            {
                var x = cell % Width;
                var z = cell / Width;
                foreach (var (dx, dz, _) in Neighbours)
                {
                    var nx = x + dx;
                    var nz = z + dz;
                    if (!AllowedCell(nx, nz, mask)) continue;
                    if (dx != 0 && dz != 0 && (!AllowedCell(x + dx, z, mask) || !AllowedCell(x, z + dz, mask))) continue;
                    var n = nz * Width + nx;
                    if (labels[n] >= 0) continue;
                    labels[n] = next;
                    stack.Push(n);
                }
            }
            next++;
        }
        regions[mask] = labels;
        return labels;
    }

    private bool Search(int start, int goal, int mask)
    {
        if (++query == int.MaxValue)
        {
            Array.Clear(stamp);
            query = 1;
        }
        open.Clear();
        var gx = goal % Width;
        var gz = goal / Width;
        Visit(start, 0f, -1);
        open.Push(start, Heuristic(start % Width, start / Width, gx, gz));
        while (open.TryPop(out var cell))
        {
            if (closed[cell]) continue;
            closed[cell] = true;
            LastExpandedCells++;
            if (cell == goal)
            {
                for (var c = goal; c >= 0; c = cameFrom[c]) cellChain.Add(c);
                cellChain.Reverse();
                return true;
            }
            var x = cell % Width;
            var z = cell / Width;
            var east = AllowedCell(x + 1, z, mask);
            var west = AllowedCell(x - 1, z, mask);
            var north = AllowedCell(x, z + 1, mask);
            var south = AllowedCell(x, z - 1, mask);
            if (east) Relax(cell, cell + 1, x + 1, z, 1f, gx, gz);
            if (west) Relax(cell, cell - 1, x - 1, z, 1f, gx, gz);
            if (north) Relax(cell, cell + Width, x, z + 1, 1f, gx, gz);
            if (south) Relax(cell, cell - Width, x, z - 1, 1f, gx, gz);
            // No corner cutting: a diagonal step needs both cells beside it.
            if (east && north && AllowedCell(x + 1, z + 1, mask)) Relax(cell, cell + Width + 1, x + 1, z + 1, Diagonal, gx, gz);
            if (east && south && AllowedCell(x + 1, z - 1, mask)) Relax(cell, cell - Width + 1, x + 1, z - 1, Diagonal, gx, gz);
            if (west && north && AllowedCell(x - 1, z + 1, mask)) Relax(cell, cell + Width - 1, x - 1, z + 1, Diagonal, gx, gz);
            if (west && south && AllowedCell(x - 1, z - 1, mask)) Relax(cell, cell - Width - 1, x - 1, z - 1, Diagonal, gx, gz);
        }
        return false;
    }

    private void Relax(int from, int n, int nx, int nz, float cost, int gx, int gz)
    {
        var g = gScore[from] + cost;
        if (stamp[n] == query && (closed[n] || g >= gScore[n])) return;
        Visit(n, g, from);
        open.Push(n, g + Heuristic(nx, nz, gx, gz));
    }

    private void Visit(int cell, float g, int parent)
    {
        if (stamp[cell] != query)
        {
            stamp[cell] = query;
            closed[cell] = false;
        }
        gScore[cell] = g;
        cameFrom[cell] = parent;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        // Octile distance, a hair under the true cost so that float rounding never makes it overestimate.
        return (Math.Max(dx, dz) + (MathF.Sqrt(2f) - 1f) * Math.Min(dx, dz)) * 0.99999f;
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

    /// <summary>A binary min-heap of cells by estimated total cost; stale entries are skipped when popped.</summary>
    private sealed class OpenSet
    {
        private (float Key, int Cell)[] items = new (float, int)[256];
        private int count;

        public void Clear() => count = 0;

        public void Push(int cell, float key)
        {
            if (count == items.Length) Array.Resize(ref items, count * 2);
            var i = count++;
            while (i > 0)
            {
                var parent = (i - 1) >> 1;
                if (items[parent].Key <= key) break;
                items[i] = items[parent];
                i = parent;
            }
            items[i] = (key, cell);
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
                if (child + 1 < count && items[child + 1].Key < items[child].Key) child++;
                if (items[child].Key >= last.Key) break;
                items[i] = items[child];
                i = child;
            }
            items[i] = last;
            return true;
        }
    }
}
