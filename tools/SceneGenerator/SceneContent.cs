using System.Text;
using Engine.Blueprints;
using SceneGenerator.Models;
using SceneGenerator.Nodes;
using SceneGenerator.Scenes;
using SceneGenerator.World;
using ToolSupport;

namespace SceneGenerator;

/// <summary>A file the generator writes, by its path below the content folder ("Scenes/GameScene.scene").</summary>
public sealed record GeneratedFile(string RelativePath, byte[] Bytes);

/// <summary>What one run makes: the files, the game scene's model, and the components left out because their type does not exist yet.</summary>
public sealed record SceneContentResult(IReadOnlyList<GeneratedFile> Files, GameSceneResult GameScene, IReadOnlyList<string> Pending);

/// <summary>
/// Every scene and blueprint file of the world: the three scenes in build order, the role models the role table names,
/// the equipment models per level, the carried props, the particles, the scene furniture and the poster materials.
/// </summary>
public static class SceneContent
{
    public const string ScenesFolder = "Scenes";

    /// <summary>The folders below the content root whose files the generator owns (anything else there is stale).</summary>
    public static readonly string[] OwnedFolders =
        [ScenesFolder, "Resources/Entities", "Resources/Particles", "Resources/Materials"];

    public static readonly string[] BuildOrder = [StartScenes.Application, StartScenes.Loading, World.GameScene.Name];

    public static SceneContentResult Generate(string contentRoot) => Invariant.Run(() => Make(contentRoot));

    private static SceneContentResult Make(string contentRoot)
    {
        RegisterGameTypes();
        var tables = Tables.Read(contentRoot);
        var files = new List<GeneratedFile>();
        var pending = new List<string>();

        files.Add(new GeneratedFile($"{ScenesFolder}/build.json",
            Encoding.UTF8.GetBytes("{\n  \"scenes\": [" + string.Join(", ", BuildOrder.Select(s => $"\"{s}\"")) + "]\n}\n")));
        Scene(files, pending, StartScenes.Application, StartScenes.ApplicationScene());
        Scene(files, pending, StartScenes.Loading, StartScenes.LoadingScene());
        var game = World.GameScene.Build(tables);
        Scene(files, pending, World.GameScene.Name, game.Roots);

        foreach (var (path, root) in game.Blueprints) Blueprint(files, pending, path, root);
        foreach (var role in tables.Roles)
            Blueprint(files, pending, role.ModelPath + ".blueprint", RoleModels.Build(Path.GetFileName(role.ModelPath), RoleModels.For(role.Key)));
        foreach (var (model, level, max) in EquipmentLevels(tables))
            Blueprint(files, pending, $"{model}{level}.blueprint", EquipmentModels.Build(model, level, max));
        foreach (var (path, root) in Props.All()) Blueprint(files, pending, path + ".blueprint", root);
        foreach (var (path, bytes) in Materials.All()) files.Add(new GeneratedFile("Resources/" + path, bytes));

        var duplicates = files.GroupBy(f => f.RelativePath.ToLowerInvariant()).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (duplicates.Count > 0) throw new InvalidOperationException("Two generated files share a path: " + string.Join(", ", duplicates));
        return new SceneContentResult(files, game, pending);
    }

    /// <summary>
    /// Every equipment model file the controllers load: one per level for a model that changes with the level, the
    /// level-1 model for one that does not, and levels 0 up for one that adds a model at each level.
    /// </summary>
    public static IEnumerable<(string Model, int Level, int MaxLevel)> EquipmentLevels(Tables tables)
    {
        var seen = new HashSet<(string, int)>();
        foreach (var e in tables.Equipment.Values.OrderBy(e => e.Id))
        {
            if (string.IsNullOrEmpty(e.Model)) continue;
            var levels = e.AdditionModel ? Enumerable.Range(0, e.MaxLevel + 1) : e.UpdateModel ? Enumerable.Range(1, e.MaxLevel) : [1];
            foreach (var level in levels)
                if (seen.Add((e.Model, level))) yield return (e.Model, level, e.MaxLevel);
        }
    }

    /// <summary>Writes the generated files below the content root and removes owned files it no longer makes.</summary>
    public static (IReadOnlyList<string> Written, IReadOnlyList<string> Removed) Write(string contentRoot, SceneContentResult result)
    {
        var written = new List<string>();
        foreach (var f in result.Files)
        {
            var path = Path.Combine(contentRoot, f.RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(f.Bytes)) continue;
            File.WriteAllBytes(path, f.Bytes);
            written.Add(f.RelativePath);
        }
        var keep = result.Files.Select(f => Path.GetFullPath(Path.Combine(contentRoot, f.RelativePath))).ToHashSet();
        var removed = new List<string>();
        foreach (var stale in OwnedFiles(contentRoot).Where(p => !keep.Contains(Path.GetFullPath(p))))
        {
            File.Delete(stale);
            removed.Add(Path.GetRelativePath(contentRoot, stale));
        }
        return (written, removed);
    }

    public static IEnumerable<string> OwnedFiles(string contentRoot) =>
        OwnedFolders.Select(f => Path.Combine(contentRoot, f)).Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*", SearchOption.AllDirectories)).Order(StringComparer.Ordinal);

    /// <summary>The component types of the game that scenes may name, as the running game registers them.</summary>
    public static void RegisterGameTypes()
    {
        TypeRegistry.RegisterAssembly(typeof(Foundation.Architecture.UnRegisterOnDestroyTrigger).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Assets.DynamicTextures.DynamicTextureHolder).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Game.Core.GameMain).Assembly);
    }

    private static void Scene(List<GeneratedFile> files, List<string> pending, string name, IReadOnlyList<Node> roots) =>
        files.Add(new GeneratedFile($"{ScenesFolder}/{name}.scene", NodeJson.Scene($"{name}.scene", roots, pending)));

    private static void Blueprint(List<GeneratedFile> files, List<string> pending, string resourcePath, Node root) =>
        files.Add(new GeneratedFile("Resources/" + resourcePath, NodeJson.Blueprint(resourcePath, root, pending)));
}
