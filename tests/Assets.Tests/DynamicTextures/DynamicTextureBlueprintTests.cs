/*
 * Checks that a holder described in blueprint JSON is built with its atlas resolved from a path,
 * shows the named sprite through its adapter, and hands both on to a clone. The fixture supplies a
 * host over the shipped resources, so the test relies on the shipped Common.dyn containing
 * qy_btn04.
 */
using Assets.DynamicTextures;
using Engine.Blueprints;
using Engine.Resources;

namespace Assets.Tests.DynamicTextures;

public sealed class DynamicTextureBlueprintTests : IDisposable
{
    private readonly HolderFixture fixture = new();

    /// <summary>
    /// The blueprint names components by bare type name, so the holder's assembly is registered
    /// before anything is instantiated. The fixture field is initialised first, so its host already
    /// exists here.
    /// </summary>
    public DynamicTextureBlueprintTests() => TypeRegistry.RegisterAssembly(typeof(DynamicTextureHolder).Assembly);

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_blueprint_holder_loads_its_atlas_by_path_and_clones_share_it()
    {
        var bp = Blueprint.Parse("""
            { "name": "Button", "transform": { "type": "RectTransform" },
              "components": [ { "type": "Image" },
                              { "type": "DynamicTextureHolder", "fields": {
                                  "dynamicTexture": { "asset": "UI/Atlas/Common.dyn" }, "_spriteName": "qy_btn04",
                                  "isAutoNativeSize": true, "offsetMode": "Manual" } } ] }
            """)!;
        var entity = Instantiator.Instantiate(bp)!;
        var holder = entity.GetComponent<DynamicTextureHolder>()!;
        Assert.True(holder.dynamicTextureAsset != null, string.Join("\n", fixture.Host.Logs.Select(l => l.Message)));

        Assert.Same(ResourceStore.Load<DynamicTexture>("UI/Atlas/Common.dyn"), holder.dynamicTextureAsset);
        Assert.Equal("qy_btn04", holder.spriteName);
        Assert.Equal(EOffsetMode.Manual, holder.offsetMode);

        holder.ResetAdapter();
        var image = entity.GetComponent<Engine.UI.Image>()!;
        Assert.Equal("qy_btn04", image.Sprite!.Name);
        // The blueprint gives no size; 160 by 64 comes from isAutoNativeSize when the sprite is
        // shown.
        Assert.Equal(new System.Numerics.Vector2(160, 64), image.RectTransform!.SizeDelta);

        var clone = Instantiator.Instantiate(entity).GetComponent<DynamicTextureHolder>()!;
        Assert.Same(holder.dynamicTextureAsset, clone.dynamicTextureAsset);
        Assert.Equal("qy_btn04", clone.spriteName);
        Assert.Empty(fixture.Host.Errors);
    }
}
