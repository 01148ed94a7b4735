using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Resources;

/// <summary>
/// The one JSON form of data assets (settings assets, tables): members named exactly as the class names them, public
/// fields included, enums by name or number, comments and trailing commas tolerated.
/// </summary>
public static class DataAssetJson
{
    /// <summary>Options shared by every data-asset read and write.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>Reads a data asset of <paramref name="type"/> from UTF-8 bytes (a byte-order mark is allowed).</summary>
    public static object? Deserialize(ReadOnlySpan<byte> utf8, Type type)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        return JsonSerializer.Deserialize(utf8, type, Options);
    }

    public static string Serialize(object value) => JsonSerializer.Serialize(value, value.GetType(), Options);

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = true,
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }
}
