using System.Reflection;
using Engine.Blueprints;
using Engine.Core;
using Engine.Scenes;
using TestSupport;

namespace Game.Tests.Composition;

/// <summary>The module list the executable boots makes every component and start-up hook of the game's projects known.</summary>
public sealed class ModuleListTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Own);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The projects under src/ that the game stands on, read from the folders so a new project cannot be forgotten
    /// (the executable and the window back end name no components of content).
    /// </summary>
    public static TheoryData<string> SourceProjects()
    {
        var data = new TheoryData<string>();
        foreach (var project in Directory.GetFiles(Path.Combine(RepositoryPaths.Root, "src"), "*.csproj", SearchOption.AllDirectories)
                     .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal))
            if (project is not ("Desktop" or "Engine.Raylib")) data.Add(project!);
        return data;
    }

    [Theory]
    [MemberData(nameof(SourceProjects))]
    public void Every_component_type_and_load_hook_of_a_project_is_found_through_the_registry(string project)
    {
        var assembly = Assembly.Load(project);
        Assert.Contains(assembly, TypeRegistry.Assemblies);
        var types = assembly.GetTypes();
        foreach (var t in types.Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters &&
                                           t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null))
            Assert.True(TypeRegistry.Resolve(TypeRegistry.NameOf(t), out var error) == t, $"{t.FullName}: {error}");
        // The host looks for load hooks in the registry's assemblies only.
        const BindingFlags all = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var hook in types.SelectMany(t => t.GetMethods(all)).Where(m => m.GetCustomAttribute<LoadHookAttribute>() is not null))
            Assert.True(hook.IsStatic && hook.GetParameters().Length == 0, $"{hook.DeclaringType!.Name}.{hook.Name} cannot run as a load hook");
    }

    [Fact]
    public void The_foundation_start_up_hooks_run_after_the_first_scene()
    {
        host.WriteContent("Scenes/build.json", """{ "scenes": ["ApplicationScene"] }""");
        host.WriteContent("Scenes/ApplicationScene.scene", """{ "roots": [ { "name": "App" } ] }""");

        Assert.True(SceneManager.LoadFirstScene());

        Assert.Contains("Load hooks AfterFirstScene: Initializer.InitLoader, TimeSettingAsset.InitLoader", host.Logs.Select(l => l.Message));
        // The server-time hook starts its fetch on the persistent routine host.
        Assert.NotNull(Entity.Find(Foundation.Base.RoutineManager.RunnerName));
    }

    [Fact]
    public void Installing_a_module_twice_runs_it_once()
    {
        var runs = 0;
        void Counting(Host h) => runs++;
        host.Host.Install(Counting, Counting);
        host.Host.Install(GameModule.WithDependencies);
        host.Host.Install(Counting);

        Assert.Equal(1, runs);
        Assert.Equal([.. GameModule.WithDependencies, Counting], host.Host.Modules);
    }
}
