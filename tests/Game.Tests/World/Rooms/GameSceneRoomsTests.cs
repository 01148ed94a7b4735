/*
 * Runs the room controllers in the real game scene with its real tables, from construction and
 * upgrades to the handing out of places, waiting lines and taps. Each test owns a fresh TestHost;
 * Load brings in the scene, runs one frame and demands an empty error list, and the test then
 * changes state through RoomSystem or ProjectSystem and reads what the controllers show. State
 * that the rooms should find at their start is set before Load. Drain and Workers empty a supply
 * of places by asking until it refuses, and Tap acts as the player's finger.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Core;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Systems;
using Game.Core.Utils;
using Game.UI;
using Game.World.Roles;
using Game.World.Rooms;
using TestSupport;

namespace Game.Tests.World.Rooms;

/// <summary>The room controllers on the shipped game scene and tables, as a first run finds them.</summary>
public sealed class GameSceneRoomsTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Shipped);

    public void Dispose() => host.Dispose();

    private static Quorravendel Game => Quorravendel.Interface;

    private static RoomSystem Rooms => Game.GetSystem<RoomSystem>();

    private static RoomListController Registry => RoomListController.Instance!;

    private static IEnumerable<RoomTemplate> Rows(int roomType) => RoomTemplateData.Instance!.data.Where(r => r.RoomType == roomType);

    /// <summary>
    /// Table keys are text while the systems take numbers; the invariant culture keeps the parse
    /// independent of the machine's settings.
    /// </summary>
    private static int Id(RoomTemplate row) => int.Parse(row.key, CultureInfo.InvariantCulture);

    private static RoomEquipTemplate Equipment(int id) => RoomEquipTemplateData.Instance!.Tem(ConfigLists.Key(id))!;

    /// <summary>Every listed equipment of every room built to level 1 (rooms themselves as the first run has them).</summary>
    private static void BuildEveryEquipment()
    {
        // Rooms that are not unlocked are passed over, and equipment already at level 1 or above
        // keeps its level.
        foreach (var row in RoomTemplateData.Instance!.data.Where(r => Rooms.GetRoomState(Id(r)) == G.RoomState.Unlock))
            foreach (var id in ConfigLists.Ints(row.Equipments))
                if (Rooms.GetEquipmentLevel(Id(row), id) < 1) Rooms.SetRoomEquipLevel(Id(row), id, 1);
    }

    /// <summary>
    /// The frame lets the scene's objects start before a test looks at them. An error raised while
    /// loading fails here, so errors found later come from the test's own steps.
    /// </summary>
    private void Load()
    {
        Assert.True(SceneManager.LoadFirstScene(SceneManager.GetBuildIndex("GameScene")));
        host.RunFrame();
        Assert.Empty(Errors);
    }

    // The start-up's time fetch finds no server on a test machine; that report is not the rooms'.
    private IEnumerable<string> Errors => host.Errors.Where(e => !e.StartsWith("TIME_SYNC_FAILED:", StringComparison.Ordinal));

    [Fact]
    public void A_room_being_built_shows_its_construction_and_then_opens_with_its_models()
    {
        Load();
        var room = RoomListController.GetRoom<ProjectRoomController>(105)!;
        var builds = new List<int>();
        Game.RegisterEvent<CreatBuildFollowUIData>(e => builds.Add(e.RoomId));
        Assert.True(room.lockRoot!.ActiveSelf);
        Assert.False(room.activeRoot!.ActiveSelf);

        // BuildRoom changes the room's stored state; the controller is then told to read it again
        // through Init.
        Rooms.BuildRoom(105);
        room.Init();
        host.Step(0.125);

        Assert.True(room.lockTime!.ActiveSelf);
        Assert.False(room.activeRoot.ActiveSelf);
        Assert.Equal([105], builds);
        // The equipment map stays null until the room is open, so code that reads it has to allow
        // for that during construction.
        Assert.Null(room.EquipIdToIndex_Lv_Type);

        // Passes the whole building time from the table in one go, which ends the construction
        // without waiting for it.
        Rooms.UpdateRoomBuilding(RoomTemplateData.Instance!.Tem("105")!.UnlockTime);
        room.Init();
        RoomListController.RefreshAllRoomUnlockState();

        Assert.True(room.activeRoot.ActiveSelf);
        Assert.False(room.lockRoot.ActiveSelf);
        Assert.False(room.lockTime.ActiveSelf);
        // Only equipment that its own row marks as unlocked is expected to stand in the newly
        // opened room.
        var built = ConfigLists.Ints(RoomTemplateData.Instance!.Tem("105")!.Equipments).Where(id => Equipment(id).Unlock).ToList();
        Assert.NotEmpty(built);
        // A model's entity is named after its level, so "1" means the level 1 model is in place.
        Assert.All(built, id => Assert.Equal("1", RoomListController.GetEquipGo(105, id, -1)!.Name));
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_upgrade_swaps_an_equipment_s_model_for_the_next_level_s_with_starting_smoke()
    {
        Load();
        var place = RoomListController.GetEquipTransform(104, G.EquipmentType.WorkBench, 0);
        var before = RoomListController.GetEquipGo(104, 1041, -1)!;
        Assert.Equal(["1"], place.Children.Select(c => c.Entity.Name));

        // The new level is stored before the event goes out, because the event carries only the
        // two ids and the level has to be read from RoomSystem.
        Rooms.SetRoomEquipLevel(104, 1041, 2);
        Game.SendEvent(new Game.Core.Events.RoomEquipUpgradeEvents { RoomId = 104, EquipId = 1041 });
        host.RunFrame();

        // The variable still holds its old reference, so it equals null only through the entity
        // type's own == once the model is destroyed. Assert.Null would look at the reference
        // itself.
        Assert.True(before == null);
        Assert.Equal(["2", "StartSmoke"], place.Children.Select(c => c.Entity.Name));
        Assert.Same(place.GetChild(0).Entity, RoomListController.GetEquipGo(104, 1041, -1));
        // By 2.1 seconds the smoke has removed itself, and the level 2 model remains as the only
        // child.
        host.Step(2.1);
        Assert.Equal(["2"], place.Children.Select(c => c.Entity.Name));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_hand_out_gives_distinct_places_until_none_is_free_and_then_none()
    {
        // Comes before Load so that the rooms find the equipment built when they start, and all
        // its places can be handed out.
        BuildEveryEquipment();
        Load();
        var uid = 0;
        // The shared counter gives each role a uid of its own across all the rooms below, so no
        // request can be taken for a repeat by an earlier role.
        Staff Role(int roomId) => NewRole(uid++, roomId);

        foreach (var row in Rows(G.RoomType.Theatre).Where(r => Rooms.GetRoomState(Id(r)) == G.RoomState.Unlock))
        {
            var room = RoomListController.GetRoom<ProjectRoomController>(Id(row))!;
            // Nothing is given back, so the list ends when the room runs out. Its length must
            // match the table's seat count, and the positions must differ as well as the indices.
            var slots = Drain(() => room.GetFreeWorkPosIndex(out _));
            Assert.Equal(row.SeatCount, slots.Count);
            Assert.Equal(slots.Count, slots.Select(s => room.GetWorkPos(s).Position).Distinct().Count());
            var beds = Drain(room.GetFreeSleepPosIndex);
            // More beds than staff are allowed, fewer are not: each member of staff needs one.
            Assert.True(beds.Count >= slots.Count, $"Room {row.key} has {beds.Count} beds for {slots.Count} staff");
            Assert.Equal(beds.Count, beds.Select(b => room.GetSleepPos(b).Position).Distinct().Count());
        }
        for (var roomId = 104; roomId <= 108; roomId++)
        {
            // GetDistressPos reports the slot through its out parameter and signals the end by
            // returning null, so the lambda turns that into the null Drain stops at.
            var lying = Drain(() => Registry.GetDistressPos(roomId, out var slot) is null ? null : slot);
            Assert.Equal(RoomListController.DistressSlotCount(roomId), lying.Distinct().Count());
            Assert.All(lying, slot => Assert.NotNull(Registry.GetRescuePos(roomId, slot)));
        }

        var toilets = RoomListController.GetRoom<ToiletRoomController>(GameUtil.GetToiletRoomId())!;
        var seated = new List<Vector3>();
        Staff waiting;
        while (true)
        {
            var role = Role(103);
            // The first refused role ends the loop. It is kept because the refusal must also have
            // put it into the toilet line.
            if (!toilets.TryGetToiletPos(role))
            {
                waiting = role;
                break;
            }
            seated.Add(role.GetTargetPos());
        }
        Assert.Equal(ConfigLists.Ints(RoomTemplateData.Instance!.Tem("103")!.Equipments).Count(id => Equipment(id).Type == G.EquipmentType.Toilet), seated.Distinct().Count());
        Assert.Same(toilets.waitToiletQueue, waiting.GetRoleQueue());

        var oil = OilFieldRoomController.Instance!;
        var oilPlaces = Workers(() => Role(104), oil.TryGetWorkPos, out var oilWaiting);
        Assert.Equal(oil.workPos.Length, oilPlaces.Distinct().Count());
        Assert.Same(oil.waitWorkQueue, oilWaiting.GetRoleQueue());

        var greenhouse = ForcingHouseController.Instance!;
        var chunks = new List<ChunkData>();
        // Each room signs project 7 before it asks for a chunk, since the chunk takes its crop
        // from the contract. With five chunks, rooms 201 to 205 are served and 206 ends the loop.
        for (var roomId = 201; ; roomId++)
        {
            Game.GetSystem<ProjectSystem>().CommitContract(roomId, 7);
            if (greenhouse.TryGetChunk(roomId) is not { } chunk) break;
            chunks.Add(chunk);
        }
        Assert.Equal(5, chunks.Distinct().Count());
        // Load found the list empty, so the single error accepted here was raised by the hand-outs
        // above.
        Assert.Single(Errors);
        // The workers carry the room id stored in the first chunk, which is how the greenhouse
        // knows whose positions to give them.
        var chunkPlaces = Workers(() => Role(chunks[0].roomId), greenhouse.TryGetWorkPos, out var chunkWaiting);
        Assert.Equal(chunks[0].workPos.Length, chunkPlaces.Distinct().Count());
        Assert.Same(chunks[0].waitWorkQueue, chunkWaiting.GetRoleQueue());
    }

    /// <summary>
    /// A bare entity with a Staff component is enough here. RoleData has to be set, as the uid and
    /// the room id are what the rooms and lines go by.
    /// </summary>
    private static Staff NewRole(int uid, int roomId)
    {
        var role = new Entity($"role{uid}").AddComponent<Staff>();
        role.RoleData = new StaffData { Uid = uid, RoomId = roomId };
        return role;
    }

    /// <summary>
    /// Collects results until the first null. An index of 0 is a valid result and does not stop the
    /// loop, but a source that never refuses would keep it running for ever.
    /// </summary>
    private static List<int> Drain(Func<int?> take)
    {
        var got = new List<int>();
        while (take() is { } next) got.Add(next);
        return got;
    }

    /// <summary>Sends new workers to a workplace until one is sent into its line; the places the others were given.</summary>
    private static List<Vector3> Workers(Func<Staff> next, Func<AbstractFsmRole, bool> tryGet, out Staff waiting)
    {
        var places = new List<Vector3>();
        while (true)
        {
            var role = next();
            if (!tryGet(role))
            {
                waiting = role;
                return places;
            }
            places.Add(role.GetTargetPos());
        }
    }

    /// <summary>
    /// Project ids do not follow the order of the gardens: 7 shows garden 0, 1 shows garden 1 and 9
    /// shows garden 4.
    /// </summary>
    [Theory]
    [InlineData("7", 0)]
    [InlineData("1", 1)]
    [InlineData("9", 4)]
    public void The_greenhouse_chunk_shows_the_crop_of_the_room_s_contract(string project, int garden)
    {
        Load();
        Game.GetSystem<ProjectSystem>().CommitContract(104, int.Parse(project, CultureInfo.InvariantCulture));

        var chunk = ForcingHouseController.Instance!.TryGetChunk(104)!;

        // Compares all five gardens at once, so a second crop left showing fails as well as a
        // missing one.
        Assert.Equal(Enumerable.Range(0, 5).Select(g => g == garden), chunk.garden.Select(g => g.ActiveSelf));
        Assert.True(chunk.shelf!.ActiveSelf);
        ForcingHouseController.Instance.ReturnChunk(104);
        Assert.All(chunk.garden, g => Assert.False(g.ActiveSelf));
        Assert.False(chunk.shelf.ActiveSelf);
    }

    [Fact]
    public void A_line_of_five_moves_up_as_each_head_leaves()
    {
        Load();
        var line = RoomListController.GetRoom<ToiletRoomController>(GameUtil.GetToiletRoomId())!.waitToiletQueue!;
        var roles = Enumerable.Range(0, 5).Select(uid => NewRole(uid, 104)).ToList();
        foreach (var role in roles)
        {
            role.FsmData.QueueObj = line;
            // Enqueue returns the role's index and keeps its callback. Later moves reach the role
            // only through that callback, as nothing below calls the roles to update them.
            role.InitQueueData(line.Enqueue(new LineUpItemData { Uid = role.GetUid(), OnIndexChange = role.QueueIndexCallBack }));
        }
        // The places are copied once, while the line is full, so that later target positions are
        // measured against fixed points. Each must also lie on a walkable cell, or a role could
        // not get there.
        var places = Enumerable.Range(0, 5).Select(i => line.GetTargetPosInfo(i).Position).ToArray();
        Assert.All(places, p => Assert.True(NavMesh.Grid!.IsAllowed(NavMesh.Grid.CellOf(p).X, NavMesh.Grid.CellOf(p).Z, G.NavLayerConst.Walkable), $"{p} is off the ground"));

        while (roles.Count > 0)
        {
            line.Dequeue(roles[0].GetUid());
            roles.RemoveAt(0);
            // When uid 0 leaves, uid 1 goes from index 1 to 0 and the others follow by one; their
            // targets must then be the first places of the line, in order.
            Assert.Equal(Enumerable.Range(0, roles.Count), roles.Select(r => r.GetQueueIndex()));
            Assert.Equal(places[..roles.Count], roles.Select(r => r.GetTargetPos()));
        }
        Assert.Equal(0, line.GetInQueueRoleCount());
    }

    [Fact]
    public void The_power_room_holds_generator_1301_at_its_root_and_a_click_on_it_opens_its_panel()
    {
        Load();
        var power = RoomListController.GetRoom<PowerRoomController>(102)!;

        Assert.Equal(G.EquipmentType.Alternator, power.EquipIdToIndex_Lv_Type![1301].Type);
        // The generator is looked up with index -1, and the place returned is the parent of its
        // model.
        var root = RoomListController.GetEquipTransform(102, G.EquipmentType.Alternator, -1);
        Assert.Equal(root.Position, RoomListController.GetEquipPosition(102, 1301));
        Assert.Same(root, RoomListController.GetEquipGo(102, 1301, -1)!.Transform.Parent);

        Tap(root.Entity.GetComponent<Collider>()!);

        var panel = Game.GetSystem<UISystem>().GetPanel<UIRoomPanel>();
        Assert.Equal((102, 1301), (panel!.PanelRoomData.roomId, panel.PanelRoomData.equipmentId));
    }

    [Fact]
    public void A_tap_on_a_room_that_may_be_built_opens_its_build_panel()
    {
        // The level is raised before the scene loads, because lockTip must already be showing when
        // Load returns.
        Game.GetSystem<UserDataSystem>().UpgradeGameLevel();
        Load();
        var room = RoomListController.GetRoom<ProjectRoomController>(105)!;
        Assert.True(room.lockTip!.ActiveSelf);

        Tap(room.lockTip.GetComponent<Collider>()!);

        Assert.Equal(105, Game.GetSystem<UISystem>().GetPanel<UIBuildRoomPanel>()!.roomId);
    }

    /// <summary>
    /// Presses and releases the pointer over a collider as a player's finger does, with the main camera turned to look
    /// straight at it from close by, so nothing stands in between.
    /// </summary>
    private static void Tap(Collider target)
    {
        var camera = Camera.Main!;
        var centre = target.WorldCenter;
        // Only the position changes. Standing 3 units back along its own forward direction, the
        // camera has the collider's centre in the middle of its view.
        camera.Transform.Position = centre - camera.Transform.Forward * 3f;
        var screen = camera.WorldToScreenPoint(centre);
        var at = new Vector2(screen.X, screen.Y);
        var pointer = WorldPointer.Current;
        // PointerDown tells whether something took the press, so a blocked or missing target fails
        // here by name and not later as a panel that did not open.
        Assert.True(pointer.PointerDown(0, at), $"Nothing takes a press at {target.Entity.Transform.HierarchyPath}.");
        // The release uses the same pointer id and the same point, which makes the pair a click
        // and not a drag.
        pointer.PointerUp(0, at);
    }
}
