/*
 * Tests the DynamicTexture and SpriteInfo objects in memory, without reading files: cutting and
 * caching sprites, finding, filtering, adding and removing entries, and computing the centre
 * offset. A host is created for each test and disposed after it, while textures are made in code
 * at sizes that keep the expected numbers easy to check by hand.
 */
using System.Numerics;
using Assets.DynamicTextures;
using Engine.Mathematics;
using Engine.Rendering;
using TestSupport;

namespace Assets.Tests.DynamicTextures;

public sealed class DynamicTextureTests : IDisposable
{
    private readonly TestHost host = new(AssetsModule.WithDependencies);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each row holds a stored rect and its cut from a 64 by 32 texture. From (-4, -2, 16, 8) the
    /// right and top edges stay at 12 and 6, so the cut is 12 by 6. From (56, 28, 16, 8) the edges
    /// 72 and 36 stop at 64 and 32, leaving 8 by 4. One zero side is enough to mean the whole
    /// texture.
    /// </summary>
    public static TheoryData<Rect, Rect> Clamps => new()
    {
        { new Rect(8, 4, 16, 8), new Rect(8, 4, 16, 8) },
        { new Rect(-4, -2, 16, 8), new Rect(0, 0, 12, 6) },
        { new Rect(56, 28, 16, 8), new Rect(56, 28, 8, 4) },
        { new Rect(0, 0, 0, 0), new Rect(0, 0, 64, 32) },
        { new Rect(0, 0, 10, 0), new Rect(0, 0, 64, 32) },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void CreateSprite_clamps_the_rect_to_the_texture_and_reads_a_zero_size_as_the_whole_texture(Rect stored, Rect cut)
    {
        var texture = new Texture2D(64, 32, "tex");
        var info = new SpriteInfo { name = "s", rect = stored };
        Assert.Equal(cut, info.CreateSprite(texture, false)!.Rect);
    }

    [Fact]
    public void CreateSprite_keeps_its_sprite_until_forced_or_dirty_and_turns_a_zero_density_into_100()
    {
        var texture = new Texture2D(64, 32, "tex");
        var info = new SpriteInfo { rect = new Rect(0, 0, 8, 8), pixelsPerUnit = 0, pivot = new Vector2(0, 1), border = new Vector4(1, 2, 3, 4) };
        Assert.Null(info.CreateSprite(null, true));

        var first = info.CreateSprite(texture, false)!;
        // The default density is written back into the entry, not just used for the sprite.
        Assert.Equal(100, info.pixelsPerUnit);
        Assert.Equal(100f, first.PixelsPerUnit);
        // The entry has no name, so the sprite takes the texture's.
        Assert.Equal("tex", first.Name);
        Assert.Equal(new Vector2(0, 1), first.Pivot);
        Assert.Equal(new Vector4(1, 2, 3, 4), first.Border);
        Assert.Same(first, info.CreateSprite(texture, false));

        var forced = info.CreateSprite(texture, true);
        Assert.NotSame(first, forced);
        // The dirty flag forces one new sprite and is cleared by making it.
        info.isDirty = true;
        var remade = info.CreateSprite(texture, false);
        Assert.NotSame(forced, remade);
        Assert.False(info.isDirty);

        // A destroyed sprite must not be handed out again, even though neither force nor the dirty
        // flag is set.
        Engine.Core.EngineObject.DestroyImmediate(remade);
        Assert.NotSame(remade, info.CreateSprite(texture, false));
    }

    [Fact]
    public void Sprite_lookup_is_exact_and_the_filter_matches_every_part_in_any_case()
    {
        var asset = Asset("btn_red", "BTN_dark_Red", "btn_blue", "red", "Btn_Red");
        Assert.Same(asset.spriteInfos![4], asset.GetSpriteInfo("Btn_Red"));
        Assert.Null(asset.GetSpriteInfo("BTN_RED"));
        // The filter is split at blanks and the double blank adds no part. "btn_blue" lacks red
        // and "red" lacks btn, so both drop out.
        Assert.Equal(["btn_red", "BTN_dark_Red", "Btn_Red"], asset.GetListOfSprites("btn  red").Select(s => s.name));
        // An empty filter returns the asset's own list, not a copy, so changing the result changes
        // the asset.
        Assert.Same(asset.spriteInfos, asset.GetListOfSprites(""));

        asset.Remove("missing");
        asset.Remove(asset.spriteInfos[0]);
        // This entry is a new object that is not in the list, so it is matched by its name;
        // "Btn_Red" stays.
        asset.Remove([new SpriteInfo { name = "red" }]);
        Assert.Equal(["BTN_dark_Red", "btn_blue", "Btn_Red"], asset.spriteInfos.Select(s => s.name));
        Assert.False(asset.Contains("red"));

        var texture = new Texture2D(20, 10);
        asset.Add("new", new Rect(1, 2, 3, 4), texture);
        var added = asset.GetSpriteInfo("new")!;
        // The origin size is taken from the 20 by 10 texture, not from the 3 by 4 rect.
        Assert.Equal((20, 10, 100, 1f), (added.originWidth, added.originHeight, added.pixelsPerUnit, added.scaleRatio));
        Assert.Equal(new Vector2(0.5f, 0.5f), added.pivot);
    }

    [Fact]
    public void The_whole_texture_offset_moves_by_half_the_trim_and_is_zero_without_an_entry()
    {
        var asset = new DynamicTexture("pic") { width = 100, height = 60, texSizeScale = 0.5f, offset = new Vector2(10, -4) };
        Assert.Equal(Vector2.Zero, asset.GetCenterOffset(true));
        asset.spriteInfos!.Add(new SpriteInfo { rect = new Rect(0, 0, 80, 40) });
        Assert.Equal(new Vector2(10, -4), asset.GetCenterOffset(false));
        // The trim is 100 - 80 = 20 wide and 60 - 40 = 20 high. Half of it times the scale 0.5 is
        // 5, added on x and taken off on y: 10 + 5 = 15 and -4 - 5 = -9.
        Assert.Equal(new Vector2(15, -9), asset.GetCenterOffset(true));
        asset.spriteInfos = null;
        Assert.Equal(0, asset.SpriteCount);
        Assert.Null(asset.RectAt(0));
    }

    /// <summary>
    /// The entries have a name but no rect or texture, which is enough for lookups and removal.
    /// </summary>
    internal static DynamicTexture Asset(params string[] names)
    {
        var asset = new DynamicTexture("atlas");
        foreach (var n in names) asset.spriteInfos!.Add(new SpriteInfo { name = n });
        return asset;
    }
}
