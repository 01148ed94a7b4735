using System.Collections;
using Engine.Core;
using Engine.Scenes;

namespace Assets.Scenes;

/// <summary>
/// A first-scene component: once the bundle launch has ended it waits for the bundles of <see cref="firstSceneName"/>,
/// reporting their preload as the part of the progress after <see cref="preloadRatio"/>, and then loads that scene.
/// The host that places it sets the scene name and the progress report.
/// </summary>
public class GameLaunch : Behaviour
{
    /// <summary>The scene to load; a name of the scene build list.</summary>
    public string firstSceneName = "";

    /// <summary>The share of the progress bar given to the preload of <see cref="RequestPreloads"/>.</summary>
    public float preloadRatio = 0.6f;

    /// <summary>Takes the progress, 0 to 1.</summary>
    public Action<float>? OnUpdateProgress;

    protected override void Start() => StartRoutine(Launch());

    private IEnumerator Launch()
    {
        AssetBundleManager? manager;
        while ((manager = AssetBundleManager.Instance) is not null && !manager.WaitForLaunch()) yield return null;
        if (manager is null) yield break;
        // A failed launch leaves what the shipped copy brought; the scene may still be whole, so the launch goes on.
        if (manager.isFailed) Logger.LogWarning("GameLaunch : the bundle launch failed ({0}); loading {1} anyway", Logger.ErrorCode, firstSceneName);
        yield return null;
        yield return new WaitUntilSceneIsReady(firstSceneName, p => OnUpdateProgress?.Invoke(preloadRatio + (1 - preloadRatio) * p), null);
        if (manager.Updater.Busy) yield return null;
        var load = Engine.Scenes.SceneManager.LoadSceneAsync(firstSceneName, LoadSceneMode.Single);
        if (load is not null) yield return load;
    }

    /// <summary>
    /// Preloads every preload bundle of the manifest with its dependencies, in manifest order, reporting the share of
    /// <see cref="preloadRatio"/> done after each; a frame follows the last.
    /// </summary>
    public IEnumerator RequestPreloads()
    {
        var records = AssetBundleManager.Instance?.ResourcesManifest.GetAllPreloadAssetBundleInfos() ?? [];
        for (var i = 0; i < records.Count; i++)
        {
            yield return AssetBundleDownloadHelper.PreloadAssetBundleWithDependenciesRoutine(records[i], null, null, null);
            OnUpdateProgress?.Invoke(preloadRatio * (i + 1) / records.Count);
        }
        yield return null;
    }
}
