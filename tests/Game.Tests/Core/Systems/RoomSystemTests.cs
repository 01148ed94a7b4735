/*
 * Checks how rooms open, build, gain equipment and level up, and at which moments those changes
 * reach the room file. A test drives Rooms, reads the live record through Room, and compares it
 * with StoredRooms to tell a change in memory from one that was written. Room 102 is open from the
 * start, while 104 and 105 are closed until a test builds or unlocks them. Building also places
 * the starting equipment, whose experience can in turn raise the room level and the game level.
 */
using Game.Core.Constants;
using Game.Core.Events;
using Game.Core.Models;

namespace Game.Tests.Core.Systems;

public sealed class RoomSystemTests : EconomyFixture
{
    /// <summary>
    /// The null is waived, so a room without a record fails the test at its first use here.
    /// </summary>
    private static RoomData Room(int id) => Rooms.GetRoomData(id)!;

    [Fact]
    public void The_first_start_opens_the_rooms_open_from_the_start_with_their_starting_equipment_once()
    {
        Assert.Equal(G.RoomState.Unlock, Rooms.GetRoomState(102));
        // Equipment that has not been built reads as level 0 rather than failing, as 1302 does.
        Assert.Equal((1, 0), (Rooms.GetEquipmentLevel(102, 1301), Rooms.GetEquipmentLevel(102, 1302)));
        Assert.Equal(10, Room(102).exp.Value);
        Assert.Equal(G.RoomState.Lock, Rooms.GetRoomState(104));
        // A change only a write would carry to the file.
        Room(102).exp.Value = 99;

        // The second start finds room 102 already open. The stored 10 further down shows that it
        // neither wrote the 99 nor gave the starting equipment's experience again.
        Rooms.InitAllRoomState();

        Assert.Equal(10, StoredRooms.roomData[102].exp.Value);
        Assert.Equal(1, StoredRooms.roomData[102].equipmentLevel[1301]);
        Assert.Equal([102], Rooms.GetUnlockedRoomIds());
    }

    [Fact]
    public void A_build_counts_down_one_second_a_tick_and_opens_with_one_write()
    {
        Rooms.BuildRoom(104);
        Assert.Equal((G.RoomState.Build, 300), (Rooms.GetRoomState(104), Room(104).unlockTime.Value));

        // Stops one second short of the 300, so an opening that comes a tick early would show.
        for (var i = 0; i < 299; i++) Rooms.UpdateRoomBuilding();
        Assert.Equal((G.RoomState.Build, 1), (Rooms.GetRoomState(104), Room(104).unlockTime.Value));
        // The file still holds the 300 written when the build began: the ticks change only the
        // live record, and the second write comes with the opening.
        Assert.Equal((G.RoomState.Build, 300), (StoredRooms.roomData[104].roomState, StoredRooms.roomData[104].unlockTime.Value));
        Rooms.UpdateRoomBuilding();

        Assert.Equal((G.RoomState.Unlock, 0), (Rooms.GetRoomState(104), Room(104).unlockTime.Value));
        Assert.Equal((G.RoomState.Unlock, 0), (StoredRooms.roomData[104].roomState, StoredRooms.roomData[104].unlockTime.Value));
        Assert.Equal([102, 104], Rooms.GetUnlockedRoomIds());
    }

    /// <summary>
    /// Room 104 needs 300 seconds. 1000 overshoots and ends at 0, not below; 2.9 counts as 2 and
    /// leaves 298; 0.5 counts as 0 and leaves 300.
    /// </summary>
    [Theory]
    [InlineData(1000f, G.RoomState.Unlock, 0)]
    [InlineData(2.9f, G.RoomState.Build, 298)]
    [InlineData(0.5f, G.RoomState.Build, 300)]
    public void A_catch_up_takes_its_whole_seconds_off_every_build(float seconds, int state, int left)
    {
        Rooms.BuildRoom(104);
        Rooms.UpdateRoomBuilding(seconds);
        Assert.Equal((state, left), (Rooms.GetRoomState(104), Room(104).unlockTime.Value));
    }

    [Fact]
    public void A_build_without_build_time_opens_at_the_next_step()
    {
        Rooms.BuildRoom(105);
        Assert.Equal(G.RoomState.Build, Rooms.GetRoomState(105));

        // Half a second takes no whole second off, yet the room opens, because nothing was left to
        // count down. The opening is also written to the file.
        Rooms.UpdateRoomBuilding(0.5f);

        Assert.Equal(G.RoomState.Unlock, Rooms.GetRoomState(105));
        Assert.Equal(G.RoomState.Unlock, StoredRooms.roomData[105].roomState);
    }

    [Fact]
    public void Opening_a_room_directly_is_not_written_on_its_own()
    {
        Rooms.UnlockRoom(104);
        Assert.Equal(G.RoomState.Unlock, Rooms.GetRoomState(104));
        // The unlocked room exists only in memory until something else writes, such as a later
        // equipment level.
        Assert.False(StoredRooms.roomData.ContainsKey(104));
    }

