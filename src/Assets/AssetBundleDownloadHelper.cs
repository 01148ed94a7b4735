using System.Collections;
using Assets.Bundles;
using Assets.Manifest;
using Assets.Request;
using Engine.App;

namespace Assets;

/// <summary>
/// Preload routines: bring a bundle (and its dependencies) into the cache from the writable copy, and only when that
/// fails hand the download queue a job and retry. Run them on the bundle manager or inside another routine.
/// </summary>
public static class AssetBundleDownloadHelper
{
    /// <summary>Brings one bundle into the cache, downloading it from <paramref name="pathOrUrl"/> when it is not available locally.</summary>
    public static IEnumerator PreloadAssetBundleRoutine(AssetBundleInfo record, string pathOrUrl, Action<AssetBundle?>? onSucceed,
        Action<AssetBundleInfo, float>? progressAction, Action<Exception>? onError, int retry)
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable &&
            pathOrUrl.ToLowerInvariant().StartsWith("http", StringComparison.Ordinal))
        {
            onError?.Invoke(new InvalidOperationException("Reachability.NotReachable : " + record));
            yield break;
        }
        var bundle = AssetBundleHelper.GetFromCacheOrFromFile(record);
        if (AssetBundle.IsLive(bundle))
        {
            progressAction?.Invoke(record, 1f);
            onSucceed?.Invoke(bundle);
            yield break;
        }
        var savePath = Utils.GetCheckedFileFullName(record.fileName);
        if (savePath is null)
        {
            onError?.Invoke(new InvalidOperationException("Bundle file name refused: " + record.fileName));
            yield break;
        }
        var job = BaseDownloader.DownloadAsync(new RequestInfo { assetBundleInfo = record, savePath = savePath, url = pathOrUrl }, null);
        job.updated = j => progressAction?.Invoke(j.info.assetBundleInfo, j.progress);
        yield return job;
        yield return null;
        if (job.status != RequestStatus.Failed)
        {
            onSucceed?.Invoke(AssetBundleHelper.GetFromCacheOrFromFile(record));
            yield break;
        }
        if (retry > 0)
        {
            yield return PreloadAssetBundleRoutine(record, pathOrUrl, onSucceed, progressAction, onError, retry - 1);
            yield break;
        }
        onError?.Invoke(new InvalidOperationException(job.error ?? "Download failed"));
    }

    /// <summary>
    /// Preloads a list of bundles in order. A disabled variant adds an empty entry; with <paramref name="isPreload"/> a
    /// loaded bundle the keep hook allows is unloaded from memory at once (its file stays). The first error ends it.
    /// </summary>
    public static IEnumerator PreloadGivenAssetBundlesRoutine(IList<AssetBundleInfo> records, Action<float>? loadProgressAction,
        Action<AssetBundle?[]>? onFinished, Action<Exception>? reject, bool isPreload)
    {
        var progress = new Dictionary<AssetBundleInfo, float>(ReferenceEqualityComparer.Instance);
        var result = new List<AssetBundle?>();
        Exception? error = null;
        var manager = AssetBundleManager.Instance;
        var working = manager?.ResourcesManifest;
        foreach (var record in records.ToArray())
        {
            var keep = AssetBundleManager.AssetBundleDelegates.IsAssetBundleShouldBeCached?.Invoke(record.assetBundleName) ?? true;
            if (working is not null && !working.CheckValid(record))
            {
                result.Add(null);
                continue;
            }
            yield return PreloadAssetBundleRoutine(record, AssetBundleManager.ResRoot + record.fileName, bundle =>
            {
                if (!AssetBundle.IsLive(bundle)) return;
                if (isPreload && keep) AssetBundleHelper.DisposeAssetBundle(bundle, unloadAllAssets: false);
                else result.Add(bundle);
            }, (r, fraction) =>
            {
                progress[r] = fraction;
                loadProgressAction?.Invoke(progress.Values.Sum() / records.Count);
            }, e => error = e, retry: 2);
            if (error is not null)
            {
                reject?.Invoke(error);
                yield break;
            }
        }
        onFinished?.Invoke([.. result]);
    }

    /// <summary>Preloads the enabled variant's record after its dependencies.</summary>
    public static IEnumerator PreloadAssetBundleWithDependenciesRoutine(AssetBundleInfo record, Action<AssetBundle?>? onFinished,
        Action<Exception>? reject, Action<float>? progress)
    {
        var working = AssetBundleManager.Instance?.ResourcesManifest;
        if (working is null) yield break;
        var target = working.RemapAssetBundleInfo(record);
        if (target is null)
        {
            reject?.Invoke(new InvalidOperationException("No record for the enabled variant of " + record.assetBundleName));
            yield break;
        }
        var deps = working.GetAllDependencyInfos(target.assetBundleName);
        if (deps.Count > 0)
        {
            AssetBundle?[]? loaded = null;
            Exception? error = null;
            yield return PreloadGivenAssetBundlesRoutine(deps, progress, r => loaded = r, e => error = e, isPreload: false);
            if (loaded is null || loaded.Length == 0 || loaded.Length != deps.Count)
            {
                error ??= new InvalidOperationException("Download failed:\nDownloaded: " + (loaded?.Length ?? 0) + "\nAll: " + deps.Count);
                reject?.Invoke(error);
                yield break;
            }
        }
        yield return PreloadAssetBundleRoutine(target, AssetBundleManager.ResRoot + target.fileName, onFinished, null, reject, retry: 2);
    }

    /// <summary>Preloads each named bundle with its dependencies; <paramref name="onFinish"/> gets them all once every one arrived.</summary>
    public static IEnumerator PreloadGivenAssetBundlesWithDependencies(IList<string> assetBundleNames, Action<List<AssetBundle?>>? onFinish,
        Action<Exception>? onError)
    {
        var list = new List<AssetBundle?>();
        var working = AssetBundleManager.Instance?.ResourcesManifest;
        foreach (var name in assetBundleNames.ToArray())
        {
            if (working?.GetAssetBundleInfo(name) is not { } record)
            {
                onError?.Invoke(new InvalidOperationException("No record for the bundle " + name));
                continue;
            }
            yield return PreloadAssetBundleWithDependenciesRoutine(record, bundle =>
            {
                list.Add(bundle);
                if (list.Count == assetBundleNames.Count) onFinish?.Invoke(list);
            }, onError, null);
        }
    }

    /// <summary>
    /// Brings a scene's bundles into the cache: the direct dependencies of the scene's bundle, then the bundle, each
    /// from the writable copy or else through the download queue, whatever the outcome. The extra dependencies join the
    /// scene's records first. <paramref name="onFinish"/> runs at the end, also for a scene held in no bundle; a frame
    /// follows it. A preload asked for during the launch waits for it, since only the launch knows the scenes.
    /// </summary>
    public static IEnumerator PreloadSceneAssetBundles(string sceneName, Action<float>? loadProgressAction, Action? onFinish,
        IEnumerable<string>? extraDependencies)
    {
        var manager = AssetBundleManager.Instance;
        while (manager is not null && !manager.WaitForLaunch()) yield return null;
        var working = manager?.ResourcesManifest;
        var scene = working?.GetSceneInfoBySceneName(sceneName);
        scene?.SetExtraDependencies(extraDependencies);
        var record = working?.FindAssetBundleByScene(scene);
        if (working is not null && record is not null && !string.IsNullOrEmpty(record.assetBundleName))
        {
            var records = working.GetAllDependencyInfos(record.assetBundleName);
            records.Add(record);
            yield return PreloadGivenAssetBundlesRoutine(records, loadProgressAction, null, null, isPreload: false);
        }
        onFinish?.Invoke();
        yield return null;
    }

    /// <summary>Starts <see cref="PreloadGivenAssetBundlesWithDependencies"/> on the manager.</summary>
    public static void StartPreloadGivenAssetBundlesWithDependencies(IList<string> assetBundleNames, Action<List<AssetBundle?>>? onFinish,
        Action<Exception>? onError, bool isPreload)
    {
        AssetBundleManager.Instance?.StartRoutine(PreloadGivenAssetBundlesWithDependencies(assetBundleNames, onFinish, onError));
    }
}
