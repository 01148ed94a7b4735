using System.Formats.Nrbf;
using Foundation.Architecture;
using Foundation.Persistence;
using Game.Core.Models;
using Game.World.Roles;
using TestSupport;

namespace Game.Tests.Core;

/// <summary>
/// The six save records against golden files: what our writer makes must stay byte for byte what is committed, a
/// committed file read and written again must not change, and the standard MS-NRBF decoder must find every class
/// with its members in the order the save files carry them. Set QUORRAVENDEL_WRITE_SAVE_FIXTURES=1 to rewrite the
/// golden files after a deliberate change of the format.
/// </summary>
public sealed class SaveFileLayoutTests
{
    private static readonly Dictionary<string, string[]> Members = new()
    {
        ["UserModelData"] = ["userId", "userPlatform", "money", "gem", "power", "usedPower", "lastLeaveDate", "onlineTime", "gameTime", "gamePassDay", "gameLevel", "playerRoleID", "playerName"],
        ["ProjectModelData"] = ["listRefreshCooldown", "signProjectDataList", "projectContractDataDic", "projectDataDic"],
        ["ProjectContractData"] = ["roomId", "projectId", "restTime", "isWorking", "earning", "earningAddition", "expAddition", "workPlaceId"],
        ["ProjectData"] = ["movieId", "curExp", "tarExp", "level"],
        ["AllRoomData"] = ["roomData"],
        ["RoomData"] = ["roomID", "roomState", "level", "exp", "maxExp", "unlockTime", "equipmentLevel", "workerIDs"],
        ["AllRoleSaveData"] = ["RoleSaveData"],
        ["RoleSaveData"] = ["roleId", "roomID", "equipId", "sleepPosIndex", "workPosIndex", "workType"],
        ["SceneSaveData"] = ["currentSceneId", "lastSceneId"],
        ["WindstormSaveData"] = ["windstormCountDown", "needDigRoomId", "needDigCommonRoomIndex", "NeedDigRoles"],
        ["RoleWorkType"] = ["value__"],
    };

    private static readonly Dictionary<string, string[]> ClassesOf = new()
    {
        ["s_user"] = ["UserModelData"],
        ["s_project"] = ["ProjectModelData", "ProjectContractData", "ProjectData"],
        ["s_room"] = ["AllRoomData", "RoomData"],
        ["s_roleSave"] = ["AllRoleSaveData", "RoleSaveData", "RoleWorkType"],
        ["s_scene"] = ["SceneSaveData"],
        ["s_windstormSave"] = ["WindstormSaveData"],
    };

    public static TheoryData<string> Files => [.. ClassesOf.Keys];

    private static string FixturePath(string name) => Path.Combine(RepositoryPaths.Root, "tests", "Game.Tests", "Core", "SaveFixtures", name + ".dat");

