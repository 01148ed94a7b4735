using System.Collections;
using Engine.Scenes;
using Foundation.Settings;
using EngineScenes = Engine.Scenes.SceneManager;

namespace Assets.Scenes;

/// <summary>The bundle library's scene loads: the scene's bundles first, then the engine's load at a raised priority.</summary>
public static class SceneManager
{
    /// <summary>
    /// Loads a scene: when loading from bundles, waits until the scene's bundles are in the cache (reporting the
    /// preload's progress); then a frame, one more when this frame has used up its budget, and the engine's load at the
    /// highest background priority until it is done. The priority before it is restored when the load completes.
    /// </summary>
    public static IEnumerator LoadSceneAsync(string sceneName, LoadSceneMode mode, Action<float>? onProgress, IEnumerable<string>? extraDeps)
    {
        if (SettingReader.AssetObject is { isLoadFromAssetBundle: true })
            yield return new WaitUntilSceneIsReady(sceneName, onProgress, extraDeps);
        yield return null;
        if (AssetBundleManager.Instance?.Updater.Busy == true) yield return null;

        var remembered = EngineScenes.BackgroundLoadingPriority;
        EngineScenes.BackgroundLoadingPriority = LoadingPriority.High;
        var load = EngineScenes.LoadSceneAsync(sceneName, mode);
        if (load is null)
        {
            EngineScenes.BackgroundLoadingPriority = remembered;
            yield break;
        }
        // Restored by the load itself: a single-mode load may take the scene of the routine's owner, ending the routine.
        load.Completed += _ => EngineScenes.BackgroundLoadingPriority = remembered;
        yield return load;
    }
}
