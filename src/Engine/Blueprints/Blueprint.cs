using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Resources;

namespace Engine.Blueprints;

/// <summary>
/// A reusable entity tree read from a ".blueprint" JSON file. Instantiating builds a fresh tree each time: every
/// reference written in the file points into that new tree, stored fields are set before anything wakes, and the tree
/// wakes when it is complete. Load one with <c>ResourceStore.Load&lt;Blueprint&gt;("UI/Blueprint/UIMainPanel.blueprint")</c>.
/// </summary>
public sealed class Blueprint
{
    /// <summary>
    /// The most entities one instantiation or scene load builds; nodes past it are reported and left out. Nesting
    /// multiplies, so a few small files could otherwise ask for more entities than memory holds long before the depth
    /// cap is reached.
    /// </summary>
    public const int MaxEntitiesPerBuild = 50_000;

    private Blueprint(string path, JsonElement root)
    {
        Path = path;
        Root = root;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>The file name without extension.</summary>
    public string Name { get; }

    /// <summary>Where the blueprint came from (the resource path, for messages).</summary>
    public string Path { get; }

    internal JsonElement Root { get; }

    /// <summary>Reads a blueprint from JSON text; null (with the reason logged) when the text is not a JSON object.</summary>
    public static Blueprint? Parse(string json, string path = "blueprint")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, TypeRegistry.FileOptions);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return new Blueprint(path, doc.RootElement.Clone());
            Log.Error($"Blueprint {path}: the file must hold one node object.");
        }
        catch (JsonException ex)
        {
            Log.Error($"Blueprint {path} is not valid JSON: {ex.Message}");
        }
        return null;
    }

    internal static Blueprint? Load(ResourceFile file) => Parse(TextAsset.DecodeUtf8(file.ReadAllBytes()), file.RelativePath);

    /// <summary>Builds the tree under <paramref name="parent"/> (keeping the root's local values) or at the active scene's root.</summary>
    public Entity? Instantiate(Transform? parent = null) => Instantiator.Instantiate(this, parent);

    /// <summary>Builds the tree with its root at a world position and rotation, under <paramref name="parent"/> when given.</summary>
    public Entity? Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiator.Instantiate(this, position, rotation, parent);

    /// <summary>
    /// Every problem of the file (unknown types and fields, broken references, missing nested blueprints and assets),
    /// found by building the tree once without waking it; empty when the blueprint is sound.
    /// </summary>
    public IReadOnlyList<string> Check() => Instantiator.Check(this);

    public override string ToString() => Path;
}
