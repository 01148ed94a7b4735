/*
 * Compares SaveCodec with stored .dat files in both directions. One theory reads a fixture,
 * compares its description with values.txt and writes it back; another makes the same state from
 * new objects through Build and compares the bytes. Both go through the Files table, whose names
 * tie together the .dat files, the lines of values.txt and the records of Build. Two further tests
 * check what a byte comparison does not show: that shared references are one object after reading,
 * and that files of the earlier writer still load with their values.
 */
using Foundation.Architecture;
using Foundation.Persistence;
using Game.Core.Models;
using Game.World.Roles;
using TestSupport;

namespace Game.Tests.Core;

/// <summary>
/// The six save files against the platform's own binary formatter. Each folder of SaveFixtures holds the files of one
/// game state as that formatter wrote them, with "values.txt" giving every value it reads back: each file must read
/// with all of them, writing what was read must give back the formatter's bytes, and a state built the way the game
/// builds it must come out as the formatter wrote the same state.
/// </summary>
public sealed class SaveFileLayoutTests
{
    /// <summary>
    /// Each entry is the name of a folder under SaveFixtures; a name without its folder fails when
    /// the files are opened.
    /// </summary>
    public static readonly TheoryData<string> States = ["cleared", "date-local", "date-utc", "empty", "late", "mid-game", "nulls", "shared"];

    /// <summary>
    /// The states Build can make. The two date states and "late" are only read and written back. A
    /// name added here needs its own case in Build, since without one Build returns its starting
    /// records and the bytes are compared with those.
    /// </summary>
    public static readonly TheoryData<string> BuiltStates = ["cleared", "empty", "mid-game", "nulls", "shared"];

    /// <summary>
    /// The name serves three times: as the file name without ".dat", as the key in values.txt and
    /// as the key in the dictionary Build returns. All three must change together.
    /// </summary>
    private static readonly SaveFile[] Files =
    [
        SaveFile.Of<UserModelData>("s_user"),
        SaveFile.Of<ProjectModelData>("s_project"),
        SaveFile.Of<AllRoomData>("s_room"),
        SaveFile.Of<AllRoleSaveData>("s_roleSave"),
        SaveFile.Of<SceneSaveData>("s_scene"),
        SaveFile.Of<WindstormSaveData>("s_windstormSave"),
    ];

    private static string Folder(string state) => Path.Combine(RepositoryPaths.Root, "tests", "Game.Tests", "Core", "SaveFixtures", state);

    private static byte[] Fixture(string state, string file) => File.ReadAllBytes(Path.Combine(Folder(state), file + ".dat"));

    [Theory]
    [MemberData(nameof(States))]
    public void Every_file_reads_with_the_formatters_values_and_writes_back_its_bytes(string state)
    {
        // Each line is "name: value". The limit of 2 cuts at the first ": " only, so a text value
        // that contains ": " itself stays whole. A name that occurs twice makes ToDictionary
        // throw.
        var values = File.ReadAllLines(Path.Combine(Folder(state), "values.txt"))
            .Select(line => line.Split(": ", 2))
            .ToDictionary(parts => parts[0], parts => parts[1]);
        // Both sides are sorted, so the order of lines in values.txt is free, but a missing or
        // surplus name fails here and not as a failed lookup in the loop.
        Assert.Equal(Files.Select(f => f.Name).Order(), values.Keys.Order());

        foreach (var file in Files)
        {
            var bytes = Fixture(state, file.Name);
            var record = file.Read(bytes);
            Assert.Equal(values[file.Name], SaveValues.Describe(record));
            // The record just read is written again, so anything the reader drops and SaveValues
            // does not describe still shows up as a difference in the bytes.
            AssertSameBytes(bytes, file.Write(record), $"{state}/{file.Name} read and written again");
        }
    }

