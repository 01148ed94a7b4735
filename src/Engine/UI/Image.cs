using Engine.Blueprints;
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI.Drawing;
using Engine.UI.Layout;

namespace Engine.UI;

public enum ImageType
{
    Simple,
    /// <summary>Nine-slice: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,
    /// <summary>Shows a part given by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite (or a plain colour) in the element's rectangle: stretched, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    private float fillAmount = 1f;

    [SerializeField]
    public Sprite? Sprite { get; set; }

    [SerializeField]
    public ImageType Type { get; set; }

    [SerializeField]
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    [SerializeField]
    public int FillOrigin { get; set; }

    [SerializeField]
    public bool FillClockwise { get; set; } = true;

    /// <summary>The shown part, 0..1.</summary>
    [SerializeField]
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether a sliced image draws its middle.</summary>
    [SerializeField]
    public bool FillCenter { get; set; } = true;

    /// <summary>Keeps the sprite's aspect inside the rectangle (simple and filled images).</summary>
    [SerializeField]
    public bool PreserveAspect { get; set; }

    public override Texture? MainTexture => Sprite?.Texture;

    /// <summary>Sprite pixels per interface unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var spritePpu = Sprite?.PixelsPerUnit ?? 100f;
            var reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return reference > 0 ? spritePpu / reference : 1f;
        }
    }

    public float MinWidth => 0;
    public float PreferredWidth => Sprite is { } s ? s.Rect.Width / PixelsPerUnit : 0;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => Sprite is { } s ? s.Rect.Height / PixelsPerUnit : 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size (in interface units).</summary>
    public override void SetNativeSize()
    {
        if (Sprite is null || RectTransform is not { } rt) return;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(PreferredWidth, PreferredHeight);
    }

    protected internal override void PopulateMesh(UIMesh mesh)
    {
        if (RectTransform is not { } rt) return;
        var area = rt.Rect;
        var uv = Sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        var color = Color;
        switch (Type)
        {
            case ImageType.Sliced when Sprite is { HasBorder: true }:
                Sliced(mesh, area, uv, color);
                break;
            case ImageType.Filled:
                if (PreserveAspect) area = Fit(area);
                Filled(mesh, area, uv, color);
                break;
            default:
                if (PreserveAspect && Type == ImageType.Simple) area = Fit(area);
                mesh.AddQuad(area, uv, color);
                break;
        }
    }

    private Rect Fit(Rect area)
    {
        if (Sprite is not { } s || s.Rect.Width <= 0 || s.Rect.Height <= 0 || area.Width <= 0 || area.Height <= 0) return area;
        var aspect = s.Rect.Width / s.Rect.Height;
        var pivot = RectTransform!.Pivot;
        if (area.Width / area.Height > aspect)
        {
            var w = area.Height * aspect;
            return new Rect(area.X + (area.Width - w) * pivot.X, area.Y, w, area.Height);
        }
        var h = area.Width / aspect;
        return new Rect(area.X, area.Y + (area.Height - h) * pivot.Y, area.Width, h);
    }

    private void Sliced(UIMesh mesh, Rect area, Rect uv, Color color)
    {
        var s = Sprite!;
        var ppu = PixelsPerUnit;
        // Border in interface units, shrunk evenly when the rectangle is smaller than both borders together.
        var b = s.Border / ppu;
        var sx = b.X + b.Z > area.Width && b.X + b.Z > 0 ? area.Width / (b.X + b.Z) : 1f;
        var sy = b.Y + b.W > area.Height && b.Y + b.W > 0 ? area.Height / (b.Y + b.W) : 1f;
        b = new Vector4(b.X * sx, b.Y * sy, b.Z * sx, b.W * sy);
        Span<float> xs = [area.XMin, area.XMin + b.X, area.XMax - b.Z, area.XMax];
        Span<float> ys = [area.YMin, area.YMin + b.Y, area.YMax - b.W, area.YMax];
        var tw = s.Texture.Width;
        var th = s.Texture.Height;
        Span<float> us = [uv.XMin, uv.XMin + s.Border.X / tw, uv.XMax - s.Border.Z / tw, uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + s.Border.Y / th, uv.YMax - s.Border.W / th, uv.YMax];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCenter) continue;
                mesh.AddQuad(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]), color);
            }
        }
    }

    private void Filled(UIMesh mesh, Rect area, Rect uv, Color color)
    {
        var f = fillAmount;
        if (f <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = FillOrigin == UI.FillOrigin.Right;
                var w = area.Width * f;
                var uw = uv.Width * f;
                var a = fromRight ? new Rect(area.XMax - w, area.Y, w, area.Height) : area with { Width = w };
                var u = fromRight ? new Rect(uv.XMax - uw, uv.Y, uw, uv.Height) : uv with { Width = uw };
                mesh.AddQuad(a, u, color);
                break;
            }
            case FillMethod.Vertical:
            {
                var fromTop = FillOrigin == UI.FillOrigin.Top;
                var h = area.Height * f;
                var vh = uv.Height * f;
                var a = fromTop ? new Rect(area.X, area.YMax - h, area.Width, h) : area with { Height = h };
                var u = fromTop ? new Rect(uv.X, uv.YMax - vh, uv.Width, vh) : uv with { Height = vh };
                mesh.AddQuad(a, u, color);
                break;
            }
            default:
                Radial(mesh, area, uv, color, f);
                break;
        }
    }

    /// <summary>
    /// A pie from the centre: starts at the origin side's midpoint and sweeps <paramref name="f"/> of a full turn, cut at the
    /// rectangle's edge. Angles are taken in the unit square and stretched to the rectangle.
    /// </summary>
    private void Radial(UIMesh mesh, Rect area, Rect uv, Color color, float f)
    {
        // Start directions in the unit square: bottom, right, top, left.
        var startAngle = (FillOrigin & 3) switch
        {
            UI.FillOrigin.RadialRight => 0f,
            UI.FillOrigin.RadialTop => MathF.PI / 2f,
            UI.FillOrigin.RadialLeft => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        var sign = FillClockwise ? -1f : 1f;
        var sweep = f * 2f * MathF.PI;
        // The start, the corners passed and the end, by distance along the sweep; on the stack, as this runs every frame.
        Span<float> distances = stackalloc float[6];
        Span<Vector2> points = stackalloc Vector2[6];
        var count = 0;
        Insert(distances, points, ref count, 0f, Edge(startAngle));
        // Corners of the unit square lie at 45 + 90k degrees; each one passed adds a vertex so the cut follows the edge.
        for (var k = 0; k < 4; k++)
        {
            var corner = MathF.PI / 4f + k * MathF.PI / 2f;
            var d = Normalize((corner - startAngle) * sign);
            if (d > 0 && d < sweep) Insert(distances, points, ref count, d, Edge(corner));
        }
        Insert(distances, points, ref count, sweep, f >= 1f ? Edge(startAngle) : Edge(startAngle + sign * sweep));

        var centre = new Vector2(0.5f, 0.5f);
        for (var i = 0; i + 1 < count; i++)
            mesh.AddTriangle(Vertex(centre, area, uv, color), Vertex(points[i] * 0.5f + centre, area, uv, color), Vertex(points[i + 1] * 0.5f + centre, area, uv, color));
    }

    /// <summary>Inserts a stop in order of distance.</summary>
    private static void Insert(Span<float> distances, Span<Vector2> points, ref int count, float d, Vector2 p)
    {
        var at = count;
        while (at > 0 && distances[at - 1] > d)
        {
            distances[at] = distances[at - 1];
            points[at] = points[at - 1];
            at--;
        }
        distances[at] = d;
        points[at] = p;
        count++;
    }

    private static float Normalize(float a)
    {
        var full = 2f * MathF.PI;
        a %= full;
        if (a < 0) a += full;
        return a;
    }

    /// <summary>Where a ray from the square's centre at <paramref name="angle"/> meets its edge, in -1..1.</summary>
    private static Vector2 Edge(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return m > 0 ? d / m : Vector2.Zero;
    }

    private static UIVertex Vertex(Vector2 unit, Rect area, Rect uv, Color color) =>
        new(new Vector3(area.X + unit.X * area.Width, area.Y + unit.Y * area.Height, 0), new Vector2(uv.X + unit.X * uv.Width, uv.Y + unit.Y * uv.Height), color);
}
