using System.IO.Compression;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;
using Foundation.Utilities;

namespace Assets.Bundles;

/// <summary>
/// A loaded bundle file (<see cref="BundleFormat"/>), read whole into memory and never extracted to disk. Assets are
/// decoded on first load and kept, so every load of a path gives the same object. Bundles are untrusted data: a
/// malformed file gives no bundle and a logged error, never an exception. Main thread only.
/// </summary>
public sealed class AssetBundle
{
    private static int lastId;
    private static readonly List<AssetBundle> Live = [];

    private ZipArchive? archive;
    private readonly Dictionary<string, BundleAssetEntry> assets;
    private readonly Dictionary<string, object?> decoded = new(StringComparer.Ordinal);
    private long readBytes;

    static AssetBundle() => Host.RegisterProcessReset(() =>
    {
        lock (Live) Live.Clear();
    });

    private AssetBundle(ZipArchive archive, Dictionary<string, BundleAssetEntry> assets, string[] scenes)
    {
        this.archive = archive;
        this.assets = assets;
        ScenePaths = scenes;
        Id = Interlocked.Increment(ref lastId);
        lock (Live) Live.Add(this);
    }

    /// <summary>A unique, non-zero identity of this loaded object; never reused in the process.</summary>
    public int Id { get; }

    /// <summary>The name its loader gave it (the record's bundle name).</summary>
    public string Name { get; set; } = "";

    /// <summary>False once <see cref="Unload"/> ran: the bundle counts as gone.</summary>
    public bool IsLoaded { get; private set; } = true;

    /// <summary>The scene paths the index lists.</summary>
    public IReadOnlyList<string> ScenePaths { get; }

    /// <summary>Whether a bundle object is there and loaded.</summary>
    public static bool IsLive(AssetBundle? bundle) => bundle is { IsLoaded: true };

