using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Navigation;

/// <summary>
/// The cells one area mask allows, as bits by rows and again by columns, so a search scans a line 64 cells at a time.
/// Each line is stored with an empty line before and after it, so the lines beside the grid's edge read as blocked.
/// The grid keeps one per area, changed with each cell, and makes a mask's from those of its areas.
/// </summary>
internal sealed class NavMaskBits
{
    private readonly int width;
    private readonly int depth;
    private readonly int rowWords;
    private readonly int columnWords;
    private readonly ulong[] rows;
    private readonly ulong[] columns;

    /// <summary>A grid's worth of blocked cells.</summary>
    public NavMaskBits(int width, int depth)
    {
        this.width = width;
        this.depth = depth;
        rowWords = (width + 63) >> 6;
        columnWords = (depth + 63) >> 6;
        rows = new ulong[(depth + 2) * rowWords];
        columns = new ulong[(width + 2) * columnWords];
    }

    public void Set(int x, int z, bool open)
    {
        ref var row = ref rows[(z + 1) * rowWords + (x >> 6)];
        ref var column = ref columns[(x + 1) * columnWords + (z >> 6)];
        if (open)
        {
            row |= 1UL << (x & 63);
            column |= 1UL << (z & 63);
        }
        else
        {
            row &= ~(1UL << (x & 63));
            column &= ~(1UL << (z & 63));
        }
    }

    /// <summary>Opens every cell that <paramref name="other"/> (of the same grid) has open.</summary>
    public void Add(NavMaskBits other)
    {
        Or(rows, other.rows);
        Or(columns, other.columns);
    }

    public bool Open(int x, int z) =>
        (uint)x < (uint)width && (uint)z < (uint)depth && ((rows[(z + 1) * rowWords + (x >> 6)] >> (x & 63)) & 1) != 0;

    /// <summary>
    /// From a cell, the number of steps along its row (<paramref name="dx"/> = ±1) or column (<paramref name="dz"/> =
    /// ±1) to the first cell where a path may turn, or to the goal: an open cell beside the line whose neighbour behind
    /// is blocked. 0 when a blocked cell or the edge comes first.
    /// </summary>
    public int Scan(int x, int z, int dx, int dz, int goalX, int goalZ)
    {
        if (dx > 0) return Forward(rows, rowWords, z, x + 1, width, z == goalZ ? goalX : -1) is var e and >= 0 ? e - x : 0;
        if (dx < 0) return Backward(rows, rowWords, z, x - 1, width, z == goalZ ? goalX : -1) is var w and >= 0 ? x - w : 0;
        if (dz > 0) return Forward(columns, columnWords, x, z + 1, depth, x == goalX ? goalZ : -1) is var n and >= 0 ? n - z : 0;
        return Backward(columns, columnWords, x, z - 1, depth, x == goalX ? goalZ : -1) is var s and >= 0 ? z - s : 0;
    }

    /// <summary>The first stop at or after <paramref name="start"/> along a line, or -1 when the line is blocked first.</summary>
    private static int Forward(ulong[] bits, int words, int line, int start, int length, int goal)
    {
        if (start >= length) return -1;
        var here = (line + 1) * words;
        var left = here - words;
        var right = here + words;
        var keep = ~0UL << (start & 63);
        for (var w = start >> 6; w < words; w++, keep = ~0UL)
        {
            var c = bits[here + w];
            var l = bits[left + w];
            var r = bits[right + w];
            // The side cell one step back: the previous word's top bit comes in at the bottom.
            var lBack = (l << 1) | (w > 0 ? bits[left + w - 1] >> 63 : 0);
            var rBack = (r << 1) | (w > 0 ? bits[right + w - 1] >> 63 : 0);
            var stops = (~c | (l & ~lBack) | (r & ~rBack)) & keep;
            if (goal >> 6 == w && goal >= start) stops |= 1UL << (goal & 63);
            if (stops == 0) continue;
            var p = (w << 6) + BitOperations.TrailingZeroCount(stops);
            return p < length && ((c >> (p & 63)) & 1) != 0 ? p : -1;
        }
        return -1;
    }

    /// <summary>The first stop at or before <paramref name="start"/> along a line, or -1 when the line is blocked first.</summary>
    private static int Backward(ulong[] bits, int words, int line, int start, int length, int goal)
    {
        if (start < 0) return -1;
        var here = (line + 1) * words;
        var left = here - words;
        var right = here + words;
        var keep = ~0UL >> (63 - (start & 63));
        for (var w = start >> 6; w >= 0; w--, keep = ~0UL)
        {
            var c = bits[here + w];
            var l = bits[left + w];
            var r = bits[right + w];
            // The side cell one step back: the next word's bottom bit comes in at the top.
            var lBack = (l >> 1) | (w + 1 < words ? bits[left + w + 1] << 63 : 0);
            var rBack = (r >> 1) | (w + 1 < words ? bits[right + w + 1] << 63 : 0);
            var stops = (~c | (l & ~lBack) | (r & ~rBack)) & keep;
            if (goal >= 0 && goal >> 6 == w && goal <= start) stops |= 1UL << (goal & 63);
            if (stops == 0) continue;
            var p = (w << 6) + 63 - BitOperations.LeadingZeroCount(stops);
            return ((c >> (p & 63)) & 1) != 0 ? p : -1;
        }
        return -1;
    }

    // Run once per area of a new mask: too seldom for the compiler to optimise it on its own.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Or(ulong[] into, ulong[] from)
    {
        var to = into.AsSpan();
        var add = from.AsSpan(0, to.Length);
        var i = 0;
        for (; i + Vector<ulong>.Count <= to.Length; i += Vector<ulong>.Count)
            (new Vector<ulong>(to[i..]) | new Vector<ulong>(add[i..])).CopyTo(to[i..]);
        for (; i < to.Length; i++) to[i] |= add[i];
    }
}
