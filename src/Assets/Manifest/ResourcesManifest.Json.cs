/*
 * Converts the manifest to and from JSON text. Load and FromJson both hand their bytes to
 * Overwrite, which parses the tree, converts the values through the typed readers and assigns the
 * fields last. ToJson builds the text that SaveJson writes to disk and that Copy feeds straight
 * back to FromJson. Load fills the shared Instance, while FromJson and Copy fill a new object. Key
 * names in ToJson and in the reading switches must stay equal, because a key the switches do not
 * know is skipped without an error.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Assets.Manifest;

// The JSON form: the stored fields by name, in declaration order. Reading overwrites only the keys present, so an
// absent list stays as the constructor made it (null for dependencies, extraDependencies and data).
public sealed partial class ResourcesManifest
{
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly UTF8Encoding Utf8WithBom = new(encoderShouldEmitUTF8Identifier: true);

    /// <summary>
    /// When the file exists, empties <see cref="Instance"/> and overwrites its stored fields from the file; returns
    /// <see cref="Instance"/> either way. The tables are not rebuilt: run <see cref="Build"/> afterwards.
    /// </summary>
    public static ResourcesManifest Load(string filePath)
    {
        var manifest = Instance;
        if (!File.Exists(filePath)) return manifest;
        // Reset comes first because Overwrite touches only the keys present; without it, values
        // from an earlier load would survive for keys the new file leaves out.
        manifest.Reset();
        try
        {
            manifest.Overwrite(File.ReadAllBytes(filePath));
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or OverflowException)
        {
            // Overwrite assigns nothing when a value fails to convert, so after this error the
            // caller gets the manifest in its reset state, not the earlier content. Errors in
            // opening or reading the file are not caught here.
            Log.Error($"ResourcesManifest {filePath} could not be read: {ex.Message}");
        }
        return manifest;
    }

    /// <summary>Writes the JSON form as UTF-8 with a byte-order mark.</summary>
    public bool SaveJson(string filePath)
    {
        // The full path is taken first so that a bare file name resolves to the current directory
        // instead of an empty folder name.
        var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(filePath, ToJson(), Utf8WithBom);
        // A failed write surfaces as an exception, so true is the only value returned.
        return true;
    }

    /// <summary>A manifest read from JSON bytes (a byte-order mark is allowed).</summary>
    /// <exception cref="JsonException">The text is not a manifest.</exception>
    public static ResourcesManifest FromJson(ReadOnlySpan<byte> utf8)
    {
        var manifest = new ResourcesManifest();
        manifest.Overwrite(utf8);
        return manifest;
    }

    /// <summary>A deep copy of the stored fields (the tables are not copied).</summary>
    public ResourcesManifest Copy() => FromJson(Encoding.UTF8.GetBytes(ToJson()));

    /// <summary>The JSON form, indented, keys in declaration order.</summary>
    public string ToJson()
    {
        // Null assetBundleInfos and sceneInfos are written as empty arrays, whereas lists that go
        // through Texts keep null as a JSON null.
        var o = new JsonObject
        {
            ["version"] = version,
            ["assetBundleLocateBasePath"] = assetBundleLocateBasePath,
            ["isGreedyMode"] = isGreedyMode,
            ["isUsingLRU"] = isUsingLRU,
            ["isShowLoadingFrom"] = isShowLoadingFrom,
            ["resourcesAssets"] = Texts(resourcesAssets),
            ["enableChecker"] = enableChecker,
            ["variantGroups"] = Groups(variantGroups),
            ["assetBundlesWithVariant"] = Texts(assetBundlesWithVariant),
            ["assetBundleInfos"] = new JsonArray([.. (assetBundleInfos ?? []).Select(Record)]),
            ["sceneInfos"] = new JsonArray([.. (sceneInfos ?? []).Select(Scene)]),
        };
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

        // The run-time hashCode is left out, so a record that went through JSON, including one
        // made by Copy, has 0 there.
        static JsonNode? Record(AssetBundleInfo r) => new JsonObject
        {
            ["assetBundleName"] = r.assetBundleName,
            ["fileName"] = r.fileName,
            ["assets"] = Texts(r.assets),
            ["scenes"] = Texts(r.scenes),
            ["dependencies"] = Texts(r.dependencies),
            ["crc"] = r.crc,
            ["size"] = r.size,
            ["isPreload"] = r.isPreload,
        };

        static JsonNode? Scene(SceneInfo s) => new JsonObject
        {
            ["sceneLevelName"] = s.sceneLevelName,
            ["scenePath"] = s.scenePath,
            ["extraDependencies"] = Texts(s.extraDependencies),
        };

        static JsonNode? Groups(ProjectVariantGroups? g)
        {
            if (g is null) return null;
            return new JsonObject { ["data"] = g.data is null ? null : new JsonArray([.. g.data.Select(Group)]) };
        }

        static JsonNode? Group(VariantGroup? g) => g is null ? null : new JsonObject
        {
            ["groupName"] = g.groupName,
            ["variants"] = g.variants is null ? null : new JsonArray([.. g.variants.Select(Variant)]),
            ["defaultAssets"] = Texts(g.defaultAssets),
        };

        static JsonNode? Variant(VariantInfo? v) => v is null ? null : new JsonObject
        {
            ["variantName"] = v.variantName,
            ["isEnable"] = v.isEnable,
            ["assets"] = Texts(v.assets),
            ["assetBundleNames"] = Texts(v.assetBundleNames),
        };

        // Null stays null and an empty list becomes an empty array, which keeps absent
        // dependencies apart from empty ones across a save and load.
        static JsonArray? Texts(IEnumerable<string>? list) => list is null ? null : new JsonArray([.. list.Select(t => (JsonNode?)t)]);
    }

    private void Overwrite(ReadOnlySpan<byte> utf8)
    {
        // The JSON parser rejects a byte-order mark, and SaveJson writes one, so the three bytes
        // are cut off before parsing.
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        var root = JsonNode.Parse(utf8, documentOptions: ReadOptions) as JsonObject ?? throw new JsonException("The manifest is not a JSON object.");
        // Every value is read before any field is set, so a malformed file leaves the manifest as it was.
        var set = new List<Action>();
        // A key that is present with null still overwrites: text becomes empty, a flag false, a
        // list empty. For example, a file with version "2" followed by isGreedyMode 1 throws at
        // the second key, and version keeps its old value because its assignment is still waiting
        // in the list.
        foreach (var (key, node) in root)
        {
            switch (key)
            {
                case "version": { var v = Text(node); set.Add(() => version = v ?? ""); break; }
                case "assetBundleLocateBasePath": { var v = Text(node); set.Add(() => assetBundleLocateBasePath = v ?? ""); break; }
                case "isGreedyMode": { var v = Bool(node); set.Add(() => isGreedyMode = v); break; }
                case "isUsingLRU": { var v = Bool(node); set.Add(() => isUsingLRU = v); break; }
                case "isShowLoadingFrom": { var v = Bool(node); set.Add(() => isShowLoadingFrom = v); break; }
                // The set is dropped together with the list, so one built from the previous names
                // does not outlive them.
                case "resourcesAssets": { var v = Texts(node) ?? []; set.Add(() => { resourcesAssets = v; resourcesAssetSet = null; }); break; }
                case "enableChecker": { var v = Bool(node); set.Add(() => enableChecker = v); break; }
                case "variantGroups": { var v = ReadGroups(node); set.Add(() => variantGroups = v); break; }
                case "assetBundlesWithVariant": { var v = Texts(node) ?? []; set.Add(() => assetBundlesWithVariant = [.. v]); break; }
                case "assetBundleInfos": { var v = Objects(node, ReadRecord); set.Add(() => assetBundleInfos = v); break; }
                case "sceneInfos": { var v = Objects(node, ReadScene); set.Add(() => sceneInfos = v); break; }
            }
        }
        foreach (var s in set) s();
    }

    private static AssetBundleInfo ReadRecord(JsonObject o)
    {
        var r = new AssetBundleInfo();
        foreach (var (key, node) in o)
        {
            switch (key)
            {
                case "assetBundleName": r.assetBundleName = Text(node) ?? ""; break;
                case "fileName": r.fileName = Text(node) ?? ""; break;
                case "assets": r.assets = Texts(node) ?? []; break;
                case "scenes": r.scenes = Texts(node) ?? []; break;
                // No fallback to an empty list here, unlike assets and scenes: a JSON null must
                // stay null.
                case "dependencies": r.dependencies = Texts(node); break;
                // A null crc or size becomes 0, the value for "no check" or "unknown". A crc that
                // is negative or above 4294967295 does not fit and throws.
                case "crc": r.crc = node is null ? 0 : node.GetValue<uint>(); break;
                case "size": r.size = node is null ? 0 : node.GetValue<long>(); break;
                case "isPreload": r.isPreload = Bool(node); break;
            }
        }
        return r;
    }

    private static SceneInfo ReadScene(JsonObject o)
    {
        var s = new SceneInfo();
        foreach (var (key, node) in o)
        {
            switch (key)
            {
                case "sceneLevelName": s.sceneLevelName = Text(node) ?? ""; break;
                case "scenePath": s.scenePath = Text(node) ?? ""; break;
                case "extraDependencies": s.extraDependencies = Texts(node); break;
            }
        }
        return s;
    }

    private static ProjectVariantGroups ReadGroups(JsonNode? node)
    {
        var groups = new ProjectVariantGroups();
        // A value that is not an object, null included, gives fresh groups instead of an error;
        // the list readers are stricter and throw on a wrong kind of node.
        if (node is not JsonObject o) return groups;
        if (o.TryGetPropertyValue("data", out var data) && data is not null) groups.data = [.. Objects(data, ReadGroup)];
        return groups;
    }

    private static VariantGroup ReadGroup(JsonObject o)
    {
        var g = new VariantGroup();
        foreach (var (key, node) in o)
        {
            switch (key)
            {
                case "groupName": g.groupName = Text(node) ?? ""; break;
                // A null variants value turns into an empty list, while null defaultAssets stays
                // null.
                case "variants": g.variants = Objects(node, ReadVariant); break;
                case "defaultAssets": g.defaultAssets = Texts(node); break;
            }
        }
        return g;
    }

    private static VariantInfo ReadVariant(JsonObject o)
    {
        var v = new VariantInfo();
        foreach (var (key, node) in o)
        {
            switch (key)
            {
                case "variantName": v.variantName = Text(node) ?? ""; break;
                case "isEnable": v.isEnable = Bool(node); break;
                case "assets": v.assets = Texts(node); break;
                case "assetBundleNames": v.assetBundleNames = Texts(node); break;
            }
        }
        return v;
    }

    /// <summary>
    /// Null passes through for the caller to replace; a number, flag or other non-text value
    /// throws, which makes Overwrite stop before it assigns anything.
    /// </summary>
    private static string? Text(JsonNode? node) => node?.GetValue<string>();

    private static bool Bool(JsonNode? node) => node is not null && node.GetValue<bool>();

    private static List<string>? Texts(JsonNode? node)
    {
        if (node is null) return null;
        if (node is not JsonArray a) throw new JsonException($"Expected a list at {node.GetPath()}.");
        // A null element becomes an empty string, so positions and count are kept: ["a", null]
        // reads as "a" and "".
        return [.. a.Select(e => e?.GetValue<string>() ?? "")];
    }

    /// <summary>
    /// Reads an array of objects through the given reader, in file order. Null gives an empty list,
    /// but a null or non-object element throws, so one bad record rejects the whole manifest
    /// instead of being dropped.
    /// </summary>
    private static List<T> Objects<T>(JsonNode? node, Func<JsonObject, T> read)
    {
        if (node is null) return [];
        if (node is not JsonArray a) throw new JsonException($"Expected a list at {node.GetPath()}.");
        var list = new List<T>(a.Count);
        foreach (var e in a)
            list.Add(e is JsonObject o ? read(o) : throw new JsonException($"Expected an object in {a.GetPath()}."));
        return list;
    }
}
