using System.Collections;
using System.Globalization;
using Engine.Core;

namespace Assets.Manifest;

/// <summary>
/// Everything the bundle library knows about the content: the bundles, the scenes, the variant groups and the path
/// prefix of assets stored in bundles. It is read from "ResourcesManifest.cfg" among the built-in resources; the launch
/// runs <see cref="Build"/> once to make the lookup tables. Paths are compared by ordinal value; the tables keep their
/// first-entry order, which breaks ties of the greedy lookups. Main thread only.
/// </summary>
public sealed partial class ResourcesManifest
{
    /// <summary>The name of the manifest among the built-in resources.</summary>
    public const string FileName = "ResourcesManifest.cfg";

    private static ResourcesManifest? instance;

    public string version = "";
    public string assetBundleLocateBasePath = "";
    public bool isGreedyMode;
    public bool isUsingLRU;
    public bool isShowLoadingFrom = true;
    public List<string> resourcesAssets = [];
    public bool enableChecker;
    public ProjectVariantGroups variantGroups = new();
    public string[] assetBundlesWithVariant = [];
    public List<AssetBundleInfo> assetBundleInfos = [];
    public List<SceneInfo> sceneInfos = [];

    private HashSet<string>? resourcesAssetSet;
    private OrderedDictionary<string, VariantGroup>? assetVariantDict;
    private OrderedDictionary<string, List<AssetBundleInfo>>? assetDict;
    private OrderedDictionary<string, AssetBundleInfo>? sceneDict;
    private readonly Dictionary<string, string?> greedyDict = new(StringComparer.Ordinal);

    static ResourcesManifest() => Host.RegisterProcessReset(() => instance = null);

    /// <summary>The loaded manifest; an empty one is made and kept when none is, so this is never null.</summary>
    public static ResourcesManifest Instance
    {
        get => instance ??= new ResourcesManifest();
        set => instance = value;
    }

    /// <summary>Whether <see cref="Instance"/> holds a manifest (loaded or made).</summary>
    internal static bool HasInstance => instance is not null;

    /// <summary>The set of <see cref="resourcesAssets"/>, made on first use.</summary>
    public HashSet<string> resourcesAssetHash => resourcesAssetSet ??= new HashSet<string>(resourcesAssets ?? [], StringComparer.Ordinal);

    /// <summary>Asset path to its variant group; null before <see cref="Build"/>.</summary>
    public OrderedDictionary<string, VariantGroup>? AssetVariantDict => assetVariantDict;

    /// <summary>
    /// Builds the lookup tables, entering the records in about thirty slices with a frame between them: with
    /// step = ceil(n / 30), a frame wait follows every record whose index is a multiple of step.
    /// </summary>
    public IEnumerator Build()
    {
        assetDict = new OrderedDictionary<string, List<AssetBundleInfo>>(StringComparer.Ordinal);
        sceneDict = new OrderedDictionary<string, AssetBundleInfo>(StringComparer.Ordinal);
        if (variantGroups is not null) assetVariantDict = variantGroups.ToAssetVariantDictionary();
        if (assetBundleInfos is null || assetBundleInfos.Count == 0) yield break;
        var n = assetBundleInfos.Count;
        var step = (int)MathF.Ceiling(n / 30f);
        for (var i = 0; i < n; i++)
        {
            ExecuteBuild(assetBundleInfos[i]);
            if (i % step == 0) yield return null;
        }
    }

    /// <summary>Enters one record: every asset path lists it; a scene path keeps the first record that holds it.</summary>
    public void ExecuteBuild(AssetBundleInfo record)
    {
        if (record is null) return;
        assetDict ??= new OrderedDictionary<string, List<AssetBundleInfo>>(StringComparer.Ordinal);
        sceneDict ??= new OrderedDictionary<string, AssetBundleInfo>(StringComparer.Ordinal);
        foreach (var asset in record.assets ?? [])
        {
            if (asset is null) continue;
            if (!assetDict.TryGetValue(asset, out var list)) assetDict[asset] = list = [];
            list.Add(record);
        }
        foreach (var scene in record.scenes ?? [])
            if (scene is not null) sceneDict.TryAdd(scene, record);
    }

