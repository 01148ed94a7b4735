using System.Numerics;
using Engine.Mathematics;
using Engine.UI.Drawing;

namespace Engine.UI.Drawing;

/// <summary>What a graphic needs to put itself on the draw list: how its local space lands on the screen, the alpha of its groups and its clip.</summary>
public sealed class UIDrawContext
{
    private readonly List<UIVertex> scratch = [];
    private Matrix4x4 localToWorld;
    private CanvasView view;

    public UIDrawList List { get; private set; } = null!;

    public float GroupAlpha { get; private set; } = 1f;

    public Rect? Clip { get; private set; }

    /// <summary>Screen pixels per local unit along the element's x axis (for sizing glyphs).</summary>
    public float PixelScale { get; private set; } = 1f;

    /// <summary>The element's rotation on screen in degrees, counter-clockwise.</summary>
    public float ScreenRotation { get; private set; }

    internal void Begin(UIDrawList list, CanvasView canvasView, RectTransform rect, float alpha, Rect? clip)
    {
        List = list;
        view = canvasView;
        localToWorld = rect.LocalToWorldMatrix;
        GroupAlpha = alpha;
        Clip = clip;
        var o = ToScreen(Vector3.Zero);
        var x = ToScreen(Vector3.UnitX) - o;
        PixelScale = x.Length();
        ScreenRotation = MathF.Atan2(x.Y, x.X) * MathUtil.Rad2Deg;
    }

    public Vector2 ToScreen(Vector3 local) => view.ToScreen(Vector3.Transform(local, localToWorld));

    /// <summary>Adds a mesh built in local space: positions go to the screen, alphas take the group's.</summary>
    public void AddMesh(UIMesh mesh, Rendering.Texture? texture, bool grey)
    {
        scratch.Clear();
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            var s = ToScreen(v.Position);
            scratch.Add(v with { Position = new Vector3(s, 0), Color = v.Color with { A = v.Color.A * GroupAlpha } });
        }
        List.AddTriangles(texture, grey, Clip, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratch));
    }
}