    [Theory]
    [MemberData(nameof(BuiltStates))]
    public void A_state_built_as_the_game_builds_it_is_written_as_the_formatter_wrote_it(string state)
    {
        var records = Build(state);
        // Records are fetched by file name, so Build must return an entry for all six names even
        // when a state changes only one of them.
        foreach (var file in Files)
            AssertSameBytes(Fixture(state, file.Name), file.Write(records[file.Name]), $"{state}/{file.Name} built and written");
    }

    /// <summary>
    /// Equal values are not enough here: Assert.Same fails if the reader makes a second object for
    /// something the file holds once and refers to twice.
    /// </summary>
    [Fact]
    public void Read_records_keep_the_objects_and_texts_the_formatter_shared()
    {
        var staff = SaveCodec.Deserialize<AllRoleSaveData>(Fixture("shared", "s_roleSave"));
        Assert.Same(staff.RoleSaveData[0], staff.RoleSaveData[1]);
        var storm = SaveCodec.Deserialize<WindstormSaveData>(Fixture("shared", "s_windstormSave"));
        Assert.Same(storm.NeedDigRoles[1], storm.NeedDigRoles[2]);
        var user = SaveCodec.Deserialize<UserModelData>(Fixture("shared", "s_user"));
        Assert.Same(user.userId, user.playerName);

        // Lists that shared the empty array share it still; a list that gets items gets an array of its own.
        var empty = SaveCodec.Deserialize<WindstormSaveData>(Fixture("empty", "s_windstormSave"));
        // The two lists of this record come from one empty array in the file. Adding to one must
        // give it a new array, or the 7 would be written into storage the other list also uses.
        empty.needDigRoomId.Add(7);
        Assert.Empty(empty.needDigCommonRoomIndex);
    }

    [Fact]
    public void Files_of_the_earlier_writer_still_read()
    {
        // Saves made before the writer matched the formatter: inline records there share their numbers with objects,
        // which the formatter refuses, but a player's save must not be lost over it.
        static byte[] Earlier(string file) => File.ReadAllBytes(Path.Combine(RepositoryPaths.Root, "tests", "Game.Tests", "Core", "EarlierSaves", file + ".dat"));
        // One or two telling values per file are enough to show that fields landed in their
        // places: a text, a boxed number, a date with its kind, dictionary entries under their
        // keys, an enum and a nested list.
        var user = SaveCodec.Deserialize<UserModelData>(Earlier("s_user"));
        Assert.Equal(("desktop-7f3a", 1_250_000L, new DateTime(2026, 12, 24, 21, 15, 30), DateTimeKind.Local),
            (user.userId, user.money.Value, user.lastLeaveDate, user.lastLeaveDate.Kind));
        var projects = SaveCodec.Deserialize<ProjectModelData>(Earlier("s_project"));
        Assert.Equal((150, 35.5f), (projects.projectContractDataDic[101].earning, projects.projectDataDic[12].curExp.Value));
        var rooms = SaveCodec.Deserialize<AllRoomData>(Earlier("s_room"));
        Assert.Equal((2, 95), (rooms.roomData[102].equipmentLevel[10201], rooms.roomData[104].unlockTime.Value));
        var staff = SaveCodec.Deserialize<AllRoleSaveData>(Earlier("s_roleSave"));
        Assert.Equal(RoleWorkType.OilField, staff.RoleSaveData[2].workType);
        Assert.Equal(1, SaveCodec.Deserialize<SceneSaveData>(Earlier("s_scene")).lastSceneId);
        Assert.Equal([10101, 10102], SaveCodec.Deserialize<WindstormSaveData>(Earlier("s_windstormSave")).NeedDigRoles[101]);
    }

    /// <summary>
    /// Fails with the position of the first difference, which is far more use than two dumped
    /// arrays. With 10 bytes expected and 12 written, the first 10 alike, the common prefix is 10
    /// and equals the shorter length; only the length check catches it, and the message names byte
    /// 10.
    /// </summary>
    private static void AssertSameBytes(byte[] expected, byte[] actual, string what)
    {
        var length = Math.Min(expected.Length, actual.Length);
        var at = expected.AsSpan(0, length).CommonPrefixLength(actual.AsSpan(0, length));
        Assert.True(at == length && expected.Length == actual.Length,
            $"{what}: {actual.Length} bytes where the formatter has {expected.Length}, the first difference at byte {at}.");
    }

