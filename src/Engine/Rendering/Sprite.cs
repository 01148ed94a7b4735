using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as a picture: its rectangle in texture pixels (bottom-left origin), its pivot in
/// 0..1 of the rectangle, how many pixels make one world unit, and a nine-slice border (left, bottom, right, top).
/// </summary>
public sealed class Sprite : Asset
{
    private Sprite(string? name, Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
        : base(name ?? texture.Name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public Texture Texture { get; }

    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The rectangle in 0..1 texture coordinates (v grows upwards, like the pixel rows).</summary>
    public Rect UvRect
    {
        get
        {
            var w = Math.Max(Texture.Width, 1);
            var h = Math.Max(Texture.Height, 1);
            return new Rect(Rect.X / w, Rect.Y / h, Rect.Width / w, Rect.Height / h);
        }
    }

    /// <summary>Size in world units at the sprite's own resolution.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Makes a sprite; the rectangle is clipped to the texture.</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var x0 = Math.Clamp(rect.XMin, 0, texture.Width);
        var y0 = Math.Clamp(rect.YMin, 0, texture.Height);
        var x1 = Math.Clamp(rect.XMax, 0, texture.Width);
        var y1 = Math.Clamp(rect.YMax, 0, texture.Height);
        // A border wider than the rectangle would turn nine-slice quads inside out.
        var b = Vector4.Clamp(border, Vector4.Zero, new Vector4(x1 - x0, y1 - y0, x1 - x0, y1 - y0));
        return new Sprite(name, texture, Rect.MinMax(x0, y0, x1, y1), pivot, pixelsPerUnit > 0 ? pixelsPerUnit : 100f, b);
    }

    /// <summary>The whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture texture) => Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
}
