using System.Numerics;
using Engine.Core;
using Engine.Devices;
using Engine.Mathematics;

namespace Engine.Navigation;

/// <summary>One rectangle of equal cells in a row of the grid, for drawing the areas.</summary>
public readonly record struct NavAreaRun(Vector2 Min, Vector2 Max, float Height, int Area);

/// <summary>
/// What the window draws for developers over the world: the navigation areas as tinted rectangles and the latest
/// path queries as red lines. F3 turns both on and off; nothing is recorded while it is off.
/// </summary>
public sealed class NavigationDebug
{
    public const KeyCode ToggleKey = KeyCode.F3;

    private readonly List<Vector3[]> paths = [];
    private NavGrid? runsFor;
    private int runsVersion = -1;
    private NavAreaRun[] runs = [];

    private NavigationDebug(Host host) => host.AddStage(FrameStage.Input, () =>
    {
        if (InputState.Of(host).GetKeyDown(ToggleKey)) Visible = !Visible;
    }, order: 100);

    public static NavigationDebug Of(Host host)
    {
        var d = host.GetService<NavigationDebug>();
        if (d is null) host.SetService(d = new NavigationDebug(host));
        return d;
    }

    public bool Visible { get; set; }

    /// <summary>How many of the latest paths stay drawn.</summary>
    public int KeepPaths { get; set; } = 32;

    /// <summary>The latest successful path queries while visible, oldest first.</summary>
    public IReadOnlyList<Vector3[]> RecentPaths => paths;

    public void Record(NavPath path)
    {
        if (!Visible || path.Status != NavPathStatus.PathComplete) return;
        paths.Add(path.Corners);
        while (paths.Count > Math.Max(KeepPaths, 0)) paths.RemoveAt(0);
    }

    public void ClearPaths() => paths.Clear();

    /// <summary>The grid's cells merged into row rectangles of one area and height (cached until the grid changes).</summary>
    public IReadOnlyList<NavAreaRun> AreaRuns(NavGrid grid)
    {
        if (ReferenceEquals(grid, runsFor) && grid.Version == runsVersion) return runs;
        var list = new List<NavAreaRun>();
        var cs = grid.CellSize;
        for (var z = 0; z < grid.Depth; z++)
        {
            var x = 0;
            while (x < grid.Width)
            {
                var area = grid.GetArea(x, z);
                var h = grid.GetHeight(x, z);
                var start = x;
                while (x < grid.Width && grid.GetArea(x, z) == area && grid.GetHeight(x, z) == h) x++;
                if (area == NavGrid.NoArea) continue;
                list.Add(new NavAreaRun(grid.Origin + new Vector2(start * cs, z * cs), grid.Origin + new Vector2(x * cs, (z + 1) * cs), h, area));
            }
        }
        runs = [.. list];
        runsFor = grid;
        runsVersion = grid.Version;
        return runs;
    }

    /// <summary>A distinct see-through tint per area index.</summary>
    public static Color AreaColor(int area)
    {
        if (area == 0) return new Color(0.2f, 0.6f, 1f, 0.3f);
        if (area == 1) return new Color(0.25f, 0.25f, 0.25f, 0.45f);
        var hue = (area * 0.61803398875f) % 1f;
        return FromHue(hue).WithAlpha(0.4f);
    }

    private static Color FromHue(float h)
    {
        var r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1);
        var g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1);
        var b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return new Color(r, g, b);
    }
}
