/*
 * Swaps the sprite on a sprite renderer, then applies the holder's offset, with the transform's
 * local x and y as the position.
 */
using System.Numerics;
using Engine.Rendering;

namespace Assets.DynamicTextures;

/// <summary>Shows the sprite on a sprite renderer, keeping the renderer's drawn size.</summary>
public sealed class SpriteRendererAdapter(DynamicTextureHolder holder, string nameId) : BaseAdapter<SpriteRenderer>(holder, nameId)
{
    public override Vector2 targetPos
    {
        get
        {
            var p = dynamicScript.Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    public override void SetSprite(Sprite? sprite, bool isSetNativeSize)
    {
        var renderer = dataTarget;
        if (renderer == null) return;
        // Read before the swap and put back after it, so only a size that was set explicitly is
        // restored.
        var size = renderer.IsSizeSet ? renderer.Size : (Vector2?)null;
        renderer.Sprite = sprite;
        if (size is { } s) renderer.Size = s;
        if (renderer.Sprite != null && isSetNativeSize) dynamicScript.Transform.LocalScale = Vector3.One;
        ApplyOffset();
    }
}
