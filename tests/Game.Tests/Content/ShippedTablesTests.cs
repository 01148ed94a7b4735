/*
 * Tests the shipped config tables in four ways: they load without logged errors, they satisfy
 * TableRules, the sprites they name pass SpriteRules, and their JSON rows carry the fields of
 * their row classes. A theory also breaks one loaded value at a time and expects TableRules to
 * name the row, which shows that the rules can fail. Rows are reached through the static Instance
 * of each table class, so an edit must come before the TableRules object is built, because its
 * constructor indexes the rows.
 */
using System.Reflection;
using System.Text.Json;
using Engine.Resources;
using Game.Core.Config;
using TestSupport;

namespace Game.Tests.Content;

public sealed class ShippedTablesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each theory row gets its own
    /// host, disposed when that case ends.
    /// </summary>
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Shipped);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_table_loads()
    {
        GameTables.LoadAll();
        // LoadAll returns nothing to inspect here; a load failure has to show up among the host's
        // errors.
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_shipped_tables_keep_every_rule_of_a_playable_game()
    {
        var english = StringTemplateData.Instance!.msData["english"];
        // The Chinese file is loaded by path, and its texts are read from the same "english" entry
        // as those of the default table.
        var chinese = ResourceStore.Load<StringTemplateData>("Config/StringTemplateData_zh")!.msData["english"];
        var problems = new TableRules(english, chinese).Check();
        Assert.True(problems.Count == 0, "Broken table content:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Single throws when the key is missing or occurs twice, so a fault case cannot quietly edit
    /// nothing.
    /// </summary>
    private static T Row<T>(T[] rows, string key) where T : Foundation.Config.IKey => rows.Single(r => r.GetKey() == key);

    /// <summary>
    /// Each case pairs a fault name from the switch with the start of the message it must cause. A
    /// new case needs both, because an unknown name changes nothing in the tables.
    /// </summary>
    [Theory]
    [InlineData("no experience a second", "GlobalTemplateData [ProjectExpBaseAddition]: must be at least 1")]
    [InlineData("rooms demanding each other", "RoomTemplateData [105]: its chain of demanded rooms never reaches")]
    [InlineData("no toilet at the start", "RoomTemplateData [103]: needs a toilet present from the start")]
    [InlineData("a product without props", "ProjectTemplateData [3]: PlantId must lie in 1..8")]
    [InlineData("oil products only", "ProjectTemplateData [-]: needs both oil-field")]
    [InlineData("one project level", "ProjectTemplateData [-]: needs projects of at least four levels")]
    [InlineData("a level never drawn", "ProjectRandomTemplateData [1]: never draws level 4")]
    [InlineData("a first theatre without seats", "RoomTemplateData [104]: opens with 0 seats")]
    [InlineData("an equipment key that is no id", "RoomEquipTemplateData [01203]: key is not the decimal text")]
    [InlineData("a gate above every game level", "RoomTemplateData [108]: opens at game level 999, above the last game level")]
    [InlineData("gem prices beyond the gems", "RoomEquipTemplateData [1102]: gem prices come to 51 over every level, above the 50 gems")]
    [InlineData("builds beyond the power", "RoomTemplateData [-]: builds and upgrades need")]
    [InlineData("seats the first money cannot buy", "GlobalTemplateData [initMoney]: is below the 215 that the first theatre's missing seats")]
    public void The_rules_name_each_broken_row(string fault, string problem)
    {
        var rooms = RoomTemplateData.Instance!.data;
        var equipment = RoomEquipTemplateData.Instance!.data;
        var projects = ProjectTemplateData.Instance!.data;
        switch (fault)
        {
            // 0.5 lies below the limit of 1 and would truncate to 0.
            case "no experience a second": Row(GlobalTemplateData.Instance!.data, "ProjectExpBaseAddition").g_num = 0.5f; break;
            // The demand closes a loop only if the chain from room 106 leads back to 105.
            case "rooms demanding each other": Row(rooms, "105").UnlockRoomDemand = 106; break;
            case "no toilet at the start": Row(equipment, "1201").Unlock = false; break;
            case "a product without props": Row(projects, "3").PlantId = 9; break;
            case "oil products only": foreach (var p in projects) p.PlantId = 1; break;
            case "one project level": foreach (var p in projects) p.LevelId = "1"; break;
            case "a level never drawn": ProjectRandomTemplateData.Instance!.data[0].Weight = "1:50,2:30,3:15"; break;
            // "01203" parses to 1203, whose decimal text is "1203", so key and id no longer match.
            case "an equipment key that is no id": Row(equipment, "1203").key = "01203"; break;
            case "a gate above every game level": Row(rooms, "108").UnlockRoomLevel = 999; break;
            // Equipment not owned at the start pays 5 + 5 + 8 + 13 + 20 = 51, one more than the 50
            // gems. The last entry, 33, is never charged.
            case "gem prices beyond the gems": Row(equipment, "1102").LevelUpDiamond = "5,8,13,20,33"; break;
            case "builds beyond the power": Row(rooms, "108").UnlockElectricPower = 5000; break;
            // 200 is less than the 215 the message names as the cost of the missing seats and the
            // guide project.
            case "seats the first money cannot buy": Row(GlobalTemplateData.Instance!.data, "initMoney").g_num = 200; break;
            case "a first theatre without seats":
                // With NeedNum at 0 the rule still asks for one seat, so closing all equipment of
                // room 104 leaves 0 where 1 is needed.
                Row(ProjectLevelTemplateData.Instance!.data, "1").NeedNum = 0;
                foreach (var e in Row(rooms, "104").Equipments.Split(',')) Row(equipment, e).Unlock = false;
                break;
        }
        var english = StringTemplateData.Instance!.msData["english"];
        // The English texts stand in for both languages, so the comparison of the two key sets
        // adds no problems here.
        var problems = new TableRules(english, english).Check();
        // One fault may break several rules, so the expected message need only be among the
        // problems. Comparing just its start leaves the rest of the wording free.
        Assert.Contains(problems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_sprite_the_tables_name_exists_in_its_atlas()
    {
        var problems = new SpriteRules().Check();
        Assert.True(problems.Count == 0, "Missing sprites:\n" + string.Join("\n", problems));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Pairs a file name without its extension with the class its rows load into. MemberData needs
    /// this to be public and static.
    /// </summary>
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
        // Only public instance fields count, not properties. Both name lists are sorted, so the
        // order of fields in the JSON is free, while a missing, extra or repeated name breaks the
        // match.
        var fields = rowType.GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => f.Name).Order().ToArray();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(RepositoryPaths.Content, "Resources", "Config", file + ".json")));
        foreach (var row in doc.RootElement.GetProperty("data").EnumerateArray())
        {
            var names = row.EnumerateObject().Select(p => p.Name).Order().ToArray();
            Assert.True(fields.SequenceEqual(names), $"{file} row {row.GetProperty("key")} has fields {string.Join(",", names)}");
        }
    }
}
