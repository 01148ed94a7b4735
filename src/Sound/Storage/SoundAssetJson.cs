using System.Text.Json;
using System.Reflection;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Resources;
using Sound.Containers;
using Sound.Project;
using Sound.Tree;

namespace Sound.Storage;

/// <summary>
/// The file form of the sound project's assets (".asset"): one JSON object whose "$type" names the asset class, from a
/// closed list, and whose members are the class's stored fields under their own names. An asset that refers to another
/// asset writes that asset's resource path. Written indented, so generated files compare as text.
/// </summary>
public static class SoundAssetJson
{
    public const string Extension = ".asset";

    private static readonly Dictionary<string, Type> Kinds = new(StringComparer.Ordinal)
    {
        [nameof(VQSoundResources)] = typeof(VQSoundResources),
        [nameof(TreeAsset)] = typeof(TreeAsset),
        [nameof(EventListAsset)] = typeof(EventListAsset),
        [nameof(MixerListAsset)] = typeof(MixerListAsset),
        [nameof(SoundEvent)] = typeof(SoundEvent),
        [nameof(MixerContainer)] = typeof(MixerContainer),
        [nameof(SwitchContainer)] = typeof(SwitchContainer),
        [nameof(RandomContainer)] = typeof(RandomContainer),
        [nameof(SequenceContainer)] = typeof(SequenceContainer),
        [nameof(BlendContainer)] = typeof(BlendContainer),
        [nameof(SoundSfxContainer)] = typeof(SoundSfxContainer),
        [nameof(BGMContainer)] = typeof(BGMContainer),
        [nameof(SoundVoiceContainer)] = typeof(SoundVoiceContainer),
        [nameof(SoundEmptyContainer)] = typeof(SoundEmptyContainer),
    };

    private static int registered;

    /// <summary>How the files are read and written.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>Registers the ".asset" loader with the resources store; later calls do nothing.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) != 0) return;
        ResourceStore.RegisterLoader(f => Read(f.ReadAllBytes(), f.Name), Extension);
    }

    /// <summary>Reads an asset named <paramref name="name"/>.</summary>
    /// <exception cref="InvalidDataException">The file is no asset of a known class.</exception>
    public static SoundAsset Read(ReadOnlySpan<byte> utf8, string name)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        string? kind;
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            using var doc = JsonDocument.ParseValue(ref reader);
            kind = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("$type", out var t) && t.ValueKind == JsonValueKind.String
                ? t.GetString()
                : null;
            if (kind is null || !Kinds.TryGetValue(kind, out var type))
                throw new InvalidDataException($"{name}: \"$type\" names no sound asset class (\"{kind}\").");
            var asset = (SoundAsset?)doc.RootElement.Deserialize(type, Options) ?? throw new InvalidDataException($"{name}: empty asset.");
            asset.name = name;
            return asset;
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{name}: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Writes an asset; <paramref name="pathOf"/> gives the resource path of every asset it refers to (the root's lists,
    /// the default events).
    /// </summary>
    public static string Write(SoundAsset asset, Func<SoundAsset, string> pathOf)
    {
        var kind = Kinds.First(k => k.Value == asset.GetType()).Key;
        writingPathOf = pathOf;
        try
        {
            var node = JsonSerializer.SerializeToNode(asset, asset.GetType(), Options)!.AsObject();
            var ordered = new System.Text.Json.Nodes.JsonObject { ["$type"] = kind };
            foreach (var (key, value) in node.ToList())
            {
                node.Remove(key);
                ordered[key] = value;
            }
            return ordered.ToJsonString(Options) + "\n";
        }
        finally
        {
            writingPathOf = null;
        }
    }

    internal static string PathOf(SoundAsset asset) =>
        writingPathOf?.Invoke(asset) ?? throw new InvalidOperationException($"No path is known for the referenced asset {asset}.");

    // The reference converters are made by the serializer, so the paths of the asset being written reach them here.
    [ThreadStatic]
    private static Func<SoundAsset, string>? writingPathOf;

    // Stored data are the classes' fields; their properties are views (some even count, like the ID handed out next),
    // and base-class fields come first, in declaration order, as the classes list them.
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var p in info.Properties.ToList())
        {
            if (p.AttributeProvider is not FieldInfo field)
            {
                info.Properties.Remove(p);
                continue;
            }
            var depth = 0;
            for (var t = field.DeclaringType; t?.BaseType is not null; t = t.BaseType) depth++;
            p.Order = depth;
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }
}

/// <summary>A reference from one project asset to another, stored as the other's resource path.</summary>
public sealed class AssetReferenceConverter<T> : JsonConverter<T> where T : SoundAsset
{
    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException($"A reference to a {typeof(T).Name} must be a resource path.");
        var path = reader.GetString()!;
        return ResourceStore.Load<SoundAsset>(path) as T;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(SoundAssetJson.PathOf(value));
}

/// <summary>A list of references to project assets, stored as their resource paths.</summary>
public sealed class AssetReferenceListConverter<T> : JsonConverter<List<T?>> where T : SoundAsset
{
    private readonly AssetReferenceConverter<T> item = new();

    public override List<T?>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A list of references must be an array of resource paths.");
        var list = new List<T?>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(item.Read(ref reader, typeof(T), options));
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<T?> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var v in value)
        {
            if (v is null) writer.WriteNullValue();
            else item.Write(writer, v, options);
        }
        writer.WriteEndArray();
    }
}
