using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Assets.DynamicTextures;

#pragma warning disable CA1051, CA1002 // The asset's stored fields are public and named as its file names them.

/// <summary>
/// A loadable texture with named sprite entries: one entry for a single picture, several for an atlas. A single picture
/// cut from a larger canvas keeps its trim <see cref="offset"/> so that holders can put it back where it was drawn.
/// Assets are shared and not changed at run time; the editing operations serve tools.
/// </summary>
public sealed class DynamicTexture : Asset
{
    public float width;
    public float height;
    public float originWidth;
    public float originHeight;
    public float texSizeScale = 1f;
    /// <summary>Where the trimmed picture's centre lies relative to the untrimmed one.</summary>
    public Vector2 offset;
    public List<SpriteInfo>? spriteInfos = [];
    public Texture2D? texture;
    public float pixelsPerUnit = 100f;

    private Vector2 _currentSize;
    private Vector2 _originSize;

    public DynamicTexture(string? name = null)
        : base(name)
    {
    }

    /// <summary>The picture's size now (<see cref="width"/>, <see cref="height"/>).</summary>
    public Vector2 currentSize
    {
        get => _currentSize = new Vector2(width, height);
        set => (width, height) = (value.X, value.Y);
    }

    /// <summary>The picture's size before trimming.</summary>
    public Vector2 originSize
    {
        get => _originSize = new Vector2(originWidth, originHeight);
        set => (originWidth, originHeight) = (value.X, value.Y);
    }

    public bool IsTrimValid => offset != Vector2.Zero;

    public int SpriteCount => spriteInfos?.Count ?? 0;

    public SpriteInfo? RectAt(int index) => spriteInfos?[index];

    /// <summary>
    /// The trim offset: as stored for a sprite, or, when the whole texture is drawn (<paramref name="isTexOffset"/>), moved
    /// by half the difference between the asset's size and the first entry's size. Without an entry that is no offset.
    /// </summary>
    public Vector2 GetCenterOffset(bool isTexOffset)
    {
        if (!isTexOffset) return offset;
        if (spriteInfos is not { Count: > 0 }) return Vector2.Zero;
        var r = spriteInfos[0].rect;
        return new Vector2(
            offset.X + (width - r.Width) * texSizeScale * 0.5f,
            offset.Y - (height - r.Height) * texSizeScale * 0.5f);
    }

    /// <summary>The first entry named exactly <paramref name="name"/> (case counts), or null.</summary>
    public SpriteInfo? GetSpriteInfo(string? name)
    {
        if (spriteInfos is null) return null;
        foreach (var s in spriteInfos)
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    public bool Contains(string? name) => GetSpriteInfo(name) is not null;

    /// <summary>Appends an entry for a picture of <paramref name="texture"/>'s size placed at <paramref name="rect"/>.</summary>
    public void Add(string name, Rect rect, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        (spriteInfos ??= []).Add(new SpriteInfo
        {
            name = name,
            rect = rect,
            texture = texture,
            originWidth = texture.Width,
            originHeight = texture.Height,
        });
    }

    /// <summary>Removes the first entry of that name; an absent name removes nothing.</summary>
    public void Remove(string? name)
    {
        if (GetSpriteInfo(name) is { } s) spriteInfos!.Remove(s);
    }

    public void Remove(SpriteInfo info) => Remove(info.name);

    public void Remove(IEnumerable<SpriteInfo> infos)
    {
        foreach (var i in infos.ToArray()) Remove(i.name);
    }

    /// <summary>
    /// With an empty filter, the entry list itself; otherwise a new list of the named entries whose lower-cased name
    /// contains every space-separated part of the filter (any letter case), in list order.
    /// </summary>
    public List<SpriteInfo> GetListOfSprites(string? match)
    {
        spriteInfos ??= [];
        if (string.IsNullOrEmpty(match)) return spriteInfos;
        var parts = match.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.ToLowerInvariant()).ToArray();
        return [.. spriteInfos.Where(s => !string.IsNullOrEmpty(s.name) &&
            parts.All(p => s.name!.ToLowerInvariant().Contains(p, StringComparison.Ordinal)))];
    }
}
