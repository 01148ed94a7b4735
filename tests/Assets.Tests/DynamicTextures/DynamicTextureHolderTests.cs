/*
 * Exercises DynamicTextureHolder on interface and world entities: which sprite name it keeps,
 * which adapter it picks, and how trim offsets move the element and its children. Tests build an
 * inactive entity through HolderFixture, set it up, activate it to wake the holder, then assign an
 * asset or call SetContent and read the result from the image or transform. The fixture's host
 * serves the shipped settings asset, which the holder needs before it can have an adapter.
 */
using System.Numerics;
using Assets.DynamicTextures;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;
using TestSupport;

namespace Assets.Tests.DynamicTextures;

public sealed class DynamicTextureHolderTests : IDisposable
{
    private readonly HolderFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_holder_keeps_a_name_only_for_its_current_asset_and_clears_the_sprite_for_a_missing_one()
    {
        var holder = HolderFixture.Holder(ui: true, typeof(Engine.UI.Image));
        holder.Entity.SetActive(true);
        var image = holder.GetComponent<Engine.UI.Image>()!;
        var atlas = HolderFixture.Asset("Common", Vector2.Zero, "sy_jdt03", "sy_jdt02");

        // With no asset assigned there is nothing to look the name up in, so it is not kept.
        holder.spriteName = "sy_jdt03";
        Assert.Equal("", holder.spriteName);

        holder.dynamicTextureAsset = atlas;
        holder.spriteName = "sy_jdt03";
        Assert.Same(atlas.GetSpriteInfo("sy_jdt03")!.sprite, image.Sprite);
        Assert.IsType<ImageAdapter>(holder.adapter);

        // Assigning the asset it already has must change nothing: the name and its rect stay.
        holder.dynamicTextureAsset = atlas;
        Assert.Equal("sy_jdt03", holder.spriteName);
        Assert.Equal(new Engine.Mathematics.Rect(0, 0, 20, 10), holder.rect);

        holder.spriteName = "sy_jdt02";
        Assert.Equal(new Engine.Mathematics.Rect(20, 0, 20, 10), holder.rect);

        // The new atlas also has an entry called sy_jdt03, yet the name is dropped, because a name
        // belongs to the asset it was set for.
        holder.dynamicTextureAsset = HolderFixture.Asset("Other", Vector2.Zero, "sy_jdt03");
        Assert.Equal("", holder.spriteName);

        holder.dynamicTextureAsset = atlas;
        // A name missing from a present asset is kept, but the sprite becomes null and the rect
        // falls back to default, so the old picture does not linger.
        holder.spriteName = "not_there";
        Assert.Null(image.Sprite);
        Assert.Equal("not_there", holder.spriteName);
        Assert.Equal(default, holder.rect);
        Assert.Empty(fixture.Host.Errors);
    }

    [Fact]
    public void SetContent_with_no_name_shows_the_entry_named_like_the_asset_and_ResetAdapter_shows_it_again()
    {
        var holder = HolderFixture.Holder(ui: true, typeof(Engine.UI.Image));
        holder.Entity.SetActive(true);
        // The asset and its one entry share a name, which is what a null name falls back to.
        var company = HolderFixture.Asset("company_1", Vector2.Zero, "company_1");
        holder.SetContent(company, null);
        Assert.Equal("company_1", holder.spriteName);

        var image = holder.GetComponent<Engine.UI.Image>()!;
        // Blanking the image behind the holder's back shows that ResetAdapter sets the sprite
        // again and does not merely swap the adapter.
        image.Sprite = null;
        var before = holder.adapter;
        holder.ResetAdapter();
        Assert.NotSame(before, holder.adapter);
        Assert.Same(company.spriteInfos![0].sprite, image.Sprite);
        Assert.Equal("company_1", holder.spriteName);
    }

