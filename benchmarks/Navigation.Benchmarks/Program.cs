using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkSupport;
using Engine.Navigation;

namespace Navigation.Benchmarks;

/// <summary>
/// Path query times on a base-like layout: open ground, a row of walled rooms with door gaps and room areas, a
/// greenhouse behind a wall with two doors, shortcut strips and a boss room. The same layout is stretched over
/// 200x200 and 400x400 cells of 0.25 units. Each grid is measured from its first query on, so the first query of every
/// mask (which prepares that mask) counts among the rest. A storm frame is 40 roles asking for paths at once, under
/// masks the grid has not seen or right after a barrier changed cells. Run with:
/// dotnet run -c Release --project benchmarks/Navigation.Benchmarks [queries]
/// </summary>
public static class Program
{
    private const int Walkable = 0, NotWalkable = 1, Shortcut = 3, Room1 = 4, Door1 = 9, Door2 = 10;
    private const int GotoForcing = 12, BossRoom = 14;
    private const int Roles = 40;

    /// <summary>Masks as the roles build them in ordinary play.</summary>
    private static readonly int[] Masks =
    [
        -1, 1, 1 | 8 | (1 << Room1), 1 | 8 | (1 << Door1) | (1 << Door2) | (1 << GotoForcing),
        1 | 8 | (1 << Door2) | (1 << GotoForcing), 1 | (1 << BossRoom) | 8,
        1 | 8 | (1 << GotoForcing), // both greenhouse doors shut: walks between inside and outside fail
    ];

    /// <summary>Masks a storm brings: rooms cut off and one greenhouse door blocked, none of them seen before it.</summary>
    private static readonly int[] StormMasks =
    [
        1 | 8 | (1 << Door1) | (1 << GotoForcing), 1 | (1 << (Room1 + 1)), 1 | (1 << (Room1 + 2)) | 8,
        1 | (1 << (Room1 + 3)) | (1 << BossRoom), 1 | 8 | (1 << (Room1 + 4)) | (1 << BossRoom), 1 | (1 << Door2) | (1 << GotoForcing),
    ];

    public static void Main(string[] args)
    {
        var queries = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var q) && q > 0 ? q : 2000;
        // The compiler settles on a grid of its own, so the grids measured below start with no mask prepared.
        var warm = Layout(200);
        var warmRandom = new Random(1);
        var path = new NavPath();
        var took = Warmup.UntilJitSettles(() =>
        {
            for (var i = 0; i < 20; i++) Query(warm, warmRandom, Masks[warmRandom.Next(Masks.Length)], path);
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"warm-up until the compiler settled: {took.TotalSeconds:F1} s. {queries} random queries per grid; times in microseconds."));
        Console.WriteLine("grid        cells    median       p95       p99     worst   1st query  1st of mask  expanded  found");
        foreach (var size in new[] { 200, 400 }) QueryTable(size, queries);

