/*
 * Covers the project room 104: work and sleep slots, consoles, the earnings of its equipment, the
 * contract poster and the storm barrier. The constructor builds the room but leaves it asleep, so
 * a test can set equipment levels before Wake. Slots stay taken until the room is signed off, and
 * the tests drain them to see which ones are free. Contract changes and accidents reach the room
 * as events.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Events;
using Game.World.Rooms;

namespace Game.Tests.World.Rooms;

public sealed class TheatreRoomTests : RoomWorld
{
    private readonly ProjectRoomController room;

    public TheatreRoomTests()
    {
        room = AddRoom<ProjectRoomController>(104, ("WorkBench", 3), ("Machine", 2));
        // Five work places match the five pieces of equipment: benches use slots 0 to 2, and the
        // consoles follow at 3 and 4.
        room.workPos = Places("work", 5);
        room.sleepMovePos = Places("bed", 6);
        room.sleepLiePos = Places("lie", 6);
        room.signinPanel = Node("SignIn", room.Transform, Vector3.Zero);
        room.levelUpPanel = Node("LevelUp", room.Transform, Vector3.Zero);
        room.poserIcon = Node("Poster", room.Transform, Vector3.Zero).AddComponent<MeshRenderer>();
        room.barrier = Node("Barrier", room.Transform, Vector3.Zero);
        room.barrier.AddComponent<SkinnedMeshRenderer>().Primitive = PrimitiveType.Box;
        room.barrier.SetActive(false);
        // The names are what the poster test compares, so each material needs its own.
        Registry.roomPostFrameMat0 = new Material("none");
        Registry.roomPostFrameMat1 = new Material("type 1");
        Registry.roomPostFrameMat2 = new Material("type 2");
    }

    private static Transform[] Places(string name, int count) =>
        [.. Enumerable.Range(0, count).Select(i => Node(name + i, null, new Vector3(i, 0, 0)).Transform)];

    /// <summary>Benches at levels 1, 0, 2 and both consoles at 1 (a room of three benches: consoles take slots 3 and 4).</summary>
    private void Levels()
    {
        Rooms.SetRoomEquipLevel(104, 1041, 1);
        Rooms.SetRoomEquipLevel(104, 1042, 0);
        Rooms.SetRoomEquipLevel(104, 1043, 2);
        Rooms.SetRoomEquipLevel(104, 1044, 1);
        Rooms.SetRoomEquipLevel(104, 1045, 1);
    }

    /// <summary>
    /// Takes slots until the room answers null and gives none back, so a second call returns just
    /// those that were freed in between.
    /// </summary>
    private List<(int Slot, int Equip)> TakeAllSlots()
    {
        var taken = new List<(int, int)>();
        while (room.GetFreeWorkPosIndex(out var equip) is { } slot) taken.Add((slot, equip));
        return taken;
    }

    [Fact]
    public void Built_benches_and_consoles_give_their_slots_in_table_order_until_none_is_left()
    {
        Levels();
        Wake();

        Assert.Equal(3, room.GetWorkBenchCount());
        // Slot 1 is missing because bench 1042 is at level 0. The slot numbers are not closed up
        // around the gap.
        Assert.Equal([(0, 1041), (2, 1043), (3, 1044), (4, 1045)], TakeAllSlots());
        Assert.Null(room.GetFreeWorkPosIndex(out var none));
        Assert.Equal(-1, none);
        var beds = new List<int>();
        while (room.GetFreeSleepPosIndex() is { } bed) beds.Add(bed);
        Assert.Equal([0, 1, 2, 3, 4, 5], beds);

        // Signing off frees work and sleep slots alike, and both start again from the front.
        room.SignOff();

        Assert.Equal([(0, 1041), (2, 1043), (3, 1044), (4, 1045)], TakeAllSlots());
        Assert.Equal(0, room.GetFreeSleepPosIndex());
    }

    [Fact]
    public void A_bench_built_during_a_contract_frees_only_its_own_slot()
    {
        Levels();
        Wake();
        TakeAllSlots();

        // The other four slots are still held, so the new bench must add slot 1 without resetting
        // them.
        Upgrade(104, 1042, 1);

        Assert.Equal([(1, 1042)], TakeAllSlots());
    }

    [Fact]
    public void The_console_of_a_carrier_is_the_built_one_whose_slot_it_holds()
    {
        Levels();
        // Has to follow Levels, which sets this console to level 1.
        Rooms.SetRoomEquipLevel(104, 1044, 0);
        Wake();
        var carrier = Role(1);

        // With three benches, slot 4 is the second console, 1045. Slot 3 belongs to 1044, which is
        // at level 0, and slot 1 is a bench, so both of those give null.
        carrier.FsmData.WorkPosIndex = 4;
        Assert.Same(RoomListController.GetEquipGo(104, 1045, -1), room.GetConsole(carrier));
        carrier.FsmData.WorkPosIndex = 3;
        Assert.Null(room.GetConsole(carrier));
        carrier.FsmData.WorkPosIndex = 1;
        Assert.Null(room.GetConsole(carrier));
    }

    [Fact]
    public void The_least_built_equipment_of_a_type_is_the_first_of_the_lowest_level()
    {
        Levels();
        Rooms.SetRoomEquipLevel(104, 1041, 0);
        Wake();

        // Benches stand at 0, 0 and 2, and the tie goes to the first, 1041; the consoles are both
        // at 1, so 1044 wins. A type the room does not have throws.
        Assert.Equal(1041, room.GetMinEquipIdByType(1));
        Assert.Equal(1044, room.GetMinEquipIdByType(2));
        Assert.Throws<InvalidOperationException>(() => room.GetMinEquipIdByType(5));
    }

    [Fact]
    public void A_trapped_worker_s_equipment_earns_nothing_until_it_is_well_again()
    {
        Levels();
        Projects.CommitContract(104, 0);
        Wake();
        // Earnings at their levels: benches 2 (level 1) and 3 (level 2), consoles 3 and 3 (level 1).
        Assert.Equal(11, Contract.earningAddition);

        // Bench 1043 earns 3 at level 2, so the sum falls from 11 to 8. Repeating the accident
        // must not subtract it twice, and 1042 at level 0 has nothing to take away.
        Accident(1043, true);
        Assert.Equal(8, Contract.earningAddition);
        Accident(1043, true);
        Assert.Equal(8, Contract.earningAddition);
        Accident(1042, true);
        Assert.Equal(8, Contract.earningAddition);
        Accident(1043, false);
        Assert.Equal(11, Contract.earningAddition);
        Assert.Equal(120 + 11, Projects.AllEarning.Value);
    }

    private static Game.Core.Models.ProjectContractData Contract => ProjectRecord.ProjectContractDataDic[104];

    private static void Accident(int equipId, bool trapped) =>
        Architecture.SendEvent(new RoleAccidentEvent { RoomId = 104, EquipId = equipId, HasAccident = trapped });

    /// <summary>
    /// An area is shown when the room has no contract, when its time has run out or when its
    /// project can level up; a running contract shows neither area.
    /// </summary>
    [Theory]
    // project signed (-1: none), how its contract stands; poster, area shown, what a click on it opens
    [InlineData(-1, "", "none", "SignIn", "room panel 104 0")]
    [InlineData(0, "running", "type 1", null, null)]
    [InlineData(1, "running", "type 2", null, null)]
    [InlineData(0, "run out", "type 1", "SignIn", "re-contract 104")]
    [InlineData(0, "ready to level up", "type 1", "LevelUp", "upgrade 0")]
    public void The_poster_shows_the_contract_state_and_its_area_opens_what_fits(int project, string contract, string poster,
        string? area, string? opens)
    {
        Wake();
        if (project >= 0) Projects.CommitContract(104, project);
        // The contract data is changed directly, and the event sent below is what has the room
        // redraw its poster and areas.
        if (contract == "run out") Contract.restTime.Value = 0;
        if (contract == "ready to level up") ProjectRecord.ProjectDataDic[project].curExp.Value = 1000;

        Architecture.SendEvent(new RefreshContractSignState { RoomId = 104 });

        Assert.Equal(poster, room.poserIcon!.SharedMaterial!.Name);
        Assert.Equal(area == "SignIn", room.signinPanel!.ActiveSelf);
        Assert.Equal(area == "LevelUp", room.levelUpPanel!.ActiveSelf);
        if (area is not null) Click(area == "SignIn" ? room.signinPanel : room.levelUpPanel);
        Assert.Equal(opens is null ? [] : [opens], Clicks);
    }

    [Fact]
    public void The_storm_barrier_blocks_the_room_while_it_shows_and_its_dig_is_reset_when_it_goes()
    {
        Wake();
        var heap = room.barrier!.GetComponent<SkinnedMeshRenderer>()!;

        room.ShowBarrier(true);
        // A partly dug barrier, so that the reset to 0 on hiding is visible.
        heap.SetBlendShapeWeight(0, 80);
        Assert.True(room.IsBlocking());
        room.ShowBarrier(false);

        Assert.False(room.IsBlocking());
        Assert.Equal(0, heap.GetBlendShapeWeight(0));
    }
}
