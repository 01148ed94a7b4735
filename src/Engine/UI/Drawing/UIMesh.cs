using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI.Drawing;

/// <summary>One corner of an interface triangle: a position (local while building, screen pixels once drawn), a texture coordinate and a colour.</summary>
public record struct UIVertex(Vector3 Position, Vector2 Uv, Color Color);

/// <summary>Triangles that a graphic builds in its own rectangle's space; three vertices per triangle.</summary>
public sealed class UIMesh
{
    private readonly List<UIVertex> vertices = [];

    public IReadOnlyList<UIVertex> Vertices => vertices;

    public int TriangleCount => vertices.Count / 3;

    public void Clear() => vertices.Clear();

    public void AddTriangle(UIVertex a, UIVertex b, UIVertex c)
    {
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
    }

    /// <summary>An axis-aligned quad with its texture rectangle.</summary>
    public void AddQuad(Rect area, Rect uv, Color color)
    {
        if (area.Width <= 0 || area.Height <= 0) return;
        var bl = new UIVertex(new Vector3(area.XMin, area.YMin, 0), new Vector2(uv.XMin, uv.YMin), color);
        var tl = new UIVertex(new Vector3(area.XMin, area.YMax, 0), new Vector2(uv.XMin, uv.YMax), color);
        var tr = new UIVertex(new Vector3(area.XMax, area.YMax, 0), new Vector2(uv.XMax, uv.YMax), color);
        var br = new UIVertex(new Vector3(area.XMax, area.YMin, 0), new Vector2(uv.XMax, uv.YMin), color);
        AddTriangle(bl, tl, tr);
        AddTriangle(tr, br, bl);
    }
}
