using Engine.Blueprints;
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Draws a sprite as a flat picture in the entity's x-y plane, facing -z, tinted by <see cref="Color"/>. The drawn
/// size is the sprite's own unless <see cref="Size"/> is set.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2? size;

    public Sprite? Sprite { get; set; }

    [SerializeField]
    public Color Color { get; set; } = Color.White;

    [SerializeField]
    public bool FlipX { get; set; }

    [SerializeField]
    public bool FlipY { get; set; }

    /// <summary>The drawn size in local units.</summary>
    public Vector2 Size
    {
        get => size ?? Sprite?.Size ?? Vector2.One;
        set => size = value;
    }

    /// <summary>The size set for this renderer, or none to follow the sprite (what files store and clones copy).</summary>
    [SerializeField]
    public Vector2? SizeOverride
    {
        get => size;
        set => size = value;
    }

    /// <summary>Whether <see cref="Size"/> was set, rather than following the sprite.</summary>
    public bool IsSizeSet => size is not null;

    public void ResetSize() => size = null;
}
