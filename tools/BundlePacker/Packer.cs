using System.IO.Compression;
using System.Text.Json;
using Assets.Bundles;
using Assets.Manifest;
using Foundation.Utilities;
using ToolSupport;

namespace BundlePacker;

/// <summary>
/// Writes the bundles of a <see cref="BundleMap"/> from a content folder and the manifest that describes them: asset
/// paths are the base path plus the lower-cased request path (the file's path without its storage extension), every
/// record lists its whole dependency closure, and crc and size are those of the written file. Output is byte-for-byte
/// the same for the same input.
/// </summary>
public static class Packer
{
    /// <summary>Extensions that only say how a file is stored; the request path drops them and keeps the game's own (".dyn", ".blueprint").</summary>
    public static readonly string[] StorageExtensions = [".json", ".png", ".txt", ".bytes", ".wav"];

    // Zip keeps local times from 1980 on; a fixed stamp keeps the bundles, and so their checksums, reproducible.
    private static readonly DateTimeOffset EntryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Packs every bundle of the map into <paramref name="bundleFolder"/> (each at its file name) and writes the manifest
    /// to <paramref name="manifestPath"/> when given. Returns the manifest.
    /// </summary>
    /// <exception cref="PackException">The map or the content is inconsistent.</exception>
    public static ResourcesManifest Pack(string contentFolder, BundleMap map, string bundleFolder, string? manifestPath) =>
        Invariant.Run(() => PackAll(contentFolder, map, bundleFolder, manifestPath));

    private static ResourcesManifest PackAll(string contentFolder, BundleMap map, string bundleFolder, string? manifestPath)
    {
        var basePath = map.basePath.Trim().Replace('\\', '/').TrimEnd('/');
        if (basePath != basePath.ToLowerInvariant() || !basePath.StartsWith("assets", StringComparison.Ordinal))
            throw new PackException($"The base path \"{map.basePath}\" must be lower case and start with \"assets\".");
        var manifest = new ResourcesManifest
        {
            version = string.IsNullOrEmpty(map.version) ? ResourcesManifest.GetResVersion() : map.version,
            assetBundleLocateBasePath = basePath,
            isGreedyMode = map.isGreedyMode,
            resourcesAssets = [.. map.resourcesAssets.Select(p => p.ToLowerInvariant())],
        };
        var groups = BuildGroups(map, manifest);
        var records = new List<(BundleEntry Entry, AssetBundleInfo Record)>();
        foreach (var bundleEntry in map.bundles)
        {
            var name = bundleEntry.variant.Length == 0 ? bundleEntry.name : bundleEntry.name + "." + bundleEntry.variant;
            if (bundleEntry.name.Length == 0 || bundleEntry.name.Contains('.')) throw new PackException($"Bundle name \"{bundleEntry.name}\" must be non-empty and without a dot.");
            var fileName = bundleEntry.fileName.Length == 0 ? name : bundleEntry.fileName;
            if (!BundlePath.IsSafeRelative(fileName)) throw new PackException($"Bundle {name}: file name \"{fileName}\" must be relative and stay inside the bundle folder.");
            if (bundleEntry.variant.Length > 0 && fileName != name) throw new PackException($"Variant bundle {name} must have its name as file name.");
            if (records.Exists(r => r.Record.assetBundleName == name)) throw new PackException($"Bundle {name} is listed twice.");
            records.Add((bundleEntry, new AssetBundleInfo { assetBundleName = name, fileName = fileName, isPreload = bundleEntry.isPreload }));
        }
        var variantBundles = new List<string>();
        foreach (var (bundleEntry, record) in records)
        {
            record.dependencies = Closure(record.assetBundleName, map, records);
            var written = WriteBundle(contentFolder, basePath, bundleEntry, record, bundleFolder);
            record.crc = CryptUtils.CRC32(written);
            record.size = written.LongLength;
            if (bundleEntry.variant.Length == 0) continue;
            var group = groups.Find(g => g.Contains(bundleEntry.variant)) ?? throw new PackException($"Bundle {record.assetBundleName}: no variant group has \"{bundleEntry.variant}\".");
            group.AddAssetBundleVariant(record.assetBundleName, bundleEntry.variant);
            variantBundles.Add(record.assetBundleName);
            foreach (var asset in record.assets)
            {
                manifest.variantGroups.FillAsset(record.assetBundleName, asset);
                var fallback = DefaultPathOf(asset, bundleEntry.variant) ?? throw new PackException($"Variant asset {asset} must lie in a folder named \"{bundleEntry.variant}\".");
                group.defaultAssets ??= [];
                if (!group.defaultAssets.Contains(fallback)) group.defaultAssets.Add(fallback);
            }
        }
        CheckVariantNames(groups);
        manifest.assetBundlesWithVariant = [.. variantBundles];
        manifest.assetBundleInfos = [.. records.Select(r => r.Record)];
        // The load name keeps the map's spelling: the scene list finds scenes by their exact name, while paths are lower case.
        foreach (var scene in map.bundles.SelectMany(b => b.scenes).DistinctBy(s => s.ToLowerInvariant()))
            manifest.sceneInfos.Add(new SceneInfo { sceneLevelName = Path.GetFileNameWithoutExtension(scene), scenePath = scene.ToLowerInvariant() });
        if (manifestPath is not null) manifest.SaveJson(manifestPath);
        return manifest;
    }

