using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Assets.DynamicTextures;

#pragma warning disable CA1051 // A sprite entry is stored data: public fields named as the asset file names them.

/// <summary>
/// One named sprite of a <see cref="DynamicTexture"/>: its rectangle in the texture (pixels, origin at the bottom-left),
/// nine-slice border, pivot, density and the size of the picture before it was placed, plus the sprite made from them.
/// </summary>
[Serializable]
public sealed class SpriteInfo
{
    public string? name;
    public Rect rect;
    /// <summary>Nine-slice border in pixels: left (x), bottom (y), right (z), top (w).</summary>
    public Vector4 border;
    public Vector2 pivot = new(0.5f, 0.5f);
    public int pixelsPerUnit = 100;
    /// <summary>The picture's own size in pixels.</summary>
    public int originWidth;
    public int originHeight;
    public float scaleRatio = 1f;
    /// <summary>The sprite cut from the texture; the loader makes it for every entry.</summary>
    public Sprite? sprite;
    public string m_SpriteID = string.Empty;
    public int alignment;

    /// <summary>Asks <see cref="CreateSprite"/> to cut the sprite again (not stored).</summary>
    [NonSerialized]
    public bool isDirty;

    /// <summary>The texture the entry was added with (not stored).</summary>
    [NonSerialized]
    public Texture2D? texture;

    /// <summary>
    /// The entry's sprite, cut from <paramref name="texture"/>: the cached one while it and its texture live, unless
    /// <paramref name="forceReload"/> or <see cref="isDirty"/> asks for a new one. A rectangle of zero width or height
    /// means the texture's full size; the rectangle is clamped to the texture; a density of 0 becomes 100.
    /// </summary>
    public Sprite? CreateSprite(Texture2D? texture, bool forceReload)
    {
        if (texture == null) return null;
        if (sprite != null && sprite.Texture != null && !forceReload && !isDirty) return sprite;
        isDirty = false;
        var r = rect;
        if (r.Width == 0 || r.Height == 0) r = r with { Width = texture!.Width, Height = texture.Height };
        var xMin = Math.Max(r.XMin, 0f);
        var xMax = Math.Min(r.XMax, texture!.Width);
        var yMin = Math.Max(r.YMin, 0f);
        var yMax = Math.Min(r.YMax, texture.Height);
        if (pixelsPerUnit == 0) pixelsPerUnit = 100;
        sprite = Sprite.Create(texture, Rect.MinMax(xMin, yMin, Math.Max(xMin, xMax), Math.Max(yMin, yMax)), pivot, pixelsPerUnit, border, name ?? texture.Name);
        return sprite;
    }
}
