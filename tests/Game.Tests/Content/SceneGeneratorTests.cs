using Engine.Blueprints;
using Engine.Scenes;
using SceneGenerator;
using TestSupport;

namespace Game.Tests.Content;

public sealed class SceneGeneratorTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Shipped);

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_committed_scenes_and_blueprints_are_what_the_generator_writes()
    {
        var content = RepositoryPaths.Content;
        var result = WorldContent.Generated;
        var problems = new List<string>();
        foreach (var f in result.Files)
        {
            var path = Path.Combine(content, f.RelativePath);
            if (!File.Exists(path)) problems.Add($"{f.RelativePath} is missing");
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(f.Bytes)) problems.Add($"{f.RelativePath} differs");
        }
        var expected = result.Files.Select(f => Path.GetFullPath(Path.Combine(content, f.RelativePath))).ToHashSet();
        foreach (var stale in SceneContent.OwnedFiles(content).Where(p => !expected.Contains(Path.GetFullPath(p))))
            problems.Add($"{Path.GetRelativePath(content, stale)} is not made by the generator");
        Assert.True(problems.Count == 0, "Run `dotnet run --project tools/SceneGenerator` and commit the result:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_build_list_holds_the_three_scenes_in_build_order()
    {
        Assert.Equal(["ApplicationScene", "LoadingScene", "GameScene"], SceneManager.BuildList.Names);
    }

    /// <summary>
    /// A component the game does not have yet is kept out of the files, and the files name the rest by the registry's
    /// names; the day the type exists the generator writes it, fields and all.
    /// </summary>
    [Fact]
    public void Components_wait_for_their_types_and_every_written_type_is_registered()
    {
        var pending = WorldContent.Generated.Pending;
        Assert.All(pending, p => Assert.Null(TypeRegistry.Resolve(p[(p.LastIndexOf('(') + 1)..^1], out _)));
        var written = WorldContent.Generated.Files.Single(f => f.RelativePath == "Scenes/GameScene.scene").Bytes;
        var text = System.Text.Encoding.UTF8.GetString(written);
        foreach (var type in WorldContent.Generated.GameScene.Roots.SelectMany(r => r.DepthFirst()).SelectMany(n => n.Components).Select(c => c.Type).Distinct())
            Assert.Equal(TypeRegistry.Resolve(type, out _) is not null, text.Contains($"\"type\": \"{type}\"", StringComparison.Ordinal));
    }
}

/// <summary>
/// One run of the generator over the shipped content, shared by the content tests. It runs as on a German desktop:
/// what it writes must not depend on the machine's number format.
/// </summary>
internal static class WorldContent
{
    private static readonly Lazy<SceneContentResult> Result = new(() =>
    {
        SceneContent.RegisterGameTypes();
        return MachineCulture.Run(MachineCulture.German, () => SceneContent.Generate(RepositoryPaths.Content));
    });

    public static SceneContentResult Generated => Result.Value;
}
