using Engine.Blueprints;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

namespace Assets.Bundles;

/// <summary>
/// The asset kinds a bundle can hold, by the type tag its index writes. A tag resolves only through this registry,
/// never to a type by its name, so a bundle cannot make objects of a type nobody registered. Main thread only.
/// </summary>
public static class BundleAssetTypes
{
    public const string TextAssetTag = "TextAsset";
    public const string Texture2DTag = "Texture2D";
    public const string BlueprintTag = "Blueprint";

    private static readonly Dictionary<string, Kind> Kinds = new(StringComparer.Ordinal);

    static BundleAssetTypes()
    {
        Register<TextAsset>(TextAssetTag, (bytes, name) => new TextAsset(name, bytes));
        Register<Texture2D>(Texture2DTag, (bytes, name) => Texture2D.FromPng(bytes, name));
        Register<Blueprint>(BlueprintTag, (bytes, name) => Blueprint.Parse(new TextAsset(name, bytes).Text, name));
    }

    /// <summary>Registers (or replaces) how the bytes of a tagged asset become an object of <typeparamref name="T"/>.</summary>
    public static void Register<T>(string tag, Func<byte[], string, T?> decode) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        ArgumentNullException.ThrowIfNull(decode);
        Kinds[tag] = new Kind(typeof(T), (bytes, name) => decode(bytes, name));
    }

    /// <summary>Registers a JSON data asset (a settings asset and the like) under a tag.</summary>
    public static void RegisterDataAsset<T>(string tag) where T : class =>
        Register(tag, (bytes, _) => DataAssetJson.Deserialize(bytes, typeof(T)) as T);

    /// <summary>The type a tag makes, or null for an unknown tag.</summary>
    public static Type? TypeOf(string tag) => Kinds.TryGetValue(tag, out var k) ? k.Type : null;

    /// <summary>The tag registered for a type (the first registered for it), or null.</summary>
    public static string? TagOf(Type type)
    {
        foreach (var (tag, kind) in Kinds)
            if (kind.Type == type) return tag;
        return null;
    }

    /// <summary>Decodes the bytes of a tagged asset; null (logged) when the tag is unknown or the bytes do not decode.</summary>
    internal static object? Decode(string tag, byte[] bytes, string name)
    {
        if (!Kinds.TryGetValue(tag, out var kind))
        {
            Log.Error($"Bundle asset {name} has the unknown type \"{tag}\".");
            return null;
        }
        try
        {
            return kind.Decode(bytes, name);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"Bundle asset {name} could not be read as {tag}: {ex.Message}");
            return null;
        }
    }

    private sealed record Kind(Type Type, Func<byte[], string, object?> Decode);
}