    /// <summary>
    /// The offset is (10, -4) and the holder starts at (5, 7). Simple adds it once: (15, 3).
    /// Complex adds it twice, (25, -1), and moves the plain child back once, from (1, 2) to (-9,
    /// 6). At scale 2 the complex move doubles to (40, -16), giving (45, -9), while the child's
    /// local shift stays the same. World sprites divide by 100 pixels per unit, so simple gives
    /// (5.1, 6.96). Manual mode and atlases move nothing.
    /// </summary>
    public static TheoryData<EOffsetMode, bool, float, bool, Vector3, Vector3> Offsets => new()
    {
        // mode, interface element, local scale, atlas, holder position, plain child position (recorded at (1, 2, 3))
        { EOffsetMode.Simple, true, 1f, false, new Vector3(15, 3, 0), new Vector3(1, 2, 3) },
        { EOffsetMode.Complex, true, 1f, false, new Vector3(25, -1, 0), new Vector3(-9, 6, 3) },
        { EOffsetMode.Complex, true, 2f, false, new Vector3(45, -9, 0), new Vector3(-9, 6, 3) },
        { EOffsetMode.Simple, false, 1f, false, new Vector3(5.1f, 6.96f, 0), new Vector3(1, 2, 3) },
        // A sprite renderer sized natively gets scale 1 before it moves.
        { EOffsetMode.Simple, false, 2f, false, new Vector3(5.1f, 6.96f, 0), new Vector3(1, 2, 3) },
        { EOffsetMode.Complex, false, 1f, false, new Vector3(5.2f, 6.92f, 0), new Vector3(0.9f, 2.04f, 3) },
        { EOffsetMode.Manual, true, 1f, false, new Vector3(5, 7, 0), new Vector3(1, 2, 3) },
        { EOffsetMode.Simple, true, 1f, true, new Vector3(5, 7, 0), new Vector3(1, 2, 3) },
        { EOffsetMode.Complex, true, 1f, true, new Vector3(5, 7, 0), new Vector3(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void A_single_picture_moves_its_element_by_its_trim_offset(EOffsetMode mode, bool ui, float scale, bool atlas, Vector3 holderAt, Vector3 childAt)
    {
        var holder = HolderFixture.Holder(ui, ui ? typeof(Engine.UI.Image) : typeof(SpriteRenderer));
        holder.offsetMode = mode;
        holder.applyOffset = true;
        holder.isAutoNativeSize = true;
        holder.Transform.LocalPosition = new Vector3(5, 7, 0);
        holder.Transform.LocalScale = new Vector3(scale, scale, 1);
        var child = HolderFixture.Child(holder, new Vector3(1, 2, 3), ui);
        // Waking the holder records its children's positions, so the child has to be in place
        // before this.
        holder.Entity.SetActive(true);

        // A second entry is what makes the asset an atlas; with one entry it counts as a single
        // picture.
        var asset = atlas
            ? HolderFixture.Asset("atlas", new Vector2(10, -4), "pic", "other")
            : HolderFixture.Asset("pic", new Vector2(10, -4), "pic");
        holder.SetContent(asset, "pic");

        AssertNear(holderAt, holder.Transform.LocalPosition);
        AssertNear(childAt, child.Transform.LocalPosition);

        // Manual mode has no revert of its own. The other modes must come back to the start,
        // including the atlas rows, where nothing had moved.
        if (mode == EOffsetMode.Manual) return;
        if (mode == EOffsetMode.Complex) holder.RevertToOriginalPositionComplex();
        else holder.RevertToOriginalPositionSimple();
        AssertNear(new Vector3(5, 7, 0), holder.Transform.LocalPosition);
        AssertNear(new Vector3(1, 2, 3), child.Transform.LocalPosition);
    }

    [Fact]
    public void Nested_holders_apply_their_own_complex_offsets_and_clearing_starts_at_the_outermost_holder()
    {
        var outer = HolderFixture.Holder(ui: true, typeof(Engine.UI.Image));
        var inner = HolderFixture.Holder(ui: true, typeof(Engine.UI.Image));
        // Keeping the local position makes the numbers below plain offsets from the parent.
        inner.Transform.SetParent(outer.Transform, worldPositionStays: false);
        foreach (var h in new[] { outer, inner })
        {
            h.offsetMode = EOffsetMode.Complex;
            h.applyOffset = true;
        }
        inner.Transform.LocalPosition = new Vector3(100, 0, 0);
        var plain = HolderFixture.Child(inner, new Vector3(0, 50, 0), ui: true);
        outer.Entity.SetActive(true);
        inner.Entity.SetActive(true);
        // The outer holder's one child is itself a holder, so it is left out of the plain
        // children; the inner one records its plain child.
        Assert.Single(inner.normalChildOffsetInfos);
        Assert.Empty(outer.normalChildOffsetInfos);

        inner.SetContent(HolderFixture.Asset("a", new Vector2(1, 2), "a"), null);
        outer.SetContent(HolderFixture.Asset("b", new Vector2(3, 0), "b"), null);
        // Each holder moves by twice its own offset: outer by 2 * 3 = 6, inner by 2 * (1, 2) from
        // (100, 0) to (102, 4). The plain child goes back by (1, 2), from (0, 50) to (-1, 48). The
        // outer move does not shift the inner holder's local position.
        AssertNear(new Vector3(6, 0, 0), outer.Transform.LocalPosition);
        AssertNear(new Vector3(102, 4, 0), inner.Transform.LocalPosition);
        AssertNear(new Vector3(-1, 48, 0), plain.Transform.LocalPosition);

        Assert.Same(outer, inner.FindRootHolderExpensive());
        inner.ClearNormalChildOffsetInfosRecursively();
        Assert.Empty(inner.normalChildOffsetInfos);
    }

    [Fact]
    public void Without_the_settings_asset_no_holder_has_an_adapter_and_the_error_says_so()
    {
        using var empty = new TestStorage();
        // The content root is switched before the holder wakes, so its search for the settings
        // asset comes up empty.
        ResourceStore.ContentRoot = empty.Root;
        var holder = HolderFixture.Holder(ui: true, typeof(Engine.UI.Image));
        holder.Entity.SetActive(true);
        holder.SetContent(HolderFixture.Asset("pic", Vector2.Zero, "pic"), "pic");

        Assert.Null(holder.adapter);
        Assert.Null(holder.GetComponent<Engine.UI.Image>()!.Sprite);
        Assert.Contains("No DynamicTextureSetting in Resources", fixture.Host.Errors);
    }

    /// <summary>
    /// Rows pair a preferred component with a less preferred one. In the second, SpriteRenderer is
    /// added first and RawImage still wins, so the order of adding does not decide.
    /// SkinnedMeshRenderer has no default adapter and gives null.
    /// </summary>
    public static TheoryData<Type[], Type?> Kinds => new()
    {
        { [typeof(Engine.UI.Image), typeof(MeshRenderer)], typeof(ImageAdapter) },
        { [typeof(SpriteRenderer), typeof(RawImage)], typeof(RawImageAdapter) },
        { [typeof(SpriteRenderer), typeof(MeshRenderer)], typeof(MeshRendererAdapter) },
        { [typeof(SpriteRenderer)], typeof(SpriteRendererAdapter) },
        { [typeof(SkinnedMeshRenderer)], null },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_default_adapter_follows_image_raw_image_mesh_renderer_sprite_renderer(Type[] components, Type? adapter)
    {
        var holder = HolderFixture.Holder(ui: true, components);
        holder.Entity.SetActive(true);
        Assert.Equal(adapter, holder.currentAdapter?.GetType());
    }

    /// <summary>
    /// A distance is compared instead of exact equality, because sums such as 7 - 0.04 are not
    /// exact in floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
