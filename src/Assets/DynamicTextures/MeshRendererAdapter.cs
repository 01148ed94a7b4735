/*
 * Puts the texture of the holder's asset on one shared material of a mesh renderer, and does
 * nothing when the renderer, slot or material is missing.
 */
using Engine.Rendering;

namespace Assets.DynamicTextures;

/// <summary>Puts the asset's texture on one material slot of a mesh renderer (<see cref="DynamicTextureHolder.materialIndex"/>).</summary>
public sealed class MeshRendererAdapter(DynamicTextureHolder holder, string nameId) : BaseAdapter<MeshRenderer>(holder, nameId)
{
    public override void SetTexture(Texture2D? texture, bool isSetNativeSize)
    {
        var renderer = dataTarget;
        if (renderer == null) return;
        var asset = dynamicScript.dynamicTextureAsset;
        var assetTexture = asset == null ? null : asset.texture;
        var materials = renderer.SharedMaterials;
        var index = dynamicScript.materialIndex;
        if (index < 0 || index >= materials.Length) return;
        var material = materials[index];
        if (material == null) return;
        // A slot that already shows the asset's texture is left alone at a width of 128 or more; a
        // narrower one is set again.
        if (material.MainTexture != null && ReferenceEquals(material.MainTexture, assetTexture) && material.MainTexture.Width >= 128) return;
        material.SetTexture(mainTextureId, assetTexture);
    }
}
