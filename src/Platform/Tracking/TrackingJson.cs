using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Tracking;

/// <summary>
/// The JSON form of the tracking texts: compact, keys in the order they were added, and "+", "&lt;" or non-ASCII
/// letters written as themselves, so "GMT+08:00" reads as such and the stored batches stay matchable by text.
/// </summary>
internal static class TrackingJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    public static string Write(JsonNode node) => node.ToJsonString(Options);

    /// <summary>A JSON string literal of the text, quotes included.</summary>
    public static string Quote(string text) => JsonSerializer.Serialize(text, Options);

    /// <summary>A value as the client sends it: invariant text, a missing value as "".</summary>
    public static string TextOf(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    /// <summary>Whether the text is one JSON object and nothing else.</summary>
    public static bool IsObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
