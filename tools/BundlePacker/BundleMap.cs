using System.Text.Json;
using System.Text.Json.Serialization;

namespace BundlePacker;

/// <summary>
/// What to pack: the base path of bundle assets, the bundles with their content files, dependencies and preload flags,
/// and the variant groups. Read from a JSON file with these member names.
/// </summary>
public sealed class BundleMap
{
    /// <summary>The content version; empty takes the packing time.</summary>
    public string version { get; set; } = "";

    /// <summary>Lower-case prefix of every bundle asset, starting with "assets".</summary>
    public string basePath { get; set; } = "assets/gamecontent";

    public bool isGreedyMode { get; set; }

    /// <summary>Request paths that live only in the built-in resources.</summary>
    public List<string> resourcesAssets { get; set; } = [];

    public List<BundleEntry> bundles { get; set; } = [];

    public List<VariantGroupEntry> variantGroups { get; set; } = [];

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static BundleMap Read(string path) =>
        JsonSerializer.Deserialize<BundleMap>(File.ReadAllBytes(path), Options) ?? throw new PackException($"{path} holds no bundle map.");
}

/// <summary>One bundle to write.</summary>
public sealed class BundleEntry
{
    /// <summary>The bundle's name; with <see cref="variant"/> the record is named "name.variant".</summary>
    public string name { get; set; } = "";

    /// <summary>The variant this bundle belongs to, or empty.</summary>
    public string variant { get; set; } = "";

    /// <summary>The file below the bundle folder; empty takes the bundle's name.</summary>
    public string fileName { get; set; } = "";

    public bool isPreload { get; set; }

    /// <summary>Bundles this one needs; the manifest lists the whole closure.</summary>
    public List<string> dependencies { get; set; } = [];

    /// <summary>Content files (relative to the content folder), each a path text or an object with a type.</summary>
    public List<AssetEntry> assets { get; set; } = [];

    /// <summary>Scene paths the bundle is said to hold.</summary>
    public List<string> scenes { get; set; } = [];
}

/// <summary>A content file of a bundle, written as its path or as {"file": ..., "type": ...}.</summary>
[JsonConverter(typeof(AssetEntryConverter))]
public sealed class AssetEntry
{
    public string file { get; set; } = "";

    /// <summary>The type tag; empty infers it from the file's extension.</summary>
    public string type { get; set; } = "";

    public static implicit operator AssetEntry(string file) => new() { file = file };
}

/// <summary>A group of variants; the enabled one is named by <see cref="enabled"/>.</summary>
public sealed class VariantGroupEntry
{
    public string groupName { get; set; } = "";

    public List<string> variants { get; set; } = [];

    public string enabled { get; set; } = "";
}

internal sealed class AssetEntryConverter : JsonConverter<AssetEntry>
{
    public override AssetEntry Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String) return new AssetEntry { file = reader.GetString() ?? "" };
        using var doc = JsonDocument.ParseValue(ref reader);
        var o = doc.RootElement;
        return new AssetEntry
        {
            file = o.TryGetProperty("file", out var f) ? f.GetString() ?? "" : "",
            type = o.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "",
        };
    }

    public override void Write(Utf8JsonWriter writer, AssetEntry value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("file", value.file);
        writer.WriteString("type", value.type);
        writer.WriteEndObject();
    }
}

/// <summary>A bundle map that cannot be packed; the message names the offending part.</summary>
public sealed class PackException(string message) : Exception(message);
