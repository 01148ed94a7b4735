using Assets.Bundles;
using Assets.Manifest;
using Engine.Core;
using Foundation.IO;

namespace Assets;

/// <summary>
/// The bundle caches (by name, and by the loaded object's identity that the record's <c>hashCode</c> keeps) and the
/// loads from the writable copy. A writable copy that is missing or shorter than the record's size is first recopied
/// from the shipped folder; a file that was not copied from there in this run is loaded only when its CRC-32 matches
/// the record. Main thread only.
/// </summary>
public static class AssetBundleHelper
{
    public static readonly OrderedDictionary<string, AssetBundle> cachedAssetBundleDic = new(StringComparer.Ordinal);
    public static readonly Dictionary<int, AssetBundle> cachedAssetBundleHashDic = [];

    // Writable copies made from the shipped folder in this run; anything else there has to prove its checksum.
    private static readonly HashSet<string> ShippedCopies = new(StringComparer.Ordinal);

    static AssetBundleHelper() => Host.RegisterProcessReset(() =>
    {
        cachedAssetBundleDic.Clear();
        cachedAssetBundleHashDic.Clear();
        ShippedCopies.Clear();
    });

    /// <summary>The cached bundle of the record (by identity, then by name), or the first cached bundle holding the asset.</summary>
    public static AssetBundle? GetCachedAssetBundle(AssetBundleInfo record, string assetName = "")
    {
        if (record.hashCode != 0 && cachedAssetBundleHashDic.TryGetValue(record.hashCode, out var byHash))
        {
            if (AssetBundle.IsLive(byHash)) return byHash;
            cachedAssetBundleHashDic.Remove(record.hashCode);
        }
        if (cachedAssetBundleDic.TryGetValue(record.assetBundleName, out var byName))
        {
            cachedAssetBundleHashDic[byName.Id] = byName;
            record.hashCode = byName.Id;
            return byName;
        }
        if (!string.IsNullOrEmpty(assetName))
            foreach (var (_, b) in cachedAssetBundleDic)
                if (b.Contains(assetName)) return b;
        return null;
    }

    /// <summary>The live cached bundle of the record, else its load from the writable copy.</summary>
    public static AssetBundle? GetFromCacheOrFromFile(AssetBundleInfo record)
    {
        var cached = GetCachedAssetBundle(record);
        return AssetBundle.IsLive(cached) ? cached : LoadAssetBundle(record);
    }

    /// <summary>The cached bundle, else the writable copy (recopied from the shipped folder when missing or short).</summary>
    public static AssetBundle? LoadAssetBundle(AssetBundleInfo record, string assetName = "")
    {
        if (record is null || string.IsNullOrEmpty(record.assetBundleName) || AssetBundleManager.Instance == null) return null;
        var cached = GetCachedAssetBundle(record, assetName);
        if (AssetBundle.IsLive(cached)) return cached;
        var file = Utils.GetCheckedFileFullName(record.fileName);
        if (file is null) return null;
        var existing = new FileInfo(file);
        if (!existing.Exists || existing.Length < record.size) CopyShippedFile(record, file);
        if (!File.Exists(file)) return null;
        var bundle = CreateFromFile(record, file);
        if (!AssetBundle.IsLive(bundle)) return null;
        bundle!.Name = record.assetBundleName;
        return bundle;
    }

