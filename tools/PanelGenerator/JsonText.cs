using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PanelGenerator;

/// <summary>
/// Writes JSON indented by two spaces, with arrays of plain values (vectors, colours) and small objects of plain values
/// (references) on one line, so a blueprint reads like its layout and diffs line by line.
/// </summary>
internal static class JsonText
{
    private const int InlineWidth = 100;

    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0);
        return sb.Append('\n').ToString();
    }

    private static void Write(StringBuilder sb, JsonNode? node, int depth)
    {
        if (Inline(node) is { } line)
        {
            sb.Append(line);
            return;
        }
        var indent = new string(' ', 2 * (depth + 1));
        switch (node)
        {
            case JsonObject o:
                sb.Append("{\n");
                var i = 0;
                foreach (var (name, value) in o)
                {
                    sb.Append(indent).Append(JsonSerializer.Serialize(name)).Append(": ");
                    Write(sb, value, depth + 1);
                    sb.Append(++i < o.Count ? ",\n" : "\n");
                }
                sb.Append(' ', 2 * depth).Append('}');
                break;
            case JsonArray a:
                sb.Append("[\n");
                for (var k = 0; k < a.Count; k++)
                {
                    sb.Append(indent);
                    Write(sb, a[k], depth + 1);
                    sb.Append(k + 1 < a.Count ? ",\n" : "\n");
                }
                sb.Append(' ', 2 * depth).Append(']');
                break;
        }
    }

    /// <summary>The node on one line when it holds only plain values and fits; else null.</summary>
    private static string? Inline(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return "null";
            case JsonValue v:
                return v.ToJsonString();
            case JsonArray a when a.All(x => x is JsonValue or null):
                return Fit("[" + string.Join(", ", a.Select(x => x?.ToJsonString() ?? "null")) + "]");
            case JsonObject o when o.All(p => p.Value is JsonValue or null):
                return Fit("{ " + string.Join(", ", o.Select(p => JsonSerializer.Serialize(p.Key) + ": " + (p.Value?.ToJsonString() ?? "null"))) + " }");
            default:
                return null;
        }
    }

    private static string? Fit(string line) => line.Length <= InlineWidth ? line : null;
}
