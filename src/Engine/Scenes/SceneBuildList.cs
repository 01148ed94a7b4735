using System.Text.Json;
using Engine.Core;
using Engine.Resources;

namespace Engine.Scenes;

/// <summary>
/// The scenes the application ships, in build order, read from <c>content/Scenes/build.json</c>
/// (<c>{"scenes": ["ApplicationScene", "LoadingScene", "GameScene"]}</c>); scene N is the file
/// <c>content/Scenes/&lt;name&gt;.scene</c>. Only names on this list can be loaded.
/// </summary>
public sealed class SceneBuildList
{
    private readonly string[] names;

    private SceneBuildList(string folder, string[] names)
    {
        Folder = folder;
        this.names = names;
    }

    /// <summary>The folder holding the scene files.</summary>
    public string Folder { get; }

    public IReadOnlyList<string> Names => names;

    public int Count => names.Length;

    /// <summary>The build index of a scene name (exact spelling), or -1.</summary>
    public int IndexOf(string? name) => name is null ? -1 : Array.IndexOf(names, name);

    public string? NameAt(int index) => index >= 0 && index < names.Length ? names[index] : null;

    public string FileOf(string name) => Path.Combine(Folder, name + ".scene");

    /// <summary>Reads the list below a content root; a missing or unreadable list is logged and gives an empty list.</summary>
    public static SceneBuildList Read(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "Scenes");
        var file = Path.Combine(folder, "build.json");
        if (!File.Exists(file))
        {
            Log.Error($"No scene build list at {file}.");
            return new SceneBuildList(folder, []);
        }
        try
        {
            using var doc = JsonDocument.Parse(TextAsset.DecodeUtf8(File.ReadAllBytes(file)));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the list must be an object {\"scenes\": [names]}");
            if (!doc.RootElement.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new JsonException("\"scenes\" must be an array of names");
            var names = new List<string>();
            foreach (var item in list.EnumerateArray())
            {
                var name = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
                // A scene name is a bare file name: it can never point at another folder.
                if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['/', '\\', ':', '\0']) >= 0 || name is "." or "..")
                {
                    Log.Error($"Scene build list {file}: \"{item}\" is not a scene name; the list is not used.");
                    return new SceneBuildList(folder, []);
                }
                names.Add(name);
            }
            return new SceneBuildList(folder, [.. names]);
        }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            Log.Error($"Scene build list {file} could not be read: {ex.Message}");
            return new SceneBuildList(folder, []);
        }
    }
}