    /// <summary>
    /// Loads a bundle file: nothing when it is missing or shorter than the record's size; a longer one is logged and
    /// loaded. A live bundle is named after the record and cached.
    /// </summary>
    public static AssetBundle? CreateFromFile(AssetBundleInfo record, string file)
    {
        var info = new FileInfo(file);
        if (!info.Exists || info.Length < record.size) return null;
        if (info.Length > record.size) Logger.LogError(ErrorCode.NotDefined, "Download size larger than should be! : " + record.assetBundleName);
        var full = Path.GetFullPath(file);
        AssetBundle? bundle;
        if (record.crc != 0 && !ShippedCopies.Contains(full))
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(full);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Logger.LogError(ErrorCode.NotDefined, $"AssetBundle {record.assetBundleName} could not be read: {ex.Message}");
                return null;
            }
            bundle = AssetBundle.LoadFromMemory(bytes, record.crc, full);
        }
        else
        {
            bundle = AssetBundle.LoadFromFile(full);
        }
        if (!AssetBundle.IsLive(bundle)) return null;
        CacheAssetBundle(bundle!, record.assetBundleName);
        return bundle;
    }

    /// <summary>The cached bundle of the record, else the bundle loaded from bytes checked against the record's CRC-32.</summary>
    public static AssetBundle? CreateFromMemory(AssetBundleInfo record, byte[] bytes)
    {
        var cached = GetCachedAssetBundle(record);
        if (AssetBundle.IsLive(cached)) return cached;
        var bundle = AssetBundle.LoadFromMemory(bytes, record.crc, record.assetBundleName);
        if (!AssetBundle.IsLive(bundle)) return null;
        CacheAssetBundle(bundle!, record.assetBundleName);
        return bundle;
    }

    /// <summary>As <see cref="CreateFromMemory(AssetBundleInfo, byte[])"/> for the working manifest's record of that name (its own crc counts).</summary>
    public static AssetBundle? CreateFromMemory(string bundleName, byte[] bytes, uint crc)
    {
        var record = AssetBundleManager.Instance?.ResourcesManifest.GetAssetBundleInfo(bundleName);
        if (record is null)
        {
            Logger.LogError("AssetBundle {0} has no record in the manifest.", bundleName);
            return null;
        }
        return CreateFromMemory(record, bytes);
    }

    /// <summary>Caches a live bundle under the name (replacing an earlier entry).</summary>
    public static void CacheAssetBundle(AssetBundle bundle, string name)
    {
        if (!AssetBundle.IsLive(bundle)) return;
        bundle.Name = name;
        cachedAssetBundleDic[name] = bundle;
    }

    /// <summary>Forgets the bundle's name entry and record identity and unloads it.</summary>
    public static void DisposeAssetBundle(AssetBundle? bundle, bool unloadAllAssets)
    {
        if (bundle is null) return;
        cachedAssetBundleDic.Remove(bundle.Name);
        if (AssetBundleManager.Instance?.ResourcesManifest.GetAssetBundleInfo(bundle.Name) is { } record) record.hashCode = 0;
        bundle.Unload(unloadAllAssets);
    }

    /// <summary>Unloads the record's cached bundle, if any, and forgets it.</summary>
    public static void DisposeAssetBundle(AssetBundleInfo record, bool unloadAllAssets)
    {
        GetCachedAssetBundle(record)?.Unload(unloadAllAssets);
        record.hashCode = 0;
        cachedAssetBundleDic.Remove(record.assetBundleName);
    }

    /// <summary>Unloads every bundle with its loaded assets; the caches are left as they are.</summary>
    public static void UnloadAllAssetBundles() => AssetBundle.UnloadAllAssetBundles(true);

    /// <summary>Records that a writable copy was just made from the shipped folder.</summary>
    internal static void MarkShippedCopy(string file) => ShippedCopies.Add(Path.GetFullPath(file));

    /// <summary>Records that a writable copy is being replaced from elsewhere (a download).</summary>
    internal static void ForgetShippedCopy(string file) => ShippedCopies.Remove(Path.GetFullPath(file));

    private static void CopyShippedFile(AssetBundleInfo record, string file)
    {
        var source = Utils.GetCheckedInitialFileFullName(record.fileName);
        if (source is null) return;
        var before = Stamp(file);
        try
        {
            FileHelper.SyncCopyStreamingAssetsToFile(source, file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.LogError(ErrorCode.ExceptionError, $"Cannot copy {source} to {file}: {ex.Message}");
            return;
        }
        var after = Stamp(file);
        if (after is not null && after != before) MarkShippedCopy(file);
    }

    private static (long Length, DateTime Written)? Stamp(string file)
    {
        var info = new FileInfo(file);
        return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
    }
}
