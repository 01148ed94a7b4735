/*
 * Checks how a dynamic texture holder passes its content to the component beside it: image, raw
 * image, mesh renderer or sprite renderer. Setting the asset or the sprite name makes the holder's
 * adapter update the component at once, so the tests assert without running frames. Size, offset
 * and material slot come from holder settings, and several tests assign the same asset again after
 * changing one, because that assignment applies the new setting.
 */
using System.Numerics;
using Assets.DynamicTextures;
using Engine.Rendering;
using Engine.UI;

namespace Assets.Tests.DynamicTextures;

public sealed class AdapterTests : IDisposable
{
    private readonly HolderFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void An_image_sized_natively_takes_the_entry_size_and_a_zero_size_is_logged_but_applied()
    {
        var holder = HolderFixture.Holder(ui: true, typeof(Engine.UI.Image));
        holder.isAutoNativeSize = true;
        holder.Entity.SetActive(true);
        var atlas = HolderFixture.Asset("Common", Vector2.Zero, "a", "b");
        // Entry b gets a zero width but keeps its height of 11, so the size applied below is (0,
        // 11).
        atlas.spriteInfos![1].originWidth = 0;
        var rt = (RectTransform)holder.Transform;

        holder.SetContent(atlas, "a");
        Assert.Equal(new Vector2(20, 10), rt.SizeDelta);
        Assert.Empty(fixture.Host.Errors);

        holder.spriteName = "b";
        Assert.Equal(new Vector2(0, 11), rt.SizeDelta);
        // Errors is a list of messages, so this matches the complete text, including its two
        // spaces.
        Assert.Contains("element  SetSprite Failed: size == 0", fixture.Host.Errors);

        rt.SizeDelta = new Vector2(7, 7);
        holder.isAutoNativeSize = false;
        holder.spriteName = "a";
        // With native sizing off, a change of sprite leaves the size set by hand alone.
        Assert.Equal(new Vector2(7, 7), rt.SizeDelta);
        Assert.Equal(rt.AnchoredPosition, holder.currentAdapter!.targetPos);
    }

    [Fact]
    public void A_raw_image_shows_the_whole_texture_sized_from_the_asset_or_from_the_texture()
    {
        var holder = HolderFixture.Holder(ui: true, typeof(RawImage));
        holder.isAutoNativeSize = true;
        holder.useOriginSize = true;
        holder.Entity.SetActive(true);
        var rt = (RectTransform)holder.Transform;
        // Stretched anchors would make SizeDelta a difference from the parent's size. Native
        // sizing has to bring both to the centre, 0.5, for SizeDelta to be the size itself.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        var asset = new DynamicTexture("poster") { width = 256, height = 128, texSizeScale = 0.5f, texture = new Texture2D(64, 32) };

        holder.dynamicTextureAsset = asset;
        Assert.Same(asset.texture, holder.GetComponent<RawImage>()!.Texture);
        // From the asset: 256 x 128 times the scale 0.5 gives 128 x 64. With useOriginSize off,
        // the texture's own 64 x 32 is used.
        Assert.Equal(new Vector2(128, 64), rt.SizeDelta);
        Assert.Equal((new Vector2(0.5f), new Vector2(0.5f)), (rt.AnchorMin, rt.AnchorMax));

        holder.useOriginSize = false;
        holder.dynamicTextureAsset = asset;
        Assert.Equal(new Vector2(64, 32), rt.SizeDelta);
    }

