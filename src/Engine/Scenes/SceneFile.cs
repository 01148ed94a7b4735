using System.Text.Json;
using Engine.Blueprints;
using Engine.Resources;

namespace Engine.Scenes;

/// <summary>A parsed scene file: <c>{"roots": [node, ...]}</c>, nodes as in blueprints, paths starting with a root's name.</summary>
internal sealed class SceneFile
{
    private SceneFile(string path, JsonElement roots)
    {
        Path = path;
        Roots = roots;
    }

    public string Path { get; }

    public JsonElement Roots { get; }

    public static SceneFile Read(string path)
    {
        using var doc = JsonDocument.Parse(TextAsset.DecodeUtf8(File.ReadAllBytes(path)), TypeRegistry.FileOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("roots", out var roots))
            throw new JsonException("a scene file holds {\"roots\": [...]}");
        return new SceneFile(path, roots.Clone());
    }
}