    /// <summary>The fixture states made anew, as the game makes records: new lists and dictionaries filled by their calls.</summary>
    private static Dictionary<string, object> Build(string state)
    {
        // The user record shared by the states. Ticks are 100 nanoseconds, so the game time of
        // 1,354,200,000,000 ticks is 135,420 seconds, or 1 day, 13 hours and 37 minutes.
        // userPlatform is not set and keeps the record's own starting value.
        var user = new UserModelData
        {
            userId = "u-1",
            money = new(123_456L),
            gem = new(42L),
            power = new(90L),
            usedPower = new(30L),
            lastLeaveDate = new DateTime(639_338_652_000_000_000, DateTimeKind.Local),
            onlineTime = 3600L,
            gameTime = new(new DateTime(1_354_200_000_000)),
            gamePassDay = 1,
            gameLevel = new(7),
            playerRoleID = "1001",
            playerName = "Ada",
        };
        // Starting records for all six files. A case below replaces only what its state changes;
        // changes to user made later still count, because the dictionary holds the same object.
        var records = new Dictionary<string, object>
        {
            ["s_user"] = user,
            ["s_project"] = new ProjectModelData(),
            ["s_room"] = new AllRoomData(),
            ["s_roleSave"] = new AllRoleSaveData(),
            ["s_scene"] = new SceneSaveData { currentSceneId = 2, lastSceneId = 1 },
            ["s_windstormSave"] = new WindstormSaveData { windstormCountDown = 180f },
        };
        switch (state)
        {
            case "mid-game":
                user.userId = "d3f1";
                records["s_project"] = MidGameProjects();
                records["s_room"] = new AllRoomData { roomData = { [104] = Room(104, 2, 2, 15, equipment: [(1401, 2), (1402, 1)]) } };
                records["s_roleSave"] = new AllRoleSaveData { RoleSaveData = { Staff("2001", 104, 1401) } };
                records["s_windstormSave"] = new WindstormSaveData { windstormCountDown = 180f, needDigRoomId = { 105 }, NeedDigRoles = { [105] = new() { 1502 } } };
                break;
            case "empty":
                // An open room whose equipment dictionary was never filled, as opposed to
                // "cleared", where the collections were filled first and emptied after.
                records["s_room"] = new AllRoomData { roomData = { [101] = Room(101, 2, 2, 15, equipment: []) } };
                break;
            case "cleared":
                // Emptied collections are not the same as new ones: the arrays they grew and their
                // change counters remain, and these are part of what is compared. The calls must
                // therefore stay as they are; replacing them with new collections would change the
                // bytes.
                var projects = new ProjectModelData();
                projects.signProjectDataList.AddRange([1, 2, 3]);
                projects.signProjectDataList.Clear();
                AddAndRemove(projects.projectContractDataDic, new ProjectContractData());
                AddAndRemove(projects.projectDataDic, new ProjectData());
                records["s_project"] = projects;
                var rooms = new AllRoomData();
                AddAndRemove(rooms.roomData, new RoomData());
                records["s_room"] = rooms;
                var staff = new AllRoleSaveData();
                staff.RoleSaveData.Add(new RoleSaveData());
                staff.RoleSaveData.RemoveAt(0);
                records["s_roleSave"] = staff;
                var cleared = new WindstormSaveData { windstormCountDown = 180f, needDigRoomId = { 1 } };
                cleared.needDigRoomId.RemoveAt(0);
                // Here the empty brackets are a new List of int, the value type of this
                // dictionary.
                AddAndRemove(cleared.NeedDigRoles, []);
                records["s_windstormSave"] = cleared;
                break;
            case "nulls":
                // References go missing at several depths: texts and bindable values in the user,
                // whole collections in the projects, and single entries inside collections that do
                // exist.
                user.userId = user.playerRoleID = user.playerName = null;
                user.money = null!;
                user.gameTime = null!;
                records["s_project"] = new ProjectModelData
                {
                    listRefreshCooldown = null!, signProjectDataList = null!, projectContractDataDic = null!, projectDataDic = { [7] = null! },
                };
                var bare = new RoomData { roomID = 101, exp = null!, unlockTime = new(3), equipmentLevel = null! };
                records["s_room"] = new AllRoomData { roomData = { [101] = bare } };
                // Nulls stand before and after a real record, so the writer has to keep an entry's
                // position as well as its value.
                records["s_roleSave"] = new AllRoleSaveData { RoleSaveData = { null!, new RoleSaveData(), null! } };
                // The countdown is left unset in this state only; the other states write 180.
                records["s_windstormSave"] = new WindstormSaveData { needDigRoomId = null!, NeedDigRoles = { [105] = null! } };
                break;
            case "shared":
                // One text in three fields, one staff record twice in the list, one list under two keys.
                const string id = "1001";
                (user.userId, user.playerRoleID, user.playerName) = (id, id, id);
                // The same object goes into the list twice. Two calls of Staff would give equal
                // records but two objects, and the file would no longer hold a reference back to
                // the first.
                var one = Staff(id, 104, 1041);
                records["s_roleSave"] = new AllRoleSaveData { RoleSaveData = { one, one } };
                var trapped = new List<int> { 5 };
                records["s_windstormSave"] = new WindstormSaveData { windstormCountDown = 180f, NeedDigRoles = { [1] = trapped, [2] = trapped } };
                break;
        }
        return records;
    }

