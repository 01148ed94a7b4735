using Engine.Routines;
using Engine.Scenes;

namespace Assets.Scenes;

/// <summary>
/// Loads a scene once its bundles are preloaded: it first brings the scene's bundles into the cache on the bundle
/// manager, then starts the engine's background load of the scene, whatever the preload's outcome. An empty name is
/// done at once and loads nothing. Main thread only.
/// </summary>
public sealed class AsyncSceneLoadOperation : AsyncOperation
{
    /// <summary>The engine's scene load, once started.</summary>
    public SceneLoadOperation? ao;

    /// <summary>Done from the start: there was no scene to load.</summary>
    public bool isJumpped;

    private Action<AsyncOperation>? onComplete;
    private int requestedPriority;

    public AsyncSceneLoadOperation(string sceneName, LoadSceneMode mode, Action<float>? progress)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            isJumpped = true;
            Complete();
            return;
        }
        var manager = AssetBundleManager.Instance;
        // Without a manager (the application is quitting) there is nothing to preload; the load still goes ahead.
        if (manager is null) StartLoad(sceneName, mode);
        else manager.StartRoutine(AssetBundleDownloadHelper.PreloadSceneAssetBundles(sceneName, progress, () => StartLoad(sceneName, mode), null));
    }

    /// <summary>The engine load's progress; 0 before it starts, 1 once done without one.</summary>
    public override float Progress => ao is not null ? ao.Progress : IsDone ? 1f : 0f;

    /// <summary>The engine load's priority; one set before the load starts is kept and given to it.</summary>
    public int Priority
    {
        get => ao?.Priority ?? requestedPriority;
        set
        {
            requestedPriority = value;
            if (ao is not null) ao.Priority = value;
        }
    }

    /// <summary>
    /// Runs when the scene load completes, with the engine's load operation (its scene); added once this operation is
    /// done, it runs at once with this operation.
    /// </summary>
    public new event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else onComplete += value;
        }
        remove => onComplete -= value;
    }

    private void StartLoad(string sceneName, LoadSceneMode mode)
    {
        var load = Engine.Scenes.SceneManager.LoadSceneAsync(sceneName, mode);
        if (load is null)
        {
            // The engine has said why (the scene is not in the build list); whoever waits must not wait for ever.
            Finish(this);
            return;
        }
        load.Priority = requestedPriority;
        ao = load;
        load.Completed += Finish;
    }

    private void Finish(AsyncOperation finished)
    {
        Complete();
        var handlers = onComplete;
        onComplete = null;
        handlers?.Invoke(finished);
    }
}