    /// <summary>
    /// The records that hold an asset (in manifest order) and the path it is stored under: variant redirect, then
    /// exact lookup, then in greedy mode a substring scan remembered per path. (null, null) when nothing matches.
    /// </summary>
    public (List<AssetBundleInfo>? Records, string? RealPath) GetAllAssetBundleInfo(string asset)
    {
        if (assetDict is null || assetDict.Count == 0)
        {
            Log.Error("ResourceManifest AssetTable is null, can not load:" + asset);
            return (null, null);
        }
        var p = RemapEnableVariantAssetPath(asset);
        if (assetDict.TryGetValue(p, out var exact)) return (exact, p);
        if (!isGreedyMode)
        {
            greedyDict[p] = null;
            return (null, null);
        }
        if (greedyDict.TryGetValue(p, out var memo))
        {
            if (string.IsNullOrEmpty(memo)) return (null, null);
            if (assetDict.TryGetValue(memo, out var remembered)) return (remembered, memo);
        }
        foreach (var (key, records) in assetDict)
        {
            if (!key.Contains(p, StringComparison.Ordinal) && !p.Contains(key, StringComparison.Ordinal)) continue;
            greedyDict[p] = key;
            return (records, key);
        }
        greedyDict[p] = null;
        return (null, null);
    }

    /// <summary>The path of the enabled variant of the asset's group (its folder inserted before the last element), or the asset.</summary>
    public string RemapEnableVariantAssetPath(string asset)
    {
        if (variantGroups is null || !variantGroups.IsNotEmpty() || assetVariantDict is null) return asset;
        if (!assetVariantDict.TryGetValue(asset, out var group) && isGreedyMode)
        {
            if (greedyDict.TryGetValue(asset, out var memo))
            {
                if (string.IsNullOrEmpty(memo) || !assetVariantDict.TryGetValue(memo, out group)) return asset;
                asset = memo;
            }
            else
            {
                foreach (var (key, g) in assetVariantDict)
                {
                    if (!key.Contains(asset, StringComparison.Ordinal) && !asset.Contains(key, StringComparison.Ordinal)) continue;
                    greedyDict[asset] = key;
                    asset = key;
                    group = g;
                    break;
                }
            }
        }
        if (group is null) return asset;
        var variant = group.GetEnabledVariant();
        if (variant is null || string.IsNullOrEmpty(variant.variantName) || asset.Contains(variant.variantName, StringComparison.Ordinal))
            return asset;
        var last = asset[(asset.LastIndexOf('/') + 1)..];
        if (last.Length == 0) return asset;
        var candidate = asset.Replace(last, variant.variantName + "/" + last, StringComparison.Ordinal);
        return assetVariantDict.ContainsKey(candidate) ? candidate : asset;
    }

    /// <summary>The bundle of the enabled variant for "base.variant" names of a disabled variant, or the name.</summary>
    public string RemapVariantName(string bundleName)
    {
        if (variantGroups is null || !variantGroups.IsNotEmpty()) return bundleName;
        var parts = bundleName.Split('.');
        if (parts.Length < 2 || variantGroups.IsEnabledVariant(parts[1])) return bundleName;
        foreach (var entry in assetBundlesWithVariant ?? [])
        {
            var e = entry.Split('.');
            if (e.Length >= 2 && e[0] == parts[0] && variantGroups.IsEnabledVariant(e[1])) return entry;
        }
        return bundleName;
    }

