/*
 * Checks the room registry and the shared room behaviour on scenes built in code, from lock
 * display and lookup to equipment models and distress slots. A test writes its table rows and room
 * state first, adds rooms under the inactive registry object, then calls Wake, which makes the
 * registry initialise them, so whatever is set before Wake is what the rooms start from. Later
 * changes reach the rooms through events, an explicit refresh or a second Init. Results are read
 * from the scene's entities, from the static lookups of RoomListController and from the Clicks,
 * Errors and Warnings records.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Constants;
using Game.UI;
using Game.World.Rooms;

namespace Game.Tests.World.Rooms;

public sealed class RoomRegistryTests : RoomWorld
{
    /// <summary>A room that only records what the base asks of it.</summary>
    private sealed class ProbeRoom : BaseRoomController
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// The call is noted before the base runs, so a hook that the base calls from inside Init
        /// lands after "Init" in the list, which is the order the lock-state test compares.
        /// </summary>
        public override void Init()
        {
            Calls.Add("Init");
            base.Init();
        }

        protected override void AfterRefreshUnlockState() => Calls.Add("AfterRefreshUnlockState");
    }

    /// <summary>
    /// A part that was not assigned throws here instead of passing as hidden.
    /// </summary>
    private static bool On(Entity? e) => e!.ActiveSelf;

    /// <summary>
    /// Room 105 demands room 104, which the table unlocks, at level 2, so its lock state turns on
    /// the player's level. Room 106 demands room 105, which is itself still locked, and that is the
    /// case that shows the mask. The plain "lock" state matches none of the set-up branches and
    /// leaves the rows as the table gives them.
    /// </summary>
    [Theory]
    // room, state set up, shown: active root, lock root, sign, tip, mask; the follow record after 0.1 s; the sign and the
    // tip open the build panel
    [InlineData(105, "build", false, true, true, false, false, "build")]
    [InlineData(106, "lock", false, true, false, false, true, null)]
    [InlineData(105, "lock", false, true, false, false, false, "demand")]
    [InlineData(105, "lock, level met", false, true, false, true, false, null)]
    [InlineData(105, "unlock", true, false, false, false, false, null)]
    public void A_room_shows_its_lock_state(int key, string state, bool active, bool locked, bool sign, bool tip, bool mask, string? follow)
    {
        if (state == "build") Rooms.BuildRoom(key);
        if (state == "unlock") Rooms.UnlockRoom(key);
        if (state == "lock, level met") User.GameLevel.Value = 2;
        // The listeners are in place before Wake, so a record sent during initialisation would be
        // caught and would fail the Empty checks below.
        var builds = Listen<CreatBuildFollowUIData>();
        var demands = Listen<CreatBuildDemandFollowUIData>();
        var room = AddRoom<ProbeRoom>(key);

        Wake();
        Host.RunFrame();

        Assert.Equal([active, locked, sign, tip, mask], new[] { room.activeRoot, room.lockRoot, room.lockTime, room.lockTip, room.lockMask }.Select(On));
        Assert.Empty(builds);
        Assert.Empty(demands);
        // One frame after waking nothing has been sent yet; 0.125 s more carries the clock past
        // the 0.1 s delay.
        Host.Step(0.125);
        Assert.Equal(follow == "build" ? [key] : [], builds.Select(b => b.RoomId));
        Assert.Equal(follow == "demand" ? [key] : [], demands.Select(b => b.RoomId));
        // Passes on an empty sequence, so the offset is checked in just those rows where a follow
        // record arrived.
        Assert.All(builds.Select(b => b.Offset).Concat(demands.Select(d => d.Offset)), o => Assert.Equal(new Vector3(0, 5, 0), o));
        Assert.Equal(state == "unlock", room.CanInitEquip);
        Assert.Equal(state == "unlock" ? ["Init", "AfterRefreshUnlockState"] : ["Init"], room.Calls);
        // Both parts are clicked in every row, shown or not, because Click calls the trigger
        // directly. A single expected entry therefore also proves that the hidden one of the two
        // opens nothing.
        Click(room.lockTip!);
        Click(room.lockTime!);
        Assert.Equal(tip || sign ? [$"build panel {key}"] : [], Clicks);
    }

    [Fact]
    public void The_registry_keeps_its_rooms_in_child_order_and_leaves_a_room_keyed_0_out()
    {
        // Added as 105, 0, 104, so that child order differs from key order and a registry sorted
        // by key would fail.
        var later = AddRoom<ProbeRoom>(105);
        var unkeyed = AddRoom<ProbeRoom>(0);
        var first = AddRoom<ProbeRoom>(104);

        Wake();

        Assert.Equal([later, first], RoomListController.AllRooms);
        Assert.Empty(unkeyed.Calls);
        Assert.Same(first, RoomListController.GetRoom<ProbeRoom>(104));
        // A known key with the wrong controller type gives null, while a key that was not
        // registered throws. Callers have to tell the two cases apart.
        Assert.Null(RoomListController.GetRoom<ProjectRoomController>(104));
        Assert.Throws<KeyNotFoundException>(() => RoomListController.GetRoom<ProbeRoom>(0));
        Assert.Same(Registry, RoomListController.Instance);
    }

    [Fact]
    public void A_built_room_is_redrawn_open_by_the_refresh_of_every_room()
    {
        Rooms.BuildRoom(105);
        var room = AddRoom<ProbeRoom>(105);
        Wake();

        // 60 is the UnlockTime of row 105, so this uses up the whole building time in one call;
        // the refresh that follows redraws the room as open.
        Rooms.UpdateRoomBuilding(60);
        RoomListController.RefreshAllRoomUnlockState();

        Assert.True(room.activeRoot!.ActiveSelf);
        Assert.False(room.lockTime!.ActiveSelf);
    }

    [Fact]
    public void The_equipment_table_numbers_each_type_and_places_its_models_at_their_roots()
    {
        // The alternator root has no places, so its model hangs on the root itself. The battery
        // root has one place for each of the two batteries in the row.
        var power = AddRoom<PowerRoomController>(102, ("Alternator", 0), ("Battery", 2));
        Wake();

        var table = power.EquipIdToIndex_Lv_Type!;
        Assert.Equal([1301, 1302, 1303], table.Keys);
        // The index counts within a type, in the order of the Equipments list: 1301 is the first
        // of type 9 and gets 0, 1302 and 1303 are the first and second of type 10 and get 0 and 1.
        // Level 0 for 1303 comes from its row not being unlocked.
        Assert.Equal([(0, 1, 9), (0, 1, 10), (1, 0, 10)], table.Values.Select(e => (e.Index, e.Level, e.Type)));
        var battery1 = power.Transform.Find("ActiveRoot/Equip/Battery/Place1")!;
        Assert.Equal(battery1.Position, RoomListController.GetEquipPosition(102, 1303));
        Assert.Equal(battery1.EulerAngles, RoomListController.GetEquipRotation(102, 1303));
        Assert.Same(battery1, RoomListController.GetEquipTransform(102, G.EquipmentType.Battery, 1));
        // Index -1 asks for the root of the type instead of one of its places.
        Assert.Same(battery1.Parent, RoomListController.GetEquipTransform(102, G.EquipmentType.Battery, -1));
        // Index 0 is held by both 1301 and 1302, and the earlier entry is the answer. Index 1
        // belongs to 1303 alone, and no entry has 2, which gives -1.
        Assert.Equal(1301, power.GetEquipIdByIdx(0));
        Assert.Equal(1303, power.GetEquipIdByIdx(1));
        Assert.Equal(-1, power.GetEquipIdByIdx(2));

        Click(battery1.Entity);
        Click(power.Transform.Find("ActiveRoot/Equip/Alternator")!.Entity);
        Assert.Equal(["room panel 102 1303", "room panel 102 1301"], Clicks);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Equipment_that_cannot_be_placed_is_reported_by_its_id_and_the_rest_is_placed()
    {
        // The list holds one example of each failure: 1301 a second time, 1101 whose type has no
        // root in this room, 1303 as a second battery where there is one place, and 9999 without a
        // row. Failures are mixed with good entries to show that loading goes on after each.
        Table("RoomTemplateData", """{"key":"102","Unlock":true,"RoomType":2,"Equipments":"1301,1302,1301,1101,1303,9999","ProgressId":"p1"}""");
        var power = AddRoom<PowerRoomController>(102, ("Alternator", 0), ("Battery", 1));
        Wake();

        Assert.Equal([1301, 1302], power.EquipIdToIndex_Lv_Type!.Keys);
        // Collection fixes both the number and the order of the errors, so they must come out in
        // list order and without extras.
        Assert.Collection(Host.Errors,
            e => Assert.Contains("equipment 1301 is listed twice", e, StringComparison.Ordinal),
            e => Assert.Contains("equipment 1101 is of type 11, which has no root", e, StringComparison.Ordinal),
            e => Assert.Contains("equipment 1303 has no place", e, StringComparison.Ordinal),
            e => Assert.Contains("equipment 9999 has no RoomEquipTemplateData row", e, StringComparison.Ordinal));
    }

    /// <summary>
    /// "additional" keeps a model for each level from 0 up and adds the new one, "per level"
    /// replaces the model with that of the new level, and "one model" leaves the loaded object
    /// alone. In the last case the child keeps the name "2" after the upgrade to 3, and its
    /// blueprint is Generator1 at any level.
    /// </summary>
    [Theory]
    // flags of the generator row, its level and the level it is upgraded to; the models under its root before and
    // after, and the blueprint the shown model came from
    [InlineData("additional", 3, 4, new[] { "0", "1", "2", "3" }, new[] { "0", "1", "2", "3", "4" }, "Generator4")]
    [InlineData("per level", 2, 3, new[] { "2" }, new[] { "3" }, "Generator3")]
    [InlineData("one model", 2, 3, new[] { "2" }, new[] { "2" }, "Generator1")]
    public void An_upgrade_reloads_the_model_as_the_row_says(string kind, int level, int upgraded, string[] before, string[] after, string source)
    {
        Table("RoomEquipTemplateData", Equip(1301, 9, "Generator", updateModel: kind == "per level", additional: kind == "additional"),
            Equip(1302, 10, "Battery"), Equip(1303, 10, "Battery", unlock: false));
        Rooms.SetRoomEquipLevel(102, 1301, level);
        var power = AddRoom<PowerRoomController>(102, ("Alternator", 0), ("Battery", 2));
        Wake();
        var root = power.Transform.Find("ActiveRoot/Equip/Alternator")!;
        Assert.Equal(before, ChildNames(root));
        // AddRoom turns each root by 90 degrees, so a zero local rotation means that the model
        // takes over the facing of its root.
        Assert.All(root.Children, c => Assert.Equal(Vector3.Zero, c.LocalEulerAngles));

        Upgrade(102, 1301, upgraded);
        Host.RunFrame();

        // In two of the three cases the smoke hangs directly on the root and would otherwise be
        // counted as a model.
        Assert.Equal(after, ChildNames(root).Where(n => n != "StartSmoke"));
        var model = RoomListController.GetEquipGo(102, 1301, -1)!;
        Assert.Equal(after[^1], model.Name);
        // Index -1 gives the model object, named after its level; index 0 gives its first child,
        // whose name tells the blueprint.
        Assert.Equal(source, RoomListController.GetEquipGo(102, 1301, 0)!.Name);
        // Added models start at level 0, so the child index equals the level: after the upgrade to
        // 4, GetChild(4) is the newest model and carries the smoke.
        var smokeAt = kind == "additional" ? root.GetChild(upgraded) : root;
        Assert.NotNull(smokeAt.Find("StartSmoke"));
        Host.Step(2.1);
        Assert.Null(root.FindDeep("StartSmoke"));
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_room_built_in_the_game_gives_off_building_smoke_for_three_seconds()
    {
        var power = AddRoom<PowerRoomController>(102, ("Alternator", 0), ("Battery", 2));
        // The boss room is the control: it hears the same event, but the RoomId in it is not its
        // own.
        var boss = AddRoom<BossRoomController>(101, ("BossTable", 0), ("BossCabinet", 0));
        Wake();

        Architecture.SendEvent(new Game.Core.Events.RoomBuildFinishEvents { RoomId = 102 });

        Assert.NotNull(power.Transform.Find("BuildSmoke"));
        Assert.Null(boss.Transform.Find("BuildSmoke"));
        Host.Step(3.1);
        Assert.Null(power.Transform.Find("BuildSmoke"));
    }

    [Fact]
    public void A_room_initialised_again_builds_its_table_and_models_only_once()
    {
        var power = AddRoom<PowerRoomController>(102, ("Alternator", 0), ("Battery", 2));
        Wake();

        // Wake has already initialised the room once, so this is the second run. Place1 stays
        // empty in both because battery 1303 is at level 0.
        power.Init();

        Assert.Single(power.Transform.Find("ActiveRoot/Equip/Alternator")!.Children);
        Assert.Single(power.Transform.Find("ActiveRoot/Equip/Battery/Place0")!.Children);
        Assert.Empty(power.Transform.Find("ActiveRoot/Equip/Battery/Place1")!.Children);
    }

    [Fact]
    public void Distress_slots_are_taken_from_the_front_and_come_back_at_the_end()
    {
        // Room 107 has no table row and no room object here; its slots are kept by the registry
        // itself. The free slots work as a queue: after 0 and 1 are taken and 0 is returned, it
        // holds 2, 0, so the next two calls give 2 and then 0, and a further one gives null with
        // index -1.
        var lying = Enumerable.Range(0, 3).Select(i => Node($"lie{i}", null, new Vector3(i, 0, 0)).Transform).ToArray();
        Registry.room4DistressPos = lying;
        Registry.room41Sand = Sand("41");
        Registry.room42Sand = Sand("42");
        Wake();

        Assert.Same(lying[0], Registry.GetDistressPos(107, out var a));
        Assert.Same(lying[1], Registry.GetDistressPos(107, out var b));
        Assert.Equal((0, 1), (a, b));
        Assert.True(Registry.room41Sand.ActiveSelf && Registry.room42Sand.ActiveSelf);
        // Stands for a half-dug heap, so that the reset to 0 on return can be seen.
        Registry.room41Sand.GetComponent<SkinnedMeshRenderer>()!.SetBlendShapeWeight(0, 60);
        Registry.ReturnDistressPos(107, 0);
        Assert.False(Registry.room41Sand.ActiveSelf);
        Assert.Equal(0, Registry.room41Sand.GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0));

        Assert.Same(lying[2], Registry.GetDistressPos(107, out var c));
        Assert.Same(lying[0], Registry.GetDistressPos(107, out var d));
        Assert.Equal((2, 0), (c, d));
        Assert.Null(Registry.GetDistressPos(107, out var none));
        Assert.Equal(-1, none);
        Assert.Single(Host.Warnings);
    }

    [Fact]
    public void Both_slots_of_room_104_share_one_heap_and_returning_either_hides_it()
    {
        Registry.room1DistressPos = [Node("lie0", null, Vector3.Zero).Transform, Node("lie1", null, Vector3.UnitX).Transform];
        Registry.room1RescuePos = [Node("dig0", null, Vector3.Zero).Transform, Node("dig1", null, Vector3.UnitX).Transform];
        Registry.room1Sand = Sand("1");
        Wake();
        Registry.GetDistressPos(104, out var first);
        Registry.GetDistressPos(104, out var second);

        // The first slot is still held at this point, yet the shared heap is hidden.
        Registry.ReturnDistressPos(104, second);

        Assert.Same(Registry.room1Sand, Registry.GetSand(104, first));
        Assert.False(Registry.GetSand(104, first)!.ActiveSelf);
        Assert.Null(Registry.GetSand(103, 0));
        Assert.Null(Registry.GetDistressPos(103, out _));
        // The rescue places of this room answer to 1 as well as to the room key 104.
        Assert.Same(Registry.room1RescuePos[1], Registry.GetRescuePos(1, 1));
        Assert.Same(Registry.room1RescuePos[0], Registry.GetRescuePos(104, 0));
    }

    private static Entity Sand(string name)
    {
        var sand = new Entity("sand" + name);
        sand.AddComponent<SkinnedMeshRenderer>().Primitive = PrimitiveType.Box;
        // Hidden from the start, so a heap found active was shown by the registry when its slot
        // was taken.
        sand.SetActive(false);
        return sand;
    }
}
