using Assets.Bundles;
using Assets.Manifest;
using Assets.Promises;

namespace Assets;

// Loading assets from bundles: find the records of an asset, load a bundle after its direct dependencies, and take the
// asset from the first bundle that loads.
public partial class AssetBundleManager
{
    /// <summary>The records holding the asset and the path it is stored under (the working manifest's lookup).</summary>
    public (List<AssetBundleInfo>? Records, string? RealPath) FindAllAssetBundleNameByAsset(string asset) =>
        ResourcesManifest.GetAllAssetBundleInfo(asset);

    /// <summary>
    /// Loads the record's direct dependencies, then the bundle. A dependency that fails stops the load, unless it is a
    /// bundle of a disabled variant.
    /// </summary>
    public AssetBundle? LoadAssetBundleAndDependencies(AssetBundleInfo? record, bool logError)
    {
        if (record is null || string.IsNullOrEmpty(record.assetBundleName))
        {
            Logger.LogError("assetbundlename is null!");
            return null;
        }
        var working = ResourcesManifest;
        foreach (var dependency in working.GetAllDependencyInfos(record.assetBundleName))
        {
            if (AssetBundle.IsLive(AssetBundleHelper.LoadAssetBundle(dependency)) || !working.CheckValid(dependency)) continue;
            if (logError)
                Logger.LogError(record.assetBundleName + "'s Dependency AssetBundle can't find. Name is " + dependency + "!");
            return null;
        }
        return AssetBundleHelper.LoadAssetBundle(record);
    }

    /// <summary>
    /// The asset from the first of its bundles that loads (nothing when that bundle lacks it). When none loads, a
    /// background preload of its bundles starts and the call gives nothing at once.
    /// </summary>
    public T? TryLoadAsset<T>(string asset) where T : class
    {
        var (records, realPath) = FindAllAssetBundleNameByAsset(asset.ToLowerInvariant());
        if (records is null || records.Count == 0) return null;
        foreach (var record in records)
        {
            var bundle = LoadAssetBundleAndDependencies(record, logError: true);
            if (AssetBundle.IsLive(bundle)) return bundle!.LoadAsset<T>(realPath!);
        }
        StartRoutine(AssetBundleDownloadHelper.PreloadGivenAssetBundlesRoutine(records, null, null, null, isPreload: false));
        return null;
    }

    /// <summary>As <see cref="TryLoadAsset{T}"/> without the background preload, once the preload bundles are in; errors are caught.</summary>
    public T? LoadAsset<T>(string assetPath, bool logError) where T : class
    {
        if (!isReady && !isPreloadAssetReady) return null;
        try
        {
            var (records, realPath) = FindAllAssetBundleNameByAsset(assetPath.ToLowerInvariant());
            if (records is null || records.Count == 0) return null;
            foreach (var record in records)
            {
                var bundle = LoadAssetBundleAndDependencies(record, logError);
                if (AssetBundle.IsLive(bundle)) return bundle!.LoadAsset<T>(realPath!);
            }
            return null;
        }
        catch (Exception ex)
        {
            Logger.LogError(ErrorCode.ExceptionError, ex.Message);
            return null;
        }
    }

    /// <summary>
    /// The asset as a promise: from a bundle that loads now, else after fetching the first record's bundle; a failed
    /// fetch asks the retry hook, whose "yes" tries once more by the stored path.
    /// </summary>
    public Promise<T?> LoadAssetPromise<T>(string asset, Action<Action<bool>>? onClickRetry, int retryCount) where T : class
    {
        if (AssetBundleDelegates.OnClickRetry is null && onClickRetry is not null) AssetBundleDelegates.OnClickRetry = onClickRetry;
        var promise = new Promise<T?>();
        if (!isReady && !isPreloadAssetReady)
        {
            promise.Reject(new InvalidOperationException(typeof(T).Name + " is NOT ready"));
            return promise;
        }
        asset = asset.ToLowerInvariant();
        var (records, realPath) = FindAllAssetBundleNameByAsset(asset);
        if (records is null || records.Count == 0)
        {
            promise.Reject(new InvalidOperationException("can NOT find asset's assetbundles:" + asset));
            return promise;
        }
        foreach (var record in records)
        {
            var bundle = LoadAssetBundleAndDependencies(record, true);
            if (!AssetBundle.IsLive(bundle)) continue;
            var found = bundle!.LoadAsset<T>(asset) ?? bundle.LoadAsset<T>(realPath!);
            if (found is not null) promise.Resolve(found);
            else promise.Reject(new InvalidOperationException("Failed load asset from assetbundle:" + asset));
            return promise;
        }
        LoadAssetBundleFromWebPromise(records[0]).Then(bundle =>
        {
            var found = AssetBundle.IsLive(bundle) ? bundle!.LoadAsset<T>(realPath!) : null;
            if (found is not null) promise.Resolve(found);
            else promise.Reject(new InvalidOperationException("Failed load asset from assetbundle:" + asset));
        }, error =>
        {
            if (AssetBundleDelegates.OnClickRetry is not { } hook)
            {
                promise.Reject(error);
                return;
            }
            try
            {
                hook(answer =>
                {
                    if (answer) LoadAssetPromise<T>(realPath!, onClickRetry, 0).Then(promise.Resolve, promise.Reject);
                    else promise.Reject(error);
                });
            }
            catch (Exception ex)
            {
                promise.Reject(ex);
            }
        });
        return promise;
    }

    /// <summary>Fetches the record's bundle with its dependencies; resolves with the bundle (possibly none).</summary>
    public Promise<AssetBundle?> LoadAssetBundleFromWebPromise(AssetBundleInfo record)
    {
        var promise = new Promise<AssetBundle?>();
        StartRoutine(AssetBundleDownloadHelper.PreloadAssetBundleWithDependenciesRoutine(record, promise.Resolve, promise.Reject, null));
        return promise;
    }
}
