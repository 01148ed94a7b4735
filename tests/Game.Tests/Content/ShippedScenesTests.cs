/*
 * Builds the shipped content under the game's own modules and gathers what each scene's and
 * blueprint's check reports. The scenes come from the build list, the blueprints from the resource
 * store.
 */
using Engine.Blueprints;
using Engine.Resources;
using Engine.Scenes;
using TestSupport;

namespace Game.Tests.Content;

/// <summary>Every shipped scene and blueprint builds with the modules the executable installs.</summary>
public sealed class ShippedScenesTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Shipped);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_listed_scene_and_every_blueprint_builds_without_a_problem()
    {
        var problems = new List<string>();
        foreach (var scene in SceneManager.BuildList.Names) problems.AddRange(SceneManager.Check(scene));
        foreach (var file in ResourceStore.Files().Where(f => f.Extension == ".blueprint"))
        {
            // A null load is recorded as a problem too, so one bad file does not hide the others.
            if (ResourceStore.Load<Blueprint>(file.RelativePath) is { } blueprint) problems.AddRange(blueprint.Check());
            else problems.Add($"{file.RelativePath}: does not load as a blueprint");
        }

        Assert.True(problems.Count == 0, "Broken scenes and blueprints:\n" + string.Join("\n", problems));
        // Errors logged during the checks fail the test even when no check returned a problem.
        Assert.Empty(host.Errors);
    }
}
