/*
 * Checks grid path finding on three levels: a hand-built map with known answers, random grids
 * compared with an exhaustive search, and the scene layer that bakes a grid from entities and
 * answers through NavMesh. Base builds the map for the fixed cases anew on each call, so a change
 * such as a smaller snap radius stays within one test. The random tests go through
 * AssertRandomQueryAgrees, which sets the search under test against BruteForce; BruteForce takes
 * its steps from Moves, where the rule for legal moves is written down. Both random generators
 * have fixed seeds, so a failure repeats.
 */
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using TestSupport;

namespace Engine.Tests.Navigation;

public sealed class NavGridTests
{
    private const int Walkable = 0, NotWalkable = 1, Room1 = 4, Door1 = 9, Door2 = 10, GotoForcing = 12;
    /// <summary>
    /// A mask admits area n when its bit n is set: Bit0 | Room1Bit is 1 + 16 = 17 and admits ground
    /// and room, while -1 has every bit set.
    /// </summary>
    private const int Bit0 = 1 << Walkable, Room1Bit = 1 << Room1, Door1Bit = 1 << Door1, Door2Bit = 1 << Door2;
    private const int ForcingBit = 1 << GotoForcing;

    /// <summary>
    /// Ground x 0..5 with a Room1 block (x 2..3, z 0..5) that leaves a way round at z 5..6; a wall at x 5..5.5 with
    /// the two greenhouse doors (z 1..2 and 4..5); the greenhouse x 5.5..10.
    /// </summary>
    private static NavGrid Base()
    {
        var g = new NavGrid(Vector2.Zero, 40, 24);
        // Later fills overwrite earlier ones, so the order counts: the room must follow the
        // ground, and the doors must follow the wall they cut through. With the wall filled last,
        // both doors would be closed and the door cases would fail.
        g.FillRect(new(0, 0), new(5, 6), Walkable);
        g.FillRect(new(2, 0), new(3, 5), Room1);
        g.FillRect(new(5, 0), new(5.5f, 6), NotWalkable);
        g.FillRect(new(5, 1), new(5.5f, 2), Door1);
        g.FillRect(new(5, 4), new(5.5f, 5), Door2);
        // The trailing 0.5 is the floor height, which inner corners on this side of the wall must
        // report as their Y.
        g.FillRect(new(5.5f, 0), new(10, 6), GotoForcing, 0.5f);
        return g;
    }

