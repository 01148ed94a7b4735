using Engine.Resources;
using Foundation.Architecture;
using Foundation.Persistence;
using Game.Core;
using Game.Core.Models;
using Game.Core.Systems;
using TestSupport;

namespace Game.Tests.Core.Systems;

/// <summary>
/// The game's architecture on a test host over tiny table fixtures of its own. A test class may rewrite a table in its
/// constructor; the tables are read when the architecture is first used.
/// </summary>
public abstract class EconomyFixture : IDisposable
{
    protected EconomyFixture()
    {
        Host = new TestHost(GameModule.WithDependencies, TestContent.Own);

        Table("GlobalTemplateData",
            """{"key":"initMoney","g_num":1000}""",
            """{"key":"initGem","g_num":50}""",
            """{"key":"ProjectExpBaseAddition","g_num":10.7}""");
        // Project 0 and 1 are level-1 projects paying 120 at project level 0; project 2 has two project levels.
        Table("ProjectLevelTemplateData",
            """{"key":"1","HireTime":100000,"HirePrice":100,"NeedNum":2,"Price":"120,150,200","ExpNeed":"100,300"}""",
            """{"key":"2","HireTime":600,"HirePrice":300,"NeedNum":3,"Price":"300,400","ExpNeed":"500"}""");
        Table("ProjectTemplateData",
            """{"key":"0","LevelId":"1","WorkRoomId":1}""",
            """{"key":"1","LevelId":"1","WorkRoomId":2}""",
            """{"key":"2","LevelId":"2","WorkRoomId":1}""");
        Table("ProjectRandomTemplateData", """{"key":"1","level":1,"Weight":"1:1,2:1","Num":2}""");
        // Room experience: level 1 ends at 100, level 2 at 200, level 3 (the last) at 300.
        Table("RoomProgressTemplateData", """{"key":"p1","Values":"0,100,200,300"}""");
        Table("RoomTemplateData",
            """{"key":"102","Unlock":true,"RoomType":2,"Equipments":"1301,1302","ProgressId":"p1"}""",
            """{"key":"104","UnlockTime":300,"RoomType":3,"Equipments":"1401,1402,1403,1404,1405","ProgressId":"p1"}""",
            """{"key":"105","UnlockTime":0,"RoomType":3,"Equipments":"1501","ProgressId":"p1"}""");
        Table("RoomEquipTemplateData",
            """{"key":"1301","Unlock":true,"Type":9,"Electric":"20,30","Progress":"10,20"}""",
            """{"key":"1302","Type":10,"Electric":"5","Progress":"25"}""",
            """{"key":"1401","Unlock":true,"Type":1,"Progress":"60,70,80","LevelUpMoney":"100,200"}""",
            """{"key":"1402","Unlock":true,"Type":2,"Progress":"50"}""",
            """{"key":"1403","Type":1,"Progress":"25"}""",
            """{"key":"1404","Type":2,"Progress":"25"}""",
            """{"key":"1405","Type":4,"Progress":"250"}""",
            """{"key":"1501","Unlock":true,"Type":1,"Progress":"5"}""");
        // Not read here, but every table must ship for the architecture to start.
        Table("RoleTemplateData", """{"key":"2001","RoleType":1}""");
        Table("DisasterTriggerTemplateData", """{"key":"1","PlayLevel":1,"CountDown":10,"CdTime":600}""");
        Table("StringTemplateData", """{"key":"86","value":"Not enough money!"}""");
    }

    protected TestHost Host { get; }

    protected static Quorravendel Architecture => Quorravendel.Interface;

    protected static UserModel User => Architecture.GetModel<UserModel>()!;

    protected static ProjectSystem Projects => Architecture.GetSystem<ProjectSystem>();

    protected static ProjectModel ProjectRecord => Architecture.GetModel<ProjectModel>()!;

    protected static RoomSystem Rooms => Architecture.GetSystem<RoomSystem>();

    /// <summary>The record as its save file holds it: what the last write left there.</summary>
    protected static T Stored<T>(string saveName) where T : class => Architecture.GetUtility<IPersistentFile>()!.Read<T>(saveName)!;

    protected static ProjectModelData StoredProjects => Stored<ProjectModelData>("s_project");

    protected static AllRoomData StoredRooms => Stored<AllRoomData>("s_room");

    /// <summary>Sets the game clock (stopped: no scene drives it), which tells the contracts whether it is daytime.</summary>
    protected static void ClockAt(int hour) => Architecture.GetSystem<TimeSystem>().NowGameTime = new DateTime(1, 1, 1, hour, 0, 0);

    /// <summary>Writes a table file with the given JSON rows.</summary>
    protected void Table(string name, params string[] rows) =>
        Host.WriteContent($"Resources/Config/{name}.json", "{\"data\":[" + string.Join(",", rows) + "]}");

    /// <summary>Records every event of a type sent through the architecture.</summary>
    protected static List<T> Listen<T>()
    {
        var heard = new List<T>();
        Architecture.RegisterEvent<T>(heard.Add);
        return heard;
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