    /// <summary>Packs by a map file.</summary>
    public static ResourcesManifest Pack(string contentFolder, string mapFile, string bundleFolder, string? manifestPath) =>
        Pack(contentFolder, BundleMap.Read(mapFile), bundleFolder, manifestPath);

    /// <summary>The request path of a content file: its relative path without a storage extension, lower case.</summary>
    public static string RequestPathOf(string relativeFile)
    {
        var p = relativeFile.Replace('\\', '/');
        foreach (var ext in StorageExtensions)
            if (p.EndsWith(ext, StringComparison.OrdinalIgnoreCase) && p.Length > ext.Length) return p[..^ext.Length].ToLowerInvariant();
        return p.ToLowerInvariant();
    }

    /// <summary>The type tag a content file gets unless the map names one.</summary>
    public static string TypeOf(string relativeFile)
    {
        var p = relativeFile.ToLowerInvariant();
        if (p.EndsWith(".png", StringComparison.Ordinal)) return BundleAssetTypes.Texture2DTag;
        if (p.EndsWith(".blueprint", StringComparison.Ordinal)) return BundleAssetTypes.BlueprintTag;
        if (p.EndsWith(".dyn.json", StringComparison.Ordinal) || p.EndsWith(".dyn", StringComparison.Ordinal)) return "DynamicTexture";
        if (p.EndsWith(".wav", StringComparison.Ordinal)) return BundleAssetTypes.AudioClipTag;
        return BundleAssetTypes.TextAssetTag;
    }

    private static List<VariantGroup> BuildGroups(BundleMap map, ResourcesManifest manifest)
    {
        var groups = new List<VariantGroup>();
        foreach (var g in map.variantGroups)
        {
            if (g.variants.Count == 0) throw new PackException($"Variant group {g.groupName} has no variants.");
            if (!g.variants.Contains(g.enabled)) throw new PackException($"Variant group {g.groupName} must enable one of its variants.");
            var group = new VariantGroup { groupName = g.groupName };
            foreach (var v in g.variants)
            {
                if (v.Length == 0 || v.Contains('.') || v.Contains('/')) throw new PackException($"Variant name \"{v}\" must be a plain folder name.");
                group.variants.Add(new VariantInfo { variantName = v, isEnable = v == g.enabled, assets = [], assetBundleNames = [] });
            }
            groups.Add(group);
        }
        manifest.variantGroups = new ProjectVariantGroups { data = groups.Count == 0 ? null : [.. groups] };
        return groups;
    }

