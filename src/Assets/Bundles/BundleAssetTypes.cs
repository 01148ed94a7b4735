using Assets.DynamicTextures;
using Engine.Audio;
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
    public const string DynamicTextureTag = "DynamicTexture";
    public const string AudioClipTag = "AudioClip";

    private static readonly Dictionary<string, Kind> Kinds = new(StringComparer.Ordinal);

    static BundleAssetTypes()
    {
        Register<TextAsset>(TextAssetTag, (bytes, name) => new TextAsset(name, bytes));
        Register<Texture2D>(Texture2DTag, (bytes, name) => Texture2D.FromPng(bytes, name));
        Register<Blueprint>(BlueprintTag, (bytes, name) => Blueprint.Parse(new TextAsset(name, bytes).Text, name));
        Register<DynamicTexture>(DynamicTextureTag, ReadDynamicTexture);
        Register<AudioClip>(AudioClipTag, (bytes, name) => WavCodec.Read(bytes, name));
    }

    /// <summary>Registers (or replaces) how the bytes of a tagged asset become an object of <typeparamref name="T"/>.</summary>
    public static void Register<T>(string tag, Func<byte[], string, T?> decode) where T : class
    {
        ArgumentNullException.ThrowIfNull(decode);
        Register<T>(tag, (bytes, name, _) => decode(bytes, name));
    }

    /// <summary>
    /// Registers an asset kind made of more than one entry: the decoder also gets a way to read the raw bytes of
    /// another asset of the same bundle by its path (null when the bundle has none).
    /// </summary>
    public static void Register<T>(string tag, Func<byte[], string, Func<string, byte[]?>, T?> decode) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        ArgumentNullException.ThrowIfNull(decode);
        Kinds[tag] = new Kind(typeof(T), (bytes, name, open) => decode(bytes, name, open));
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
    internal static object? Decode(string tag, byte[] bytes, string name, Func<string, byte[]?> openSibling)
    {
        if (!Kinds.TryGetValue(tag, out var kind))
        {
            Log.Error($"Bundle asset {name} has the unknown type \"{tag}\".");
            return null;
        }
        try
        {
            return kind.Decode(bytes, name, openSibling);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"Bundle asset {name} could not be read as {tag}: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// A dynamic texture's PNG lies in the same bundle beside it; the packer drops the ".png" storage extension and
    /// lower-cases the path, so "Common.png" beside "…/ui/atlas/common.dyn" is the asset "…/ui/atlas/common".
    /// </summary>
    private static DynamicTexture ReadDynamicTexture(byte[] bytes, string path, Func<string, byte[]?> open)
    {
        var slash = path.LastIndexOf('/');
        var folder = slash < 0 ? "" : path[..(slash + 1)];
        var file = path[(slash + 1)..];
        var name = file.EndsWith(DynamicTextureFile.Extension, StringComparison.OrdinalIgnoreCase) ? file[..^DynamicTextureFile.Extension.Length] : file;
        var asset = DynamicTextureLoader.Read(name, bytes, texture =>
        {
            var stem = texture.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? texture[..^4] : texture;
            return open(folder + stem.ToLowerInvariant()) ?? open(folder + texture);
        });
        // Bundle paths are lower case; a PNG named like the asset still knows the name's own case, which sprite
        // lookups by the asset's name need ("company_A" shows its entry "company_A").
        if (asset.texture is { } t && string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase)) asset.Name = t.Name;
        return asset;
    }

    private sealed record Kind(Type Type, Func<byte[], string, Func<string, byte[]?>, object?> Decode);
}
