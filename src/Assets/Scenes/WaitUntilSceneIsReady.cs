using Engine.Routines;

namespace Assets.Scenes;

/// <summary>
/// Holds a routine until a scene's bundles are in the cache. It starts the scene's preload on the bundle manager when
/// it is made (the preload outlives it); a scene that is ready then, an empty name, or a scene the launched manifest
/// does not know (it comes with the application) does not wait at all. A scene whose bundle cannot be had keeps it
/// waiting: the preload's errors do not reach it.
/// </summary>
public sealed class WaitUntilSceneIsReady : IWait
{
    public string sceneName;
    public Action<float>? onUpdate;

    /// <summary>Ready from the start: nothing is tested later.</summary>
    public bool isJumpped;

    public List<string>? extraDependencies;

    public WaitUntilSceneIsReady(string sceneName, Action<float>? onProgress, IEnumerable<string>? extraDeps)
    {
        this.sceneName = sceneName ?? "";
        onUpdate = onProgress;
        extraDependencies = extraDeps?.ToList();
        if (string.IsNullOrEmpty(this.sceneName))
        {
            isJumpped = true;
            return;
        }
        var manager = AssetBundleManager.Instance;
        if (manager is null) return;
        isJumpped = manager.IsSceneOutsideBundles(this.sceneName) || manager.CheckIsSceneReady(this.sceneName, extraDependencies);
        manager.StartRoutine(AssetBundleDownloadHelper.PreloadSceneAssetBundles(this.sceneName, onUpdate, null, extraDependencies));
    }

    public bool KeepWaiting
    {
        get
        {
            if (isJumpped) return false;
            // Without a manager the application is quitting; nothing will become ready.
            if (AssetBundleManager.Instance is not { } manager) return true;
            return !manager.IsSceneOutsideBundles(sceneName) && !manager.CheckIsSceneReady(sceneName, extraDependencies);
        }
    }
}
