using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Navigation;

namespace Navigation.Benchmarks;

/// <summary>
/// Path query times on a base-like layout: open ground, a row of walled rooms with door gaps and room areas, a
/// greenhouse behind a wall with two doors, shortcut strips and a boss room. The same layout is stretched over
/// 200x200 and 400x400 cells of 0.25 units. Run with: dotnet run -c Release --project benchmarks/Navigation.Benchmarks
/// </summary>
public static class Program
{
    private const int Walkable = 0, NotWalkable = 1, Shortcut = 3, Room1 = 4, Door1 = 9, Door2 = 10;
    private const int GotoForcing = 12, BossRoom = 14;

    public static void Main(string[] args)
    {
        var queries = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var q) ? q : 2000;
        Console.WriteLine($"{queries} random queries per grid, masks as the game builds them; times in microseconds.");
        Console.WriteLine("grid       cells    median      p95    worst   expanded(median)  found");
        double? baseline = null;
        foreach (var size in new[] { 200, 400 })
        {
            var grid = Layout(size);
            var (median, p95, worst, expanded, found) = Measure(grid, queries, seed: 7);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{size}x{size,-6} {size * size,7} {median,9:F1} {p95,8:F1} {worst,8:F1} {expanded,12}  {found,8:P0}"));
            if (baseline is { } b) Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"growth from 200x200 to 400x400: median x{median / b:F2} (cells x4, path lengths x2)"));
            baseline ??= median;
        }
    }

    private static NavGrid Layout(int cells)
    {
        var g = new NavGrid(Vector2.Zero, cells, cells);
        var u = cells * g.CellSize / 50f; // layout units: the 200-cell grid is 50 x 50 world units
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

    private static (double Median, double P95, double Worst, int Expanded, double Found) Measure(NavGrid g, int queries, int seed)
    {
        var rng = new Random(seed);
        int[] masks =
        [
            -1, 1, 1 | 8 | (1 << Room1), 1 | 8 | (1 << Door1) | (1 << Door2) | (1 << GotoForcing),
            1 | 8 | (1 << Door2) | (1 << GotoForcing), 1 | (1 << BossRoom) | 8,
            1 | 8 | (1 << GotoForcing), // both greenhouse doors shut: walks between inside and outside fail
        ];
        var path = new NavPath();
        var span = g.Width * g.CellSize;
        // Warm up the JIT and the buffers; the first query of each mask also labels the grid's regions for it.
        var first = Stopwatch.StartNew();
        foreach (var m in masks) g.CalculatePath(new(1, 0, 1), new(span - 1, 0, span - 1), m, path);
        first.Stop();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {g.Width}x{g.Depth}: first query of each of {masks.Length} masks {first.Elapsed.TotalMilliseconds / masks.Length:F2} ms on average"));
        for (var i = 0; i < 50; i++) g.CalculatePath(new(1, 0, 1), new(span - 1, 0, span - 1), -1, path);
        var times = new List<double>(queries);
        var expanded = new List<int>(queries);
        var found = 0;
        var sw = new Stopwatch();
        while (times.Count < queries)
        {
            var mask = masks[rng.Next(masks.Length)];
            var from = RandomAllowed(g, rng, mask);
            var to = RandomAllowed(g, rng, mask);
            sw.Restart();
            var ok = g.CalculatePath(from, to, mask, path);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMicroseconds);
            expanded.Add(g.LastExpandedCells);
            if (ok) found++;
        }
        times.Sort();
        expanded.Sort();
        return (times[times.Count / 2], times[(int)(times.Count * 0.95)], times[^1], expanded[expanded.Count / 2], found / (double)queries);
    }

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
