/*
 * Guards the interface blueprints from two sides. One test runs the generator in memory and
 * compares its texts with the committed files, in both directions, so missing, differing and
 * left-over files are found. The other loads the blueprints through the resource store and also
 * parses their raw JSON, using Walk to visit the components and look up the text keys and sprites
 * they name. Both collect their problems and assert once at the end.
 */
using System.Text.Json;
using Assets.DynamicTextures;
using Engine.Blueprints;
using Engine.Resources;
using Game.Core.Config;
using Game.UI;
using PanelGenerator;
using TestSupport;

namespace Game.Tests.Content;

public sealed class PanelBlueprintTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Shipped);

    public void Dispose() => host.Dispose();

    /// <summary>The generator runs as on a German desktop: what it writes must not depend on the machine's number format.</summary>
    [Fact]
    public void The_committed_blueprints_are_what_the_generator_writes()
    {
        var content = RepositoryPaths.Content;
        var problems = new List<string>();
        var generated = MachineCulture.Run(MachineCulture.German, PanelBlueprints.Generate);
        foreach (var b in generated)
        {
            var path = Path.Combine(content, b.RelativePath);
            if (!File.Exists(path)) problems.Add($"{b.RelativePath} is missing");
            else if (File.ReadAllText(path) != b.Text) problems.Add($"{b.RelativePath} differs");
        }
        // Paths are made absolute on both sides, so differing separators or relative parts do not
        // make a generated file look stale.
        var expected = generated.Select(b => Path.GetFullPath(Path.Combine(content, b.RelativePath))).ToHashSet();
        foreach (var stale in PanelBlueprints.OwnedFiles(content).Where(p => !expected.Contains(Path.GetFullPath(p))))
            problems.Add($"{Path.GetRelativePath(content, stale)} is not made by the generator");
        Assert.True(problems.Count == 0,
            "Run `dotnet run --project tools/PanelGenerator` and commit the result:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Every interface blueprint builds without a problem, names its panel class after its file, and every text key and
    /// sprite it names exists (the key in both languages).
    /// </summary>
    [Fact]
    public void Every_interface_blueprint_is_sound_and_names_only_keys_and_sprites_that_exist()
    {
        var english = StringTemplateData.Instance!.msData["english"];
        // Both tables are read under the "english" entry: the language is chosen by which file is
        // loaded, not by the key inside it.
        var chinese = ResourceStore.Load<StringTemplateData>("Config/StringTemplateData_zh")!.msData["english"];
        var problems = new List<string>();
        var files = ResourceStore.Files("UI/Blueprint").Where(f => f.Extension == ".blueprint").ToArray();
        // An empty folder would otherwise let the loop, and with it the test, pass without
        // checking anything.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var blueprint = ResourceStore.Load<Blueprint>(file.RelativePath);
            if (blueprint is null)
            {
                problems.Add($"{file.RelativePath} does not load");
                continue;
            }
            problems.AddRange(blueprint.Check().Select(p => $"{file.RelativePath}: {p}"));
            // The raw JSON is read besides the loaded blueprint because the checks below need
            // component fields by name. The elements are valid only until the document is
            // disposed, so the walk finishes within this iteration.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file.FullPath));
            var types = new List<string>();
            Walk(doc.RootElement, (type, fields) =>
            {
                types.Add(type);
                // Components are recognised by simple type name; a text without a template key is
                // not checked.
                if (type == nameof(MyText) && fields.TryGetProperty("_stringTemplateKey", out var key))
                {
                    if (!english.ContainsKey(key.GetString()!)) problems.Add($"{file.RelativePath}: text key \"{key}\" has no English text");
                    if (!chinese.ContainsKey(key.GetString()!)) problems.Add($"{file.RelativePath}: text key \"{key}\" has no Chinese text");
                }
                if (type == nameof(DynamicTextureHolder) && fields.TryGetProperty("_spriteName", out var sprite))
                {
                    var atlas = fields.GetProperty("dynamicTexture").GetProperty("asset").GetString()!;
                    // Null covers both cases, an atlas that does not load and an atlas without the
                    // sprite, so they share one message.
                    if (ResourceStore.Load<DynamicTexture>(atlas)?.GetSpriteInfo(sprite.GetString()!) is null)
                        problems.Add($"{file.RelativePath}: sprite \"{sprite}\" is not in {atlas}");
                }
            });
            // The order of the root's components matters: for Shop.blueprint the first one must be
            // Shop, and the same class further down the list would not do.
            var root = doc.RootElement.GetProperty("components")[0].GetProperty("type").GetString();
            if (root != Path.GetFileNameWithoutExtension(file.RelativePath))
                problems.Add($"{file.RelativePath}: the root's first component is {root}, not the class the file is named after");
        }
        Assert.True(problems.Count == 0, "Broken interface blueprints:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Visits a node's own components first and then its children, depth first. Nodes without
    /// components or children are allowed, and a component without fields is passed on with a
    /// default element.
    /// </summary>
    private static void Walk(JsonElement node, Action<string, JsonElement> component)
    {
        if (node.TryGetProperty("components", out var comps))
            foreach (var c in comps.EnumerateArray())
                component(c.GetProperty("type").GetString()!, c.TryGetProperty("fields", out var f) ? f : default);
        if (node.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) Walk(child, component);
    }
}