    /// <summary>
    /// A count of 2 means start and target alone, joined by one straight segment. Detours use null
    /// because their number of bends is not pinned down, and a failed search must leave 0 corners.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, int, bool, int?> Cases => new()
    {
        // name, from, to, mask, found, exact corner count (null: any)
        { "room area allowed: straight", new(1, 0, 2.5f), new(4, 0, 2.5f), Bit0 | Room1Bit, true, 2 },
        { "room area excluded: round it", new(1, 0, 2.5f), new(4, 0, 2.5f), Bit0, true, null },
        { "both doors excluded: fails", new(1, 0, 3), new(8, 0, 3), Bit0 | ForcingBit | Room1Bit, false, 0 },
        { "door 2 alone opens the way", new(1, 0, 3), new(8, 0, 3), Bit0 | ForcingBit | Room1Bit | Door2Bit, true, null },
        { "door 1 alone opens the way", new(1, 0, 3), new(8, 0, 3), Bit0 | ForcingBit | Room1Bit | Door1Bit, true, null },
        { "-1 crosses everything", new(1, 0, 3), new(8, 0.5f, 3), -1, true, 2 },
        { "target off the mask fails", new(1, 0, 3), new(5.25f, 0, 3), Bit0, false, 0 },
        { "target outside the grid fails", new(1, 0, 3), new(-3, 0, 3), -1, false, 0 },
        { "start too far off the mask fails", new(7, 0, 3), new(1, 0, 5.5f), Bit0, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Paths_follow_the_mask_and_run_from_the_start_to_exactly_the_target(
        string name, Vector3 from, Vector3 to, int mask, bool found, int? cornerCount)
    {
        var g = Base();
        var path = new NavPath();
        Assert.True(found == g.CalculatePath(from, to, mask, path), name);
        if (cornerCount is { } n) Assert.Equal(n, path.Corners.Length);
        if (!found)
        {
            Assert.Equal(NavPathStatus.PathInvalid, path.Status);
            return;
        }
        // The ends are compared with their heights. In the door cases the target has Y 0 over a
        // floor at 0.5, so the path must keep the caller's Y there and not the cell's.
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.Corners[^1]);
        AssertSegmentsStayOnMask(g, path, mask);
    }

    [Fact]
    public void A_path_round_an_excluded_area_is_longer_and_passes_the_gap()
    {
        var g = Base();
        var path = new NavPath();
        Assert.True(g.CalculatePath(new(1, 0, 2.5f), new(4, 0, 2.5f), Bit0, path));
        // The direct line is 3 units long. The shortest way round the block passes its corners at
        // (2, 5) and (3, 5) and measures about 2.69 + 1 + 2.69 = 6.39, so 5.5 separates the two.
        Assert.True(Length(path) > 5.5f);
        Assert.Contains(path.Corners, c => c.Z > 5);
    }

    [Fact]
    public void Door_2_path_crosses_the_wall_through_door_2_and_corners_carry_cell_heights()
    {
        var g = Base();
        var path = new NavPath();
        Assert.True(g.CalculatePath(new(1, 0, 5.5f), new(8, 0.5f, 5), Bit0 | ForcingBit | Door2Bit, path));
        // The first and last corners are left out because they carry the caller's heights, not
        // those of the cells.
        for (var i = 1; i < path.Corners.Length - 1; i++)
        {
            var c = path.Corners[i];
            Assert.Equal(c.X > 5.5f ? 0.5f : 0f, c.Y);
        }
        AssertSegmentsStayOnMask(g, path, Bit0 | ForcingBit | Door2Bit);
    }

    [Fact]
    public void A_start_inside_an_excluded_area_snaps_to_the_nearest_allowed_cell()
    {
        var g = Base();
        var path = new NavPath();
        // This point lies in the wall, 0.25 from the ground that ends at x = 5. The path keeps the
        // real start as its first corner and adds the snapped point as the second.
        var from = new Vector3(5.25f, 0, 5.5f);
        var to = new Vector3(4, 0, 5.5f);
        Assert.True(g.CalculatePath(from, to, Bit0, path));
        Assert.Equal([from, new Vector3(5, 0, 5.5f), to], path.Corners);

        // Within the radius but beyond it once the radius shrinks.
        g.SnapRadius = 0.2f;
        // Here the ground is 0.45 away, more than the radius of 0.2. The path object still holds
        // the corners of the search before, so the failure must also empty it.
        Assert.False(g.CalculatePath(new(5.45f, 0, 5.5f), to, Bit0, path));
        Assert.Empty(path.Corners);
    }

    [Fact]
    public void A_target_on_the_edge_of_an_allowed_cell_counts_as_on_it()
    {
        var g = Base();
        var path = new NavPath();
        // x = 5 is the shared edge of the last ground cell and the first wall cell.
        Assert.True(g.CalculatePath(new(1, 0, 5.5f), new(5, 0, 5.5f), Bit0, path));
        Assert.Equal(new Vector3(5, 0, 5.5f), path.Corners[^1]);
    }

    [Fact]
    public void Searches_agree_with_a_brute_force_search_on_random_grids()
    {
        var rng = new Random(12345);
        for (var round = 0; round < 300; round++)
        {
            // Next excludes its upper bound, so the sides are 2 to 12 cells long. The origin off
            // zero makes a mix-up of cell and world coordinates show.
            var w = rng.Next(2, 13);
            var d = rng.Next(2, 13);
            var g = new NavGrid(new Vector2(-1.5f, 2), w, d, 0.5f);
            var density = rng.NextDouble() * 0.5;
            for (var z = 0; z < d; z++)
                for (var x = 0; x < w; x++)
                    g.SetCell(x, z, RandomCell(rng, density), rng.Next(3) * 0.25f);
            var mask = rng.Next(4) switch { 0 => -1, 1 => 0b1, 2 => 0b11, _ => 0b101 };
            AssertRandomQueryAgrees(g, rng, mask, $"round {round}");
        }
    }

    [Fact]
    public void Queries_stay_right_while_cells_change_between_them()
    {
        // Each mask keeps what it prepared from the cells; every change must reach it, whether the change opens or
        // closes a way for that mask or not.
        var rng = new Random(99);
        int[] masks = [-1, 0b1, 0b11, 0b101];
        for (var round = 0; round < 40; round++)
        {
            var w = rng.Next(3, 16);
            var d = rng.Next(3, 16);
            var g = new NavGrid(Vector2.Zero, w, d, 0.5f);
            for (var z = 0; z < d; z++)
                for (var x = 0; x < w; x++)
                    g.SetCell(x, z, RandomCell(rng, 0.3));
            for (var step = 0; step < 30; step++)
            {
                // One to three cells change per step before the four masks query the same grid.
                // The new area may equal the old one, so writes without effect are covered too.
                for (var k = rng.Next(1, 4); k > 0; k--) g.SetCell(rng.Next(w), rng.Next(d), RandomCell(rng, 0.4));
                foreach (var mask in masks) AssertRandomQueryAgrees(g, rng, mask, $"round {round} step {step} mask {mask}");
            }
        }
    }

    /// <summary>
    /// With probability density a cell becomes a likely obstacle: half of these are NoArea, the
    /// others area 3, which of the masks used here only -1 admits. The remaining cells get area 0,
    /// 1 or 2, some of which the narrower masks refuse as well.
    /// </summary>
    private static int RandomCell(Random rng, double density) =>
        rng.NextDouble() < density ? (rng.Next(2) == 0 ? NavGrid.NoArea : 3) : rng.Next(3);

    /// <summary>
    /// A query between two random cells the mask allows finds a path exactly when one exists, of the least cost,
    /// and its corners stay on the mask.
    /// </summary>
    private static void AssertRandomQueryAgrees(NavGrid g, Random rng, int mask, string label)
    {
        var (w, d) = (g.Width, g.Depth);
        var (sx, sz, tx, tz) = (rng.Next(w), rng.Next(d), rng.Next(w), rng.Next(d));
        // Blocked ends are skipped because the search may snap a start to another cell while
        // BruteForce stays on the given one, so the two would answer different questions.
        if (!g.IsAllowed(sx, sz, mask) || !g.IsAllowed(tx, tz, mask)) return;
        var from = Inside(g, sx, sz, rng);
        var to = Inside(g, tx, tz, rng);

        var path = new NavPath();
        var found = g.CalculatePath(from, to, mask, path);
        // Cells are numbered x + z * width, the same numbering by which LastCellPath is taken
        // apart below.
        var (steps, best) = BruteForce(g, sx + sz * w, tx + tz * w, mask);
        // The >= binds tighter than the ==, so this compares found with (steps >= 0).
        Assert.True(found == steps >= 0, $"{label}: search {found}, brute force {steps}");
        if (!found) return;

        var cells = g.LastCellPath;
        var cost = 0f;
        for (var i = 1; i < cells.Count; i++)
        {
            var (dx, dz) = (Math.Abs(cells[i] % w - cells[i - 1] % w), Math.Abs(cells[i] / w - cells[i - 1] / w));
            // The sum must be above zero so that a cell repeated in the path does not pass as a
            // move.
            Assert.True(dx <= 1 && dz <= 1 && dx + dz > 0, $"{label}: cells {cells[i - 1]} and {cells[i]} are not neighbours");
            cost += dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1;
        }
        Assert.True(MathF.Abs(cost - best) < 1e-3f, $"{label}: search cost {cost}, optimum {best}");
        // The cheapest path has at least steps moves of cost 1 or more, and it costs no more than
        // the path with the fewest moves, each at most the root of 2. For 3 steps the cost
        // therefore lies between 3 and about 4.24.
        Assert.InRange(cost, steps - 1e-3f, steps * MathF.Sqrt(2) + 1e-3f);
        var straight = Vector2.Distance(new(from.X, from.Z), new(to.X, to.Z));
        var length = Length(path);
        // Pulling the path straight must not make it longer than the cell path. The 2 extra cells
        // leave room for the ends, which Inside shifts by up to 0.4 * 1.41 = 0.57 cells from their
        // centres.
        Assert.InRange(length, straight - 1e-3f, (cost + 2) * g.CellSize + 1e-3f);
        AssertSegmentsStayOnMask(g, path, mask);
    }

    [Fact]
    public void A_surface_bakes_its_areas_in_order_and_answers_nav_mesh_queries()
    {
        using var host = new TestHost();
        var path = new NavPath();
        // No surface has been set up yet, and the query must answer false instead of throwing.
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, -1, path));

