using System.Reflection;
using System.Text.Json;
using Engine.Resources;
using Game.Core.Config;
using TestSupport;

namespace Game.Tests.Content;

public sealed class ShippedTablesTests : IDisposable
{
    private readonly TestHost host = new();

    public ShippedTablesTests() => ResourceStore.ContentRoot = RepositoryPaths.Content;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_table_loads()
    {
        GameTables.LoadAll();
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_shipped_tables_keep_every_rule_of_a_playable_game()
    {
        var english = StringTemplateData.Instance!.msData["english"];
        var chinese = ResourceStore.Load<StringTemplateData>("Config/StringTemplateData_zh")!.msData["english"];
        var problems = new TableRules(english, chinese).Check();
        Assert.True(problems.Count == 0, "Broken table content:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Every_sprite_the_tables_name_exists_in_its_atlas()
    {
        var problems = new SpriteRules().Check();
        Assert.True(problems.Count == 0, "Missing sprites:\n" + string.Join("\n", problems));
        Assert.Empty(host.Errors);
    }

    public static TheoryData<string, Type> Files => new()
    {
        { "DisasterTriggerTemplateData", typeof(DisasterTriggerTemplate) },
        { "GlobalTemplateData", typeof(GlobalTemplate) },
        { "ProjectLevelTemplateData", typeof(ProjectLevelTemplate) },
        { "ProjectRandomTemplateData", typeof(ProjectRandomTemplate) },
        { "ProjectTemplateData", typeof(ProjectTemplate) },
        { "RoleTemplateData", typeof(RoleTemplate) },
        { "RoomEquipTemplateData", typeof(RoomEquipTemplate) },
        { "RoomProgressTemplateData", typeof(RoomProgressTemplate) },
        { "RoomTemplateData", typeof(RoomTemplate) },
        { "StringTemplateData", typeof(StringTemplate) },
        { "StringTemplateData_zh", typeof(StringTemplate) },
    };

    /// <summary>A misspelt field would silently load as its default, so every row must carry exactly the row class's fields.</summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void Every_row_names_exactly_the_fields_of_its_row_class(string file, Type rowType)
    {
        var fields = rowType.GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => f.Name).Order().ToArray();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(RepositoryPaths.Content, "Resources", "Config", file + ".json")));
        foreach (var row in doc.RootElement.GetProperty("data").EnumerateArray())
        {
            var names = row.EnumerateObject().Select(p => p.Name).Order().ToArray();
            Assert.True(fields.SequenceEqual(names), $"{file} row {row.GetProperty("key")} has fields {string.Join(",", names)}");
        }
    }
}