    /// <summary>The record of the enabled variant (the same record when the name does not change; may be null).</summary>
    public AssetBundleInfo? RemapAssetBundleInfo(AssetBundleInfo record)
    {
        var name = RemapVariantName(record.assetBundleName);
        return name == record.assetBundleName ? record : GetAssetBundleInfo(name);
    }

    /// <summary>False only for a bundle of a disabled variant.</summary>
    public bool CheckValid(AssetBundleInfo record)
    {
        // The list holds bundle names; the content build writes variant bundles with a file name equal to their name.
        var listed = assetBundlesWithVariant is not null && Array.IndexOf(assetBundlesWithVariant, record.fileName) >= 0;
        return !listed || (variantGroups?.CheckAssetBundleEnabled(record) ?? false);
    }

    public bool IsActiveVariant(string variantName) => variantGroups?.IsEnabledVariant(variantName) ?? false;

    /// <summary>The first record whose bundle name or file name is <paramref name="name"/>, or null.</summary>
    public AssetBundleInfo? GetAssetBundleInfo(string? name)
    {
        if (name is null || assetBundleInfos is null) return null;
        foreach (var record in assetBundleInfos)
            if (record is not null && (record.assetBundleName == name || record.fileName == name)) return record;
        return null;
    }

    /// <summary>The records of the named bundle's direct dependencies, in their listed order; names without a record are skipped.</summary>
    public List<AssetBundleInfo> GetAllDependencyInfos(string name)
    {
        var result = new List<AssetBundleInfo>();
        if (GetAssetBundleInfo(name)?.dependencies is not { } deps) return result;
        foreach (var dep in deps)
            if (GetAssetBundleInfo(dep) is { } r) result.Add(r);
        return result;
    }

    public List<AssetBundleInfo> GetAllDependencyInfos(AssetBundleInfo record) => GetAllDependencyInfos(record.assetBundleName);

    /// <summary>The record's own dependency list, or null without a record.</summary>
    public List<string>? GetAllDependencies(string name) => GetAssetBundleInfo(name)?.dependencies;

    public uint GetAssetBundleCRC(string name, Func<string, AssetBundleInfo?>? fallback)
    {
        if (GetAssetBundleInfo(name) is { } r) return r.crc;
        return fallback?.Invoke(name)?.crc ?? 0;
    }

    public List<AssetBundleInfo> GetAllPreloadAssetBundleInfos() =>
        assetBundleInfos?.Where(r => r is { isPreload: true }).ToList() ?? [];

    public SceneInfo? GetSceneInfoBySceneName(string name) => sceneInfos?.Find(s => s?.sceneLevelName == name);

    /// <summary>The bundle record of the scene's path, after merging the scene's extra dependencies into it once.</summary>
    public AssetBundleInfo? FindAssetBundleByScene(SceneInfo? scene)
    {
        if (scene is null || sceneDict is null || !sceneDict.TryGetValue(scene.scenePath, out var record)) return null;
        if (scene.extraDependencies is { } extra)
            foreach (var dep in extra)
            {
                record.dependencies ??= [];
                if (!record.dependencies.Contains(dep)) record.dependencies.Add(dep);
            }
        return record;
    }

    public AssetBundleInfo? FindAssetBundleByScene(string sceneName) => FindAssetBundleByScene(GetSceneInfoBySceneName(sceneName));

    /// <summary>Empties the records, the scenes and two of the tables; the other fields and the memo stay.</summary>
    public void Reset()
    {
        assetBundleInfos?.Clear();
        sceneInfos?.Clear();
        assetDict?.Clear();
        sceneDict?.Clear();
    }

    /// <summary>Does nothing: the manifest is produced by the content build.</summary>
    public bool Save() => true;

    /// <summary>The local date and time as "yyyyMMddHHmmss".</summary>
    public static string GetResVersion()
    {
        var now = DateTime.Now;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1:00}{2:00}{3:00}{4:00}{5:00}", now.Year, now.Month, now.Day, now.Hour,
            now.Minute, now.Second);
    }
}