        var root = new Entity("Navigation");
        // The root stays inactive until all areas and the surface are in place, so that activating
        // it meets the finished tree.
        root.SetActive(false);
        var ground = new Entity("Ground");
        ground.Transform.SetParent(root.Transform);
        ground.Transform.Position = new Vector3(2, 0, 2);
        var g = ground.AddComponent<NavArea>();
        g.Area = Walkable;
        g.Size = new Vector2(4, 4);
        var room = new Entity("Room");
        room.Transform.SetParent(root.Transform);
        room.Transform.Position = new Vector3(0, 1, 0);
        var r = room.AddComponent<NavArea>();
        r.Area = Room1;
        r.Shape = NavAreaShape.Polygon;
        r.Points = [new(1, 0), new(3, 0), new(3, 3), new(1, 3)];
        var hole = new Entity("Hole");
        hole.Transform.SetParent(root.Transform);
        hole.Transform.Position = new Vector3(2, 0, 3.5f);
        // The hole covers x 1..3 and z 3..4, the gap the room leaves in the ground. Though
        // inactive itself it must still be baked, or the query with Bit0 below would find a way
        // through that gap.
        hole.SetActive(false);
        var h = hole.AddComponent<NavArea>();
        h.Area = NavGrid.NoArea;
        h.Size = new Vector2(2, 1);
        root.AddComponent<NavigationSurface>();
        root.SetActive(true);

