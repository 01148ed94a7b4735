using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// Bakes the <see cref="NavArea"/> pieces below it (inactive ones included: the ground does not change with what is
/// shown) into a <see cref="NavGrid"/> when it wakes, and answers <see cref="NavMesh"/> queries while enabled.
/// </summary>
public sealed class NavigationSurface : Behaviour
{
    /// <summary>Cell width in world units.</summary>
    public float CellSize = 0.25f;

    /// <summary>How far a start point off the allowed areas is moved onto them.</summary>
    public float SnapRadius = 1f;

    public NavGrid? Grid { get; private set; }

    /// <summary>Bakes again from the current areas (after areas were added by code).</summary>
    public void Bake()
    {
        var areas = GetComponentsInChildren<NavArea>(includeInactive: true);
        var outlines = areas.Select(a => (a.Area, Outline: a.WorldOutline(), Height: a.Transform.Position.Y))
            .Where(a => a.Outline.Length >= 3).ToArray();
        if (outlines.Length == 0)
        {
            Grid = null;
            Log.Warning($"Navigation surface {Name} has no areas.");
            return;
        }
        var cell = CellSize > 0 && float.IsFinite(CellSize) ? CellSize : 0.25f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (_, outline, _) in outlines)
            foreach (var p in outline)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        // The origin sits on a multiple of the cell size so rectangles authored on that raster fill whole cells.
        var origin = new Vector2(MathF.Floor(min.X / cell) * cell, MathF.Floor(min.Y / cell) * cell);
        var width = (int)MathF.Ceiling((max.X - origin.X) / cell) + 1;
        var depth = (int)MathF.Ceiling((max.Y - origin.Y) / cell) + 1;
        var grid = new NavGrid(origin, width, depth, cell) { SnapRadius = SnapRadius };
        foreach (var (area, outline, height) in outlines)
        {
            if (area < NavGrid.NoArea || area >= NavGrid.MaxAreas)
            {
                Log.Error($"Navigation area {area} on {Name} is not 0..31; skipped.");
                continue;
            }
            grid.FillPolygon(outline, area, height);
        }
        Grid = grid;
    }

    protected override void Awake() => Bake();

    protected override void OnEnable()
    {
        NavigationDebug.Of(Host.Current);
        var state = NavMesh.State(Host.Current);
        state.Surfaces.Remove(this);
        state.Surfaces.Add(this);
    }

    protected override void OnDisable() => NavMesh.State(Host.Current).Surfaces.Remove(this);
}