        Console.WriteLine();
        Console.WriteLine($"storm frames: {Roles} path queries at once; times in milliseconds per frame, 40 frames each.");
        Console.WriteLine("grid      case                              median       p95     worst      mean");
        foreach (var size in new[] { 200, 400 }) StormFrames(size);
    }

    private static void QueryTable(int size, int queries)
    {
        var grid = Layout(size);
        var rng = new Random(7);
        var path = new NavPath();
        var all = new Samples(queries);
        var firsts = new Samples();
        var gridFirst = 0.0;
        var expanded = new Samples(queries);
        var seen = new HashSet<int>();
        var found = 0;
        for (var i = 0; i < queries; i++)
        {
            var mask = Masks[rng.Next(Masks.Length)];
            var from = RandomAllowed(grid, rng, mask);
            var to = RandomAllowed(grid, rng, mask);
            var t0 = Stopwatch.GetTimestamp();
            var ok = grid.CalculatePath(from, to, mask, path);
            var us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            all.Add(us);
            // The grid's first query reads every row; each mask's first one after that prepares the mask.
            if (i == 0)
            {
                gridFirst = us;
                seen.Add(mask);
            }
            else if (seen.Add(mask))
            {
                firsts.Add(us);
            }
            expanded.Add(grid.LastExpandedCells);
            if (ok) found++;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{size}x{size,-6} {size * size,7} {all.Median,9:F1} {all.P95,9:F1} {all.P99,9:F1} {all.Worst,9:F1} {gridFirst,11:F1} {firsts.Worst,12:F1} {expanded.Median,9:F0} {found / (double)queries,6:P0}"));
    }

    /// <summary>
    /// Forty roles at random places ask for paths in one frame: once under the storm's new masks on a grid that has
    /// answered only the ordinary ones, once under the ordinary masks right after a barrier filled a doorway's cells.
    /// </summary>
    private static void StormFrames(int size)
    {
        var newMasks = new Samples();
        var afterBarrier = new Samples();
        var rng = new Random(11);
        var path = new NavPath();
        var barrierGrid = Layout(size);
        foreach (var m in Masks) Query(barrierGrid, rng, m, path);
        for (var frame = 0; frame < 40; frame++)
        {
            var grid = Layout(size);
            foreach (var m in Masks) Query(grid, rng, m, path);
            newMasks.Add(Frame(grid, rng, StormMasks, path));

            // The first theatre's doorway is filled and cleared on alternate frames.
            Barrier(barrierGrid, frame % 2 == 0 ? NotWalkable : Walkable);
            afterBarrier.Add(Frame(barrierGrid, rng, Masks, path));
        }
        Console.WriteLine($"{size}x{size,-6} {"new masks",-32} {newMasks.Row()}");
        Console.WriteLine($"{size}x{size,-6} {"after a barrier changed cells",-32} {afterBarrier.Row()}");
    }

    private static double Frame(NavGrid grid, Random rng, int[] masks, NavPath path)
    {
        var jobs = new (Vector3 From, Vector3 To, int Mask)[Roles];
        for (var i = 0; i < Roles; i++)
        {
            var mask = masks[i % masks.Length];
            jobs[i] = (RandomAllowed(grid, rng, mask), RandomAllowed(grid, rng, mask), mask);
        }
        var t0 = Stopwatch.GetTimestamp();
        foreach (var (from, to, mask) in jobs) grid.CalculatePath(from, to, mask, path);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static void Query(NavGrid grid, Random rng, int mask, NavPath path) =>
        grid.CalculatePath(RandomAllowed(grid, rng, mask), RandomAllowed(grid, rng, mask), mask, path);

    private static NavGrid Layout(int cells)
    {
        var g = new NavGrid(Vector2.Zero, cells, cells);
        var u = Units(g);
        void Rect(float x0, float z0, float x1, float z1, int area) => g.FillRect(new(x0 * u, z0 * u), new(x1 * u, z1 * u), area);

        Rect(0, 0, 50, 50, Walkable);
        // Five theatre rooms in a row along the north, walls with one door gap each.
        for (var i = 0; i < 5; i++)
        {
            var x0 = 2 + i * 8;
            Rect(x0, 34, x0 + 7, 34.5f, NotWalkable);
            Rect(x0, 34, x0 + 0.5f, 48, NotWalkable);
            Rect(x0 + 6.5f, 34, x0 + 7, 48, NotWalkable);
            Rect(x0, 47.5f, x0 + 7, 48, NotWalkable);
            Rect(x0 + 3, 34, x0 + 4, 34.5f, Walkable);
            Rect(x0 + 1, 40, x0 + 6, 44, Room1 + i);
        }
        // The greenhouse in the south-east behind a wall with its two doors.
        Rect(30, 2, 30.5f, 24, NotWalkable);
        Rect(30, 24, 48, 24.5f, NotWalkable);
        Rect(30, 6, 30.5f, 8, Door1);
        Rect(30, 16, 30.5f, 18, Door2);
        Rect(30.5f, 2, 48, 24, GotoForcing);
        Rect(30, 1.5f, 48.5f, 2, NotWalkable);
        Rect(48, 1.5f, 48.5f, 24.5f, NotWalkable);
        // Furniture blocks, shortcuts and the boss room.
        for (var i = 0; i < 6; i++) Rect(4 + i * 4, 10, 5.5f + i * 4, 20, NotWalkable);
        Rect(2, 26, 28, 27, Shortcut);
        Rect(2, 2, 10, 8, BossRoom);
        Rect(2, 8, 10, 8.5f, NotWalkable);
        Rect(5, 8, 6, 8.5f, Walkable);
        return g;
    }

    /// <summary>Fills or clears the first theatre's doorway.</summary>
    private static void Barrier(NavGrid g, int area)
    {
        var u = Units(g);
        g.FillRect(new(5 * u, 34 * u), new(6 * u, 34.5f * u), area);
    }

    /// <summary>World units per layout unit: the 200-cell grid is 50 x 50 world units.</summary>
    private static float Units(NavGrid g) => g.Width * g.CellSize / 50f;

    private static Vector3 RandomAllowed(NavGrid g, Random rng, int mask)
    {
        while (true)
        {
            int x = rng.Next(g.Width), z = rng.Next(g.Depth);
            if (!g.IsAllowed(x, z, mask)) continue;
            var c = g.CellCentre(x, z);
            return new Vector3(c.X, 0, c.Y);
        }
    }
}
