using Engine.Blueprints;
using Engine.Resources;
using Engine.Scenes;
using SceneGenerator;
using TestSupport;

namespace Game.Tests.Content;

public sealed class SceneGeneratorTests : IDisposable
{
    private readonly TestHost host = new();

    public SceneGeneratorTests()
    {
        ResourceStore.ContentRoot = RepositoryPaths.Content;
        SceneContent.RegisterGameTypes();
    }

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

    [Fact]
    public void Every_shipped_scene_and_world_blueprint_builds_without_a_problem()
    {
        var problems = new List<string>();
        foreach (var scene in SceneManager.BuildList.Names) problems.AddRange(SceneManager.Check(scene));
        foreach (var folder in new[] { "Entities", "Particles" })
            foreach (var f in ResourceStore.Files(folder).Where(f => f.Extension == ".blueprint"))
            {
                var bp = ResourceStore.Load<Blueprint>(f.RelativePath);
                if (bp is null) problems.Add($"{f.RelativePath} does not load");
                else problems.AddRange(bp.Check());
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Empty(host.Errors);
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
        Assert.Contains(pending, p => p.EndsWith("(RoomListController)", StringComparison.Ordinal));
        Assert.DoesNotContain(pending, p => p.EndsWith("(GameMain)", StringComparison.Ordinal) || p.EndsWith("(ShadowColor)", StringComparison.Ordinal));
    }
}

/// <summary>One run of the generator over the shipped content, shared by the content tests.</summary>
internal static class WorldContent
{
    private static readonly Lazy<SceneContentResult> Result = new(() =>
    {
        SceneContent.RegisterGameTypes();
        return SceneContent.Generate(RepositoryPaths.Content);
    });

    public static SceneContentResult Generated => Result.Value;
}