        Assert.True(NavMesh.CalculatePath(new(0.5f, 0, 0.5f), new(2, 1, 1), Bit0 | Room1Bit, path));
        // Room and ground overlap here. The room comes later in the tree and wins, so the height
        // is 1 and not 0.
        Assert.Equal(1f, NavMesh.Grid!.GetHeight(8, 4));
        // Room excluded and the gap above it a hole: no way round.
        Assert.False(NavMesh.CalculatePath(new(0.5f, 0, 0.5f), new(3.5f, 0, 0.5f), Bit0, path));
        Assert.True(NavMesh.CalculatePath(new(0.5f, 0, 0.5f), new(3.5f, 0, 0.5f), -1, path));

        // Deactivating the surface takes its grid out of use, so the query that has just succeeded
        // must now fail.
        root.SetActive(false);
        Assert.False(NavMesh.CalculatePath(new(0.5f, 0, 0.5f), new(3.5f, 0, 0.5f), -1, path));
    }

    [Fact]
    public void Debug_runs_merge_equal_cells_and_paths_are_kept_only_while_visible()
    {
        using var host = new TestHost();
        var g = new NavGrid(Vector2.Zero, 4, 2, 1f);
        g.FillRect(new(0, 0), new(3, 1), Walkable);
        g.SetCell(3, 0, Room1);
        g.SetCell(1, 1, Walkable, 2f);
        var debug = NavigationDebug.Of(host.Host);
        // Neighbours in a row merge while area and height agree: cells 0 to 2 of row 0 form one
        // run from (0, 0) to (3, 1), and the area change at cell 3 starts the next. The three
        // cells of row 1 that were never set yield no run.
        Assert.Equal(
            [new NavAreaRun(new(0, 0), new(3, 1), 0, Walkable), new NavAreaRun(new(3, 0), new(4, 1), 0, Room1),
             new NavAreaRun(new(1, 1), new(2, 2), 2f, Walkable)],
            debug.AreaRuns(g));
        NavMesh.Grid = g;
        var path = new NavPath();
        Assert.True(NavMesh.CalculatePath(new(0.5f, 0, 0.5f), new(2.5f, 0, 0.5f), -1, path));
        Assert.Empty(debug.RecentPaths);

        var device = new Engine.Devices.ManualInputDevice();
        Engine.Devices.Input.SetDevice(host.Host, device);
        device.TapKey(NavigationDebug.ToggleKey);
        host.RunFrame();
        Assert.True(debug.Visible);
        Assert.True(NavMesh.CalculatePath(new(0.5f, 0, 0.5f), new(2.5f, 0, 0.5f), -1, path));
        // Single also proves that the query made before the toggle was not kept. Same compares
        // references, so the list must hold the very array the path exposes.
        Assert.Same(path.Corners, debug.RecentPaths.Single());
    }

    private static Vector3 Inside(NavGrid g, int x, int z, Random rng)
    {
        var c = g.CellCentre(x, z);
        // A shift of at most 0.4 cells per axis keeps the point 0.1 cells clear of the border, so
        // rounding can't move it into a neighbour.
        var j = g.CellSize * 0.4f;
        return new Vector3(c.X + (float)(rng.NextDouble() * 2 - 1) * j, 0, c.Y + (float)(rng.NextDouble() * 2 - 1) * j);
    }

    /// <summary>Breadth-first steps and, by exhaustive relaxation, the least octile cost; (-1, inf) when unreachable.</summary>
    private static (int Steps, float Cost) BruteForce(NavGrid g, int start, int goal, int mask)
    {
        var n = g.Width * g.Depth;
        // The -1 marks a cell as not visited during the search and is what remains for an
        // unreachable one.
        var steps = Enumerable.Repeat(-1, n).ToArray();
        var cost = Enumerable.Repeat(float.PositiveInfinity, n).ToArray();
        steps[start] = 0;
        cost[start] = 0;
        var queue = new Queue<int>([start]);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            foreach (var (m, _) in Moves(g, c, mask))
                if (steps[m] < 0)
                {
                    steps[m] = steps[c] + 1;
                    queue.Enqueue(m);
                }
        }
        // Sweeps over all cells until one full pass lowers nothing. The breadth-first result can't
        // give the cost, since moves cost 1 or the root of 2 and the first route found need not be
        // the cheapest. The 1e-6 margin keeps rounding noise from counting as an improvement.
        for (var changed = true; changed;)
        {
            changed = false;
            for (var c = 0; c < n; c++)
                foreach (var (m, k) in Moves(g, c, mask))
                    if (cost[c] + k < cost[m] - 1e-6f)
                    {
                        cost[m] = cost[c] + k;
                        changed = true;
                    }
        }
        return (steps[goal], cost[goal]);
    }

    private static IEnumerable<(int Cell, float Cost)> Moves(NavGrid g, int c, int mask)
    {
        var (x, z) = (c % g.Width, c / g.Width);
        if (!g.IsAllowed(x, z, mask)) yield break;
        for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                // At the border x + dx becomes -1 or Width, so this relies on IsAllowed refusing
                // cells outside the grid; otherwise the index below would wrap into another row.
                if ((dx == 0 && dz == 0) || !g.IsAllowed(x + dx, z + dz, mask)) continue;
                // A diagonal move needs both cells beside it as well, so paths can't cut corners.
                // In a grid 3 cells wide, going from cell 0 to cell 4 requires cells 1 and 3 to be
                // allowed.
                if (dx != 0 && dz != 0 && (!g.IsAllowed(x + dx, z, mask) || !g.IsAllowed(x, z + dz, mask))) continue;
                yield return ((z + dz) * g.Width + x + dx, dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1);
            }
    }

    /// <summary>
    /// Heights are left out, so the result can be compared with the flat distance and the grid
    /// cost.
    /// </summary>
    private static float Length(NavPath path)
    {
        var sum = 0f;
        for (var i = 1; i < path.Corners.Length; i++)
        {
            var a = path.Corners[i - 1];
            var b = path.Corners[i];
            sum += Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
        }
        return sum;
    }

    /// <summary>Samples every segment (ends excluded, where the snap may lie off the mask) and checks each cell.</summary>
    private static void AssertSegmentsStayOnMask(NavGrid g, NavPath path, int mask)
    {
        var c = path.Corners;
        for (var i = 1; i < c.Length; i++)
        {
            var a = new Vector2(c[i - 1].X, c[i - 1].Z);
            var b = new Vector2(c[i].X, c[i].Z);
            // Takes about 16 samples per cell crossed: a segment of 1 unit on cells of 0.25 gives
            // 65, and the loop tests the 64 points between the ends. The + 1 keeps the divisor
            // above zero for a segment of no length.
            var samples = (int)(Vector2.Distance(a, b) / g.CellSize * 16) + 1;
            for (var s = 1; s < samples; s++)
            {
                var p = Vector2.Lerp(a, b, s / (float)samples);
                var (x, z) = g.CellOf(p);
                // A snapped start may lie off the mask, so the first cell length of the first
                // segment is not judged.
                if (i == 1 && Vector2.Distance(p, a) < g.CellSize) continue;
                Assert.True(g.IsAllowed(x, z, mask) || OnEdgeOfAllowed(g, p, mask), $"segment {i} leaves the mask at {p}");
            }
        }
    }

    private static bool OnEdgeOfAllowed(NavGrid g, Vector2 p, int mask)
    {
        const float e = 1e-4f;
        foreach (var o in new[] { new Vector2(e, e), new Vector2(-e, e), new Vector2(e, -e), new Vector2(-e, -e) })
        {
            var (x, z) = g.CellOf(p + o);
            if (!g.IsAllowed(x, z, mask)) return false;
        }
        return true;
    }
}
