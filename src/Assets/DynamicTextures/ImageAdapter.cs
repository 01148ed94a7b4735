using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Assets.DynamicTextures;

/// <summary>Shows the sprite on an interface image, sized to the picture's own size when asked.</summary>
public sealed class ImageAdapter(DynamicTextureHolder holder, string nameId) : BaseAdapter<Engine.UI.Image>(holder, nameId)
{
    public override Vector2 targetPos => dataTarget?.RectTransform is { } rt ? rt.AnchoredPosition : Vector2.Zero;

    public override void SetSprite(Sprite? sprite, bool isSetNativeSize)
    {
        var image = dataTarget;
        if (image == null) return;
        image.Sprite = sprite;
        if (image.Sprite != null && isSetNativeSize)
        {
            var asset = dynamicScript.dynamicTextureAsset;
            var info = asset == null ? null : asset.GetSpriteInfo(dynamicScript.spriteName);
            if (info is null) return;
            if (info.originWidth == 0 || info.originHeight == 0) Log.Error(image.Name + "  SetSprite Failed: size == 0");
            // The canvas builds its meshes from the current state every frame, so a new size needs no rebuild mark.
            if (image.RectTransform is { } rt) rt.SizeDelta = new Vector2(info.originWidth, info.originHeight);
        }
        ApplyOffset();
    }
}
