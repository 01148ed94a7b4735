using System.Text.Json;
using Engine.Blueprints;
using Engine.Core;
using Engine.Resources;

namespace Engine.Scenes;

/// <summary>
/// One host's scene loads: a queue worked through in the scene-activation stage of each frame. The head of the queue
/// is read first (progress 0.9); it activates once allowed, and a held head keeps the loads behind it waiting.
/// </summary>
internal sealed class SceneLoader
{
    private readonly Host host;
    private readonly List<SceneLoadOperation> waiting = [];
    private SceneLoadOperation? current;
    private SceneBuildList? buildList;
    private string? buildListRoot;

    public SceneLoader(Host host)
    {
        this.host = host;
        host.AddStage(FrameStage.SceneActivation, Tick);
    }

    public bool FirstSceneLoaded { get; private set; }

    public bool IsBusy => current is not null || waiting.Count > 0;

    public SceneBuildList BuildList
    {
        get
        {
            var root = ResourceStore.ContentRoot;
            if (buildList is null || buildListRoot != root)
            {
                buildList = SceneBuildList.Read(root);
                buildListRoot = root;
            }
            return buildList;
        }
    }

    public SceneLoadOperation Enqueue(string name, int index, LoadSceneMode mode)
    {
        var op = new SceneLoadOperation(name, index, mode);
        waiting.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once, outside the frame (start-up).</summary>
    public void LoadNow(SceneLoadOperation op)
    {
        Prepare(op);
        if (!op.IsDone) Activate(op);
    }

    private void Tick()
    {
        while (true)
        {
            if (current is null)
            {
                if (waiting.Count == 0) return;
                // The waiting load of the highest priority goes next; equal priorities keep their order.
                current = waiting[0];
                foreach (var w in waiting)
                    if (w.Priority > current.Priority) current = w;
                waiting.Remove(current);
            }
            if (!current.Prepared) Prepare(current);
            if (current.IsDone)
            {
                current = null;
                continue;
            }
            if (!current.AllowSceneActivation) return;
            var op = current;
            current = null;
            Activate(op);
            // One activation per frame: the new scene's objects start before anything else replaces them.
            return;
        }
    }

    private void Prepare(SceneLoadOperation op)
    {
        var path = BuildList.FileOf(op.SceneName);
        try
        {
            op.File = SceneFile.Read(path);
            op.MarkPrepared();
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            var error = $"Scene {op.SceneName} could not be read from {path}: {ex.Message}";
            Log.Error(error);
            op.MarkPrepared();
            op.Finish(null, error);
        }
    }

    /// <summary>Makes the first scene from code, with the load hooks around it as around a first scene read from a file.</summary>
    public Scene? BuildFirst(string name, Action build)
    {
        if (FirstSceneLoaded)
        {
            Log.Error($"Scene {name} cannot be the first scene: one was loaded already.");
            return null;
        }
        FirstSceneLoaded = true;
        LoadHooks.Run(LoadHookTiming.BeforeFirstScene);
        var scene = host.Scenes.CreateScene(name);
        ReplaceLoadedWith(scene);
        build();
        Log.Guard(() => host.Scenes.RaiseLoaded(scene), $"scene-loaded handlers of {name}");
        LoadHooks.Run(LoadHookTiming.AfterFirstScene);
        return scene;
    }

    /// <summary>Makes the scene the active one and unloads every other loaded scene.</summary>
    private void ReplaceLoadedWith(Scene scene)
    {
        var scenes = host.Scenes;
        var old = scenes.Loaded.Where(s => !ReferenceEquals(s, scene)).ToArray();
        scenes.SetActive(scene);
        foreach (var s in old) scenes.Unload(s);
    }

    private void Activate(SceneLoadOperation op)
    {
        var first = !FirstSceneLoaded;
        FirstSceneLoaded = true;
        if (first) LoadHooks.Run(LoadHookTiming.BeforeFirstScene);

        var scenes = host.Scenes;
        var scene = scenes.CreateScene(op.SceneName, op.BuildIndex);
        var file = op.File!;
        op.File = null;
        var builder = new TreeBuilder(scene, logProblems: true);
        List<Entity> roots;
        try
        {
            if (op.Mode == LoadSceneMode.Single) ReplaceLoadedWith(scene);
            roots = builder.BuildScene(file.Roots, file.Path);
            builder.ApplyFields();
        }
        catch (Exception ex)
        {
            // The old scenes may be gone already; the new one stays, empty, and whoever waits hears of the failure.
            builder.Discard();
            var error = $"Scene {op.SceneName} could not be built from {file.Path}: {ex.Message}";
            Log.Exception(ex, error);
            op.Finish(null, error);
            return;
        }
        foreach (var root in roots)
            if (EngineObject.IsAlive(root)) host.Wake(root);
        Log.Guard(() => scenes.RaiseLoaded(scene), $"scene-loaded handlers of {op.SceneName}");

        if (first) LoadHooks.Run(LoadHookTiming.AfterFirstScene);
        op.Finish(scene, null);
    }

    /// <summary>Every problem of a scene file, found by building it once, detached and asleep.</summary>
    public IReadOnlyList<string> Check(string name)
    {
        SceneFile file;
        try
        {
            file = SceneFile.Read(BuildList.FileOf(name));
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            return [$"Scene {name}: {ex.Message}"];
        }
        var detached = new Scene(name, -1);
        var builder = new TreeBuilder(detached, logProblems: false);
        try
        {
            builder.BuildScene(file.Roots, file.Path);
            builder.ApplyFields();
        }
        catch (Exception ex)
        {
            builder.Problems.Add($"Scene {name} could not be built: {ex.Message}");
        }
        builder.Discard();
        return builder.Problems;
    }
}