    [Fact]
    public void Building_gives_the_starting_equipment_level_one_and_its_experience_can_raise_the_room_level()
    {
        // Must listen before the build, since the level-up is raised while BuildRoom runs.
        var levelUps = Listen<OnEquipLevelUpGameLevel>();

        Rooms.BuildRoom(104);

        // 60 from the workbench, then 50 from the console completes level 1 (100) with 10 over.
        var room = Room(104);
        // 60 + 50 = 110 against the 100 of level 1, so the room is level 2 with 10 over, and level
        // 2 asks for 200.
        Assert.Equal((2, 10, 200), (room.level, room.exp.Value, room.maxExp));
        Assert.Equal(2, User.GameLevel.Value);
        Assert.Single(levelUps);
        // Only 1401 and 1402 come with the build; 1403 has to be set separately.
        Assert.Equal((1, 1, 0), (Rooms.GetEquipmentLevel(104, 1401), Rooms.GetEquipmentLevel(104, 1402), Rooms.GetEquipmentLevel(104, 1403)));
        // The share is taken within the current level: 10 / 200 = 0.05.
        Assert.Equal(0.05f, Rooms.GetRoomExpPercent(104));
    }

    /// <summary>
    /// The columns are level, experience and level size before the gain, the equipment, then the
    /// same three after it. Equipment 1403 gives 25 and 1405 gives 250, so 99 + 250 - 100 leaves
    /// 249, which is more than the 200 of level 2.
    /// </summary>
    [Theory]
    [InlineData(1, 90, 100, 1403, 2, 15, 200)]   // 90 + 25 completes level 1
    [InlineData(1, 75, 100, 1403, 2, 0, 200)]    // exactly the level's experience completes it
    [InlineData(1, 50, 100, 1403, 1, 75, 100)]
    [InlineData(2, 190, 200, 1403, 3, 15, 300)]
    [InlineData(1, 99, 100, 1405, 2, 249, 200)]  // one level per gain; the surplus waits for the next gain
    [InlineData(3, 290, 300, 1403, 3, 290, 300)] // at the last level a completing gain is lost
    [InlineData(3, 200, 300, 1403, 3, 225, 300)] // smaller gains still add
    public void An_equipment_level_gives_the_room_experience_and_at_most_one_level(int level, int exp, int maxExp, int equip, int newLevel, int newExp, int newMaxExp)
    {
        // Creates the record of room 104 so that the next lines can put it at the level and
        // experience of the case.
        Rooms.UnlockRoom(104);
        var room = Room(104);
        (room.level, room.exp.Value, room.maxExp) = (level, exp, maxExp);
        var levelUps = Listen<OnEquipLevelUpGameLevel>();

        Rooms.SetRoomEquipLevel(104, equip, 1);

        Assert.Equal((newLevel, newExp, newMaxExp), (room.level, room.exp.Value, room.maxExp));
        // Either 0 or 1. The game level, which starts at 1, and the number of events must both
        // follow the room's rise.
        var raised = newLevel - level;
        Assert.Equal(1 + raised, User.GameLevel.Value);
        Assert.Equal(raised, levelUps.Count);
        // Setting an equipment level writes the file, so the stored record must match the live
        // one.
        var stored = StoredRooms.roomData[104];
        Assert.Equal((newLevel, newExp, newMaxExp, 1), (stored.level, stored.exp.Value, stored.maxExp, stored.equipmentLevel[equip]));
    }

    [Fact]
    public void Seats_count_only_the_built_workbenches_and_consoles()
    {
        Rooms.BuildRoom(104);
        Assert.Equal((2, 1, 1), (Rooms.GetRoomSeatCount(104), Rooms.GetRoomWorkBenchCount(104), Rooms.GetRoomConsoleCount(104)));

        Rooms.SetRoomEquipLevel(104, 1403, 1);
        Rooms.SetRoomEquipLevel(104, 1405, 1);

        // Two pieces were added but only one seat: the benches went from 1 to 2, and the other
        // piece counts as neither bench nor console.
        Assert.Equal((3, 2, 1), (Rooms.GetRoomSeatCount(104), Rooms.GetRoomWorkBenchCount(104), Rooms.GetRoomConsoleCount(104)));
    }

    [Fact]
    public void Room_records_survive_in_the_room_file()
    {
        Rooms.BuildRoom(104);
        var stored = StoredRooms.roomData[104];
        // The single write of a build already includes the starting equipment and the level it
        // brought, not only the state and the time.
        Assert.Equal((G.RoomState.Build, 300, 2, 10), (stored.roomState, stored.unlockTime.Value, stored.level, stored.exp.Value));
        Assert.Equal(1, stored.equipmentLevel[1401]);
    }

    [Fact]
    public void Completion_is_the_share_of_equipment_levels_among_the_price_entries()
    {
        // A room with nothing built yields 0 instead of failing, both before the build and for
        // room 105, which is not touched.
        Assert.Equal(0f, Rooms.GetRoomCompletionPercent(104));
        Rooms.BuildRoom(104);
        // Two levels over the two price entries of the workbench: complete, and never above 1.
        Assert.Equal(1f, Rooms.GetRoomCompletionPercent(104));
        Assert.Equal(0f, Rooms.GetRoomCompletionPercent(105));
    }
}