    [Fact]
    public void A_raw_image_of_a_texture_without_entries_gets_no_offset()
    {
        var holder = HolderFixture.Holder(ui: true, typeof(RawImage));
        holder.applyOffset = true;
        holder.Transform.LocalPosition = new Vector3(5, 7, 0);
        holder.Entity.SetActive(true);
        var asset = new DynamicTexture("poster") { width = 256, height = 128, offset = Vector2.Zero, texture = new Texture2D(64, 32) };

        holder.dynamicTextureAsset = asset;
        // The entry list is empty, so the offset stays zero although the asset and texture sizes
        // differ.
        Assert.Equal(Vector2.Zero, holder.offset);
        Assert.Equal(new Vector3(5, 7, 0), holder.Transform.LocalPosition);

        asset.offset = new Vector2(10, -4);
        asset.spriteInfos!.Add(new Assets.DynamicTextures.SpriteInfo { rect = new Engine.Mathematics.Rect(0, 0, 200, 100) });
        holder.dynamicTextureAsset = asset;
        // Half the difference between asset and entry size is added to the offset: x is 10 + (256
        // - 200) / 2 = 38 and y is -4 - (128 - 100) / 2 = -18. The position moves from (5, 7) to
        // (43, -11).
        Assert.Equal(new Vector2(38, -18), holder.offset);
        Assert.Equal(new Vector3(43, -11, 0), holder.Transform.LocalPosition);
    }

    [Fact]
    public void A_mesh_renderer_gets_the_texture_only_in_a_material_slot_inside_its_list()
    {
        var holder = HolderFixture.Holder(ui: false, typeof(MeshRenderer));
        holder.Entity.SetActive(true);
        var renderer = holder.GetComponent<MeshRenderer>()!;
        var material = new Material("wall");
        renderer.SharedMaterial = material;
        var asset = new DynamicTexture("poster") { texture = new Texture2D(256, 256) };

        holder.dynamicTextureAsset = asset;
        // The starting materialIndex names no slot, so nothing is written. Index 1 is also
        // outside, as the renderer has a single material.
        Assert.Null(material.MainTexture);

        holder.materialIndex = 1;
        holder.dynamicTextureAsset = asset;
        Assert.Null(material.MainTexture);

        holder.materialIndex = 0;
        holder.dynamicTextureAsset = asset;
        Assert.Same(asset.texture, material.MainTexture);
        var version = material.Version;
        holder.dynamicTextureAsset = asset;
        // Assigning the same texture again must not write to the material, which an unchanged
        // Version shows.
        Assert.Equal(version, material.Version);

        var other = new Material("other");
        renderer.SharedMaterial = other;
        holder.nameId = "_DetailTex";
        // Applies the current asset again with the new material and property name. Only _DetailTex
        // is written, so the main texture stays null.
        holder.ResetAdapter();
        Assert.Same(asset.texture, other.GetTexture(Shader.PropertyToID("_DetailTex")));
        Assert.Null(other.MainTexture);
    }

    [Fact]
    public void A_sprite_renderer_keeps_a_drawn_size_that_was_set_and_natively_resets_its_scale()
    {
        var holder = HolderFixture.Holder(ui: false, typeof(SpriteRenderer));
        holder.Entity.SetActive(true);
        var renderer = holder.GetComponent<SpriteRenderer>()!;
        var atlas = HolderFixture.Asset("World", Vector2.Zero, "a", "b");
        holder.Transform.LocalScale = new Vector3(3, 3, 3);

        holder.SetContent(atlas, "a");
        Assert.Same(atlas.spriteInfos![0].sprite, renderer.Sprite);
        Assert.False(renderer.IsSizeSet);
        Assert.Equal(new Vector3(3, 3, 3), holder.Transform.LocalScale);

        // A size set by hand survives native sizing, which here only resets the scale from 3 to 1.
        renderer.Size = new Vector2(4, 2);
        holder.isAutoNativeSize = true;
        holder.spriteName = "b";
        Assert.Equal(new Vector2(4, 2), renderer.Size);
        Assert.Equal(Vector3.One, holder.Transform.LocalScale);
        holder.Transform.LocalPosition = new Vector3(1, 2, 3);
        // targetPos follows a position set after the content was applied, and leaves out z.
        Assert.Equal(new Vector2(1, 2), holder.currentAdapter!.targetPos);
    }
}
