/*
 * Packs .dyn atlases into a real bundle in a temporary world and loads them back through
 * AssetBundle. One test copies the shipped atlas with its png and compares the result with a
 * direct parse of the same file; the other leaves the png out and expects null plus an error.
 */
using Assets.Bundles;
using Assets.DynamicTextures;
using BundlePacker;
using TestSupport;

namespace Assets.Tests.DynamicTextures;

public sealed class DynamicTextureBundleTests
{
    [Fact]
    public void A_packed_atlas_loads_from_its_bundle_with_the_png_beside_it()
    {
        using var world = new BundleWorld();
        var shipped = Path.Combine(RepositoryPaths.Content, "Resources", "UI", "Atlas");
        Directory.CreateDirectory(Path.Combine(world.SourceFolder, "UI", "Atlas"));
        foreach (var f in new[] { "Common.dyn", "Common.png" })
            File.Copy(Path.Combine(shipped, f), Path.Combine(world.SourceFolder, "UI", "Atlas", f));
        world.Pack(new BundleMap { bundles = [new BundleEntry { name = "atlas", assets = ["UI/Atlas/Common.dyn", "UI/Atlas/Common.png"] }] });

        var bundle = AssetBundle.LoadFromFile(Path.Combine(world.ShippedBundles, "atlas"))!;
        // Assets are addressed inside a bundle by a lower-case path, although the sources were
        // packed as UI/Atlas/Common.dyn.
        var asset = bundle.LoadAsset<DynamicTexture>("assets/gamecontent/ui/atlas/common.dyn");

        Assert.NotNull(asset);
        Assert.Equal("Common", asset.Name);
        var file = DynamicTextureFile.Parse(File.ReadAllBytes(Path.Combine(shipped, "Common.dyn")));
        Assert.Equal((file.width, file.height), (asset.texture!.Width, asset.texture.Height));
        Assert.Equal(file.spriteInfos.Select(e => e.name), asset.spriteInfos!.Select(s => s.name));
        // Each stored rect lies inside the texture and has a size, so the cut sprite must carry it
        // unchanged.
        Assert.All(asset.spriteInfos!, s => Assert.Equal(s.rect, s.sprite!.Rect));
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void A_bundled_atlas_without_its_png_loads_as_nothing_and_says_why()
    {
        using var world = new BundleWorld();
        // The JSON names no texture, so the loader looks for a png named like the atlas. The
        // bundle holds just the .dyn, which makes that lookup fail.
        world.Source("UI/Atlas/Lonely.dyn", """{ "spriteInfos": [ { "name": "a", "rect": [0, 0, 1, 1] } ] }""");
        world.Pack(new BundleMap { bundles = [new BundleEntry { name = "atlas", assets = ["UI/Atlas/Lonely.dyn"] }] });

        var bundle = AssetBundle.LoadFromFile(Path.Combine(world.ShippedBundles, "atlas"))!;
        Assert.Null(bundle.LoadAsset<DynamicTexture>("assets/gamecontent/ui/atlas/lonely.dyn"));
        Assert.True(world.Host.Errors.Any(e => e.Contains("lonely.png of lonely is missing", StringComparison.Ordinal)), string.Join("\n", world.Host.Errors));
    }
}
