using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace AtlasGenerator;

/// <summary>A shape as a signed distance in pixels: negative inside, positive outside.</summary>
internal delegate float Shape(Vector2 p);

/// <summary>
/// A small drawing surface for icons: shapes given as distance fields, filled with one-pixel anti-aliased edges and
/// blended over what is already drawn. Coordinates are pixels with the origin at the bottom-left, y upwards, the same
/// way round as the atlas rectangles.
/// </summary>
internal sealed class IconCanvas
{
    private readonly float[] rgba;

    public IconCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Center => new(Width / 2f, Height / 2f);

    public void Fill(Shape shape, Color color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var coverage = Math.Clamp(0.5f - shape(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (coverage > 0f) Blend(x, y, color, coverage);
            }
        }
    }

    /// <summary>Fills the shape and draws an outline of <paramref name="width"/> pixels outside it.</summary>
    public void FillOutlined(Shape shape, Color color, Color outline, float width)
    {
        Fill(p => shape(p) - width, outline);
        Fill(shape, color);
    }

    /// <summary>Text in the block font, centred on <paramref name="center"/>, each block <paramref name="block"/> pixels.</summary>
    public void Text(string text, Vector2 center, float block, Color color, Color? outline = null)
    {
        var shape = TextShape(text, center, block);
        if (outline is { } o) FillOutlined(shape, color, o, Math.Max(1f, block * 0.45f));
        else Fill(shape, color);
    }

    /// <summary>The largest block size at which the text fits into the given width and height.</summary>
    public static float BlockToFit(string text, float width, float height)
    {
        var columns = text.Length * (PixelFont.GlyphWidth + 1) - 1;
        return MathF.Floor(Math.Min(width / columns, height / PixelFont.GlyphHeight) * 4f) / 4f;
    }

    public PixelImage ToImage()
    {
        var img = new PixelImage(Width, Height);
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            img.Pixels[i] = ToByte(a > 0 ? rgba[i] : 0);
            img.Pixels[i + 1] = ToByte(a > 0 ? rgba[i + 1] : 0);
            img.Pixels[i + 2] = ToByte(a > 0 ? rgba[i + 2] : 0);
            img.Pixels[i + 3] = ToByte(a);
        }
        return img;
    }

    private void Blend(int x, int y, Color color, float coverage)
    {
        var i = (y * Width + x) * 4;
        var sa = color.A * coverage;
        var da = rgba[i + 3];
        var oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        rgba[i] = (color.R * sa + rgba[i] * da * (1 - sa)) / oa;
        rgba[i + 1] = (color.G * sa + rgba[i + 1] * da * (1 - sa)) / oa;
        rgba[i + 2] = (color.B * sa + rgba[i + 2] * da * (1 - sa)) / oa;
        rgba[i + 3] = oa;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// The text as one distance field over its block grid: outside, the distance to the nearest set block; inside, the
    /// distance to the nearest unset one, so neighbouring blocks join without a seam.
    /// </summary>
    private static Shape TextShape(string text, Vector2 center, float block)
    {
        var columns = text.Length * (PixelFont.GlyphWidth + 1) - 1;
        var left = center.X - columns * block / 2f;
        var top = center.Y + PixelFont.GlyphHeight * block / 2f;
        var set = new List<Vector2>();
        var unset = new List<Vector2>();
        for (var row = -1; row <= PixelFont.GlyphHeight; row++)
        {
            for (var col = -1; col <= columns; col++)
            {
                var glyph = col < 0 ? -1 : col / (PixelFont.GlyphWidth + 1);
                var inGlyph = col % (PixelFont.GlyphWidth + 1);
                var on = row >= 0 && row < PixelFont.GlyphHeight && glyph >= 0 && glyph < text.Length &&
                         inGlyph < PixelFont.GlyphWidth && PixelFont.IsSet(text[glyph], inGlyph, row);
                var c = new Vector2(left + (col + 0.5f) * block, top - (row + 0.5f) * block);
                (on ? set : unset).Add(c);
            }
        }
        foreach (var ch in text)
            if (!PixelFont.Has(ch)) throw new ArgumentException($"The block font has no glyph '{ch}'.", nameof(text));
        var half = new Vector2(block / 2f);
        return p =>
        {
            var outside = float.MaxValue;
            foreach (var c in set) outside = Math.Min(outside, Shapes.BoxDistance(p - c, half));
            if (outside > 0) return outside;
            var inside = float.MaxValue;
            foreach (var c in unset) inside = Math.Min(inside, Shapes.BoxDistance(p - c, half));
            return -inside;
        };
    }
}

/// <summary>Distance-field shapes and their combinations.</summary>
internal static class Shapes
{
    public static Shape Circle(Vector2 center, float radius) => p => (p - center).Length() - radius;

    public static Shape Box(Vector2 center, Vector2 half, float radius = 0f) =>
        p => BoxDistance(p - center, half - new Vector2(radius)) - radius;

    /// <summary>The band of <paramref name="width"/> pixels along the shape's edge.</summary>
    public static Shape Ring(Shape shape, float width) => p => MathF.Abs(shape(p)) - width / 2f;

    /// <summary>A stroke of <paramref name="width"/> pixels with round ends.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float width) => p =>
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab), 0f, 1f);
        return (p - (a + ab * t)).Length() - width / 2f;
    };

    /// <summary>A stroke along a circular arc from <paramref name="from"/> to <paramref name="to"/> degrees (counter-clockwise).</summary>
    public static Shape Arc(Vector2 center, float radius, float from, float to, float width)
    {
        const int Steps = 16;
        var parts = new Shape[Steps];
        for (var i = 0; i < Steps; i++)
            parts[i] = Line(OnCircle(center, radius, from + (to - from) * i / Steps), OnCircle(center, radius, from + (to - from) * (i + 1) / Steps), width);
        return Union(parts);
    }

    /// <summary>A closed polygon (any winding, no self-crossing).</summary>
    public static Shape Polygon(params Vector2[] points) => p =>
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab), 0f, 1f);
            d = Math.Min(d, (p - (a + ab * t)).Length());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        return inside ? -d : d;
    };

    /// <summary>A regular polygon with a corner straight up (or a star when <paramref name="inner"/> is given).</summary>
    public static Shape Regular(Vector2 center, float radius, int corners, float? inner = null, float turn = 0f)
    {
        var n = inner is null ? corners : corners * 2;
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var r = inner is { } ir && i % 2 == 1 ? ir : radius;
            pts[i] = OnCircle(center, r, 90f + turn + 360f * i / n);
        }
        return Polygon(pts);
    }

    public static Shape Union(params Shape[] shapes) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = Math.Min(d, s(p));
        return d;
    };

    public static Shape Subtract(Shape shape, Shape cut) => p => Math.Max(shape(p), -cut(p));

    public static Shape Intersect(Shape a, Shape b) => p => Math.Max(a(p), b(p));

    public static float BoxDistance(Vector2 p, Vector2 half)
    {
        var q = Vector2.Abs(p) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f);
    }

    /// <summary>A point on the circle; angles in degrees, rounded to 1/64 pixel so the result is the same everywhere.</summary>
    public static Vector2 OnCircle(Vector2 center, float radius, float degrees)
    {
        var rad = degrees * Math.PI / 180.0;
        return new Vector2(Snap(center.X + radius * Math.Cos(rad)), Snap(center.Y + radius * Math.Sin(rad)));
    }

    private static float Snap(double v) => (float)(Math.Round(v * 64.0) / 64.0);
}
