using Assets.Bundles;
using Assets.Manifest;
using Assets.Promises;
using Engine.Core;
using Engine.Resources;
using Foundation.Settings;

namespace Assets;

/// <summary>
/// The loader the game gets assets through: the built-in resources first, then, when the settings asset allows bundles
/// and the bundle manager has copied at least the preload bundles, the bundles under <see cref="BASE_PATH"/>.
/// Main thread only.
/// </summary>
public static class ResourcesManager
{
    /// <summary>Declared for hosts; nothing calls it.</summary>
    public static Action<string>? RecordAssetLoadingCallback;

    private static string basePath = "";
    private static readonly Dictionary<string, object> CachedObject = new(StringComparer.Ordinal);

    static ResourcesManager() => Host.RegisterProcessReset(() =>
    {
        basePath = "";
        CachedObject.Clear();
        RecordAssetLoadingCallback = null;
    });

    /// <summary>
    /// The manifest's base path of bundle assets: lower case, "/"-separated, with a trailing "/"; computed once. It is
    /// not fixed while the manifest names none, so a use before the manifest is loaded cannot pin an empty prefix.
    /// </summary>
    public static string BASE_PATH
    {
        get
        {
            if (basePath.Length > 0) return basePath;
            var raw = ResourcesManifest.Instance.assetBundleLocateBasePath ?? "";
            var p = raw.ToLowerInvariant().Replace('\\', '/').Replace("//", "/", StringComparison.Ordinal);
            if (!p.StartsWith("assets", StringComparison.Ordinal)) Log.Error("根路径设置错误，资源不能加载！：" + p);
            if (!p.EndsWith('/')) p += "/";
            if (raw.Length > 0) basePath = p;
            return p;
        }
    }

    /// <summary>
    /// The game's loader: the built-in resource of the lower-cased path, else (bundles allowed and the manager at least
    /// preload-ready) the asset from its bundles, else nothing; a bundle not available now is fetched in the background.
    /// </summary>
    public static T? TryLoad<T>(string asset) where T : class
    {
        asset = asset.ToLowerInvariant();
        var builtIn = ResourceStore.Load<T>(asset);
        if (builtIn is not null) return builtIn;
        if (SettingReader.AssetObject is not { isLoadFromAssetBundle: true }) return LoadInEditor<T>(asset);
        var manager = AssetBundleManager.Instance;
        if (manager == null || (!manager.isReady && !manager.isPreloadAssetReady)) return null;
        return manager.TryLoadAsset<T>(BASE_PATH + asset);
    }

    /// <summary>The cached loader, keyed by the path exactly as written; a cached object of another type is logged.</summary>
    public static T? Load<T>(string asset, bool logError = true) where T : class
    {
        if (CachedObject.TryGetValue(asset, out var cached))
        {
            if (IsLive(cached))
            {
                if (cached.GetType() != typeof(T))
                    Log.Error($"缓存的{asset}资源类型{cached.GetType().Name}和传入的资源类型{typeof(T).Name}不匹配，将返回null");
                return cached as T;
            }
            CachedObject.Remove(asset);
        }
        var p = asset.ToLowerInvariant();
        var builtIn = ResourceStore.Load<T>(p);
        if (builtIn is not null)
        {
            CachedObject[asset] = builtIn;
            return builtIn;
        }
        var manager = AssetBundleManager.Instance;
        if (manager == null) return null;
        var working = manager.ResourcesManifest;
        if ((working.resourcesAssets is not null && working.resourcesAssetHash.Contains(p)) ||
            SettingReader.AssetObject is not { isLoadFromAssetBundle: true } ||
            (!manager.isReady && !manager.isPreloadAssetReady))
            return null;
        if (!p.Contains(BASE_PATH, StringComparison.Ordinal)) p = BASE_PATH + p;
        var result = manager.LoadAsset<T>(p, logError);
        if (result is not null) CachedObject[asset] = result;
        return result;
    }

    /// <summary>The asset as a promise: the cached loader first, then the bundle manager's promise.</summary>
    public static Promise<T?> LoadPromise<T>(string asset, Action<Action<bool>>? onClickRetry = null, int retryCount = 0) where T : class
    {
        var path = (asset ?? "").ToLowerInvariant();
        if (path.Length == 0) return Promise<T?>.Rejected(new ArgumentException("asset path is NullOrEmpty"));
        var found = Load<T>(path, logError: false);
        if (found is not null) return Promise<T?>.Resolved(found);
        var manager = AssetBundleManager.Instance;
        if (manager == null) return Promise<T?>.Rejected(new InvalidOperationException(typeof(T).Name + " is NOT ready"));
        return manager.LoadAssetPromise<T>(BASE_PATH + path, onClickRetry, retryCount);
    }

    /// <summary>Every path's promise, joined: the results in path order, or the first rejection.</summary>
    public static Promise<IEnumerable<T?>> LoadAllPromise<T>(IEnumerable<string> paths) where T : class =>
        Promise<T?>.All(paths.Select(p => LoadPromise<T>(p, null, 0)));

    /// <summary>The authoring tool's loader; in the application it gives nothing.</summary>
    public static T? LoadInEditor<T>(string asset) where T : class => null;

    private static bool IsLive(object o) => o switch
    {
        EngineObject e => EngineObject.IsAlive(e),
        AssetBundle b => AssetBundle.IsLive(b),
        _ => true,
    };
}