    // The run-time redirect skips any path that already contains the enabled variant's name, so a default path holding
    // that text anywhere would never reach its variant.
    private static void CheckVariantNames(List<VariantGroup> groups)
    {
        foreach (var g in groups)
            foreach (var v in g.variants)
                foreach (var d in g.defaultAssets ?? [])
                {
                    if (d.Contains(v.variantName, StringComparison.Ordinal))
                        throw new PackException($"Default asset {d} of group {g.groupName} contains the variant name \"{v.variantName}\".");
                    // The redirect puts the variant folder before every occurrence of the last element.
                    var last = d[(d.LastIndexOf('/') + 1)..];
                    var folder = d[..(d.Length - last.Length)];
                    if (d.Replace(last, v.variantName + "/" + last, StringComparison.Ordinal) != folder + v.variantName + "/" + last)
                        throw new PackException($"Default asset {d} of group {g.groupName} repeats its file name in its folders.");
                }
    }

    /// <summary>"F/V/N" without its variant folder: "F/N"; null when the element before the last is not V.</summary>
    private static string? DefaultPathOf(string asset, string variant)
    {
        var parts = asset.Split('/');
        if (parts.Length < 2 || parts[^2] != variant) return null;
        return string.Join('/', parts[..^2].Append(parts[^1]));
    }

    private static List<string> Closure(string name, BundleMap map, List<(BundleEntry Entry, AssetBundleInfo Record)> records)
    {
        var result = new List<string>();
        var visited = new HashSet<string>(StringComparer.Ordinal) { name };
        Visit(name);
        return result;

        void Visit(string bundle)
        {
            var bundleEntry = records.Find(r => r.Record.assetBundleName == bundle).Entry;
            foreach (var dep in bundleEntry.dependencies)
            {
                if (!records.Exists(r => r.Record.assetBundleName == dep)) throw new PackException($"Bundle {bundle} depends on the unknown bundle {dep}.");
                if (!visited.Add(dep)) continue;
                result.Add(dep);
                Visit(dep);
            }
        }
    }

    private static byte[] WriteBundle(string contentFolder, string basePath, BundleEntry bundleEntry, AssetBundleInfo record, string bundleFolder)
    {
        var entries = new List<(string Path, string Type, string Entry, byte[] Bytes)>();
        foreach (var asset in bundleEntry.assets)
        {
            var source = BundlePath.Resolve(contentFolder, asset.file.Replace('\\', '/'))
                         ?? throw new PackException($"Bundle {record.assetBundleName}: \"{asset.file}\" must be a relative path inside the content folder.");
            if (!File.Exists(source)) throw new PackException($"Bundle {record.assetBundleName}: content file {asset.file} does not exist.");
            var path = basePath + "/" + RequestPathOf(asset.file);
            if (entries.Exists(e => e.Path == path)) throw new PackException($"Bundle {record.assetBundleName}: two files give the asset path {path}.");
            var ext = Path.GetExtension(asset.file).ToLowerInvariant();
            var entry = StorageExtensions.Contains(ext) ? path + ext : path;
            entries.Add((path, asset.type.Length > 0 ? asset.type : TypeOf(asset.file), entry, File.ReadAllBytes(source)));
        }
        record.assets = [.. entries.Select(e => e.Path)];
        record.scenes = [.. bundleEntry.scenes.Select(s => s.ToLowerInvariant())];

        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, BundleFormat.IndexEntryName, IndexJson(entries, record.scenes), CompressionLevel.Optimal);
            foreach (var e in entries)
                Add(zip, e.Entry, e.Bytes, e.Type == BundleAssetTypes.Texture2DTag ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        }
        var bytes = memory.ToArray();
        var target = BundlePath.Resolve(bundleFolder, record.fileName)!;
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(target, bytes);
        return bytes;
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = EntryTime;
        using var s = entry.Open();
        s.Write(bytes);
    }

    private static byte[] IndexJson(List<(string Path, string Type, string Entry, byte[] Bytes)> entries, List<string> scenes)
    {
        using var memory = new MemoryStream();
        using (var w = new Utf8JsonWriter(memory, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", BundleFormat.Version);
            w.WriteStartArray("assets");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("path", e.Path);
                w.WriteString("type", e.Type);
                w.WriteString("entry", e.Entry);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("scenes");
            foreach (var s in scenes) w.WriteStringValue(s);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return memory.ToArray();
    }
}
