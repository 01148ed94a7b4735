using Assets.Bundles;

namespace Assets;

// Scene readiness: a scene is ready once its bundle and that bundle's direct dependencies are in the cache.
public partial class AssetBundleManager
{
    /// <summary>
    /// Whether the scene's bundle and its direct dependencies load now, loading them into the cache when they are
    /// available locally (a missing writable copy is copied from the shipped folder first). The extra dependencies are
    /// merged into the scene's and its bundle's records for the rest of the process. False for a scene the manifest
    /// holds in no bundle.
    /// </summary>
    public bool CheckIsSceneReady(string sceneName, IEnumerable<string>? extraDeps)
    {
        var working = ResourcesManifest;
        var scene = working.GetSceneInfoBySceneName(sceneName);
        scene?.SetExtraDependencies(extraDeps);
        var record = working.FindAssetBundleByScene(scene);
        if (record is null || string.IsNullOrEmpty(record.assetBundleName)) return false;
        return AssetBundle.IsLive(LoadAssetBundleAndDependencies(record, logError: false));
    }

    /// <summary>
    /// Whether the launch has ended and its manifest names no such scene: the scene then comes with the application, not
    /// from bundles, and there is nothing to wait for.
    /// </summary>
    internal bool IsSceneOutsideBundles(string sceneName) =>
        WaitForLaunch() && ResourcesManifest.GetSceneInfoBySceneName(sceneName) is null;
}
