using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Navigation;
using Engine.Resources;
using Game.Core;
using Game.Core.Config;
using Game.Core.Systems;
using Game.World.Roles;
using TestSupport;

namespace Game.Tests.World.Roles;

/// <summary>
/// The shipped tables and animators with small role models of their own (an animator with the role states and the
/// hand, head and helmet points), bare stand-ins for equipment models the content does not ship yet and a navigation grid that a test draws itself; frames step by 1/64 s.
/// </summary>
public abstract class RoleWorld : IDisposable
{
    /// <summary>Area indices whose bits are the navigation constants' Walkable (1), Shortcut (8) and Room1 (16).</summary>
    protected const int WalkableArea = 0;
    protected const int ShortcutArea = 3;
    protected const int Room1Area = 4;

    protected const string RoleModel = """
        { "name": "RoleModel",
          "components": [ { "type": "Animator", "fields": { "Controller": { "asset": "Animators/Role" } } } ],
          "children": [ { "name": "Body", "children": [ { "name": "head" }, { "name": "helmet" }, { "name": "Arm", "children": [ { "name": "Point001" } ] } ] } ] }
        """;

    protected RoleWorld()
    {
        Host = new TestHost(GameModule.WithDependencies, TestContent.Own);
        CopyFolder(Path.Combine(RepositoryPaths.Content, "Resources"), ResourcesFolder);
        foreach (var path in new[] { "Entities/Roles/Boss1001", "Entities/Roles/Boss1002", "Entities/Roles/Staff2001",
                     "Entities/Roles/Staff2002", "Entities/Roles/Staff2003", "Entities/Roles/Staff2004" })
            WriteResource(path + ".blueprint", RoleModel);
        WriteResource("Entities/Scene1/Product/box.blueprint", """{ "name": "box" }""");
        WriteStandInEquipmentModels();
    }

    protected TestHost Host { get; }

    /// <summary>The test's own resources folder: a copy of the shipped one with stand-in role models.</summary>
    protected string ResourcesFolder => Path.Combine(Host.ContentFolder, "Resources");

    protected static Quorravendel Game => Quorravendel.Interface;

    protected static RoleSystem Roles => Game.GetSystem<RoleSystem>();

    /// <summary>A grid of 0.25 cells from (-20, -20) to (20, 20) in x-z with no walkable cell yet.</summary>
    protected static NavGrid NewGrid()
    {
        var grid = new NavGrid(new Vector2(-20, -20), 160, 160);
        NavMesh.Grid = grid;
        return grid;
    }

    /// <summary>A role of type <typeparamref name="T"/> made through the role system, from the table's staff row 2001.</summary>
    protected static T Create<T>(AbstractRoleData? data = null) where T : AbstractRole
    {
        data ??= new StaffData { RoleId = "2001" };
        if (data.RoleId.Length == 0) data.RoleId = "2001";
        return Roles.CreatRole<T>(data) ?? throw new InvalidOperationException("The role was not built.");
    }

    protected void WriteResource(string relative, string text) => Host.WriteContent("Resources/" + relative, text);

    /// <summary>Ticks these roles once in every frame from now on, in this order, as their systems do.</summary>
    protected static void Tick(params AbstractFsmRole[] roles)
    {
        var ticker = Entity.FindFirst<RoleTicker>() ?? new Entity("ticker").AddComponent<RoleTicker>();
        ticker.Roles.AddRange(roles);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
    }

    /// <summary>A bare model for every equipment model and level the tables name that the copy does not hold.</summary>
    private void WriteStandInEquipmentModels()
    {
        var rows = JsonDocument.Parse(File.ReadAllText(Path.Combine(ResourcesFolder, "Config", "RoomEquipTemplateData.json")));
        foreach (var row in rows.RootElement.GetProperty("data").EnumerateArray())
        {
            var model = row.GetProperty("Model").GetString();
            if (string.IsNullOrEmpty(model)) continue;
            for (var level = 0; level <= 6; level++)
                if (!File.Exists(Path.Combine(ResourcesFolder, $"{model}{level}.blueprint")))
                    WriteResource($"{model}{level}.blueprint", $$"""{ "name": "{{Path.GetFileName(model)}}{{level}}" }""");
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

/// <summary>Runs the roles' state machines in the frame's update, where the game's systems run them.</summary>
public sealed class RoleTicker : Behaviour
{
    public List<AbstractFsmRole> Roles { get; } = [];

    protected override void Update()
    {
        foreach (var role in Roles) role.Doing();
    }
}