    private static ProjectModelData MidGameProjects()
    {
        // The braces add to the list the record already has, one Add per item, so its change
        // counter moves three times.
        var projects = new ProjectModelData { signProjectDataList = { 0, 3, 5 } };
        projects.projectContractDataDic[104] = new()
        {
            roomId = 104, projectId = 0, restTime = new(600), isWorking = new(false), earning = 20, earningAddition = 3, workPlaceId = 1,
        };
        projects.projectDataDic[0] = new() { movieId = 0, curExp = new(12.5f), tarExp = 300f, level = 1 };
        return projects;
    }

    /// <summary>
    /// The maximum experience of 300 and the unlock time of 0 are the same for all rooms made here.
    /// Equipment is set by key, so a repeated id would overwrite the level and not throw.
    /// </summary>
    private static RoomData Room(int id, int state, int level, int exp, (int Equipment, int Level)[] equipment)
    {
        var room = new RoomData { roomID = id, roomState = state, level = level, exp = new(exp), maxExp = 300, unlockTime = new(0) };
        foreach (var (equipmentId, equipmentLevel) in equipment) room.equipmentLevel[equipmentId] = equipmentLevel;
        return room;
    }

    private static RoleSaveData Staff(string id, int room, int equipment) =>
        new() { roleId = id, roomID = room, equipId = equipment, workType = RoleWorkType.InRoom };

    /// <summary>
    /// Leaves a dictionary with no entries but with the storage and change counter of one that was
    /// used. The key 1 is free to use because callers pass new dictionaries.
    /// </summary>
    private static void AddAndRemove<T>(Dictionary<int, T> dictionary, T value)
    {
        dictionary[1] = value;
        dictionary.Remove(1);
    }

    /// <summary>
    /// Wraps the generic codec calls in delegates over plain objects, so six record types fit in
    /// one array. Write casts back to the type given to Of and throws if it is handed the record of
    /// another file.
    /// </summary>
    private sealed record SaveFile(string Name, Func<byte[], object> Read, Func<object, byte[]> Write)
    {
        public static SaveFile Of<T>(string name) where T : class =>
            new(name, bytes => SaveCodec.Deserialize<T>(bytes), record => SaveCodec.Serialize((T)record));
    }
}
