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
        var problems = new List<string>();
        var generated = MachineCulture.Run(MachineCulture.German, () => GameAtlases.Generate(content));
        foreach (var f in generated)
        {
            var path = Path.Combine(content, f.RelativePath);
            if (!File.Exists(path)) problems.Add($"{f.RelativePath} is missing");
            else if (f.Pixels is { } pixels)
            {
                var committed = PngCodec.Decode(File.ReadAllBytes(path));
                if (committed.Width != pixels.Width || committed.Height != pixels.Height || !committed.Pixels.AsSpan().SequenceEqual(pixels.Pixels))
                    problems.Add($"{f.RelativePath} has other pixels");
            }
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(f.Bytes)) problems.Add($"{f.RelativePath} differs");
        }
        var expected = generated.Select(f => Path.GetFullPath(Path.Combine(content, f.RelativePath))).ToHashSet();
        foreach (var stale in GameAtlases.OwnedFiles(content).Where(p => !expected.Contains(Path.GetFullPath(p))))
            problems.Add($"{Path.GetRelativePath(content, stale)} is not made by the generator");
        Assert.True(problems.Count == 0,
            "Run `dotnet run --project tools/AtlasGenerator` and commit the result:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Every_shipped_atlas_loads_with_sized_distinct_sprites_inside_its_texture()
    {
        var files = ResourceStore.Files("UI").Where(f => f.Extension == DynamicTextureFile.Extension).ToArray();
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            var asset = ResourceStore.Load<DynamicTexture>(f.RelativePath);
            Assert.True(asset is not null, $"{f.RelativePath} does not load");
            Assert.Equal(asset.spriteInfos!.Count, asset.spriteInfos.Select(s => s.name).Distinct().Count());
            foreach (var s in asset.spriteInfos)
            {
                Assert.True(s.originWidth > 0 && s.originHeight > 0, $"{f.RelativePath} {s.name} has no size");
                Assert.Equal(s.rect, s.sprite!.Rect);
            }
        }
        Assert.Empty(host.Errors);
    }
}
