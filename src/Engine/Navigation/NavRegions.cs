using System.Runtime.CompilerServices;

namespace Engine.Navigation;

/// <summary>
/// The connected regions of a grid under each area mask, so that a query between regions fails without a search.
/// A diagonal step needs both cells beside it, so two cells are joined exactly when a chain of side-by-side allowed
/// cells joins them. Each row is read into runs (the stretches of one area along it) and the joins to the row below;
/// a mask's regions are then one union pass over the runs, not a fill over the cells. A changed cell makes only its
/// row be read again, with the joins on both sides of it, and the masks' regions be made again from the runs.
/// </summary>
internal sealed class NavRegions
{
    // Masks seen in one grid's life are few (the game builds a handful); the cap only bounds a pathological caller.
    private const int MaxMasks = 64;

    private readonly int width;
    private readonly int depth;
    private readonly Row[] rows;
    private readonly int[] runInRow;
    private readonly int[] rowFirst;
    private readonly Dictionary<int, int[]> byMask = [];
    private readonly List<int> dirty = [];
    private readonly bool[] isDirty;
    private sbyte[] runArea = new sbyte[256];
    private (int A, int B)[] joins = new (int, int)[512];
    private int runCount;
    private int joinCount;

    public NavRegions(int width, int depth)
    {
        this.width = width;
        this.depth = depth;
        rows = new Row[depth];
        for (var z = 0; z < depth; z++) rows[z] = new Row();
        runInRow = new int[width * depth];
        rowFirst = new int[depth];
        isDirty = new bool[depth];
        for (var z = 0; z < depth; z++) MarkDirty(z);
    }

    /// <summary>The runs of the whole grid as last read.</summary>
    public int RunCount => runCount;

    /// <summary>A cell of row <paramref name="z"/> changed its area.</summary>
    public void CellChanged(int z)
    {
        MarkDirty(z);
        byMask.Clear();
    }

    /// <summary>Whether two cells, both allowed by the mask, lie in one connected region of it.</summary>
    public bool Connected(ReadOnlySpan<sbyte> areas, int mask, int a, int b)
    {
        if (dirty.Count > 0) ReadDirtyRows(areas);
        var labels = LabelsFor(mask);
        var ra = labels[rowFirst[a / width] + runInRow[a]];
        return ra >= 0 && ra == labels[rowFirst[b / width] + runInRow[b]];
    }

    private void MarkDirty(int z)
    {
        if (isDirty[z]) return;
        isDirty[z] = true;
        dirty.Add(z);
    }

    // This and the reading below run once per mask or change, too seldom for the compiler to optimise them on its own.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[] LabelsFor(int mask)
    {
        if (byMask.TryGetValue(mask, out var labels)) return labels;
        if (byMask.Count >= MaxMasks) byMask.Clear();
        // Union-find over the runs: each allowed run starts as its own root, every join of two allowed runs merges
        // their sets, and each run finally points at its root.
        labels = new int[runCount];
        for (var r = 0; r < runCount; r++)
        {
            var area = runArea[r];
            labels[r] = area >= 0 && ((mask >> area) & 1) != 0 ? r : -1;
        }
        for (var j = 0; j < joinCount; j++)
        {
            var (a, b) = joins[j];
            if (labels[a] < 0 || labels[b] < 0) continue;
            var ra = Root(labels, a);
            var rb = Root(labels, b);
            if (ra != rb) labels[Math.Max(ra, rb)] = Math.Min(ra, rb);
        }
        for (var r = 0; r < runCount; r++)
            if (labels[r] >= 0) labels[r] = Root(labels, r);
        byMask[mask] = labels;
        return labels;
    }

    private static int Root(int[] parent, int r)
    {
        while (parent[r] != r)
        {
            // Path halving keeps the chains short without a second pass.
            parent[r] = parent[parent[r]];
            r = parent[r];
        }
        return r;
    }

    /// <summary>Reads the changed rows again, then the joins of each to the row below and of the row above to it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReadDirtyRows(ReadOnlySpan<sbyte> areas)
    {
        foreach (var z in dirty) ReadRow(areas, z);
        foreach (var z in dirty)
        {
            ReadJoins(z);
            if (z + 1 < depth && !isDirty[z + 1]) ReadJoins(z + 1);
        }
        foreach (var z in dirty) isDirty[z] = false;
        dirty.Clear();
        Flatten();
    }

    /// <summary>
    /// Lays every row's runs and joins out in one pair of arrays, numbered from the first row on, so a mask's pass
    /// reads them in order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Flatten()
    {
        runCount = 0;
        joinCount = 0;
        for (var z = 0; z < depth; z++)
        {
            var row = rows[z];
            var first = runCount;
            rowFirst[z] = first;
            runCount += row.Count;
            if (runArea.Length < runCount) Array.Resize(ref runArea, Math.Max(runCount, runArea.Length * 2));
            row.Area.AsSpan(0, row.Count).CopyTo(runArea.AsSpan(first));
            var more = row.Count - 1 + (z > 0 ? row.JoinCount : 0);
            if (joins.Length < joinCount + more) Array.Resize(ref joins, Math.Max(joinCount + more, joins.Length * 2));
            // Runs side by side in a row touch; runs of no area are never allowed, so every neighbour pair is a join.
            for (var i = 1; i < row.Count; i++) joins[joinCount++] = (first + i - 1, first + i);
            if (z == 0) continue;
            var below = rowFirst[z - 1];
            for (var j = 0; j < row.JoinCount; j++) joins[joinCount++] = (below + row.JoinBelow[j], first + row.JoinHere[j]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReadRow(ReadOnlySpan<sbyte> areas, int z)
    {
        var row = rows[z];
        row.Count = 0;
        var cells = areas.Slice(z * width, width);
        var x = 0;
        while (x < width)
        {
            var area = cells[x];
            var start = x;
            while (x < width && cells[x] == area) x++;
            runInRow.AsSpan(z * width + start, x - start).Fill(row.Add(area));
        }
    }

    /// <summary>
    /// Joins the runs of a row to those of the row below that share a column with them. Two runs share one unbroken
    /// stretch of columns at most, so a pair is met in one stretch and a change of pair is a new join.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReadJoins(int z)
    {
        var row = rows[z];
        row.JoinCount = 0;
        if (z == 0) return;
        var here = z * width;
        var below = here - width;
        int lastUp = -1, lastDown = -1;
        for (var x = 0; x < width; x++)
        {
            var up = runInRow[here + x];
            var down = runInRow[below + x];
            if (up == lastUp && down == lastDown) continue;
            row.AddJoin(down, up);
            lastUp = up;
            lastDown = down;
        }
    }

    /// <summary>One row's runs (their areas, left to right) and its joins to the row below, by run index in each row.</summary>
    private sealed class Row
    {
        public sbyte[] Area = new sbyte[8];
        public int[] JoinBelow = new int[8];
        public int[] JoinHere = new int[8];
        public int Count;
        public int JoinCount;

        public int Add(sbyte area)
        {
            if (Count == Area.Length) Array.Resize(ref Area, Count * 2);
            Area[Count] = area;
            return Count++;
        }

        public void AddJoin(int below, int here)
        {
            if (JoinCount == JoinBelow.Length)
            {
                Array.Resize(ref JoinBelow, JoinCount * 2);
                Array.Resize(ref JoinHere, JoinCount * 2);
            }
            JoinBelow[JoinCount] = below;
            JoinHere[JoinCount] = here;
            JoinCount++;
        }
    }
}