    private static byte[] Write(string name) => name switch
    {
        "s_user" => SaveCodec.Serialize(new UserModelData
        {
            userId = "desktop-7f3a",
            money = new(1_250_000L),
            gem = new(85L),
            power = new(40L),
            usedPower = new(12L),
            lastLeaveDate = new DateTime(2026, 12, 24, 21, 15, 30, DateTimeKind.Local),
            onlineTime = 86_400L,
            gameTime = new(new DateTime(1, 1, 1, 7, 50, 0)),
            gamePassDay = 3,
            gameLevel = new(6),
            playerRoleID = "1001",
            playerName = "Ada",
        }),
        "s_project" => SaveCodec.Serialize(new ProjectModelData
        {
            listRefreshCooldown = new(-2),
            signProjectDataList = [0, 12, 7],
            projectContractDataDic =
            {
                [101] = new() { roomId = 101, projectId = 12, restTime = new(300), earning = 150, earningAddition = 20, workPlaceId = 1 },
                [103] = new() { roomId = 103, projectId = 7, restTime = new(0), isWorking = new(true), earning = 90, workPlaceId = 2 },
            },
            projectDataDic =
            {
                [12] = new() { movieId = 12, curExp = new(35.5f), tarExp = 100f, level = 2 },
                [7] = new() { movieId = 7, curExp = new(-1f), tarExp = 400f, level = 5 },
            },
        }),
        "s_room" => SaveCodec.Serialize(new AllRoomData
        {
            roomData =
            {
                [102] = new() { roomID = 102, roomState = 2, level = 3, exp = new(40), maxExp = 120, equipmentLevel = { [10201] = 2, [10202] = 1 } },
                [104] = new() { roomID = 104, roomState = 1, level = 1, maxExp = 60, unlockTime = new(95) },
            },
        }),
        "s_roleSave" => SaveCodec.Serialize(new AllRoleSaveData
        {
            RoleSaveData =
            [
                new() { roleId = "2001", roomID = 101, equipId = 10101, sleepPosIndex = 0, workPosIndex = 0, workType = RoleWorkType.InRoom },
                new() { roleId = "2004", roomID = 101, equipId = 10102, sleepPosIndex = 1, workPosIndex = 1, workType = RoleWorkType.InRoom },
                new() { roleId = "2002", roomID = 108, equipId = 10801, sleepPosIndex = 2, workPosIndex = 0, workType = RoleWorkType.OilField },
            ],
        }),
        "s_scene" => SaveCodec.Serialize(new SceneSaveData { currentSceneId = 2, lastSceneId = 1 }),
        "s_windstormSave" => SaveCodec.Serialize(new WindstormSaveData
        {
            windstormCountDown = 180f,
            needDigRoomId = [101],
            needDigCommonRoomIndex = [1, 2],
            NeedDigRoles = { [101] = [10101, 10102] },
        }),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    private static object Read(string name, byte[] bytes) => name switch
    {
        "s_user" => SaveCodec.Deserialize<UserModelData>(bytes),
        "s_project" => SaveCodec.Deserialize<ProjectModelData>(bytes),
        "s_room" => SaveCodec.Deserialize<AllRoomData>(bytes),
        "s_roleSave" => SaveCodec.Deserialize<AllRoleSaveData>(bytes),
        "s_scene" => SaveCodec.Deserialize<SceneSaveData>(bytes),
        _ => SaveCodec.Deserialize<WindstormSaveData>(bytes),
    };

    private static byte[] Rewrite(object record) => record switch
    {
        UserModelData r => SaveCodec.Serialize(r),
        ProjectModelData r => SaveCodec.Serialize(r),
        AllRoomData r => SaveCodec.Serialize(r),
        AllRoleSaveData r => SaveCodec.Serialize(r),
        SceneSaveData r => SaveCodec.Serialize(r),
        WindstormSaveData r => SaveCodec.Serialize(r),
        _ => throw new ArgumentOutOfRangeException(nameof(record)),
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_writer_makes_the_committed_file_and_a_read_and_write_keeps_it(string name)
    {
        var written = Write(name);
        if (Environment.GetEnvironmentVariable("QUORRAVENDEL_WRITE_SAVE_FIXTURES") == "1") File.WriteAllBytes(FixturePath(name), written);
        var committed = File.ReadAllBytes(FixturePath(name));

        Assert.Equal(committed, written);
        Assert.Equal(committed, Rewrite(Read(name, committed)));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_standard_decoder_finds_every_class_with_its_members_in_order(string name)
    {
        var seen = new HashSet<string>();
        Walk(NrbfDecoder.Decode(new MemoryStream(File.ReadAllBytes(FixturePath(name)))), seen, new HashSet<SerializationRecord>(ReferenceEqualityComparer.Instance));
        Assert.Equal(ClassesOf[name].Order(), seen.Order());
    }

    [Fact]
    public void The_user_record_keeps_its_times_texts_and_absent_texts()
    {
        var user = SaveCodec.Deserialize<UserModelData>(File.ReadAllBytes(FixturePath("s_user")));
        Assert.Equal(new DateTime(2026, 12, 24, 21, 15, 30), user.lastLeaveDate);
        Assert.Equal(DateTimeKind.Local, user.lastLeaveDate.Kind);
        Assert.Equal(new DateTime(1, 1, 1, 7, 50, 0), user.gameTime.Value);
        Assert.Null(user.userPlatform);
        Assert.Equal(("desktop-7f3a", "1001", 1_250_000L, 6), (user.userId, user.playerRoleID, user.money.Value, user.gameLevel.Value));

        var rooms = SaveCodec.Deserialize<AllRoomData>(File.ReadAllBytes(FixturePath("s_room")));
        Assert.Equal(2, rooms.roomData[102].equipmentLevel[10201]);
        Assert.Empty(rooms.roomData[104].workerIDs);
        var staff = SaveCodec.Deserialize<AllRoleSaveData>(File.ReadAllBytes(FixturePath("s_roleSave")));
        Assert.Equal(RoleWorkType.OilField, staff.RoleSaveData[2].workType);
        var storm = SaveCodec.Deserialize<WindstormSaveData>(File.ReadAllBytes(FixturePath("s_windstormSave")));
        Assert.Equal([10101, 10102], storm.NeedDigRoles[101]);
    }

    private static void Walk(SerializationRecord record, HashSet<string> seen, HashSet<SerializationRecord> visited)
    {
        if (!visited.Add(record)) return;
        switch (record)
        {
            case ClassRecord c:
                var type = c.TypeName;
                var library = type.AssemblyName!.FullName;
                if (library == SaveNames.GameLibrary)
                {
                    Assert.True(Members.TryGetValue(type.FullName, out var expected), $"unexpected class {type.FullName}");
                    Assert.Equal(expected, c.MemberNames);
                    seen.Add(type.FullName);
                }
                else if (library == SaveNames.BindableLibrary)
                {
                    Assert.StartsWith(SaveNames.BindableClass + "[[System.", type.FullName);
                    Assert.Equal(["mValue"], c.MemberNames);
                }
                else
                {
                    Assert.Equal(SaveNames.SystemLibrary, library);
                }
                foreach (var member in c.MemberNames)
                    if (c.GetRawValue(member) is SerializationRecord inner) Walk(inner, seen, visited);
                break;
            case SZArrayRecord<SerializationRecord> array:
                foreach (var element in array.GetArray())
                    if (element is not null) Walk(element, seen, visited);
                break;
        }
    }
}
