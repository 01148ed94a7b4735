/*
 * Shows the asset's texture on a raw image, optionally resizes the element, then applies the
 * holder's offset.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Assets.DynamicTextures;

/// <summary>Shows the asset's whole texture on a raw image, sized to the texture or to the asset's own size.</summary>
public sealed class RawImageAdapter(DynamicTextureHolder holder, string nameId) : BaseAdapter<RawImage>(holder, nameId)
{
    public override Vector2 targetPos => dataTarget?.RectTransform is { } rt ? rt.AnchoredPosition : Vector2.Zero;

    public override void SetTexture(Texture2D? texture, bool isSetNativeSize)
    {
        var raw = dataTarget;
        if (raw == null) return;
        var asset = dynamicScript.dynamicTextureAsset;
        // The picture comes from the holder's asset, not from the argument; without an asset the
        // image is cleared and sizing is skipped.
        raw.Texture = asset == null ? null : asset.texture;
        if (isSetNativeSize && raw.Texture != null)
        {
            if (dynamicScript.useOriginSize)
            {
                if (raw.RectTransform is { } rt)
                {
                    rt.AnchorMin = new Vector2(0.5f, 0.5f);
                    rt.AnchorMax = new Vector2(0.5f, 0.5f);
                    // With pixelsPerUnit 50, texSizeScale 1 and width 200, k is 2 and the element
                    // becomes 400 wide. The asset cannot be null here, as the texture came from
                    // it.
                    var k = 100f / asset!.pixelsPerUnit * asset.texSizeScale;
                    rt.SizeDelta = new Vector2(k * asset.width, k * asset.height);
                }
            }
            else
            {
                raw.SetNativeSize();
            }
        }
        ApplyOffset();
    }
}
