/*
 * Sends world-space shapes to rlgl in immediate mode, so the camera's matrices must be set before
 * Draw. Quads carry the area rectangles and then the path bands; a second batch carries the debug
 * lines. Without a visible NavigationDebug nothing is drawn, debug lines included. Color sets the
 * state that the following Vertex calls take, so it comes first.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Rendering;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib;

/// <summary>
/// Draws the navigation debug view over the world of a camera: the area rectangles of the grid in use, tinted per area
/// and lifted a little off their height, each recent path as a red band from corner to corner, and the frame's debug
/// lines.
/// </summary>
internal static class NavigationDebugDrawer
{
    private const float Lift = 0.03f;
    private const float PathHalfWidth = 0.06f;
    private static readonly Color PathColor = new(1f, 0.1f, 0.1f, 0.9f);

    public static void Draw(Host host)
    {
        var debug = host.GetService<NavigationDebug>();
        if (debug is null || !debug.Visible) return;
        var grid = NavMesh.Grid;
        // The default texture is plain white, so the quads show their vertex colours unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Rl.DrawMode.Quads);
        if (grid is not null)
        {
            foreach (var run in debug.AreaRuns(grid))
            {
                Color(NavigationDebug.AreaColor(run.Area));
                var y = run.Height + Lift;
                // The rectangle is flat: its Y is world Z. The corners run so that the quad faces
                // up.
                Vertex(new Vector3(run.Min.X, y, run.Min.Y));
                Vertex(new Vector3(run.Min.X, y, run.Max.Y));
                Vertex(new Vector3(run.Max.X, y, run.Max.Y));
                Vertex(new Vector3(run.Max.X, y, run.Min.Y));
            }
        }
        Color(PathColor);
        foreach (var corners in debug.RecentPaths)
            for (var i = 1; i < corners.Length; i++) Band(corners[i - 1], corners[i]);
        Rlgl.End();
        if (host.GetService<DebugLines>() is { Lines.Count: > 0 } lines)
        {
            Rlgl.Begin(Rl.DrawMode.Lines);
            foreach (var line in lines.Lines)
            {
                Color(line.Color);
                Vertex(line.From);
                Vertex(line.To);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Each end keeps its own height, so the band slopes with the path; it lies 0.06 up, above the
    /// areas' 0.03.
    /// </summary>
    private static void Band(Vector3 a, Vector3 b)
    {
        var d = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        // Equal or vertically stacked corners have no horizontal direction, and normalizing zero
        // would give NaN.
        if (d.LengthSquared() < 1e-10f) return;
        // The direction turned a quarter in the ground plane: heading +X gives side (0, 0, 0.06),
        // a band 0.12 wide.
        var side = Vector3.Normalize(new Vector3(-d.Z, 0, d.X)) * PathHalfWidth;
        var up = new Vector3(0, Lift * 2, 0);
        Vertex(a - side + up);
        Vertex(a + side + up);
        Vertex(b + side + up);
        Vertex(b - side + up);
    }

    private static void Color(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