    /// <summary>Loads a bundle file; none (logged) when it is missing, too large or malformed.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > BundleFormat.MaxFileBytes)
            {
                Log.Error($"AssetBundle {path} is larger than {BundleFormat.MaxFileBytes} bytes.");
                return null;
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetBundle {path} could not be read: {ex.Message}");
            return null;
        }
        return Parse(data, path);
    }

    /// <summary>Loads a bundle from bytes that must have the CRC-32 <paramref name="crc"/> (0: no check).</summary>
    public static AssetBundle? LoadFromMemory(byte[] data, uint crc = 0, string what = "memory")
    {
        ArgumentNullException.ThrowIfNull(data);
        if (crc != 0)
        {
            var actual = CryptUtils.CRC32(data);
            if (actual != crc)
            {
                Log.Error($"AssetBundle {what} CRC mismatch: expected {crc:X8}, got {actual:X8}.");
                return null;
            }
        }
        return Parse(data, what);
    }

    /// <summary>Every bundle loaded and not unloaded yet.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles()
    {
        lock (Live) return [.. Live];
    }

    /// <summary>Unloads every loaded bundle with its loaded assets.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in GetAllLoadedAssetBundles()) b.Unload(unloadAllObjects);
    }

    public bool Contains(string path) => IsLoaded && assets.ContainsKey(path);

    public string[] GetAllAssetNames() => [.. assets.Keys];

    /// <summary>The asset at the exact path when its stored type fits <typeparamref name="T"/>; otherwise none.</summary>
    public T? LoadAsset<T>(string path) where T : class => LoadAsset(path, typeof(T)) as T;

    /// <summary>The asset at the exact path when its stored type fits <paramref name="type"/> (a derived type counts); otherwise none.</summary>
    public object? LoadAsset(string path, Type type)
    {
        if (!IsLoaded || path is null || !assets.TryGetValue(path, out var entry)) return null;
        var stored = BundleAssetTypes.TypeOf(entry.Type);
        if (stored is null || !type.IsAssignableFrom(stored)) return null;
        if (!decoded.TryGetValue(path, out var asset))
        {
            var raw = ReadEntry(entry.Entry);
            asset = raw is null ? null : BundleAssetTypes.Decode(entry.Type, raw, path, OpenRaw);
            decoded[path] = asset;
        }
        return asset is not null && type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>
    /// Lets go of the bundle. With <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are disposed
    /// (destroyed engine objects, disposed resources); without, they stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsLoaded) return;
        IsLoaded = false;
        lock (Live) Live.Remove(this);
        if (unloadAllLoadedObjects)
            foreach (var asset in decoded.Values)
            {
                if (asset is EngineObject o) EngineObject.DestroyImmediate(o);
                else (asset as IDisposable)?.Dispose();
            }
        decoded.Clear();
        archive?.Dispose();
        archive = null;
    }

    public override string ToString() => $"AssetBundle {Name} #{Id}";

    /// <summary>The stored bytes of another asset of this bundle (for assets made of several entries).</summary>
    private byte[]? OpenRaw(string path) => assets.TryGetValue(path, out var e) ? ReadEntry(e.Entry) : null;

    private byte[]? ReadEntry(string entryName)
    {
        try
        {
            var entry = archive?.GetEntry(entryName);
            if (entry is null) return null;
            var data = ReadBounded(entry, BundleFormat.MaxEntryBytes);
            readBytes += data.Length;
            // An image costs its decoded pixels, which a few kilobytes of PNG can make hundreds of megabytes.
            if (PngCodec.TryReadSize(data, out var width, out var height)) readBytes += (long)width * height * 4;
            if (readBytes > BundleFormat.MaxTotalBytes) throw new InvalidDataException("the bundle unpacks to more than the allowed total");
            return data;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or NotSupportedException)
        {
            Log.Error($"AssetBundle {Name}: entry {entryName} could not be read: {ex.Message}");
            return null;
        }
    }

    private static AssetBundle? Parse(byte[] data, string what)
    {
        ZipArchive? archive = null;
        try
        {
            // The archive stays open over the bytes in memory for the bundle's life, so each asset read is one lookup.
            if (ZipEndRecord.DeclaredEntries(data) > BundleFormat.MaxEntries)
                throw new InvalidDataException($"more than {BundleFormat.MaxEntries} entries");
            archive = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            if (archive.Entries.Count > BundleFormat.MaxEntries)
                throw new InvalidDataException($"more than {BundleFormat.MaxEntries} entries");
            var names = new HashSet<string>(StringComparer.Ordinal);
            // Two entries of one name would let the index point at either; no reader may guess which was meant.
            foreach (var e in archive.Entries)
                if (!names.Add(e.FullName)) throw new InvalidDataException($"two entries are named \"{e.FullName}\"");
            var indexEntry = archive.GetEntry(BundleFormat.IndexEntryName) ?? throw new InvalidDataException("no index entry");
            var index = ReadBounded(indexEntry, BundleFormat.MaxIndexBytes);
            var (assets, scenes) = ReadIndex(index, names);
            return new AssetBundle(archive, assets, scenes);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or JsonException or InvalidOperationException or NotSupportedException)
        {
            archive?.Dispose();
            Log.Error($"AssetBundle {what} is not a readable bundle: {ex.Message}");
            return null;
        }
    }

    private static (Dictionary<string, BundleAssetEntry>, string[]) ReadIndex(byte[] json, HashSet<string> entryNames)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the index is not an object");
        if (!root.TryGetProperty("format", out var format) || !format.TryGetInt32(out var v) || v != BundleFormat.Version)
            throw new InvalidDataException("unknown index format");
        var assets = new Dictionary<string, BundleAssetEntry>(StringComparer.Ordinal);
        if (root.TryGetProperty("assets", out var list))
            foreach (var a in list.EnumerateArray())
            {
                var path = Member(a, "path");
                var type = Member(a, "type");
                var entry = Member(a, "entry");
                if (path.Length == 0 || !entryNames.Contains(entry)) throw new InvalidDataException($"asset \"{path}\" names no entry of the archive");
                if (!assets.TryAdd(path, new BundleAssetEntry(path, type, entry))) throw new InvalidDataException($"asset \"{path}\" is listed twice");
            }
        var scenes = new List<string>();
        if (root.TryGetProperty("scenes", out var sceneList))
            foreach (var s in sceneList.EnumerateArray())
                scenes.Add(s.GetString() ?? "");
        return (assets, [.. scenes]);
    }

    // A missing member is a malformed index like any other, not a lookup failure escaping the loader.
    private static string Member(JsonElement asset, string name) =>
        asset.ValueKind == JsonValueKind.Object && asset.TryGetProperty(name, out var value)
            ? value.GetString() ?? ""
            : throw new InvalidDataException($"an asset of the index has no \"{name}\"");

    private static byte[] ReadBounded(ZipArchiveEntry entry, long limit)
    {
        // The declared length is only a claim: the stream is read with a cap, so a lying header cannot inflate past it,
        // and nothing is set aside for more than the packed bytes could possibly hold.
        if (entry.Length > limit) throw new InvalidDataException($"entry {entry.FullName} is larger than {limit} bytes");
        using var stream = entry.Open();
        using var memory = new MemoryStream((int)Math.Min(entry.Length, Math.Min(limit, entry.CompressedLength * MaxDeflateRatio + 1024)));
        var buffer = new byte[81920];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (memory.Length + n > limit) throw new InvalidDataException($"entry {entry.FullName} is larger than {limit} bytes");
            memory.Write(buffer, 0, n);
        }
        var data = memory.ToArray();
        if (data.LongLength != entry.Length)
            throw new InvalidDataException($"entry {entry.FullName} holds {data.LongLength} bytes, not the {entry.Length} it declares");
        if (CryptUtils.CRC32(data) != entry.Crc32) throw new InvalidDataException($"entry {entry.FullName} fails its CRC-32");
        return data;
    }

    /// <summary>No deflate stream unpacks to more than about 1032 times its size.</summary>
    private const long MaxDeflateRatio = 1032;
}
