/*
 * Checks that loading a save drops the entries whose project, room, equipment or door is not
 * known, logs one warning for each, and keeps the rest usable. A test first writes save files by
 * hand, then reads the models and compares what is left. The files have to be written before the
 * models are first used, because the clean-up happens at load. One test covers projects and rooms,
 * the other staff and the storm.
 */
using Foundation.Architecture;
using Foundation.Persistence;
using Game.Core.Constants;
using Game.Core.Models;

namespace Game.Tests.Core.Systems;

/// <summary>A save from another content version names projects, rooms and equipment that the tables no longer hold.</summary>
public sealed class StaleSaveRecordsTests : EconomyFixture
{
    /// <summary>
    /// Uses the game's own save folder and codec, so that the models load these bytes as they would
    /// a real save. An existing file is overwritten.
    /// </summary>
    private static void Write<T>(string saveName, T record) where T : class =>
        File.WriteAllBytes(ArchiveManager.RootPath + saveName + ".dat", SaveCodec.Serialize(record));

    /// <summary>
    /// Room, project and remaining seconds are what the cases vary; the earning and the workplace
    /// are only there to make a complete contract.
    /// </summary>
    private static ProjectContractData Contract(int roomId, int projectId, int rest) => new()
    {
        roomId = roomId, projectId = projectId, earning = 120, restTime = new BindableProperty<int>(rest), workPlaceId = 1,
    };

    [Fact]
    public void Entries_the_tables_no_longer_hold_are_dropped_at_load_with_one_line_each_and_the_rest_runs_on()
    {
        // Project 99 and room 999 are the unknown ones. A contract is dropped when either of its
        // two ids is unknown, so only the one of room 105 for project 2 stays.
        Write("s_project", new ProjectModelData
        {
            signProjectDataList = [0, 99, 1, 99],
            projectContractDataDic = { [104] = Contract(104, 99, 50), [999] = Contract(999, 0, 50), [105] = Contract(105, 2, 10) },
            projectDataDic =
            {
                [99] = new ProjectData { movieId = 99, curExp = new BindableProperty<float>(5), tarExp = 100 },
                [2] = new ProjectData { movieId = 2, curExp = new BindableProperty<float>(0), tarExp = 500 },
            },
        });
        // Two seconds are left on this build, so the two steps at the end of the test must just
        // open the room.
        var building = new RoomData { roomID = 104, roomState = G.RoomState.Build, level = 1, maxExp = 100, unlockTime = new BindableProperty<int>(2) };
        // A known room with one unknown piece of equipment: only the entry 7777 may go, not the
        // room.
        var open = new RoomData { roomID = 102, roomState = G.RoomState.Unlock, level = 1, maxExp = 100, equipmentLevel = { [1301] = 1, [7777] = 3 } };
        Write("s_room", new AllRoomData { roomData = { [102] = open, [104] = building, [999] = new RoomData { roomID = 999 } } });

        Assert.Equal([105], ProjectRecord.ProjectContractDataDic.Keys);
        Assert.Equal([2], ProjectRecord.ProjectDataDic.Keys);
        // Both entries of 99 go, and those that stay keep their order.
        Assert.Equal([0, 1], ProjectRecord.SignProjectDataList);
        Assert.Equal([102, 104], Architecture.GetModel<RoomModel>()!.RoomInfos.Keys.Order());
        Assert.Equal([1301], Rooms.GetRoomData(102)!.equipmentLevel.Keys);
        // Two contracts, one progress record, project 99 in the list, one room and one piece of
        // equipment make 6. Project 99 is listed twice but gets one line.
        Assert.Equal(6, Host.Warnings.Count());
        foreach (var named in new[] { "room 104 for project 99", "room 999 for project 0", "progress of project 99", "Project 99", "room 999", "equipment 7777" })
            Assert.Contains(Host.Warnings, w => w.Contains(named, StringComparison.Ordinal));

        // Nothing left to trip the per-second steps: contracts and builds count down.
        ClockAt(10);
        for (var i = 0; i < 2; i++)
        {
            Projects.UpdateMovieContract();
            Rooms.UpdateRoomBuilding();
        }
        // The contract had 10 seconds left and two steps ran, which leaves 8.
        Assert.Equal(8, Projects.GetContractLifeTime(105));
        Assert.Equal(G.RoomState.Unlock, Rooms.GetRoomState(104));
    }

    [Fact]
    public void Staff_and_storm_entries_naming_rooms_or_equipment_the_tables_no_longer_hold_or_a_block_of_no_theatre_room_are_dropped_with_one_line_each()
    {
        // Only the first member is valid; the second has an unknown room, the third unknown
        // equipment in a known room.
        Write("s_roleSave", new AllRoleSaveData
        {
            RoleSaveData =
            [
                new RoleSaveData { roleId = "2001", roomID = 104, equipId = 1401 },
                new RoleSaveData { roleId = "2001", roomID = 999, equipId = 1401 },
                new RoleSaveData { roleId = "2001", roomID = 104, equipId = 7777 },
            ],
        });
        // Mixes one valid entry with unknown ones in each collection, so that dropping a whole
        // collection would show as well as keeping too much.
        Write("s_windstormSave", new WindstormSaveData
        {
            windstormCountDown = 50,
            // Room 102 is the power room: no storm blocks it, and the boss would stand at its dig for good.
            needDigRoomId = [104, 999, 999, 102],
            needDigCommonRoomIndex = [1, 3],
            NeedDigRoles = { [104] = [1401, 7777], [999] = [1401] },
        });

        Assert.Equal([(104, 1401)], Architecture.GetModel<RoleSaveModel>()!.RoleSave.Select(r => (r.roomID, r.equipId)));
        var storm = Architecture.GetModel<WindstormSaveModel>()!.Data;
        Assert.Equal([104], storm.needDigRoomId);
        Assert.Equal([1], storm.needDigCommonRoomIndex);
        Assert.Equal([104], storm.NeedDigRoles.Keys);
        // Trapped staff are cleaned at two levels: room 999 goes as a whole, while room 104 stays
        // and loses only equipment 7777.
        Assert.Equal([1401], storm.NeedDigRoles[104]);
        Assert.Equal(50f, storm.windstormCountDown);
        // Two staff members, the blocks of rooms 999 and 102, door 3, and two trapped entries make
        // 7. Room 999 is listed twice as blocked but warned of once.
        Assert.Equal(7, Host.Warnings.Count());
        foreach (var named in new[] { "staff member of room 999", "staff member of room 104 at equipment 7777", "block of room 999",
                     "room 102 is no theatre room",
                     "greenhouse door 3", "trapped staff of room 999", "trapped staff member of room 104 at equipment 7777" })
            Assert.Contains(Host.Warnings, w => w.Contains(named, StringComparison.Ordinal));
    }
}
