/*
 * Checks how the configuration tables load, fail and switch language, using content that each test
 * writes for itself. Write puts a JSON table where the loader looks for it, and a table left
 * unwritten stands for a missing one. Tables are loaded on the first use of Instance and then
 * kept, so a test has to write its files before it touches that property or starts the game.
 */
using Engine.Resources;
using Foundation.Settings;
using Game.Core.Config;
using TestSupport;

namespace Game.Tests.Core;

public sealed class ConfigTablesTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Own);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Takes the rows as bare JSON objects separated by commas and adds the surrounding data array,
    /// so passing brackets as well would nest the array.
    /// </summary>
    private void Write(string name, string rows) => host.WriteContent($"Resources/Config/{name}.json", "{\"data\":[" + rows + "]}");

    [Fact]
    public void The_first_instance_loads_the_table_once_and_keeps_it()
    {
        Write("RoleTemplateData", """{"key":"2001","RoleType":1,"ModelPath":"m"}""");
        var loads = 0;
        // Replaces the reading of .json files with a loader that counts its calls. It has to be
        // registered before the first use of Instance, or the load would go uncounted; the using
        // declaration ends the registration with the test.
        using var counting = ResourceStore.RegisterLoader(f =>
        {
            loads++;
            return (RoleTemplateData?)DataAssetJson.Deserialize(f.ReadAllBytes(), typeof(RoleTemplateData));
        }, ".json");

        var first = RoleTemplateData.Instance;
        var second = RoleTemplateData.Instance;

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, loads);
        Assert.Equal("m", first.Tem("2001")!.ModelPath);
    }

    [Fact]
    public void A_missing_table_is_logged_and_fails_start_up_by_name()
    {
        // No table has been written, so the first access yields null and logs an error instead of
        // throwing. Only LoadAll turns the missing table into an exception.
        Assert.Null(RoomTemplateData.Instance);
        Assert.Contains("Config/RoomTemplateData format not RIGHT or not EXIST!", host.Errors);
        var error = Assert.Throws<InvalidDataException>(GameTables.LoadAll);
        Assert.Contains("RoomTemplateData", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_does_not_start_without_its_tables()
    {
        Write("RoleTemplateData", """{"key":"2001","RoleType":1,"ModelPath":"m"}""");

        // Reading Interface is what starts the game, so the missing tables surface here. The role
        // table was written above, and the message must leave it out.
        var error = Assert.Throws<InvalidDataException>(() => Game.Core.Quorravendel.Interface);

        Assert.Contains("RoomTemplateData", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("RoleTemplateData", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Lookups_answer_from_english_and_the_chinese_switch_replaces_the_texts()
    {
        Write("StringTemplateData", """{"key":"86","value":"Not enough money!"},{"key":"87","value":"Not enough gems!"}""");
        Write("StringTemplateData_zh", """{"key":"86","value":"金币不足！"}""");
        host.WriteContent("Resources/SettingAsset.json", "{\"Language\":\"ChineseSimplified\"}");
        // The setting "ChineseSimplified" comes back in lower case. It does not change the lookups
        // by itself: the next one still answers in English until Reload runs.
        Assert.Equal("chinesesimplified", StringTemplateData.Instance!.GetLanguage());

        Assert.Equal("Not enough money!", StringTemplateData.Instance!.Tem("86")!.value);
        StringTemplateData.Reload("Config/StringTemplateData_zh", "english");

        Assert.Equal("金币不足！", StringTemplateData.Instance!.Tem("86")!.value);
        // Reload replaces the lookup instead of merging into it. Key 87 exists only in the English
        // table, so it is gone afterwards and does not fall back.
        Assert.Null(StringTemplateData.Instance!.Tem("87"));
        Assert.Equal(2, StringTemplateData.Instance!.Arr().Length);
    }

    [Fact]
    public void Reload_with_an_empty_path_or_no_data_only_logs()
    {
        StringTemplateData.Reload("", "english");
        StringTemplateData.ReloadByEngineData(null, "english");
        // Compares the whole error list, so both messages must appear in this order with nothing
        // else logged.
        Assert.Equal(["Error Empty Path", "data is null!"], host.Errors);
    }
}
