/*
 * Checks the tool that draws the game's texture atlases, and the atlases shipped with the game.
 * One test generates everything in memory and compares it with the committed files, one feeds the
 * generator a small made-up configuration to see how it treats an unknown equipment kind, and one
 * loads the shipped atlases through the engine's resource store. The host, set up on the shipped
 * content for each test, serves that store and collects logged errors.
 */
using System.Text.Json;
using AtlasGenerator;
using Assets.DynamicTextures;
using Engine.Rendering;
using Engine.Resources;
using TestSupport;

namespace Assets.Tests.Tools;

public sealed class AtlasGeneratorTests : IDisposable
{
    private readonly TestHost host = new(AssetsModule.WithDependencies, TestContent.Shipped);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// PNGs compare by their pixels: the same pixels may compress to other bytes on another machine. The generator runs
    /// as on a German desktop: its atlas texts must not depend on the machine's number format.
    /// </summary>
    [Fact]
    public void The_committed_atlases_are_what_the_generator_writes()
    {
        var content = RepositoryPaths.Content;
        // Findings are gathered and reported together, so one run names each file that is missing,
        // different or left over.
        var problems = new List<string>();
        var generated = MachineCulture.Run(MachineCulture.German, () => GameAtlases.Generate(content));
        foreach (var f in generated)
        {
            var path = Path.Combine(content, f.RelativePath);
            if (!File.Exists(path)) problems.Add($"{f.RelativePath} is missing");
            else if (f.Pixels is { } pixels)
            {
                var committed = PngCodec.Decode(File.ReadAllBytes(path));
                // Sizes are compared as well, because a 2 by 8 and a 4 by 4 image could hold the
                // same run of pixels.
                if (committed.Width != pixels.Width || committed.Height != pixels.Height || !committed.Pixels.AsSpan().SequenceEqual(pixels.Pixels))
                    problems.Add($"{f.RelativePath} has other pixels");
            }
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(f.Bytes)) problems.Add($"{f.RelativePath} differs");
        }
        // Full paths bring both sides to one form, so a difference in separators cannot make a
        // generated file look stale.
        var expected = generated.Select(f => Path.GetFullPath(Path.Combine(content, f.RelativePath))).ToHashSet();
        // The loop above starts from the generated files and cannot see a committed one that is no
        // longer made; this looks from the other side.
        foreach (var stale in GameAtlases.OwnedFiles(content).Where(p => !expected.Contains(Path.GetFullPath(p))))
            problems.Add($"{Path.GetRelativePath(content, stale)} is not made by the generator");
        Assert.True(problems.Count == 0,
            "Run `dotnet run --project tools/AtlasGenerator` and commit the result:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Known kinds get their picture (the battery's is dark and green); a kind added to the table before it has one
    /// still gets every level, with the first letters of its name written large and light over the badge.
    /// </summary>
    [Fact]
    public void An_equipment_kind_without_a_picture_shows_its_letters()
    {
        using var storage = new TestStorage();
        var config = Directory.CreateDirectory(storage.PathOf("Resources", "Config")).FullName;
        // These tables are present but empty, so that the equipment rows below are the only source
        // of sprites.
        foreach (var table in new[] { "RoomTemplateData", "ProjectLevelTemplateData", "ProjectTemplateData" })
            File.WriteAllText(Path.Combine(config, table + ".json"), """{ "data": [] }""");
        // Two prices in `LevelUpMoney` stand for two levels, so each row yields two sprites, such
        // as `icon_hammock1` and `icon_hammock2`.
        File.WriteAllText(Path.Combine(config, "RoomEquipTemplateData.json"), """
            { "data": [
              { "key": "1", "IconName": "icon_battery", "AtlasName": "Equipment", "LevelUpMoney": "10,20" },
              { "key": "2", "IconName": "icon_hammock", "AtlasName": "Equipment", "LevelUpMoney": "10,20" }
            ] }
            """);

        var files = GameAtlases.Generate(storage.Root);
        var texture = files.Single(f => f.RelativePath == GameAtlases.AtlasFolder + "/Equipment.png").Pixels!;
        using var atlas = JsonDocument.Parse(files.Single(f => f.RelativePath.EndsWith("Equipment.dyn", StringComparison.Ordinal)).Bytes);
        var sprites = atlas.RootElement.GetProperty("spriteInfos").EnumerateArray().ToDictionary(
            s => s.GetProperty("name").GetString()!, s => s.GetProperty("rect").EnumerateArray().Select(v => v.GetInt32()).ToArray());
        Assert.Equal(["icon_battery1", "icon_battery2", "icon_hammock1", "icon_hammock2"], sprites.Keys.Order());

        // Counts nearly white pixels in a window inside the sprite, 56 wide and 40 high, which
        // makes 2240 pixels. The first two numbers of the rectangle are its x and y in the atlas.
        int LightPixels(string sprite)
        {
            var r = sprites[sprite];
            var light = 0;
            for (var y = r[1] + 30; y < r[1] + 70; y++)
                for (var x = r[0] + 20; x < r[0] + 76; x++)
                    if (texture.GetPixel32(x, y) is { R: > 235, G: > 235, B: > 230 }) light++;
            return light;
        }
        // More than 300 of 2240 pixels, about 13 percent, count as lettering; below 30, just over
        // 1 percent, the picture counts as free of it.
        Assert.True(LightPixels("icon_hammock1") > 300, $"the unknown kind shows no letters ({LightPixels("icon_hammock1")})");
        Assert.True(LightPixels("icon_battery1") < 30, $"the battery shows letters ({LightPixels("icon_battery1")})");
        // Both levels must show the same letters, so the counts have to agree exactly.
        Assert.Equal(LightPixels("icon_hammock1"), LightPixels("icon_hammock2"));
    }

    [Fact]
    public void Every_shipped_atlas_loads_with_sized_distinct_sprites_inside_its_texture()
    {
        var files = ResourceStore.Files("UI").Where(f => f.Extension == DynamicTextureFile.Extension).ToArray();
        // Without this an empty folder would pass, as the loop would check nothing.
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            var asset = ResourceStore.Load<DynamicTexture>(f.RelativePath);
            Assert.True(asset is not null, $"{f.RelativePath} does not load");
            // A repeated name would make the distinct count smaller than the list.
            Assert.Equal(asset.spriteInfos!.Count, asset.spriteInfos.Select(s => s.name).Distinct().Count());
            foreach (var s in asset.spriteInfos)
            {
                Assert.True(s.originWidth > 0 && s.originHeight > 0, $"{f.RelativePath} {s.name} has no size");
                // The sprite made on loading must cover the very rectangle that the atlas file
                // states.
                Assert.Equal(s.rect, s.sprite!.Rect);
            }
        }
        // Catches trouble that loading only logs while still returning an asset.
        Assert.Empty(host.Errors);
    }
}
